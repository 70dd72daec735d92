using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The level selection's controller. A level is open when its number is at most one more than the
/// highest level completed; a locked level shows a watch-video button instead, and a rewarded video
/// watched to the end plays it once without unlocking it. Choosing a level goes through the loading
/// scene to the gameplay scene; the back button returns to the main menu.
/// </summary>
public sealed class LevelHandler : MonoBehaviour
{
    /// <summary>The live level selection; the game manager reaches it after a rewarded video.</summary>
    public static LevelHandler? Instance => Singleton<LevelHandler>.Value;

    public GameData? Gdata;
    /// <summary>One per level, in level order: entry 0 is level 1. Authored locked (not pressable).</summary>
    public Button[] levelButtons = Array.Empty<Button>();
    /// <summary>The play marker of each level, shown when it is open; authored inactive.</summary>
    public Button[] PlayButton = Array.Empty<Button>();
    /// <summary>The watch-video button of each level, shown while it is locked; authored active.</summary>
    public Button[] WatchVideoButton = Array.Empty<Button>();
    /// <summary>The level a rewarded video was asked for, between the request and the reward.</summary>
    int tempvalue;

    internal int RequestedLevel => tempvalue;

    protected override void Awake() => Singleton<LevelHandler>.ClaimIfFree(this);

    protected override void Start()
    {
        var completed = Gdata?.LevelCompleted ?? 0;
        PlayerPrefs.SetInt(PrefKeys.LevelReached, completed);
        // A negative count in a damaged record must still leave the first level open.
        var open = Math.Max(0, completed);
        for (var i = 0; i < levelButtons.Length; i++)
        {
            if (i > open) continue; // left as authored: locked
            if (levelButtons[i].IsAlive()) levelButtons[i].interactable = true;
            if (i < PlayButton.Length && PlayButton[i].IsAlive()) PlayButton[i].gameObject.SetActive(true);
            if (i < WatchVideoButton.Length && WatchVideoButton[i].IsAlive()) WatchVideoButton[i].gameObject.SetActive(false);
        }
        // A level a video opened was played once; back here, that play is over, and a level chosen
        // now records its progress again (left set, no win would be kept for the rest of the run).
        if (GameManager.instance is { } gm) gm.ChecklvlWatchVideo = false;
        GameManager.instance?.LevelSelectionStart();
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

    public void BackBtn() => GameManager.instance?.ChangeScene(SceneNames.MainMenu);

    /// <summary>A locked level's own button does nothing.</summary>
    public void LockBtn() { }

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
