using System.Collections;
using System.Reflection;
using Marbleton.Platform;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

public class GameManagerTests
{
    /// <summary>
    /// The recorder takes the ad manager's place through the override, so the calls end up in its
    /// list in the order they were made.
    /// </summary>
    static GameManager NewManager(MonetizationData data, RecordingAdPlacements ads)
    {
        var gm = TestWorld.Make<GameManager>("Managers");
        gm.MData = data;
        gm.AdPlacementsOverride = ads;
        return gm;
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_its_state_across_scene_changes()
    {
        using var world = new TestWorld();
        world.Load("Startup", () => new GameObject("Managers").AddComponent<GameManager>());
        var first = GameManager.instance!;
        // These values are set by hand so that a newcomer taking over as the instance would be
        // noticed.
        first.LevelSelected = 7;
        first.CheckMainMenutoLevel = true;
        first.ChecklvlWatchVideo = true;
        world.Load(SceneNames.MainMenu, () => new GameObject("Managers").AddComponent<GameManager>());
        // A frame is run before counting so that the second manager's removal has been carried
        // out.
        world.Host.Frames(1);
        Assert.Same(first, GameManager.instance);
        Assert.Single(world.Engine.LiveObjects, o => o.GetComponent<GameManager>() is not null);
        Assert.Equal(7, first.LevelSelected);
        // CheckGameStart is not set by this test, so its value has to come from the manager.
        Assert.True(first.CheckMainMenutoLevel && first.ChecklvlWatchVideo && first.CheckGameStart);
    }

    /// <summary>
    /// Two one-second waits started together, one on game time and one on real time, so that
    /// pausing can tell them apart.
    /// </summary>
    sealed class Waits : MonoBehaviour
    {
        public bool GameTimeDone, RealTimeDone;
        protected override void Start() { StartCoroutine(Game()); StartCoroutine(Real()); }
        IEnumerator Game() { yield return Wait.Seconds(1f); GameTimeDone = true; }
        IEnumerator Real() { yield return Wait.RealSeconds(1f); RealTimeDone = true; }
    }

    [Fact]
    public void Paused_the_clock_creeps_so_game_time_waits_stall_and_real_time_waits_go_on()
    {
        using var world = new TestWorld();
        var gm = TestWorld.Make<GameManager>("Managers");
        gm.isGamePaused(true);
        Assert.Equal(GameManager.PausedTimeScale, Time.timeScale);
        // The constant is compared with zero separately, since the equality above would also hold
        // if it were zero.
        Assert.NotEqual(0f, Time.timeScale);
        var w = TestWorld.Make<Waits>("Waits");
        // Game time grows by 3 times the paused scale here, so the one-second wait stays open only
        // while that scale is below about a third.
        world.Host.RunSeconds(3);
        Assert.True(w.RealTimeDone);
        Assert.False(w.GameTimeDone);
        gm.isGamePaused(false);
        Assert.Equal(1f, Time.timeScale);
        // At full speed 1.1 seconds finish the wait even if nothing was gathered during the pause.
        world.Host.RunSeconds(1.1);
        Assert.True(w.GameTimeDone);
        Assert.False(gm.LastPauseStatus);
    }

    /// <summary>
    /// Every placement, as the calls the ad manager receives. {Name} stands for the value of that
    /// switch of the ad configuration at the time of the call.
    /// </summary>
    static readonly (string op, Action<GameManager> call, string[] expected)[] placements =
    {
        ("LoadAds", g => g.LoadAds(), new[] { "LoadInterstitialMediation()", "LoadBanner()", "LoadBigBanner()", "LoadRewardedVideoMediation()" }),
        ("FirstLoadingStart", g => g.FirstLoadingStart(), new[] { "ShowBanner({OtherBanner},4)", "ShowBigBanner({FirstLoadingSceneBB},1)" }),
        ("MainMenuStart", g => g.MainMenuStart(), new[] { "ShowBanner({OtherBanner},4)", "HideBigBanner()" }),
        ("MainMenuBigBanner(true)", g => g.MainMenuBigBanner(true), new[] { "ShowBanner({OtherBanner},4)", "ShowBigBanner({MainMenuSceneBB},1)" }),
        ("MainMenuBigBanner(false)", g => g.MainMenuBigBanner(false), new[] { "ShowBanner({OtherBanner},4)", "HideBigBanner()" }),
        ("LevelSelectionStart", g => g.LevelSelectionStart(), new[] { "HideBigBanner()", "ShowBanner({OtherBanner},4)" }),
        ("LoadingStart", g => g.LoadingStart(), new[] { "ShowBanner({OtherBanner},5)", "ShowBigBanner({LoadingSceneBB},1)" }),
        ("CharacterSelectionStart", g => g.CharacterSelectionStart(), new[] { "HideBigBanner()" }),
        ("GamePlayStart", g => g.GamePlayStart(), new[] { "HideBigBanner()", "ShowBanner({GamePlayBanner},4)" }),
        ("PauseBigBanner(true)", g => g.PauseBigBanner(true), new[] { "ShowBigBanner({PausePanelBB},1)", "ShowBanner({GamePlayBanner},4)" }),
        ("PauseBigBanner(false)", g => g.PauseBigBanner(false), new[] { "HideBigBanner()", "ShowBanner({GamePlayBanner},4)" }),
        ("LevelCompleteBigBanner(true)", g => g.LevelCompleteBigBanner(true), new[] { "ShowBigBanner({LevelCompletePanelBB},1)", "ShowBanner({GamePlayBanner},4)" }),
        ("LevelCompleteBigBanner(false)", g => g.LevelCompleteBigBanner(false), new[] { "HideBigBanner()", "ShowBanner({GamePlayBanner},4)" }),
        ("LevelFailBigBanner(true)", g => g.LevelFailBigBanner(true), new[] { "ShowBigBanner({LevelFailPanelBB},1)", "ShowBanner({GamePlayBanner},4)" }),
        ("LevelFailBigBanner(false)", g => g.LevelFailBigBanner(false), new[] { "HideBigBanner()", "ShowBanner({GamePlayBanner},4)" }),
        ("PlayBtnAd", g => g.PlayBtnAd(), new[] { "ShowInterstitial({PlayButtonInterstitial})" }),
        ("LevelBtnAd", g => g.LevelBtnAd(), new[] { "ShowInterstitial({LevelButtonInterstitial})" }),
        ("PauseBtnAd", g => g.PauseBtnAd(), new[] { "ShowInterstitial({PauseButtonInterstitial})" }),
        ("LevelCompleteAd", g => g.LevelCompleteAd(), new[] { "ShowInterstitial({LevelCompleteInterstitial})" }),
        ("LevelFailAd", g => g.LevelFailAd(), new[] { "ShowInterstitial({LevelFailInterstitial})" }),
        ("HomeBtnAd", g => g.HomeBtnAd(), new[] { "ShowInterstitial({MenuButtonInterstitial})" }),
        ("RewardedAd", g => g.RewardedAd(), new[] { "ShowRewardedVideoMediation()" }),
    };

    /// <summary>
    /// Only the name is handed to the theory, which finds the row again with Single; two rows with
    /// the same name would throw.
    /// </summary>
    public static IEnumerable<object[]> Placements() => placements.Select(p => new object[] { p.op });

    /// <summary>
    /// Found by reflection, so a new public bool field on the configuration joins the test by
    /// itself. isTesting is left out because it is not treated as a placement switch.
    /// </summary>
    static readonly FieldInfo[] switches = typeof(MonetizationData).GetFields().Where(f => f.FieldType == typeof(bool) && f.Name != "isTesting").ToArray();

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_placement_calls_the_ad_manager_in_order_and_reads_only_its_own_switch(string op)
    {
        var (_, call, expected) = placements.Single(p => p.op == op);
        using var world = new TestWorld();
        // Once with every switch on, then once with each switch alone turned off.
        foreach (var off in switches.Prepend(null))
        {
            var data = new MonetizationData();
            // With off null, all switches are on; otherwise the one named by off is the only false
            // one.
            foreach (var f in switches) f.SetValue(data, f != off);
            var ads = new RecordingAdPlacements();
            var gm = NewManager(data, ads);
            call(gm);
            // Placeholders are filled from the current data: with OtherBanner off,
            // ShowBanner({OtherBanner},4) becomes ShowBanner(False,4), and with any other switch
            // off it becomes ShowBanner(True,4). A placement that read the wrong switch would
            // differ in one of the passes. A misspelt placeholder stays in the text and fails the
            // comparison.
            var want = expected.Select(e => switches.Aggregate(e, (s, f) => s.Replace("{" + f.Name + "}", f.GetValue(data)!.ToString()))).ToList();
            Assert.Equal(want, ads.Calls);
            // The manager must be gone before the next pass, or the new one would count as the
            // second and remove itself.
            EngineObject.Destroy(gm.gameObject);
            world.Host.Frames(1);
        }
    }

    [Fact]
    public void Placements_without_an_ad_manager_or_configuration_do_nothing()
    {
        using var world = new TestWorld();
        var gm = TestWorld.Make<GameManager>("Managers");
        // The first round has no configuration; the second has one but still no ad manager, so
        // both missing pieces are met.
        foreach (var (_, call, _) in placements) call(gm);
        gm.MData = new MonetizationData();
        foreach (var (_, call, _) in placements) call(gm);
        gm.OnWatchVideoReward();
        world.Host.Frames(1);
        // An exception from a direct call would already fail the test; this catches errors that
        // were only logged.
        Assert.DoesNotContain(world.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void SendGameDataToPlayFab_saves_the_record_at_once()
    {
        using var world = new TestWorld();
        var record = new GameData { LevelCompleted = 5 };
        // The record lives on the data manager, and the game manager has to find it there when
        // saving.
        TestWorld.Make<PersistentDataManager>("Data").gameData = record;
        var gm = TestWorld.Make<GameManager>("Managers");
        world.Host.Frames(1); // the manager has loaded (nothing was stored): a save may now write the record
        gm.SendGameDataToPlayFab();
        // No frame runs between the save and this read, so a save put off until later would fail.
        Assert.Contains("\"LevelCompleted\":5", world.Engine.Prefs.GetString(PrefKeys.GameData));
        Assert.Equal("Zed", gm.UserName("Zed"));
        // UserName returns the name and also keeps it as PlayerName.
        Assert.Equal("Zed", gm.PlayerName);
    }
}
