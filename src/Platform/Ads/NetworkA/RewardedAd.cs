/*
 * Adds a reward and a failed-to-show event to the shared full-screen ad. Present hands the video
 * to the overlay, which reports through Ended whether it was watched; a refused show is reported
 * through Refused instead, and both raise their events on the SDK thread.
 */
namespace Marbleton.Platform.Ads.NetworkA;

/// <summary>One rewarded video: the reward event comes only when it is watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;

    public RewardedAd(string adUnitId) : base(adUnitId, "rewarded") { }

    private protected override bool Present(SimulatedNetworkOptions options, bool testMode)
        => sim.Overlay.ShowRewarded(options, testMode, Ended);

    protected override void Refused(string why)
        => sim.RaiseOnSdkThread(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(why)));

    void Ended(bool watched)
    {
        sim.Record("A", watched ? "rewarded watched" : "rewarded skipped", AdUnitId);
        sim.RaiseOnSdkThread(() =>
        {
            // Both events go out in one queued action, so the reward reaches handlers before the
            // close; a skipped video raises only the close.
            if (watched) OnUserEarnedReward?.Invoke(this, new Reward());
            RaiseClosed();
        });
    }
}
