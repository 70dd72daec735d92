using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Opens the scene asked for on the command line once the managers have started.</summary>
public sealed class DirectStart : MonoBehaviour
{
    public string SceneName = "";
    /// <summary>The level to play, or 0 to leave the selected level alone.</summary>
    public int Level;

    // Created after the managers, so it starts after them: the record is loaded by now.
    protected override void Start()
    {
        // A fresh record must stop being fresh here too, or its next save would make the next
        // normal start reset the progress again.
        SharedRecords.Progress.FirstRunReset();
        var gm = GameManager.instance;
        if (gm is not null)
        {
            gm.LoadAds();
            if (Level > 0) gm.LevelSelected = Level;
            gm.ChangeScene(SceneName);
        }
        Destroy(gameObject);
    }
}
