using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>How the running level stands, read as a player reads it: from the panel it ends on.</summary>
public enum LevelOutcome { Playing, Completed, Failed, TimeUp }

/// <summary>The one check of how a level ended, shared by the walkthrough bot and the soak.</summary>
public static class LevelEnd
{
    /// <summary>The level-complete panel, else the level-failed panel, else the time-up offer; Playing while none is up.</summary>
    public static LevelOutcome Shown(UIManager? hud)
    {
        if (!hud.IsAlive()) return LevelOutcome.Playing;
        if (Up(hud.LevelCompletePannel)) return LevelOutcome.Completed;
        if (Up(hud.LevelFailedPannel)) return LevelOutcome.Failed;
        if (Up(hud.WatchVideoPannel)) return LevelOutcome.TimeUp;
        return LevelOutcome.Playing;
    }

    static bool Up(GameObject? go) => go.IsAlive() && go.activeInHierarchy;
}
