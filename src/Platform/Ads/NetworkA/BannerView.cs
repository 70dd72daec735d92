/*
 * Drives one overlay banner through loading, showing, moving and removal. LoadAd schedules
 * LoadDone after the network's latency; a fill marks the banner loaded, while a no-fill schedules
 * LoadDone again. Show and Hide only set whether the banner is wanted, and SimulatedBanner
 * combines that with the loaded flag to decide visibility. Destroy is final: later calls leave the
 * banner untouched.
 */
namespace Marbleton.Platform.Ads.NetworkA;

/// <summary>
/// A banner view at a position with a size. It appears once an ad has loaded into it, unless it is
/// hidden; after a no-fill it tries again on its own.
/// </summary>
public sealed class BannerView
{
    readonly AdSimulation sim;
    readonly SimulatedBanner banner;
    /// <summary>
    /// The pending load or retry, null when none is waiting; LoadAd and Destroy cancel through it.
    /// </summary>
    AdSimulation.Work? loading;
    bool destroyed;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; private set; }
    public SimulatedBanner Simulated => banner;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
#pragma warning disable CS0067 // raised when a banner is clicked; clicks are not simulated
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
#pragma warning restore CS0067

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        sim = AdSimulation.Current;
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
        sim.Record("A", "create banner view", AdUnitId);
        // The large layout needs a height above 100: a 300 by 250 banner gets it, while 50 or
        // exactly 100 stays small.
        var big = size.Height > AdSize.Banner.Height * 2;
        banner = sim.Overlay.CreateBanner("A", AdUnitId, size.Width, size.Height, big, sim.NetworkA.TestMode || TestUnits.IsTest(AdUnitId));
        banner.SetAnchor(MobileAds.ToAnchor(position));
    }

    public void LoadAd(AdRequest request)
    {
        if (destroyed) return;
        sim.Record("A", "load banner", AdUnitId);
        // Also drops a waiting retry, so repeated calls leave one chain of attempts running, not
        // several.
        loading?.Cancel();
        loading = sim.Schedule(sim.NetworkA.LoadLatencySeconds, LoadDone);
    }

    void LoadDone()
    {
        loading = null;
        if (destroyed) return;
        var filled = sim.DecideFill(sim.NetworkA, AdUnitId);
        if (filled) banner.SetLoaded(true);
        else loading = sim.Schedule(sim.NetworkA.RetrySeconds, LoadDone);
        // The banner state and the retry are settled before the event goes out, so a handler sees
        // the outcome it is told about.
        sim.RaiseOnSdkThread(() =>
        {
            if (filled) OnAdLoaded?.Invoke(this, EventArgs.Empty);
            else OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs("No fill"));
        });
    }

    public void Show()
    {
        sim.Record("A", "show banner", AdUnitId);
        // A call made before the ad arrives is remembered, and the banner then appears on loading.
        if (!destroyed) banner.SetWanted(true);
    }

    public void Hide()
    {
        sim.Record("A", "hide banner", AdUnitId);
        if (!destroyed) banner.SetWanted(false);
    }

    public void SetPosition(AdPosition position)
    {
        sim.Record("A", "move banner", AdUnitId);
        if (destroyed) return;
        Position = position;
        banner.SetAnchor(MobileAds.ToAnchor(position));
    }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        loading?.Cancel();
        banner.Remove();
    }
}
