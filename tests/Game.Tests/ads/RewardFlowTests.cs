using Marbleton.Platform;
using Marbleton.Platform.Ads;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

/// <summary>
/// A rewarded video from button to reward, through the real placement manager, the adapters and the
/// simulated networks: watched to the end it reaches the game manager's reward hook; skipped, not.
/// </summary>
public class RewardFlowTests
{
    /// <summary>The gameplay scene with the time-up offer up and the game paused.</summary>
    static (AdRig rig, GameObject offer) GamePlayWithOffer(TestWorld world, int network, HeadlessRewardedPolicy policy)
    {
        var data = new MonetizationData { FirstPriorityRewarded = network, SecondPriorityRewarded = 9, ThirdPriorityRewarded = 9, FourthPriorityRewarded = 9 };
        var rig = AdRig.Create(world, data: data);
        rig.Sim.RewardedPolicy = policy;
        rig.Game.LoadAds();
        GameObject offer = null!;
        world.Load(SceneNames.GamePlay, () =>
        {
            var hud = new GameObject("HUD").AddComponent<UIManager>();
            offer = new GameObject("WatchVideoPannel");
            offer.transform.SetParent(hud.transform);
            new GameObject("Card").transform.SetParent(offer.transform);
            hud.WatchVideoPannel = offer;
        });
        world.Host.RunSeconds(1); // the networks fill
        rig.Game.isGamePaused(true);
        return (rig, offer);
    }

    [Theory]
    [InlineData(1, HeadlessRewardedPolicy.WatchToEnd, true)]
    [InlineData(1, HeadlessRewardedPolicy.Skip, false)]
    [InlineData(3, HeadlessRewardedPolicy.WatchToEnd, true)]
    [InlineData(0, HeadlessRewardedPolicy.WatchToEnd, true)]
    [InlineData(0, HeadlessRewardedPolicy.Skip, false)]
    public void Only_a_video_watched_to_the_end_gives_the_reward(int network, HeadlessRewardedPolicy policy, bool rewarded)
    {
        using var world = new TestWorld();
        var (rig, offer) = GamePlayWithOffer(world, network, policy);
        rig.Game.RewardedAd();
        Assert.True(rig.Sim.IsShowingRewarded);
        world.Host.RunSeconds(2); // the video runs on real time although the game is paused
        Assert.True(offer.activeSelf);
        world.Host.RunSeconds(2);
        Assert.False(rig.Sim.IsShowingAd);
        Assert.Equal(rewarded, !offer.activeSelf);
        Assert.Equal(rewarded ? 1f : GameManager.PausedTimeScale, Time.timeScale);
        Assert.DoesNotContain(world.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Clicking_skip_closes_the_video_without_the_reward()
    {
        using var world = new TestWorld();
        var (rig, offer) = GamePlayWithOffer(world, 2, HeadlessRewardedPolicy.WatchToEnd);
        rig.Game.RewardedAd();
        world.Host.RunSeconds(1);
        world.Host.Click("AdOverlay/RewardedVideo/Skip");
        world.Host.RunSeconds(4);
        Assert.False(rig.Sim.IsShowingAd);
        Assert.True(offer.activeSelf);
        // The tier reloads after the close, so the next request can be served.
        Assert.Equal(2, rig.Sim.CountCalls("A", "load rewarded", "marbleton/rewarded/med"));
    }

    [Fact]
    public void A_reward_that_ends_after_the_scene_changed_goes_to_the_new_scene()
    {
        using var world = new TestWorld();
        var (rig, offer) = GamePlayWithOffer(world, 1, HeadlessRewardedPolicy.WatchToEnd);
        rig.Game.RewardedAd();
        world.Load(SceneNames.MainMenu);
        world.Host.RunSeconds(4);
        Assert.False(rig.Sim.IsShowingAd);
        Assert.Equal(GameManager.PausedTimeScale, Time.timeScale); // nobody in the main menu takes it
    }
}
