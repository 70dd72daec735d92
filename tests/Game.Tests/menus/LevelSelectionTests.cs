/*
 * Drives the level scene headlessly: a test seeds the progress record, opens the scene, sends
 * clicks, keys or pad buttons, then reads back the widgets, the active scene and the ad calls. All
 * but the last test build their world with Levels. By default the ads are only recorded as text in
 * w.Ads.Calls; with realAds the tests set a policy on AdSimulation.Current before asking for the
 * video, and it decides whether the video is watched or skipped. LevelHandler and
 * LevelUnlockConfirm are reached through static instances, so they are read only after the scene
 * is open.
 */
using Marbleton.Game.Ui;
using Marbleton.Platform;
using Marbleton.Platform.Ads;

namespace Marbleton.Game.Tests;

/// <summary>Level selection: levels open by progress, a level button plays it, a video plays a locked level once.</summary>
public class LevelSelectionTests
{
    static string Card(int level) => $"Canvas/Levels/Level {level}";

    /// <summary>
    /// The record is filled in before the scene opens, because the cards are checked straight after
    /// opening with no further refresh. The caller owns the returned world and must dispose it.
    /// </summary>
    static MenuWorld Levels(int completed, bool realAds = false)
    {
        var w = new MenuWorld();
        w.Managers(realAds);
        w.Record(levelCompleted: completed, name: "Ann", nameCheck: true);
        w.Open(SceneNames.Level);
        return w;
    }

    static bool Open(MenuWorld w, int level) => w.Get<Button>(Card(level)).interactable;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(9, 10)]
    [InlineData(10, 10)]
    [InlineData(25, 10)]
    [InlineData(-3, 1)] // a damaged record still leaves the first level open
    public void Levels_up_to_one_past_the_last_completed_are_open(int completed, int open)
    {
        using var w = Levels(completed);
        var handler = LevelHandler.Instance!;
        for (var level = 1; level <= GameManager.LevelCount; level++)
        {
            // The expected count is completed + 1 held between 1 and 10: 3 gives 4, 10 and 25 give
            // 10, and -3 gives 1.
            var unlocked = level <= open;
            Assert.Equal(unlocked, Open(w, level));
            // Both button arrays are zero-based, so level 1 sits at index 0; exactly one of the
            // two buttons shows for a level.
            Assert.Equal(unlocked, handler.PlayButton[level - 1].gameObject.activeSelf);
            Assert.Equal(!unlocked, handler.WatchVideoButton[level - 1].gameObject.activeSelf);
        }
        // Only the cards are held in range: 25 and -3 are stored as they stand. The -1 default
        // tells a missing key from a stored 0.
        Assert.Equal(completed, w.Engine.Prefs.GetInt(PrefKeys.LevelReached, -1));
        Assert.Equal(new[] { "HideBigBanner()", "ShowBanner(True,4)" }, w.Ads.Calls);
    }

    [Fact]
    public void Open_levels_stand_out_and_locked_ones_are_dimmed_with_a_padlock_and_a_quiet_video_button()
    {
        using var w = Levels(1);
        w.Host.Frames(1);
        Image Back(int level) => (Image)w.Get<Button>(Card(level)).targetGraphic!;
        foreach (var (level, open) in new[] { (1, true), (2, true), (3, false), (10, false) })
        {
            // The pattern is false for null too, so an open card passes whether its padlock is
            // hidden or absent.
            Assert.Equal(!open, w.Host.Find(Card(level) + "/Lock") is { activeSelf: true });
            Assert.Equal(open ? UiTheme.Bone : UiTheme.Muted, w.Get<Text>(Card(level) + "/Label").color);
        }
        Assert.True(Back(1).color.a > Back(3).color.a);
        var video = w.Get<Button>(Card(3) + "/WatchVideo");
        Assert.Equal("Watch a video\nto try once", video.transform.Find("Label")!.gameObject.GetComponent<Text>()!.text);
        Assert.True(((Image)video.targetGraphic!).color.a < 0.1f); // a border, no gold fill
    }

    [Fact]
    public void The_pad_answers_the_question_A_for_the_video_B_for_not_now()
    {
        using var w = Levels(0);
        w.Ads.Calls.Clear();
        // Holds the button for one frame and releases it for another, so the next call is seen as
        // a new press and not as a button still held.
        void Pad(GamepadButton b)
        {
            w.Host.Input.State.GamepadConnected = true;
            w.Host.Input.State.PadButtons.Add(b);
            w.Host.Frames(1);
            w.Host.Input.State.PadButtons.Remove(b);
            w.Host.Frames(1);
        }
        w.Host.PressKey(KeyCode.Alpha7);
        Pad(GamepadButton.East);
        Assert.False(LevelUnlockConfirm.Instance!.IsAsking);
        Assert.Equal(SceneNames.Level, w.ActiveScene);
        w.Host.PressKey(KeyCode.Alpha7);
        Pad(GamepadButton.South);
        // The calls were cleared before the first question, so this single entry also proves that
        // the earlier B answer requested no video.
        Assert.Equal(new[] { "ShowRewardedVideoMediation()" }, w.Ads.Calls);
        Assert.Equal(7, LevelHandler.Instance!.RequestedLevel);
    }

    [Fact]
    public void Not_now_closes_the_question_and_asks_for_no_video()
    {
        using var w = Levels(0);
        w.Ads.Calls.Clear();
        w.Host.Click(Card(6) + "/WatchVideo");
        Assert.True(LevelUnlockConfirm.Instance!.IsAsking);
        w.Host.PressKey(KeyCode.Escape);
        Assert.False(LevelUnlockConfirm.Instance.IsAsking);
        Assert.Empty(w.Ads.Calls);
        Assert.Equal(SceneNames.Level, w.ActiveScene); // Esc answered the question, not the scene's back button
    }

    [Fact]
    public void A_level_button_sets_the_level_and_loads_it_through_the_loading_scene()
    {
        using var w = Levels(1);
        w.Ads.Calls.Clear();
        w.Host.Click(Card(2));
        Assert.Equal(2, w.Game.LevelSelected);
        Assert.Equal(SceneNames.Loading, w.ActiveScene);
        // Only the first call is checked, which pins the interstitial ahead of whatever the
        // loading scene asks for.
        Assert.Equal("ShowInterstitial(True)", w.Ads.Calls[0]);
        // The house is built over a few frames while the loading bar moves.
        Assert.True(w.Host.RunUntil(() => w.ActiveScene == SceneNames.GamePlay, 600));
        Assert.False(w.Game.ChecklvlWatchVideo);
    }

    [Fact]
    public void Number_keys_press_the_cards_and_a_locked_cards_key_asks_for_its_video()
    {
        using var w = Levels(0);
        w.Ads.Calls.Clear();
        w.Host.PressKey(KeyCode.Alpha6);
        // It asks first; the video waits for the answer.
        var confirm = LevelUnlockConfirm.Instance!;
        Assert.True(confirm.IsAsking);
        Assert.Equal("Watch a short video to play level 6 once?", confirm.Question!.text);
        Assert.Empty(w.Ads.Calls);
        w.Host.PressKey(KeyCode.Return);
        Assert.False(confirm.IsAsking);
        Assert.Equal(new[] { "ShowRewardedVideoMediation()" }, w.Ads.Calls);
        Assert.Equal(6, LevelHandler.Instance!.RequestedLevel);
        Assert.Equal(SceneNames.Level, w.ActiveScene);
        // With the question answered, number keys reach the cards again; level 1 is open, so it
        // loads without asking, even though level 6 was requested just before.
        w.Host.PressKey(KeyCode.Alpha1);
        Assert.Equal(1, w.Game.LevelSelected);
        Assert.Equal(SceneNames.Loading, w.ActiveScene);
    }

    [Fact]
    public void Back_returns_to_the_main_menu()
    {
        using var w = Levels(0);
        w.Host.PressKey(KeyCode.Escape);
        Assert.Equal(SceneNames.MainMenu, w.ActiveScene);
    }

    [Fact]
    public void A_watched_video_plays_a_locked_level_once_and_it_is_locked_again_next_time()
    {
        using var w = Levels(2, realAds: true);
        AdSimulation.Current.RewardedPolicy = HeadlessRewardedPolicy.WatchToEnd;
        w.Host.Click(Card(6) + "/WatchVideo");
        Assert.False(AdSimulation.Current.IsShowingRewarded);
        w.Host.Click("Canvas/WatchVideoConfirm/Frame/Content/Watch");
        Assert.True(AdSimulation.Current.IsShowingRewarded);
        // The limit is 600 frames, ten seconds at 60 frames a second, to cover the video, the
        // loading scene and the building of the house.
        Assert.True(w.Host.RunUntil(() => w.ActiveScene == SceneNames.GamePlay, 60 * 10));
        Assert.True(w.Game.ChecklvlWatchVideo);
        Assert.Equal(6, w.Game.LevelSelected);
        // Playing level 6 by video leaves the record at 2, which is why the reopened scene below
        // opens level 3 but not level 6.
        Assert.Equal(2, w.Progress.LevelCompleted);

        w.Open(SceneNames.Level);
        Assert.False(Open(w, 6));
        Assert.True(Open(w, 3));
        Assert.True(w.Find(Card(6) + "/WatchVideo").activeSelf);
        // The video's play is over: an open level chosen now records its progress and offers Next.
        Assert.False(w.Game.ChecklvlWatchVideo);
    }

    [Fact]
    public void A_video_closed_early_leaves_the_level_locked_and_the_scene_as_it_was()
    {
        using var w = Levels(2, realAds: true);
        AdSimulation.Current.RewardedPolicy = HeadlessRewardedPolicy.Skip;
        w.Host.Click(Card(6) + "/WatchVideo");
        w.Host.Click("Canvas/WatchVideoConfirm/Frame/Content/Watch");
        Assert.True(AdSimulation.Current.IsShowingRewarded);
        w.Host.RunSeconds(3);
        Assert.False(AdSimulation.Current.IsShowingAd);
        Assert.Equal(SceneNames.Level, w.ActiveScene);
        Assert.False(w.Game.ChecklvlWatchVideo);
        // Index 5 is level 6; its play button must stay hidden, since a skipped video earns
        // nothing.
        Assert.False(LevelHandler.Instance!.PlayButton[5].gameObject.activeSelf);
        Assert.False(Open(w, 6));
    }

    [Fact]
    public void The_next_level_button_after_the_last_level_leads_to_level_selection()
    {
        using var w = new MenuWorld();
        var gm = w.Managers();
        w.Record(levelCompleted: 10, nameCheck: true);
        w.Open(SceneNames.GamePlay);
        gm.LevelSelected = 10;
        // Level 10 is the last, so there is no level 11 to select: the flow goes to the Level
        // scene and LevelSelected stays 10. The frames that follow let the scene change land.
        SceneFlow.NextLevel(gm);
        w.Host.Frames(2);
        Assert.Equal(SceneNames.Level, w.ActiveScene);
        Assert.Equal(10, gm.LevelSelected);
        Assert.True(LevelHandler.Instance.IsAlive());
        // The LevelSelection name is an alias that resolves to the Level scene, while a name such
        // as GamePlay resolves to itself.
        Assert.Equal(SceneNames.Level, GameManager.SceneFor(SceneNames.LevelSelection));
        Assert.Equal(SceneNames.GamePlay, GameManager.SceneFor(SceneNames.GamePlay));
    }
}
