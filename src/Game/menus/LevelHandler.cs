using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The level selection's controller. So far it holds what the game manager's reward routing and a
/// video unlock need: a level is played once after a rewarded video watched to the end. The rest of
/// the class (the scene start that unlocks levels by progress, the back and locked buttons) arrives
/// with its scene.
/// </summary>
public sealed class LevelHandler : MonoBehaviour
{
    static readonly EngineLocal<LevelHandler?> current = new();

    /// <summary>The live level selection; the game manager reaches it after a rewarded video.</summary>
    public static LevelHandler? Instance
    {
        get => current.Value;
        private set => current.Value = value;
    }

    public GameData? Gdata;
    /// <summary>One per level, in level order: entry 0 is level 1.</summary>
    public Button[] levelButtons = Array.Empty<Button>();
    /// <summary>The play marker of each level, shown when it is open.</summary>
    public Button[] PlayButton = Array.Empty<Button>();
    public Button[] WatchVideoButton = Array.Empty<Button>();
    /// <summary>The level a rewarded video was asked for, between the request and the reward.</summary>
    int tempvalue;

    internal int RequestedLevel => tempvalue;

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    /// <summary>Plays a level (its number, from 1): stores it, goes to the loading scene, then the level-button interstitial.</summary>
    public void ChangeLevel(int levelIndex)
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        gm.LevelSelected = levelIndex;
        gm.ChangeScene(SceneNames.Loading);
        gm.LevelBtnAd();
    }

    /// <summary>A locked level's watch-video button: remembers the level and asks for a rewarded video.</summary>
    public void WatchVideoAd(int value)
    {
        tempvalue = value;
        GameManager.instance?.RewardedAd();
    }

    /// <summary>The video was watched to the end: the level asked for is played once, without being unlocked.</summary>
    public void OnSuccessfullyWatchVideo()
    {
        var n = tempvalue;
        var gm = GameManager.instance;
        if (gm is null) return;
        // A reward for a video asked for elsewhere (no level was chosen here) must not start level 0.
        if (n < 1 || n > GameManager.LevelCount)
        {
            Debug.LogWarning($"rewarded video ended in level selection with no level chosen for it (level {n}); ignored");
            return;
        }
        gm.ChecklvlWatchVideo = true;
        if (n - 1 < PlayButton.Length && PlayButton[n - 1].IsAlive()) PlayButton[n - 1].gameObject.SetActive(true);
        ChangeLevel(n);
    }
}
