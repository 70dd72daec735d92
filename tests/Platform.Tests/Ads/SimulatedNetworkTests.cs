/*
 * Tests the simulated ad networks through the same calls a game would make: load, show, close,
 * reward and banner placement. Start builds a headless host and sets short, fixed timings on both
 * networks, and each test then advances the host's time to just before or just after one of those
 * moments. Network A's ads report through events that arrive on another thread, so their handlers
 * use locks or interlocked counts; Network B calls back on the main thread. What the player sees
 * is read from the AdOverlay objects and from the simulation.
 */
using System.Numerics;
using Marbleton.Platform.Ads;
using Marbleton.Platform.Ads.NetworkA;
using Marbleton.Platform.Ads.NetworkB;

namespace Marbleton.Platform.Tests.Ads;

public class SimulatedNetworkTests
{
    /// <summary>
    /// Returns a running host, which the caller must dispose, and the simulation configured for it.
    /// Every load fills after 0.5 s unless a test changes that.
    /// </summary>
    static (HeadlessHost host, AdSimulation sim) Start(Action<SimulatedNetworkOptions>? tune = null, int seed = 1, bool headless = true)
    {
        var host = new HeadlessHost();
        var o = new AdSimulationOptions { Seed = seed };
        foreach (var n in new[] { o.NetworkA, o.NetworkB })
        {
            n.FillRate = 1;
            n.LoadLatencySeconds = 0.5;
            n.InterstitialSeconds = 2;
            n.CloseAfterSeconds = 1;
            n.RewardedSeconds = 3;
            n.RetrySeconds = 1;
            // Runs after the defaults, so a test's changes win, and runs once for each of the two
            // networks.
            tune?.Invoke(n);
        }
        // The simulation is fetched and configured only after the host exists.
        var sim = AdSimulation.Current;
        sim.Configure(o);
        return (host, sim);
    }

    [Fact]
    public void A_load_completes_after_its_latency_with_the_event_on_the_SDKs_own_thread()
    {
        var (host, _) = Start();
        using var _h = host;
        var main = Environment.CurrentManagedThreadId;
        var ad = new InterstitialAd("unit");
        int? eventThread = null;
        ad.OnAdLoaded += (_, _) => eventThread = Environment.CurrentManagedThreadId;
        ad.LoadAd(new AdRequest.Builder().Build());
        // 0.45 s is just short of the 0.5 s latency, and the further 0.1 s takes it past, to 0.55
        // s. Testing both sides shows that the delay is kept, not merely that the ad loads at some
        // point.
        host.RunSeconds(0.45);
        Assert.False(ad.IsLoaded());
        Assert.Null(eventThread);
        host.RunSeconds(0.1);
        Assert.True(ad.IsLoaded());
        Assert.NotNull(eventThread);
        // Callers must therefore not assume that a Network A event arrives on the thread that runs
        // the game.
        Assert.NotEqual(main, eventThread);
    }

    [Fact]
    public void No_fill_raises_the_failed_event_and_the_same_seed_repeats_the_same_fills()
    {
        // Runs 24 loads on a host of its own, each with an even chance of a fill, and returns
        // which ones filled, in order. The host is disposed on return, so a second call starts
        // from the seed again.
        List<bool> Outcomes(int seed)
        {
            var (host, _) = Start(n => n.FillRate = 0.5, seed);
            using var _h = host;
            var ads = Enumerable.Range(0, 24).Select(i => new RewardedAd("unit")).ToList();
            var failed = 0;
            // The count is interlocked because the failed events are raised off the main thread.
            foreach (var a in ads) { a.OnAdFailedToLoad += (_, _) => Interlocked.Increment(ref failed); a.LoadAd(new AdRequest.Builder().Build()); }
            host.RunSeconds(1);
            var result = ads.Select(a => a.IsLoaded()).ToList();
            // Each load that did not fill raised one failed event, and no load that filled raised
            // any.
            Assert.Equal(result.Count(l => !l), failed);
            return result;
        }
        var first = Outcomes(42);
        Assert.Equal(first, Outcomes(42));
        // With all loads filled or all failed, the repeat would prove nothing about the seed, so
        // both outcomes have to occur.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    [Fact]
    public void An_interstitial_covers_the_window_above_every_game_canvas_and_closes_itself_headless()
    {
        var (host, sim) = Start();
        using var _h = host;
        var game = new GameObject("GameCanvas");
        game.AddComponent<RectTransform>();
        // A high sorting order, to show that the ad still comes out on top of it.
        game.AddComponent<Canvas>().sortingOrder = 1000;
        var button = new GameObject("Pause");
        button.transform.SetParent(game.transform, false);
        // The button fills its canvas, so without the ad it would be what lies at the point tested
        // below.
        button.AddComponent<RectTransform>().Stretch();
        button.AddComponent<Image>();
        button.AddComponent<Button>();

        var ad = new InterstitialAd("unit");
        var closed = 0;
        ad.OnAdClosed += (_, _) => Interlocked.Increment(ref closed);
        ad.LoadAd(new AdRequest.Builder().Build());
        host.RunSeconds(0.6);
        ad.Show();
        Assert.True(sim.IsShowingAd);
        // Showing uses the ad up at once, while it is still on screen; another show needs another
        // load.
        Assert.False(ad.IsLoaded()); // shown once
        // The middle of the 1280 by 720 window.
        var top = host.Engine.Ui.HitTest(new Vector2(640, 360));
        Assert.StartsWith("AdOverlay/Interstitial", HeadlessHost.PathOf(top!.gameObject));
        Assert.Throws<InvalidOperationException>(() => host.Click("GameCanvas/Pause")); // covered

        // The ad runs for 2 s: at 1.9 s it is still up, and at 2.1 s it has closed without a
        // click.
        host.RunSeconds(1.9);
        Assert.True(sim.IsShowingAd);
        host.RunSeconds(0.2);
        Assert.False(sim.IsShowingAd);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_close_button_works_only_after_its_countdown()
    {
        // A length of 30 s keeps the ad from closing itself, so only the click can end it.
        var (host, sim) = Start(n => n.InterstitialSeconds = 30);
        using var _h = host;
        var ad = new InterstitialAd("unit");
        ad.LoadAd(new AdRequest.Builder().Build());
        host.RunSeconds(0.6);
        ad.Show();
        host.Frames(1);
        // One frame in, the countdown from CloseAfterSeconds = 1 still reads 1, and a click on the
        // button is refused until it has run out.
        Assert.Equal("Close in 1", host.Find("AdOverlay/Interstitial/Close/Label")!.GetComponent<Text>()!.text);
        Assert.Throws<InvalidOperationException>(() => host.Click("AdOverlay/Interstitial/Close"));
        host.RunSeconds(1.1);
        host.Click("AdOverlay/Interstitial/Close");
        // No time passes between the click and this check, so the ad has to be gone by the time
        // the click returns.
        Assert.False(sim.IsShowingAd);
    }

    [Fact]
    public void Game_time_stands_still_behind_a_full_screen_ad_and_goes_on_once_it_closes()
    {
        var (host, _) = Start(n => n.InterstitialSeconds = 30);
        using var _h = host;
        var ad = new InterstitialAd("unit");
        ad.LoadAd(new AdRequest.Builder().Build());
        host.RunSeconds(0.6);
        // A scale other than 1 shows that the ad neither overwrites the game's own setting nor
        // resets it to 1 afterwards.
        Marbleton.Platform.Time.timeScale = 0.5f;
        ad.Show();
        host.Frames(1);
        // Both clocks are read once the ad is up, so that time which passed before it does not
        // count.
        var (game, real) = (Marbleton.Platform.Time.time, Marbleton.Platform.Time.unscaledTime);
        host.RunSeconds(2);
        // Exact equality: game time must not creep on at all, while real time goes on by about 2
        // s.
        Assert.Equal(game, Marbleton.Platform.Time.time);
        Assert.True(Marbleton.Platform.Time.unscaledTime - real >= 1.9);
        // The pause does not show in timeScale, so code that reads it during an ad still finds the
        // game's own value.
        Assert.Equal(0.5f, Marbleton.Platform.Time.timeScale);
        // The 2 s just run are longer than the 1 s countdown, so the button accepts the click.
        host.Click("AdOverlay/Interstitial/Close");
        host.RunSeconds(1);
        // One real second at half speed gives 0.5 s of game time. The margin of 0.05 s allows for
        // whole frames and rules out a jump to catch up on the time behind the ad.
        Assert.InRange(Marbleton.Platform.Time.time - game, 0.45, 0.55);
    }

    [Theory]
    [InlineData(HeadlessRewardedPolicy.WatchToEnd, true)]
    [InlineData(HeadlessRewardedPolicy.Skip, false)]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end(HeadlessRewardedPolicy policy, bool rewarded)
    {
        var (host, sim) = Start();
        using var _h = host;
        // Decides what the simulation does by itself when nobody is there to click: let the video
        // run out, or skip it.
        sim.RewardedPolicy = policy;
        var ad = new RewardedAd("unit");
        var events = new List<string>();
        // Both handlers lock the list, as they run off the main thread and a List cannot take
        // writes from two threads at once.
        ad.OnUserEarnedReward += (_, _) => { lock (events) events.Add("reward"); };
        ad.OnAdClosed += (_, _) => { lock (events) events.Add("closed"); };
        ad.LoadAd(new AdRequest.Builder().Build());
        host.RunSeconds(0.6);
        ad.Show();
        host.RunSeconds(1.5);
        Assert.Equal(rewarded, sim.IsShowingRewarded); // skipped headless after 1 s
        // 1.5 s of a 3 s video is half, compared to two decimals. When skipped, the video has
        // already closed, so there is no progress to read.
        if (rewarded) Assert.Equal(0.5f, host.Find("AdOverlay/RewardedVideo/ProgressBar/Progress")!.GetComponent<Image>()!.fillAmount, 2);
        host.RunSeconds(2);
        // The order matters as well as the content: the reward comes before the close, so a
        // handler for the close can already know whether one was earned.
        Assert.Equal(rewarded ? new[] { "reward", "closed" } : new[] { "closed" }, events);
    }

    [Fact]
    public void Showing_an_ad_that_has_not_loaded_fails_to_show()
    {
        var (host, sim) = Start();
        using var _h = host;
        var ad = new RewardedAd("unit");
        var failed = 0;
        ad.OnAdFailedToShow += (_, _) => Interlocked.Increment(ref failed);
        ad.Show();
        // Read straight after Show with no time run, so the failure must have been delivered
        // before Show returns.
        Assert.Equal(1, failed);
        Assert.False(sim.IsShowingAd);
    }

    [Fact]
    public void A_banner_view_appears_once_loaded_at_its_place_and_size_and_moves_and_hides()
    {
        var (host, sim) = Start();
        using var _h = host;
        var view = new BannerView("unit", new AdSize(320, 50), AdPosition.TopLeft);
        view.LoadAd(new AdRequest.Builder().Build());
        // A banner needs no call to Show: it appears by itself when its load completes.
        Assert.False(view.Simulated.Visible);
        host.RunSeconds(0.6);
        Assert.True(view.Simulated.Visible);
        var rt = view.Simulated.Object.GetComponent<RectTransform>()!;
        var quad = UiLayout.ScreenQuad(rt);
        Assert.Equal(new Vector2(0, 0), quad.TopLeft);
        Assert.Equal(320, quad.Width, 1);
        view.SetPosition(AdPosition.Bottom);
        // The bottom edge is at 720, as screen Y grows downwards. Adding half the width of 320 to
        // the left corner gives 640, so the banner is centred and its left corner is at 480.
        Assert.Equal(new Vector2(640, 720), UiLayout.ScreenQuad(rt).BottomLeft + new Vector2(160, 0));
        view.Hide();
        Assert.False(view.Simulated.Object.activeSelf);
        view.Show();
        Assert.True(view.Simulated.Visible);
        // Moving, hiding and showing all work on the one banner; none of them adds another.
        Assert.Single(sim.Banners);
    }

    [Fact]
    public void A_banner_that_did_not_fill_tries_again()
    {
        var (host, sim) = Start();
        using var _h = host;
        // The fill rate is 1, so listing the unit here is what makes the load fail.
        sim.NoFillUnits.Add("unit");
        var view = new BannerView("unit", new AdSize(320, 50), AdPosition.Bottom);
        view.LoadAd(new AdRequest.Builder().Build());
        host.RunSeconds(0.6);
        Assert.False(view.Simulated.Visible);
        sim.NoFillUnits.Clear();
        // Takes the clock past RetrySeconds = 1 without another LoadAd call: the banner repeats
        // the request by itself once fills are allowed again.
        host.RunSeconds(1.1);
        Assert.True(view.Simulated.Visible);
    }

    [Fact]
    public void The_overlay_survives_scene_changes()
    {
        var (host, sim) = Start();
        using var _h = host;
        host.Engine.Scenes.Register("Next", () => new DelegateScene("Next", () => { }));
        var view = new BannerView("unit", new AdSize(320, 50), AdPosition.Bottom);
        view.LoadAd(new AdRequest.Builder().Build());
        // No time has run since LoadAd, so the request is still open when the scene changes, and
        // it has to complete across the change.
        host.LoadScene("Next", 40);
        Assert.True(view.Simulated.Visible);
        Assert.NotNull(host.Find("AdOverlay"));
        // The overlay belongs to the persistent scene, which is why loading another one does not
        // take it away.
        Assert.Equal(host.Engine.Scenes.PersistentScene, host.Find("AdOverlay")!.sceneOf);
    }

    [Fact]
    public void Network_B_is_ready_after_initialisation_and_reports_results_on_the_main_thread()
    {
        var (host, sim) = Start();
        using var _h = host;
        // Placements cannot be ready before Initialize. Network B has no load call here:
        // initialising starts the loading, which takes the usual 0.5 s.
        Assert.False(Advertisement.IsReady("rewardedVideo"));
        Advertisement.Initialize("game", testMode: true);
        Advertisement.Initialize("game", testMode: true); // ignored
        host.RunSeconds(0.6);
        Assert.True(Advertisement.IsReady());
        Assert.True(Advertisement.IsReady("rewardedVideo"));

        var main = Environment.CurrentManagedThreadId;
        var results = new List<(ShowResult, int)>();
        // This callback adds to the list without a lock, which holds only because Network B
        // reports on the main thread.
        Advertisement.Show("rewardedVideo", new ShowOptions { resultCallback = r => results.Add((r, Environment.CurrentManagedThreadId)) });
        Assert.False(Advertisement.IsReady("rewardedVideo"));
        // Asked for while the first video is still on, this second show fails. Its result
        // therefore comes first in the list, ahead of the first show's, which finishes after 3 s.
        Advertisement.Show("rewardedVideo", new ShowOptions { resultCallback = r => results.Add((r, Environment.CurrentManagedThreadId)) });
        host.RunSeconds(3.1);
        Assert.Equal(new[] { (ShowResult.Failed, main), (ShowResult.Finished, main) }, results);
        host.RunSeconds(0.6);
        Assert.True(Advertisement.IsReady("rewardedVideo")); // reloaded after the show
        Assert.Equal("Test ad", host.Find("AdOverlay")!.transform.Find("RewardedVideo/Screen/Badge")!.gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Network_B_skip_click_reports_skipped()
    {
        var (host, _) = Start();
        using var _h = host;
        Advertisement.Initialize("game", false);
        host.RunSeconds(0.6);
        ShowResult? result = null;
        Advertisement.Show("rewardedVideo", new ShowOptions { resultCallback = r => result = r });
        // Two frames are well short of the video's 3 s, so the result can come only from the
        // click. Skip has no countdown to wait for, unlike the interstitial's close button.
        host.Frames(2);
        host.Click("AdOverlay/RewardedVideo/Skip");
        Assert.Equal(ShowResult.Skipped, result);
    }

    [Fact]
    public void Network_B_banner_shows_at_its_position_only_once_its_placement_is_ready()
    {
        var (host, sim) = Start();
        using var _h = host;
        // The position is set before Initialize and has to be kept until a banner is shown.
        Advertisement.Banner.SetPosition(BannerPosition.TopRight);
        Advertisement.Banner.Show("bannerPlacement");
        // A placement that is not ready creates no banner at all, not a hidden one.
        Assert.Empty(sim.Banners);
        Advertisement.Initialize("game", false);
        host.RunSeconds(0.6);
        Advertisement.Banner.Show("bannerPlacement");
        var b = Assert.Single(sim.Banners);
        Assert.True(b.Visible);
        Assert.Equal(AdAnchor.TopRight, b.Anchor);
        Advertisement.Banner.Hide();
        Assert.False(b.Visible);
        // A hidden banner still takes a new position: the same object reports the new anchor
        // without being shown again.
        Advertisement.Banner.SetPosition(BannerPosition.BottomLeft);
        Assert.Equal(AdAnchor.BottomLeft, b.Anchor);
    }
}
