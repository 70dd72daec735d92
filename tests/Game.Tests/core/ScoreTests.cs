using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The score near the top of an int: it stops there, saved as such, instead of wrapping to a negative number.</summary>
public class ScoreTests
{
    [Theory]
    [InlineData("a win", 1000, 1250)]
    [InlineData("a win", int.MaxValue - 100, int.MaxValue)]
    [InlineData("a win", int.MaxValue, int.MaxValue)]
    [InlineData("the HUD's 10 points", int.MaxValue - 5, int.MaxValue)]
    public void Points_added_to_the_score_stop_at_the_top(string how, int before, int after)
    {
        using var rig = HudRig.Start(level: 2, levelCompleted: 2);
        rig.Data.TotalScores = before;
        rig.ToPlay();
        if (how == "a win") rig.Ui.OnLevelCompletePannelShow();
        else rig.Ui.AddScore();
        rig.Host.Frames(1);
        PersistentDataManager.instance!.SaveData();
        Assert.Equal(after, rig.Data.TotalScores);
        Assert.Equal(after, GameDataFormat.Parse(PlayerPrefs.GetString(PrefKeys.GameData)).Record!.TotalScores);
    }
}
