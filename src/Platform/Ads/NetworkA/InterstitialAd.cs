namespace Marbleton.Platform.Ads.NetworkA;

/// <summary>One full-screen ad: load it, wait for its loaded event, show it once.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(string adUnitId) : base(adUnitId, "interstitial") { }

    private protected override bool Present(SimulatedNetworkOptions options, bool testMode)
        => sim.Overlay.ShowInterstitial(options, testMode, () => sim.RaiseOnSdkThread(RaiseClosed));
}
