/*
 * Checks where GameManager.OnWatchVideoReward sends a reward: to level selection, to the HUD or to
 * neither, by the name of the active scene. Enter builds both receivers under whatever scene name
 * it is given, so only the name can decide. Ad requests go to a RecordingAdPlacements, whose Calls
 * list the tests clear once the set-up has left its own entries there. A test enters a scene,
 * usually asks for a video with WatchVideoAd, and then delivers the reward by hand.
 */
using Marbleton.Platform;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

/// <summary>A watched video's reward goes to the scene active when it ends, by name.</summary>
public class RewardRoutingTests
{
    /// <summary>
    /// Keeps the objects a test acts on or inspects; `required` makes the compiler reject a Scene
    /// built with one of them left out.
    /// </summary>
    sealed class Scene
    {
        public required GameManager Game;
        public required RecordingAdPlacements Ads;
        public required LevelHandler Levels;
        public required UIManager Hud;
        public required GameObject Offer;
        public required GameObject Failed;
    }

    /// <summary>A scene that carries both a level selection and a HUD, whatever its name.</summary>
    static Scene Enter(TestWorld world, string sceneName)
    {
        var ads = new RecordingAdPlacements();
        var gm = TestWorld.Make<GameManager>("Managers");
        gm.MData = new MonetizationData();
        // The recorder is in place before the scene loads, so the placements requested when level
        // selection starts are caught as well.
        gm.AdPlacementsOverride = ads;
        // The reward in level selection moves on to the loading scene, so an empty one is provided
        // for it.
        world.Scene(SceneNames.Loading, () => { });
        // Both are assigned inside the callback, which the compiler cannot follow, hence null!.
        // They are read only after Load has returned.
        GameObject offer = null!, failed = null!;
        world.Load(sceneName, () =>
        {
            var canvas = new GameObject("Canvas");
            offer = new GameObject("WatchVideoPannel");
            offer.transform.SetParent(canvas.transform);
            new GameObject("Card").transform.SetParent(offer.transform);
            failed = new GameObject("LevelFailedPannel");
            failed.transform.SetParent(canvas.transform);
            var hud = canvas.AddComponent<UIManager>();
            hud.WatchVideoPannel = offer;
            hud.LevelFailedPannel = failed;
            new GameObject("LevelSelection").AddComponent<LevelHandler>();
        });
        return new Scene { Game = gm, Ads = ads, Levels = LevelHandler.Instance!, Hud = UIManager.Instance!, Offer = offer, Failed = failed };
    }

    [Theory]
    [InlineData(SceneNames.Level, true, false)]
    [InlineData(SceneNames.GamePlay, false, true)]
    [InlineData(SceneNames.MainMenu, false, false)]
    [InlineData(SceneNames.Loading, false, false)]
    public void The_reward_reaches_level_selection_or_the_hud_by_the_active_scene(string scene, bool toLevels, bool toHud)
    {
        using var world = new TestWorld();
        var s = Enter(world, scene);
        // A level is asked for in each scene, also where the reward must not use it, so that a
        // wrongly routed reward would show in LevelSelected.
        s.Levels.WatchVideoAd(6);
        // Pausing first makes the resume visible: only the HUD case may bring the time scale back
        // to 1.
        s.Game.isGamePaused(true);
        s.Ads.Calls.Clear();

        s.Game.OnWatchVideoReward();
        // Lets a requested change of scene happen before the active scene is checked.
        world.Host.Frames(3);

        // Level selection: level 6 is played once, through the loading scene, with its interstitial.
        Assert.Equal(toLevels, s.Game.ChecklvlWatchVideo);
        // 6 is the level asked for above; 0 means that none was selected.
        Assert.Equal(toLevels ? 6 : 0, s.Game.LevelSelected);
        Assert.Equal(toLevels ? SceneNames.Loading : scene, world.Engine.Scenes.ActiveSceneName);
        Assert.Equal(toLevels ? new[] { "ShowInterstitial(True)" } : Array.Empty<string>(), s.Ads.Calls);
        // The HUD: play resumes and the offer closes.
        Assert.Equal(toHud ? 1f : GameManager.PausedTimeScale, Time.timeScale);
        Assert.Equal(!toHud, s.Offer.activeSelf);
        Assert.Equal(!toHud, s.Failed.activeSelf);
    }

    [Fact]
    public void A_reward_in_level_selection_with_no_level_asked_for_starts_nothing()
    {
        using var world = new TestWorld();
        var s = Enter(world, SceneNames.Level);
        // WatchVideoAd was not called, so the reward arrives with no level to unlock. It must
        // leave a log line and stay in the scene.
        s.Game.OnWatchVideoReward();
        world.Host.Frames(2);
        Assert.False(s.Game.ChecklvlWatchVideo);
        Assert.Equal(0, s.Game.LevelSelected);
        Assert.Equal(SceneNames.Level, world.Engine.Scenes.ActiveSceneName);
        Assert.Contains(world.Host.LogTexts, t => t.StartsWith("rewarded video ended in level selection with no level chosen"));
    }

    [Fact]
    public void The_video_unlock_shows_the_levels_play_marker()
    {
        using var world = new TestWorld();
        var s = Enter(world, SceneNames.Level);
        // Ten hidden markers in an array that counts from 0, so level n has its marker at index n
        // - 1.
        var markers = Enumerable.Range(1, 10).Select(i =>
        {
            var go = new GameObject($"Play {i}");
            go.SetActive(false);
            return go.AddComponent<Button>();
        }).ToArray();
        s.Levels.PlayButton = markers;
        s.Ads.Calls.Clear(); // level selection's start placements
        s.Levels.WatchVideoAd(3);
        Assert.Equal(new[] { "ShowRewardedVideoMediation()" }, s.Ads.Calls);
        s.Game.OnWatchVideoReward();
        // Level 3 is markers[2]. No frame has run since the reward, so the marker must be shown
        // within that call, and the count below rules out a neighbour being shown too.
        Assert.True(markers[2].gameObject.activeSelf);
        Assert.Equal(1, markers.Count(m => m.gameObject.activeSelf));
    }
}
