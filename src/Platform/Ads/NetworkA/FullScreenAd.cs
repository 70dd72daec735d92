namespace Marbleton.Platform.Ads.NetworkA;

/// <summary>
/// What an interstitial and a rewarded video share: one object per ad, loaded once and shown once,
/// with its events raised on the network's own thread.
/// </summary>
public abstract class FullScreenAd
{
    protected readonly AdSimulation sim;
    readonly string kind;
    AdSimulation.Work? loading;
    volatile bool loaded;
    bool destroyed;

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    protected FullScreenAd(string adUnitId, string kind)
    {
        sim = AdSimulation.Current;
        this.kind = kind;
        AdUnitId = adUnitId ?? "";
        sim.Record("A", "create " + kind, AdUnitId);
    }

    public void LoadAd(AdRequest request)
    {
        if (destroyed) return;
        sim.Record("A", "load " + kind, AdUnitId);
        loading?.Cancel();
        loading = sim.Schedule(sim.NetworkA.LoadLatencySeconds, LoadDone);
    }

    void LoadDone()
    {
        loading = null;
        if (destroyed) return;
        var filled = sim.DecideFill(sim.NetworkA, AdUnitId);
        loaded = filled;
        sim.RaiseOnSdkThread(() =>
        {
            if (filled) OnAdLoaded?.Invoke(this, EventArgs.Empty);
            else OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs("No fill"));
        });
    }

    public bool IsLoaded() => loaded && !destroyed;

    public void Show()
    {
        sim.Record("A", "show " + kind, AdUnitId);
        if (!IsLoaded()) { Refused("Ad not loaded"); return; }
        var o = sim.NetworkA;
        if (!Present(o, o.TestMode || TestUnits.IsTest(AdUnitId))) { Refused("Another ad is showing"); return; }
        loaded = false; // an ad is shown once
        sim.RaiseOnSdkThread(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Puts the ad on screen; false when the overlay is busy.</summary>
    private protected abstract bool Present(SimulatedNetworkOptions options, bool testMode);

    /// <summary>A show that could not happen; only the rewarded video reports it.</summary>
    protected virtual void Refused(string why) { }

    protected void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    public void Destroy()
    {
        destroyed = true;
        loaded = false;
        loading?.Cancel();
        loading = null;
    }
}
