using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The level's goal volume: lets the player finish once the level may be completed.</summary>
public sealed class LevelCompleteCheck : MonoBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var director = GamePlayHandler.instance;
        var ready = director?.FinalCheckLevel ?? false;
        var listed = director?.CurrentLevel?.ItemInLevel.Length ?? 0;
        if (other.CompareTag("Player") && ready) UIManager.Instance?.OnLevelCompletePannelShow();
        // The goal says why it lets the player in and nothing happens; level 1 ends with the catch instead.
        else if (other.CompareTag("Player") && director?.Level != 1) HudFeedback.Instance?.NotYet(director?.itemsCount ?? 0, listed);
        Debug.Log("final check " + (ready ? "True" : "False") + ": itemsCount    " + (director?.itemsCount ?? 0)
            + " .ItemInLevel.Length " + listed);
    }
}
