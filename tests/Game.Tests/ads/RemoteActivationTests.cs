/*
 * Checks when a downloaded ad document takes effect and when it is kept. Start builds the start-up
 * managers on a data folder, so two of them in turn on one folder act as two launches sharing a
 * preference store; Land waits for the download and runs the frame that applies it. Settings the
 * running adapters were built from wait for the next launch, while the others apply on landing.
 * Bad bodies and an unreadable kept text show that the last good document, or else the defaults,
 * stays in force. Tests that make a folder delete it in a finally block, after the worlds using it
 * are disposed.
 */
using Marbleton.Platform.Ads;
using Marbleton.Platform.Ads.NetworkA;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

/// <summary>
/// Fetch now, activate at the next start: a good remote document is kept in the preference store and
/// applied before the adapters are built at the next start; of a fresh one, what the running ads are
/// not built from applies at once.
/// </summary>
public class RemoteActivationTests
{
    /// <summary>
    /// Unit id of the high-tier interstitial when its adapter was built with test mode off;
    /// comparing with it tells whether a document reached the adapters.
    /// </summary>
    const string RealHigh = "marbleton/interstitial/high";

    /// <summary>The start-up scene's managers on one data folder, fetching from <paramref name="url"/>, after their first frame.</summary>
    sealed class Start : IDisposable
    {
        public readonly MenuWorld World;
        public readonly MonetizationManager Ads;
        public readonly ServerIntegrationManager Remote;
        public MonetizationData Data => Ads.MData!;

        public Start(string dir, string url)
        {
            World = new MenuWorld(dir);
            // StartupManagers.Create is not handed a world, so this one has to be the current
            // engine before it runs.
            World.Engine.MakeCurrent();
            var settings = MenuWorld.QuickAds();
            settings.RemoteAdConfigUrl = url;
            StartupManagers.Create(settings);
            Ads = MonetizationManager.instance!;
            Remote = Ads.GetComponent<ServerIntegrationManager>()!;
            World.Host.Frames(1);
        }

        public void Finish() => Land(Remote, World.Host);

        public string Stored => World.Engine.Prefs.GetString(PrefKeys.RemoteAdConfig, "");

        public void Dispose() => World.Dispose();
    }

    /// <summary>Waits for the download to end (synchronising only; nothing is timed), then lets it land.</summary>
    static void Land(ServerIntegrationManager remote, Marbleton.Platform.HeadlessHost host)
    {
        // With no pending download only the frame is run. Otherwise the wait is bounded, so a hung
        // download fails the test instead of blocking it.
        var t = remote.PendingDownload;
        if (t is not null) Assert.True(t.Wait(TimeSpan.FromSeconds(30)), "download did not end");
        // The end of the task changes no settings by itself: the document is applied during a
        // frame, so one must run before its effects can be checked.
        host.Frames(1);
        Assert.False(remote.IsDownloading);
    }

    static TestHttpServer Serving(string body, int status = 200) => new(_ => TestHttpServer.Response.Json(body, status));

    [Fact]
    public void Test_mode_fetched_in_one_run_gives_the_adapters_test_units_at_the_next_start()
    {
        var dir = TestWorld.NewDataDir();
        try
        {
            using (var server = Serving("""{"isTesting":"true","Rewarded":"false"}"""))
            using (var first = new Start(dir, server.Url("/ads.json")))
            {
                first.Finish();
                Assert.Equal(RealHigh, first.Ads.High!.InterstitialAdID); // built before the document landed
                Assert.False(first.Data.isTesting);
                Assert.False(first.Data.RewardedVideo);                   // applies at once
                Assert.Contains(first.World.Host.LogTexts, t => t.EndsWith("; isTesting takes effect at the next start"));
            }

            // Next start, and the server is gone: the kept document is applied before the adapters are built.
            using var next = new Start(dir, "");
            next.Finish();
            Assert.True(next.Data.isTesting);
            Assert.Equal(TestUnits.Interstitial, next.Ads.High!.InterstitialAdID);
            Assert.Equal(TestUnits.Banner, next.Ads.Banners!.BannerAdId);
            Assert.True(next.Ads.networkB!.isTesting);
            next.World.Game.LoadAds();
            // Three loads under the test id and none under the real high-tier id show that the
            // kept flag was in place before the adapters asked for ads.
            Assert.Equal(3, AdSimulation.Current.CountCalls("A", "load interstitial", TestUnits.Interstitial));
            Assert.Equal(0, AdSimulation.Current.CountCalls("A", "load interstitial", RealHigh));
            Assert.False(next.Data.RewardedVideo); // no download: the last good document stays in force
            Assert.Contains(next.World.Host.LogTexts, t => t.Contains("the last good one stays in force"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Of the four members sent, the interstitial priority and the play button switch apply on
    /// landing in both cases, and isTesting waits in both. FirstPriorityBanner depends on the
    /// banner: with none yet, Unity takes effect as 0; with one already requested, the value stays
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0)] // no banner yet: the banner network may still change
    [InlineData(true, 1)]  // a banner on network A: it keeps being hidden and shown there
    public void A_fresh_document_applies_at_once_all_but_what_the_running_ads_are_built_from(bool bannerFirst, int bannerNetwork)
    {
        using var world = new TestWorld();
        var rig = AdRig.Create(world);
        rig.Game.LoadAds();
        world.Host.RunSeconds(1);
        if (bannerFirst) rig.Ads.ShowBanner(true, 4);
        using var server = Serving("""{"isTesting":"true","FirstPriorityInterstitial":"Low","PlayButtonInterstitial":"false","FirstPriorityBanner":"Unity"}""");
        var remote = rig.Ads.gameObject.AddComponent<ServerIntegrationManager>();
        remote.MData = rig.Data;
        remote.URL = server.Url("/ads.json");
        remote.GdataInititalizationFromServer();
        Land(remote, world.Host);

        // 3 is the number for Low. isTesting is still false although the document says true,
        // because the adapters already exist.
        Assert.Equal((3, false, false, bannerNetwork), (rig.Data.FirstPriorityInterstitial, rig.Data.PlayButtonInterstitial, rig.Data.isTesting, rig.Data.FirstPriorityBanner));
        // Serves as a mark in the call list: PlayBtnAd must add nothing after it, so the later
        // calls belong to ShowInterstitial.
        var shown = rig.Sim.Calls.Count;
        rig.Game.PlayBtnAd();
        Assert.Equal(shown, rig.Sim.Calls.Count); // switched off at once
        rig.Ads.ShowInterstitial(true);
        // The low unit being shown proves that the new priority steers adapters that were loaded
        // before the document arrived.
        Assert.Equal(new[] { "marbleton/interstitial/low" }, rig.Sim.Calls.Skip(shown).Where(c => c.What == "show interstitial").Select(c => c.Unit));
        Assert.Equal(RealHigh, rig.Ads.High!.InterstitialAdID);
        Assert.Contains(world.Host.LogTexts, t => t.EndsWith(bannerFirst ? "; isTesting, FirstPriorityBanner take effect at the next start" : "; isTesting takes effect at the next start"));
        if (bannerFirst)
        {
            // Hiding has to reach the network that holds the banner. Had the priority moved to
            // Unity meanwhile, the call could go to the wrong network and leave this banner
            // visible.
            rig.Ads.ShowBanner(false, 4);
            Assert.False(Assert.Single(rig.Sim.Banners).Visible);
        }
        // The whole text is kept, including the members held back, so that the next launch can
        // apply them.
        Assert.Equal("""{"isTesting":"true","FirstPriorityInterstitial":"Low","PlayButtonInterstitial":"false","FirstPriorityBanner":"Unity"}""",
            world.Engine.Prefs.GetString(PrefKeys.RemoteAdConfig, ""));
    }

    /// <summary>
    /// Each row is label, status and body. The kept document says Rewarded false, so the 500 row's
    /// Rewarded true would show if the body of an error reply were applied.
    /// </summary>
    public static IEnumerable<object[]> BadBodies() => new[]
    {
        new object[] { "not JSON", 200, "<html>busy</html>" },
        new object[] { "a member that is not a string", 200, """{"Rewarded":false}""" },
        new object[] { "only a byte order mark", 200, "\uFEFF" },
        new object[] { "empty body", 200, "" },
        new object[] { "server error", 500, """{"Rewarded":"true"}""" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void A_bad_or_missing_document_never_replaces_the_kept_one(string label, int status, string body)
    {
        const string good = """{"isTesting":"true","Rewarded":"false"}""";
        var dir = TestWorld.NewDataDir();
        try
        {
            // A separate world puts the good document into the folder's preferences and is
            // disposed before the launch under test reads them.
            using (var seed = new TestWorld(dir)) seed.Engine.Prefs.SetString(PrefKeys.RemoteAdConfig, good);
            using (var server = Serving(body, status))
            using (var run = new Start(dir, server.Url("/ads.json")))
            {
                run.Finish();
                // Assert.True takes the label as its message, so a failure names the row.
                Assert.True(good == run.Stored, label);
                Assert.False(run.Data.RewardedVideo, label); // the kept document stays in force, not the defaults
                Assert.True(run.Data.isTesting, label);
            }
            // Another launch without a server shows that the good text survived in the folder, not
            // just in the memory of the previous run, and still reaches the adapters.
            using var next = new Start(dir, "");
            Assert.True(good == next.Stored, label);
            Assert.True(next.Ads.networkB!.isTesting, label);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_kept_text_that_no_longer_reads_is_logged_and_not_applied()
    {
        var dir = TestWorld.NewDataDir();
        try
        {
            // The closing brace is missing, so the text does not parse. With an empty address no
            // download can supply another document, which leaves the defaults.
            using (var seed = new TestWorld(dir)) seed.Engine.Prefs.SetString(PrefKeys.RemoteAdConfig, """{"isTesting":"true" """);
            using var run = new Start(dir, "");
            run.Finish();
            Assert.Equal(RealHigh, run.Ads.High!.InterstitialAdID);
            Assert.Contains(run.World.Host.LogTexts, t => t.StartsWith("stored remote ad configuration is not valid"));
            Assert.Contains(run.World.Host.LogTexts, t => t.EndsWith("default ad settings applied"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
