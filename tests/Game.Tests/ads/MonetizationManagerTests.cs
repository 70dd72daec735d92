/*
 * Drives MonetizationManager over simulated ad networks and judges it mainly by the simulation's
 * call log and banner list. AdRig.Create builds the managers and sets every unit to fill after 0.5
 * s, so tests load, advance simulated time past that latency, and then ask for an ad. Tests may
 * change the fill rates or the MonetizationData before the managers are built. Placements are
 * triggered either on the manager itself or through the GameManager methods that call it.
 */
using Marbleton.Platform.Ads;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

/// <summary>The placement manager over the simulated networks: priority order, reloading, banners.</summary>
public class MonetizationManagerTests
{
    const string High = "marbleton/interstitial/high", Med = "marbleton/interstitial/med", Low = "marbleton/interstitial/low";

    [Fact]
    public void With_only_tier_Low_ready_the_interstitial_comes_from_Low_and_High_and_Med_each_reload_once()
    {
        using var world = new TestWorld();
        var rig = AdRig.Create(world);
        // These two units get no fill, so after the load below only Low holds an ad.
        rig.Sim.NoFillUnits.UnionWith(new[] { High, Med });
        rig.Ads.LoadInterstitialMediation();
        world.Host.RunSeconds(1);
        var sim = rig.Sim;
        // The log already holds the first loads; remembering its length lets the test look only at
        // what the show call causes.
        var before = sim.Calls.Count;

        rig.Ads.ShowInterstitial(true);

        var asked = sim.Calls.Skip(before).ToList();
        Assert.Equal(1, asked.Count(c => c is { What: "load interstitial", Unit: High }));
        Assert.Equal(1, asked.Count(c => c is { What: "load interstitial", Unit: Med }));
        // Low had an ad ready, so showing it must not request another at this point.
        Assert.Equal(0, asked.Count(c => c is { What: "load interstitial", Unit: Low }));
        Assert.Equal(new[] { Low }, asked.Where(c => c.What == "show interstitial").Select(c => c.Unit));
        Assert.DoesNotContain(asked, c => c.Network == "B");
        Assert.True(sim.IsShowingAd);
    }

    [Fact]
    public void A_priority_naming_no_network_is_skipped()
    {
        using var world = new TestWorld();
        var rig = AdRig.Create(world);
        rig.Ads.LoadInterstitialMediation();
        world.Host.RunSeconds(1);
        Assert.False(rig.Ads.SwitchInterstitial(7));
        // All three tiers are loaded, so a single show from Low means 7 and -1 are passed over
        // without ending the search, and that the search stops once an ad is shown.
        rig.Ads.PrioritySettingInterstitial(7, -1, 3, 1);
        Assert.Equal(new[] { Low }, rig.Sim.Calls.Where(c => c.What == "show interstitial").Select(c => c.Unit));
    }

    [Fact]
    public void A_switched_off_interstitial_or_rewarded_video_asks_no_network()
    {
        using var world = new TestWorld();
        // The two formats are switched off by different routes: the rewarded video by this
        // setting, the interstitial by the false argument below.
        var data = new MonetizationData { RewardedVideo = false };
        var rig = AdRig.Create(world, data: data);
        rig.Game.LoadAds();
        world.Host.RunSeconds(1);
        var before = rig.Sim.Calls.Count;
        rig.Ads.ShowInterstitial(false);
        rig.Game.RewardedAd();
        // The whole log is compared, so even asking network B whether it is ready would fail the
        // test.
        Assert.Equal(before, rig.Sim.Calls.Count);
        Assert.False(rig.Sim.IsShowingAd);
    }

    [Fact]
    public void Nothing_ready_anywhere_shows_nothing_and_every_tier_starts_reloading()
    {
        using var world = new TestWorld();
        // The tuning runs after the rig's defaults, so these zeros replace its fill rate of 1 on
        // both networks.
        var rig = AdRig.Create(world, o => { o.NetworkA.FillRate = 0; o.NetworkB.FillRate = 0; });
        rig.Game.LoadAds();
        world.Host.RunSeconds(1);
        rig.Game.PlayBtnAd();
        Assert.False(rig.Sim.IsShowingAd);
        // Two per tier: one from LoadAds and one reload when the failed show finds the tier empty.
        Assert.All(new[] { High, Med, Low }, u => Assert.Equal(2, rig.Sim.CountCalls("A", "load interstitial", u)));
        Assert.Equal(1, rig.Sim.CountCalls("B", "is ready", "video"));
    }

    [Fact]
    public void The_banner_is_created_once_then_only_moved_shown_and_hidden()
    {
        using var world = new TestWorld();
        var rig = AdRig.Create(world);
        rig.Game.LoadAds();
        // Both calls come before any time passes, so the second must find the view the first one
        // made, not wait for it to load.
        rig.Ads.ShowBanner(true, 4);
        rig.Ads.ShowBanner(true, 4);
        world.Host.RunSeconds(1);
        var banner = Assert.Single(rig.Sim.Banners);
        Assert.Equal(1, rig.Sim.CountCalls("A", "create banner view"));
        Assert.True(banner.Visible);
        Assert.Equal(AdAnchor.BottomCenter, banner.Anchor);
        Assert.Equal((320, 50), (banner.Width, banner.Height));

        // The same view object is checked from here on: hiding must not destroy it, and the next
        // show must move it to the new anchor.
        rig.Ads.ShowBanner(false, 4);
        Assert.False(banner.Visible);
        rig.Ads.ShowBanner(true, 1);
        Assert.True(banner.Visible);
        Assert.Equal(AdAnchor.TopCenter, banner.Anchor);
        Assert.Single(rig.Sim.Banners);
        Assert.True(rig.Ads.bannerAlreadyShown);
    }

    [Fact]
    public void On_network_B_the_banner_waits_until_ready_and_shows_again_after_a_hide()
    {
        using var world = new TestWorld();
        // Priority 0 sends the banner to network B here; the default data in the test above uses
        // network A.
        var rig = AdRig.Create(world, data: new MonetizationData { FirstPriorityBanner = 0 });
        rig.Game.LoadAds(); // initialises network B
        rig.Game.MainMenuStart();
        // The request is made before network B is ready and must be remembered, since nothing asks
        // again before the banner appears.
        Assert.Empty(rig.Sim.Banners); // not ready yet
        world.Host.RunSeconds(1.5);
        var banner = Assert.Single(rig.Sim.Banners);
        Assert.Equal("B", banner.Network);
        Assert.True(banner.Visible);
        Assert.Equal(AdAnchor.BottomCenter, banner.Anchor);

        rig.Ads.ShowBanner(false, 4);
        Assert.False(banner.Visible);
        rig.Ads.ShowBanner(true, 1);
        Assert.True(banner.Visible);
        Assert.Equal(AdAnchor.TopCenter, banner.Anchor);
        Assert.Single(rig.Sim.Banners);
    }

    [Fact]
    public void The_big_banner_is_created_once_at_its_size_and_the_placements_move_and_hide_it()
    {
        using var world = new TestWorld();
        var rig = AdRig.Create(world);
        rig.Game.LoadAds();
        rig.Game.FirstLoadingStart();
        world.Host.RunSeconds(1);
        // The filter leaves small banners out, as the simulation keeps both sizes in one list.
        var big = Assert.Single(rig.Sim.Banners, b => b.Big);
        Assert.Equal((300, 250), (big.Width, big.Height));
        Assert.True(big.Visible);
        Assert.Equal(AdAnchor.TopRight, big.Anchor);
        rig.Game.MainMenuStart();
        Assert.False(big.Visible);
        rig.Game.PauseBigBanner(true);
        Assert.True(big.Visible);
        rig.Game.PauseBigBanner(false);
        Assert.False(big.Visible);
        // Counted after the whole show, hide, show, hide sequence, so a view rebuilt at any step
        // would raise it above 1.
        Assert.Equal(1, rig.Sim.CountCalls("A", "create banner view", "marbleton/bigbanner"));
    }

    [Fact]
    public void Test_mode_uses_network_As_published_test_units()
    {
        using var world = new TestWorld();
        var rig = AdRig.Create(world, data: new MonetizationData { isTesting = true });
        rig.Game.LoadAds();
        // The three tiers share one test unit, so their loads add up to 3 on it and the tier's own
        // unit gets none.
        Assert.Equal(3, rig.Sim.CountCalls("A", "load interstitial", Marbleton.Platform.Ads.NetworkA.TestUnits.Interstitial));
        Assert.Equal(0, rig.Sim.CountCalls("A", "load interstitial", High));
        Assert.True(rig.Ads.networkB!.isTesting);
    }

    [Fact]
    public void Calls_that_arrive_before_the_first_frame_find_the_adapters_ready()
    {
        using var world = new TestWorld();
        // Made without AdRig, which runs a frame before returning; here no frame has run, so
        // ShowBanner itself has to bring the adapters into being.
        var mm = TestWorld.Make<MonetizationManager>("Ads");
        mm.MData = new MonetizationData();
        mm.ShowBanner(true, 4); // same frame as its creation
        Assert.NotNull(mm.Banners);
        Assert.True(mm.bannerAlreadyShown);
        world.Host.Frames(1);
        Assert.Single(AdSimulation.Current.Banners);
    }
}
