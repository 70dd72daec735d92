/*
 * Tests the two network adapters directly, without the placement manager that chooses between
 * them. The network A tests follow requests through the simulation's call counts and check the
 * tables that turn index numbers into banner positions. Loading and closing take simulated time,
 * so those tests advance the world before looking, and work queued by a closed ad runs only when
 * the adapter's Update is called. The network B test follows a show result through to the game
 * manager's reward flag.
 */
using Marbleton.Platform.Ads;
using Marbleton.Platform.Ads.NetworkA;
using Marbleton.Platform.Ads.NetworkB;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

public class NetworkAdapterTests
{
    [Fact]
    public void Asking_a_network_A_adapter_that_has_not_loaded_issues_exactly_one_fresh_request()
    {
        using var world = new TestWorld();
        var a = new NetworkAMonetization("unit/i", "unit/r");
        a.LoadInterstitial();
        var first = a.interstitialAd;
        // The question has a side effect: when nothing is loaded it answers false, replaces
        // interstitialAd and sends a new request, which is why the counts below are 2.
        Assert.False(a.IsInterstitialLoaded()); // still loading
        Assert.NotSame(first, a.interstitialAd);
        Assert.Equal(2, AdSimulation.Current.CountCalls("A", "load interstitial", "unit/i"));
        Assert.Equal(2, AdSimulation.Current.CountCalls("A", "create interstitial", "unit/i"));
        world.Host.RunSeconds(1.2);
        var loaded = a.interstitialAd;
        // Once an ad is loaded, asking again keeps the same object and sends nothing.
        Assert.True(a.IsInterstitialLoaded());
        Assert.Same(loaded, a.interstitialAd);
        Assert.Equal(2, AdSimulation.Current.CountCalls("A", "load interstitial", "unit/i"));
    }

    [Fact]
    public void A_closed_interstitial_loads_the_next_one_on_the_main_thread()
    {
        using var world = new TestWorld();
        var a = new NetworkAMonetization("unit/i", "unit/r");
        a.LoadInterstitial();
        world.Host.RunSeconds(1.2);
        a.ShowInterstitial();
        world.Host.RunSeconds(5.5); // closes itself headless
        Assert.False(AdSimulation.Current.IsShowingAd);
        // Closing the ad only queues the reload; the count stays at 1 until Update runs the queued
        // work on the calling thread.
        Assert.Equal(1, a.QueuedWork); // queued by the SDK's thread, not run there
        Assert.Equal(1, AdSimulation.Current.CountCalls("A", "load interstitial", "unit/i"));
        a.Update();
        Assert.Equal(2, AdSimulation.Current.CountCalls("A", "load interstitial", "unit/i"));
    }

    [Theory]
    // index, expected position; 6 and -1 leave the position set before (top-right)
    [InlineData(0, AdPosition.TopLeft)]
    [InlineData(1, AdPosition.Top)]
    [InlineData(3, AdPosition.BottomLeft)]
    [InlineData(4, AdPosition.Bottom)]
    [InlineData(5, AdPosition.BottomRight)]
    [InlineData(6, AdPosition.TopRight)]
    [InlineData(-1, AdPosition.TopRight)]
    public void Banner_positions_by_index(int index, AdPosition expected)
    {
        // Index 2 is assigned first to set TopRight, so an index outside 0 to 5 can be seen to
        // leave the position alone and not reset it to some default.
        var a = new NetworkAMonetization("b", "bb", 320, 50, 300, 250) { BannerPositionIndex = 2 };
        a.AssignBannerPoition();
        a.BannerPositionIndex = index;
        a.AssignBannerPoition();
        Assert.Equal(expected, a.BannerAdPositions);
    }

    [Theory]
    [InlineData(0, AdPosition.TopLeft)]
    [InlineData(1, AdPosition.TopRight)]
    [InlineData(2, AdPosition.BottomLeft)]
    [InlineData(3, AdPosition.BottomRight)]
    [InlineData(4, AdPosition.Bottom)]
    public void Big_banner_positions_by_index(int index, AdPosition expected)
    {
        // The table is not the small banner's: index 1 means TopRight here but Top there, and 2
        // means BottomLeft here but TopRight there.
        var a = new NetworkAMonetization("b", "bb", 320, 50, 300, 250) { BigBannerPositionIndex = index };
        Assert.Equal(AdPosition.Bottom, a.BigBannerAdPositions);
        a.AssignBigBannerPoition();
        Assert.Equal(expected, a.BigBannerAdPositions);
    }

    [Fact]
    public void A_network_A_banner_shown_twice_is_one_view()
    {
        using var world = new TestWorld();
        var a = new NetworkAMonetization("b", "bb", 320, 50, 300, 250);
        a.ShowBanner();
        var view = a.bannerAd;
        a.ShowBanner();
        Assert.Same(view, a.bannerAd);
        Assert.Equal(1, AdSimulation.Current.CountCalls("A", "create banner view", "b"));
        // The second call neither creates a view nor repeats the show request to the network.
        Assert.Equal(1, AdSimulation.Current.CountCalls("A", "show banner", "b"));
    }

    [Theory]
    [InlineData(ShowResult.Finished, true)]
    [InlineData(ShowResult.Skipped, false)]
    [InlineData(ShowResult.Failed, false)]
    public void Network_B_rewards_only_a_finished_video(ShowResult result, bool rewarded)
    {
        using var world = new TestWorld();
        var gm = TestWorld.Make<GameManager>("Managers");
        // Load runs two frames, so the handler is awake and Instance is set before the next line
        // uses it.
        world.Load(SceneNames.Level, () => new Marbleton.Platform.GameObject("LevelSelection").AddComponent<LevelHandler>());
        LevelHandler.Instance!.WatchVideoAd(4);
        // The adapter is given no manager, and the result is passed in by hand, so no video has to
        // play. Only Finished may set the flag for the level asked for above.
        new NetworkBMonetization("game", false).HandleShowResult(result);
        Assert.Equal(rewarded, gm.ChecklvlWatchVideo);
    }
}
