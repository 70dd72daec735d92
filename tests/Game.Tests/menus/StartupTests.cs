/*
 * Runs the start-up scene headless and checks on which frame each thing happens, what state it
 * leaves behind, and how boot options lead past it. Timeline steps one frame at a time and notes
 * every change as a Moment; the timing tests filter that list and compare exact frame numbers. The
 * tests about saved progress put a record into a data folder or let a run save one, dispose that
 * world, and open a second one on the same folder. The first must be disposed before the second
 * opens, since the folder is all that links them.
 */
using Marbleton.Platform;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

/// <summary>The start-up scene: the game-wide managers, its ten-step bar and the timed calls, and the command line's shortcuts past it.</summary>
public class StartupTests
{
    /// <summary>What changed on a frame, counted in frames from the scene's first frame.</summary>
    readonly record struct Moment(int Frame, string What);

    /// <summary>Runs the start-up scene to the main menu, noting each change of the bar's label, the record's first-run flag, the ads and the scene.</summary>
    static List<Moment> Timeline(MenuWorld w)
    {
        w.Engine.MakeCurrent();
        w.Engine.Scenes.LoadScene(StartupScene.SceneName);
        w.Host.Frames(1); // the scene lands; its objects awake
        var gm = GameManager.instance!;
        // The recorder goes in before the first counted frame, so it catches every timed ad call;
        // the earliest is expected at frame 120.
        gm.AdPlacementsOverride = w.Ads;
        var label = w.Get<Text>("Canvas/Percent");
        var bar = w.Get<Slider>("Canvas/LoadingBar");
        var moments = new List<Moment>();
        string lastLabel = "";
        var fresh = true;
        var calls = 0;
        // The 700 frames only stop a scene that never ends: the change to the main menu is
        // expected at frame 609.
        for (var frame = 0; frame < 700 && w.ActiveScene == StartupScene.SceneName; frame++)
        {
            w.Host.Frames(1);
            // Checked before the label and the bar are read, as both belong to the scene just
            // left. Leaving the loop here also makes the scene change the last moment in the list,
            // which the bar test relies on.
            if (w.ActiveScene != StartupScene.SceneName) { moments.Add(new(frame, "scene " + w.ActiveScene)); break; }
            // The label is remembered in the same expression that notes it, so a text that stays
            // for 61 frames gives one moment, such as "10 % bar 10".
            if (label.text != lastLabel) moments.Add(new(frame, (lastLabel = label.text) + " bar " + bar.value));
            // Frame 0 loads the record, which may not be fresh; only a later change is the reset.
            if (frame > 0 && w.Progress.FirstTime != fresh) moments.Add(new(frame, "reset"));
            fresh = w.Progress.FirstTime;
            // Calls made within one frame become one moment, with those already noted skipped.
            // That is why the four loads at frame 120 are expected as a single string.
            if (w.Ads.Calls.Count != calls) moments.Add(new(frame, string.Join(" ", w.Ads.Calls.Skip(calls))));
            calls = w.Ads.Calls.Count;
        }
        return moments;
    }

    [Fact]
    public void The_bar_steps_every_second_and_a_frame_and_the_main_menu_follows_the_hundred()
    {
        using var w = new MenuWorld();
        var moments = Timeline(w);

        // Each step is a second of game time plus the frame that starts the next one.
        var labels = moments.Where(m => m.What.Contains(" % bar ")).ToList();
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"{i * 10} % bar {i * 10}"), labels.Select(m => m.What));
        // The first step shows on frame 0, the second on 61 and the tenth on 549.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i * 61), labels.Select(m => m.Frame));
        // The tenth step begins at frame 549 and its second ends 60 frames later, at 609. No
        // further step follows, so the extra frame is not added.
        Assert.Equal(new Moment(9 * 61 + 60, "scene " + SceneNames.MainMenu), moments[^1]);
    }

    [Fact]
    public void The_reset_the_ads_and_the_first_banners_come_at_one_two_and_three_seconds()
    {
        using var w = new MenuWorld();
        // Without the bar's steps and the scene change, only the timed calls remain, and the
        // comparison also fails on an unexpected extra one.
        var moments = Timeline(w).Where(m => !m.What.Contains(" % bar ") && !m.What.StartsWith("scene")).ToList();
        Assert.Equal(new[]
        {
            new Moment(60, "reset"),
            new Moment(120, "LoadInterstitialMediation() LoadBanner() LoadBigBanner() LoadRewardedVideoMediation()"),
            new Moment(180, "ShowBanner(True,4) ShowBigBanner(True,1)"),
        }, moments);
        var p = w.Progress;
        Assert.Equal((0, 0, "", false, false, false), (p.LevelCompleted, p.TotalScores, p.PlayerName, p.SetPlayerName, p.FirstTime, p.NameCheck));
        // The filter lets through the log lines of both outcomes, so this also shows that the line
        // about a kept record was not written.
        Assert.Equal(new[] { "start-up: first run, progress record reset" },
            w.Host.LogTexts.Where(t => t.StartsWith("start-up: first") || t.StartsWith("start-up: saved")));
    }

    [Fact]
    public void A_saved_record_is_loaded_before_the_check_and_kept()
    {
        var dir = TestWorld.NewDataDir();
        try
        {
            using (var first = new MenuWorld(dir))
                first.Engine.Prefs.SetString(PrefKeys.GameData,
                    """{"LevelCompleted":4,"TotalScores":1000,"PlayerName":"Ann","SetPlayerName":true,"FirstTime":false,"NameCheck":true}""");
            using var w = new MenuWorld(dir);
            // Timeline runs inside this assertion; the checks below depend on the start-up having
            // been played here.
            Assert.DoesNotContain(Timeline(w), m => m.What == "reset");
            Assert.Equal((4, 1000, "Ann"), (w.Progress.LevelCompleted, w.Progress.TotalScores, w.Progress.PlayerName));
            Assert.Contains("start-up: saved progress record kept", w.Host.LogTexts);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_managers_outlive_the_scene_with_the_music_and_the_remote_configuration_started()
    {
        using var w = new MenuWorld();
        Timeline(w);
        var persistent = w.Engine.Scenes.PersistentScene;
        // By now the main menu has replaced the start-up scene, so the managers must belong to the
        // persistent scene to be still in use.
        Assert.Same(persistent, GameManager.instance!.gameObject.sceneOf);
        Assert.Same(persistent, PersistentDataManager.instance!.gameObject.sceneOf);
        Assert.Same(persistent, MonetizationManager.instance!.gameObject.sceneOf);
        // The managers must hold the very same record objects, not equal copies, so that a change
        // made through one is seen through the others.
        Assert.Same(SharedRecords.Progress, GameManager.instance.Gdata);
        Assert.Same(SharedRecords.Progress, PersistentDataManager.instance.gameData);
        Assert.Same(SharedRecords.Monetization, MonetizationManager.instance.MData);

        // No address ships, so the download ends at once and applies the defaults.
        Assert.Contains(w.Host.LogTexts, t => t.StartsWith("remote ad configuration not received"));
        var music = SoundManager.instance!.BackgroundSource;
        Assert.Same(GameClips.MainMenu, music.clip);
        Assert.True(music.isPlaying && music.loop);
        // The trailing space is part of the logged text; the list is searched for an equal entry,
        // not for a part of one.
        Assert.Contains("Default Audio Clip is required for SoundManager ", w.Host.LogTexts);
    }

    [Fact]
    public void The_start_up_scene_is_the_games_first()
    {
        using var host = new HeadlessHost();
        GameBoot.Start(host.Engine, new BootOptions());
        host.Frames(1);
        Assert.Equal(StartupScene.SceneName, host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// A level without a scene opens the gameplay scene with that level selected; a scene without a
    /// level leaves the selection at 0.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.MainMenu, null, SceneNames.MainMenu, 0)]
    [InlineData(null, 3, SceneNames.GamePlay, 3)]
    [InlineData(SceneNames.Level, null, SceneNames.Level, 0)]
    public void The_command_line_opens_its_scene_on_the_saved_record(string? scene, int? level, string opened, int selected)
    {
        var dir = TestWorld.NewDataDir();
        try
        {
            using (var first = new MenuWorld(dir))
                first.Engine.Prefs.SetString(PrefKeys.GameData, """{"LevelCompleted":2,"TotalScores":500,"PlayerName":"Ann","FirstTime":false,"NameCheck":true}""");
            using var host = new HeadlessHost(dir);
            GameBoot.Start(host.Engine, new BootOptions { Scene = scene, Level = level });
            host.Frames(3);
            Assert.Equal(opened, host.Engine.Scenes.ActiveSceneName);
            Assert.Equal(selected, GameManager.instance!.LevelSelected);
            Assert.Equal((2, 500, "Ann"), (SharedRecords.Progress.LevelCompleted, SharedRecords.Progress.TotalScores, SharedRecords.Progress.PlayerName));
            // The managers must exist even though the start-up scene, as the last check shows, was
            // not loaded.
            Assert.True(MonetizationManager.instance.IsAlive());
            Assert.DoesNotContain("scene \"Startup\" loaded", host.LogTexts);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_fresh_record_opened_from_the_command_line_is_saved_as_no_longer_fresh()
    {
        var dir = TestWorld.NewDataDir();
        try
        {
            using (var host = new HeadlessHost(dir))
            {
                // The folder is new, so the record starts fresh, and asking for a level goes past
                // the start-up scene and its timed reset. The flag must therefore be cleared on
                // this path too.
                GameBoot.Start(host.Engine, new BootOptions { Level = 5 });
                host.Frames(3);
                Assert.False(SharedRecords.Progress.FirstTime);
            }
            // The quit saved it: the next normal start must not reset progress made meanwhile.
            using var again = new HeadlessHost(dir);
            // The stored text is parsed directly, with no game started on the second host, so
            // nothing there could have changed the flag first.
            var stored = GameDataFormat.Parse(again.Engine.Prefs.GetString(PrefKeys.GameData));
            Assert.Equal(GameDataReadStatus.Loaded, stored.Status);
            Assert.False(stored.Record!.FirstTime);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
