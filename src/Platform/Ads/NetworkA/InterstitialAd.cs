namespace Marbleton.Platform.Ads.NetworkA;

/// <summary>One full-screen ad: load it, wait for its loaded event, show it once.</summary>
public sealed class InterstitialAd
{
    readonly AdSimulation sim;
    AdSimulation.Work? loading;
    volatile bool loaded;
    bool destroyed;

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    public InterstitialAd(string adUnitId)
    {
        sim = AdSimulation.Current;
        AdUnitId = adUnitId ?? "";
        sim.Record("A", "create interstitial", AdUnitId);
    }

    public void LoadAd(AdRequest request)
    {
        if (destroyed) return;
        sim.Record("A", "load interstitial", AdUnitId);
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
        sim.Record("A", "show interstitial", AdUnitId);
        if (!IsLoaded()) return;
        var o = sim.NetworkA;
        if (!sim.Overlay.ShowInterstitial(o, o.TestMode || TestUnits.IsTest(AdUnitId), Closed)) return;
        loaded = false; // an ad is shown once
        sim.RaiseOnSdkThread(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    void Closed() => sim.RaiseOnSdkThread(() => OnAdClosed?.Invoke(this, EventArgs.Empty));

    public void Destroy()
    {
        destroyed = true;
        loaded = false;
        loading?.Cancel();
        loading = null;
    }
}
