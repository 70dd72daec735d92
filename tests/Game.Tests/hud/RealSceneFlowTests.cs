/*
 * Plays the end of a level in the real gameplay scene, with simulated ads and empty scenes for the
 * loading screen and the main menu. Enter builds the world, loads the level and waits until the
 * player is up; RunOutOfTime then brings a run to its paused time-up offer. From there the tests
 * click buttons or press keys and check the panels, the time scale, the active scene and the
 * selected level. Progress lives in SharedRecords.Progress, which outlives a test, so Enter resets
 * it before each level is loaded.
 */
using Marbleton.Platform;
using Marbleton.Platform.Ads;

namespace Marbleton.Game.Tests;

/// <summary>
/// The end-of-level flow through the real gameplay scene (house, clown, director, HUD) and the
/// simulated ad networks: the time-up offer with a rewarded video, the decline, and the buttons
/// that leave the level.
/// </summary>
public class RealSceneFlowTests
{
    /// <summary>
    /// Ties one world to its ad rig for the length of a test; disposing it disposes the world.
    /// </summary>
    sealed class Run : IDisposable
    {
        public required TestWorld World;
        public required AdRig Ads;
        public HeadlessHost Host => World.Host;
        /// <summary>
        /// Looked up on each read, so after a scene change it gives the new HUD. A test that wants
        /// to compare the two has to keep the old one beforehand.
        /// </summary>
        public UIManager Ui => UIManager.Instance!;
        public TimerScript Timer => Ui.TimerObject!.GetComponent<TimerScript>()!;
        /// <summary>
        /// IsAlive comes first so that an object destroyed with its scene counts as not active and
        /// is not read any further.
        /// </summary>
        public bool Active(GameObject? go) => go.IsAlive() && go.activeInHierarchy;
        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Returns with the opening shot over and the player active. The policy decides how a rewarded
    /// video ends, and by default it is watched to the end.
    /// </summary>
    static Run Enter(int level, HeadlessRewardedPolicy policy = HeadlessRewardedPolicy.WatchToEnd)
    {
        var world = new TestWorld();
        var ads = AdRig.Create(world);
        ads.Sim.RewardedPolicy = policy;
        ads.Game.LoadAds();
        ads.Game.Gdata = SharedRecords.Progress;
        ads.Game.LevelSelected = level;
        // The saver and the game manager share one record object, so what a win changes can be
        // read from SharedRecords.Progress.
        new GameObject("Saver").AddComponent<PersistentDataManager>().gameData = SharedRecords.Progress;
        world.Host.Frames(1);
        // The record is static and may carry the progress of an earlier test; it has to be cleared
        // before the gameplay scene loads.
        SharedRecords.Progress.FirstRunReset();
        GameBoot.RegisterScenes(world.Engine);
        // Given empty builders after the real scenes are registered, so a button that leaves the
        // level ends in a bare scene and the test can read its name.
        world.Scene(SceneNames.Loading, () => { });
        world.Scene(SceneNames.MainMenu, () => { });
        world.Host.LoadScene(SceneNames.GamePlay, settleFrames: 2);
        var run = new Run { World = world, Ads = ads };
        Assert.True(run.Host.RunUntil(() => GamePlayHandler.instance?.Player?.activeSelf == true, 60 * 12), "the opening shot never ended");
        return run;
    }

    /// <summary>Brings the level to its first time-up quickly: 3 s left on the timer.</summary>
    static void RunOutOfTime(Run r)
    {
        // Only the first offer is reached this way; after a reward the same shortcut leads to the
        // failed panel.
        r.Timer.timeLeft = 3;
        Assert.True(r.Host.RunUntil(() => r.Active(r.Ui.WatchVideoPannel), 60 * 6), "no offer");
        // The game is paused only after the card has finished growing in, so the paused time scale
        // cannot be checked right away.
        r.Host.RunSeconds(0.8);
        Assert.Equal(GameManager.PausedTimeScale, Time.timeScale);
    }

    [Fact]
    public void A_watched_video_gives_eighty_seconds_and_the_next_time_up_fails_the_level()
    {
        using var r = Enter(level: 2);
        RunOutOfTime(r);

        r.Host.Click("Panels/WatchVideoPannel/Card/Watchvideo");
        Assert.True(r.Ads.Sim.IsShowingRewarded);
        // The offer stays up while the video plays and goes down only when the reward arrives.
        Assert.True(r.Host.RunUntil(() => !r.Active(r.Ui.WatchVideoPannel), 60 * 20), "the reward never came");
        r.Host.Frames(2);
        // The reward sets 80 s and the first step takes one off before the label is written: 80 -
        // 1 = 79 s, shown as 01:19.
        Assert.Equal("01:19", r.Timer.text!.text);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(r.Ui.ControlUi()!.GetComponent<Canvas>()!.enabled);

        // The offer comes once per level, so this second time-up goes straight to the failed
        // panel.
        r.Timer.timeLeft = 3;
        Assert.True(r.Host.RunUntil(() => r.Active(r.Ui.LevelFailedPannel), 60 * 6));
        Assert.False(r.Active(r.Ui.WatchVideoPannel));
        Assert.False(GamePlayHandler.instance!.BoyEnemy.IsAlive());
    }

    [Fact]
    public void A_skipped_video_earns_nothing_and_the_offer_waits_for_the_decline()
    {
        using var r = Enter(level: 3, HeadlessRewardedPolicy.Skip);
        RunOutOfTime(r);
        r.Host.Click("Panels/WatchVideoPannel/Card/Watchvideo");
        // As long as the watched video is given in the test above, so a reward that came late
        // would still be noticed.
        r.Host.RunSeconds(20);
        Assert.True(r.Active(r.Ui.WatchVideoPannel));
        Assert.Equal(GameManager.PausedTimeScale, Time.timeScale);

        // N declines. The failed panel then comes up with the game running again, and the player
        // is gone.
        r.Host.PressKey(KeyCode.N);
        r.Host.RunSeconds(0.4);
        Assert.True(r.Active(r.Ui.LevelFailedPannel));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GamePlayHandler.instance!.Player.IsAlive());
    }

    [Theory]
    [InlineData("Restart", SceneNames.GamePlay, 4)]
    [InlineData("MainMenu", SceneNames.MainMenu, 4)]
    public void The_failed_panel_restarts_the_level_or_leaves_for_the_menu(string button, string scene, int level)
    {
        using var r = Enter(level);
        RunOutOfTime(r);
        r.Host.PressKey(KeyCode.N);
        r.Host.RunSeconds(0.4);
        Assert.True(r.Ads.Sim.IsShowingAd); // the level-failed interstitial covers the panel until it closes
        r.Host.RunSeconds(3);
        // Kept before the click, because r.Ui gives the new HUD once the scene has been loaded
        // again.
        var oldHud = r.Ui;
        r.Host.Click("Panels/LevelFailedPannel/Card/" + button);
        r.Host.Frames(3);
        Assert.Equal(scene, r.World.Engine.Scenes.ActiveSceneName);
        // Neither button moves the selection: level 4 stays selected for the restart and for the
        // menu.
        Assert.Equal(level, r.Ads.Game.LevelSelected);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        if (scene == SceneNames.GamePlay)
        {
            // A fresh level: a new HUD, its timer counting from the level's own time again.
            Assert.NotSame(oldHud, UIManager.Instance);
            Assert.False(r.Active(r.Ui.LevelFailedPannel));
            r.Host.Frames(2);
            // The flag that stopped the old timer must not carry over, or the new level's timer
            // would count as finished.
            Assert.False(r.Timer.LevelCompleteOrFailed);
        }
    }

    /// <summary>Enter, which collects the reward, goes on to the next level; on the failed panel it tries again.</summary>
    [Fact]
    public void Enter_takes_the_first_choice_of_the_win_and_the_failed_panels()
    {
        // Each run has its own block so that the first world is disposed before the second starts;
        // the HUD, the director and the time scale are reached through statics.
        using (var r = Enter(level: 3))
        {
            r.Ui.OnLevelCompletePannelShow();
            r.Host.RunSeconds(3.5); // the level-complete interstitial
            r.Host.PressKey(KeyCode.Return); // collect
            r.Host.Frames(2);
            r.Host.PressKey(KeyCode.Return); // next level
            r.Host.Frames(2);
            Assert.Equal(SceneNames.Loading, r.World.Engine.Scenes.ActiveSceneName);
            // Next adds one to the level just won: 3 becomes 4.
            Assert.Equal(4, r.Ads.Game.LevelSelected);
        }
        using (var r = Enter(level: 4))
        {
            RunOutOfTime(r);
            r.Host.PressKey(KeyCode.N);
            r.Host.RunSeconds(3.4); // the level-failed interstitial
            var oldHud = r.Ui;
            r.Host.PressKey(KeyCode.Return);
            r.Host.Frames(3);
            Assert.Equal(SceneNames.GamePlay, r.World.Engine.Scenes.ActiveSceneName);
            Assert.NotSame(oldHud, UIManager.Instance);
        }
    }

    [Fact]
    public void Winning_records_the_level_and_next_goes_through_loading_with_the_next_level()
    {
        using var r = Enter(level: 3);
        // One below the level being won, so the win has something to raise: 2 becomes 3.
        SharedRecords.Progress.LevelCompleted = 2;
        r.Ui.OnLevelCompletePannelShow();
        r.Host.RunSeconds(0.5);
        Assert.Equal(3, SharedRecords.Progress.LevelCompleted);
        Assert.Equal(3, PlayerPrefs.GetInt(PrefKeys.LevelReached));
        // The reset in Enter left the score at 0, so the total is the 250 points of this one win.
        Assert.Equal(250, SharedRecords.Progress.TotalScores);
        r.Host.RunSeconds(3); // the level-complete interstitial
        r.Host.PressKey(KeyCode.Return); // collect
        r.Host.PressKey(KeyCode.N);      // next level
        r.Host.Frames(2);
        Assert.Equal(SceneNames.Loading, r.World.Engine.Scenes.ActiveSceneName);
        Assert.Equal(4, r.Ads.Game.LevelSelected);
    }
}

internal static class UiManagerTestExtensions
{
    /// <summary>
    /// The HUD passed in is ignored: the controls belong to the director, and without a director
    /// the result is null.
    /// </summary>
    public static GameObject? ControlUi(this UIManager _) => GamePlayHandler.instance?.ControlUi;
}
