namespace Marbleton.Platform.Ads.NetworkA;

/// <summary>One rewarded video: the reward event comes only when it is watched to the end.</summary>
public sealed class RewardedAd
{
    readonly AdSimulation sim;
    AdSimulation.Work? loading;
    volatile bool loaded;
    bool destroyed;

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler<EventArgs>? OnAdClosed;

    public RewardedAd(string adUnitId)
    {
        sim = AdSimulation.Current;
        AdUnitId = adUnitId ?? "";
        sim.Record("A", "create rewarded", AdUnitId);
    }

    public void LoadAd(AdRequest request)
    {
        if (destroyed) return;
        sim.Record("A", "load rewarded", AdUnitId);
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
        sim.Record("A", "show rewarded", AdUnitId);
        if (!IsLoaded())
        {
            sim.RaiseOnSdkThread(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("Ad not loaded")));
            return;
        }
        var o = sim.NetworkA;
        if (!sim.Overlay.ShowRewarded(o, o.TestMode || TestUnits.IsTest(AdUnitId), Ended))
        {
            sim.RaiseOnSdkThread(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("Another ad is showing")));
            return;
        }
        loaded = false;
        sim.RaiseOnSdkThread(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    void Ended(bool watched)
    {
        sim.Record("A", watched ? "rewarded watched" : "rewarded skipped", AdUnitId);
        sim.RaiseOnSdkThread(() =>
        {
            if (watched) OnUserEarnedReward?.Invoke(this, new Reward());
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        });
    }

    public void Destroy()
    {
        destroyed = true;
        loaded = false;
        loading?.Cancel();
        loading = null;
    }
}
