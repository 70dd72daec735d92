using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The level's goal volume: lets the player finish once the level may be completed.</summary>
public sealed class LevelCompleteCheck : MonoBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var director = GamePlayHandler.instance;
        var ready = director?.FinalCheckLevel ?? false;
        if (other.CompareTag("Player") && ready) UIManager.Instance?.OnLevelCompletePannelShow();
        var listed = director?.CurrentLevel?.ItemInLevel.Length ?? 0;
        Debug.Log("final check " + (ready ? "True" : "False") + ": itemsCount    " + (director?.itemsCount ?? 0)
            + " .ItemInLevel.Length " + listed);
    }
}
