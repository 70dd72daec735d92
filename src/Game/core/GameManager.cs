using Marbleton.Platform;
using MarbletonMonetization;

namespace Marbleton.Game;

/// <summary>
/// The one game-wide object: the selected level and the flow's flags, scene changes by name, the
/// pause of the game clock, one operation for every point of the flow where an ad may appear, and
/// the hook that hands a watched rewarded video to the scene active when it ends. Created with the
/// start-up scene; survives every scene change.
/// </summary>
public sealed class GameManager : MonoBehaviour
{
    /// <summary>The game's levels are 1 to this.</summary>
    public const int LevelCount = 10;
    /// <summary>Paused, the clock still creeps: game-time waits all but stop, real-time ones go on.</summary>
    public const float PausedTimeScale = 0.0001f;

    public static GameManager? instance => Singleton<GameManager>.Value;

    /// <summary>The shared progress record; no operation here reads it.</summary>
    public GameData? Gdata;
    /// <summary>The shared ad configuration; every placement reads one switch of it.</summary>
    public MonetizationData? MData;
    public int totalScore;
    /// <summary>The level being played, counted from 1.</summary>
    public int LevelSelected;
    public string PlayerName = "";
    public bool CheckGameStart;
    /// <summary>True once a locked level was opened by a rewarded video; never cleared while the game runs.</summary>
    public bool ChecklvlWatchVideo;
    /// <summary>Set by the main menu; the loading scene reads and clears it (true: on to level selection).</summary>
    public bool CheckMainMenutoLevel;
    bool GamePaused;

    /// <summary>Tests put a recording ad manager here; otherwise the live placement manager is used.</summary>
    internal IAdPlacementManager? AdPlacementsOverride;

    public GameManager() { CheckGameStart = true; }

    internal bool LastPauseStatus => GamePaused;

    IAdPlacementManager? Ads
    {
        get
        {
            if (AdPlacementsOverride is not null) return AdPlacementsOverride;
            var live = MonetizationManager.instance;
            return live.IsAlive() ? live : null;
        }
    }

    protected override void Awake() => Singleton<GameManager>.ClaimGameWide(this);

    // ---- scenes and clock ----

    /// <summary>Replaces the current scene with the named one at the end of this frame.</summary>
    public void ChangeScene(string sceneName) => SceneManager.LoadScene(SceneFor(sceneName));

    /// <summary>
    /// The scene a name stands for. "LevelSelection", which the next-level button asks for after
    /// the last level, is the level selection, the scene "Level"; the build holds no other scene
    /// of that name, and level selection must be "Level" for a rewarded video to reach it.
    /// </summary>
    public static string SceneFor(string sceneName) => sceneName == SceneNames.LevelSelection ? SceneNames.Level : sceneName;

    public void isGamePaused(bool status)
    {
        Time.timeScale = status ? PausedTimeScale : 1f;
        GamePaused = status;
    }

    public string UserName(string playerName)
    {
        PlayerName = playerName;
        return PlayerName;
    }

    /// <summary>Saves the progress record now (it sends nothing over the network).</summary>
    public void SendGameDataToPlayFab() => PersistentDataManager.instance?.SaveData();

    /// <summary>
    /// A rewarded video was watched to the end: the reward goes to the scene active now, level
    /// selection or the gameplay HUD; anywhere else it is dropped.
    /// </summary>
    public void OnWatchVideoReward()
    {
        var scene = SceneManager.GetActiveScene().name;
        if (scene == SceneNames.Level)
        {
            var levels = LevelHandler.Instance;
            if (levels.IsAlive()) levels.OnSuccessfullyWatchVideo();
        }
        if (scene == SceneNames.GamePlay)
        {
            var hud = UIManager.Instance;
            if (hud.IsAlive()) hud.OnWatchedVideoSuccessfully();
        }
    }

    // ---- scene start hooks and ad placements ----
    // Each reads its own switch of MData and calls the ad manager in the order given; none waits
    // for an ad, so every caller goes on with its own flow at once.

    public void LoadAds()
    {
        if (Ads is not { } ads) return;
        ads.LoadInterstitialMediation();
        ads.LoadBanner();
        ads.LoadBigBanner();
        ads.LoadRewardedVideoMediation();
    }

    public void FirstLoadingStart()
    {
        if (Ads is not { } ads || MData is not { } m) return;
        ads.ShowBanner(m.OtherBanner, 4);
        ads.ShowBigBanner(m.FirstLoadingSceneBB, 1);
    }

    public void MainMenuStart()
    {
        if (Ads is not { } ads || MData is not { } m) return;
        ads.ShowBanner(m.OtherBanner, 4);
        ads.HideBigBanner();
    }

    public void MainMenuBigBanner(bool status)
    {
        if (!status) { MainMenuStart(); return; }
        if (Ads is not { } ads || MData is not { } m) return;
        ads.ShowBanner(m.OtherBanner, 4);
        ads.ShowBigBanner(m.MainMenuSceneBB, 1);
    }

    public void LevelSelectionStart()
    {
        if (Ads is not { } ads || MData is not { } m) return;
        ads.HideBigBanner();
        ads.ShowBanner(m.OtherBanner, 4);
    }

    public void LoadingStart()
    {
        if (Ads is not { } ads || MData is not { } m) return;
        ads.ShowBanner(m.OtherBanner, 5);
        ads.ShowBigBanner(m.LoadingSceneBB, 1);
    }

    public void CharacterSelectionStart() => Ads?.HideBigBanner();

    public void GamePlayStart()
    {
        if (Ads is not { } ads || MData is not { } m) return;
        ads.HideBigBanner();
        ads.ShowBanner(m.GamePlayBanner, 4);
    }

    public void PauseBigBanner(bool status) => PanelBigBanner(status, m => m.PausePanelBB);

    public void LevelCompleteBigBanner(bool status) => PanelBigBanner(status, m => m.LevelCompletePanelBB);

    public void LevelFailBigBanner(bool status) => PanelBigBanner(status, m => m.LevelFailPanelBB);

    /// <summary>The three panel big banners: true shows the panel's big banner over the gameplay banner.</summary>
    void PanelBigBanner(bool status, Func<MonetizationData, bool> panelSwitch)
    {
        if (!status) { GamePlayStart(); return; }
        if (Ads is not { } ads || MData is not { } m) return;
        ads.ShowBigBanner(panelSwitch(m), 1);
        ads.ShowBanner(m.GamePlayBanner, 4);
    }

    public void PlayBtnAd() => Interstitial(m => m.PlayButtonInterstitial);
    public void LevelBtnAd() => Interstitial(m => m.LevelButtonInterstitial);
    public void PauseBtnAd() => Interstitial(m => m.PauseButtonInterstitial);
    public void LevelCompleteAd() => Interstitial(m => m.LevelCompleteInterstitial);
    public void LevelFailAd() => Interstitial(m => m.LevelFailInterstitial);
    public void HomeBtnAd() => Interstitial(m => m.MenuButtonInterstitial);

    void Interstitial(Func<MonetizationData, bool> placementSwitch)
    {
        if (Ads is not { } ads || MData is not { } m) return;
        ads.ShowInterstitial(placementSwitch(m));
    }

    /// <summary>Asks for a rewarded video; the ad manager itself reads the rewarded switch.</summary>
    public void RewardedAd() => Ads?.ShowRewardedVideoMediation();
}
