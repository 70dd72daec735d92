/*
 * Simulates a network addressed by placement name through static calls. Initialize starts a load
 * for each known placement; LoadDone marks it ready or schedules a retry, and IsReady starts a
 * load for one that has none. Show uses up a ready placement and, when the ad closes, starts the
 * next load before reporting the result. The nested Banner class manages a single banner. The
 * state lives in the current AdSimulation, not in static fields here, so it changes with the
 * simulation.
 */
namespace Marbleton.Platform.Ads.NetworkB;

// Simulated network B: initialise once, ask whether a placement is ready by name, show it with a
// result callback on the main thread, and one banner at a position.

public enum ShowResult { Failed, Skipped, Finished }

public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback { get; set; }
}

public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

internal sealed class NetworkBState
{
    public sealed class Placement
    {
        /// <summary>
        /// Set by a filled load and cleared when a full-screen show is accepted; showing a banner
        /// leaves it set.
        /// </summary>
        public bool Ready;
        /// <summary>
        /// Non-null while a load or retry is waiting, which keeps Load from starting a second one.
        /// </summary>
        public AdSimulation.Work? Loading;
    }

    public bool Initialized;
    public string GameId = "";
    public bool TestMode;
    public readonly Dictionary<string, Placement> Placements = new();
    public BannerPosition BannerPosition = BannerPosition.BottomCenter;
    public SimulatedBanner? Banner;
}

public static class Advertisement
{
    /// <summary>The placement shown when none is named: a skippable video used as an interstitial.</summary>
    public const string DefaultPlacement = "video";
    /// <summary>The placements a game is set up with; each starts loading at initialisation.</summary>
    public static readonly IReadOnlyList<string> KnownPlacements = new[] { DefaultPlacement, "rewardedVideo", "bannerPlacement" };

    static AdSimulation Sim => AdSimulation.Current;
    static NetworkBState State => Sim.B;

    public static bool isInitialized => State.Initialized;

    /// <summary>Starts the SDK for a game; later calls are ignored, as the real SDK does.</summary>
    public static void Initialize(string gameId, bool testMode)
    {
        var sim = Sim;
        sim.Record("B", "initialize", gameId ?? "");
        var s = sim.B;
        if (s.Initialized) return;
        s.Initialized = true;
        s.GameId = gameId ?? "";
        s.TestMode = testMode;
        foreach (var p in KnownPlacements) Load(sim, p);
    }

    /// <summary>
    /// Creates the entry on first use, so names outside KnownPlacements are accepted and can load
    /// as well.
    /// </summary>
    static NetworkBState.Placement PlacementOf(AdSimulation sim, string id)
    {
        if (!sim.B.Placements.TryGetValue(id, out var p)) sim.B.Placements[id] = p = new NetworkBState.Placement();
        return p;
    }

    static void Load(AdSimulation sim, string id)
    {
        var p = PlacementOf(sim, id);
        // Makes Load harmless to repeat: polling IsReady each frame neither restarts the wait nor
        // stacks up loads.
        if (p.Ready || p.Loading is not null) return;
        p.Loading = sim.Schedule(sim.NetworkB.LoadLatencySeconds, () => LoadDone(sim, id));
    }

    /// <summary>
    /// Takes the simulation that scheduled it instead of reading the current one, so a late result
    /// lands in the state it belongs to.
    /// </summary>
    static void LoadDone(AdSimulation sim, string id)
    {
        var p = PlacementOf(sim, id);
        p.Loading = null;
        if (sim.DecideFill(sim.NetworkB, id)) p.Ready = true;
        else p.Loading = sim.Schedule(sim.NetworkB.RetrySeconds, () => LoadDone(sim, id));
    }

    public static bool IsReady() => IsReady(DefaultPlacement);

    public static bool IsReady(string placementId)
    {
        var sim = Sim;
        sim.Record("B", "is ready", placementId ?? "");
        if (!sim.B.Initialized || placementId is null) return false;
        var p = PlacementOf(sim, placementId);
        // Asking is enough to start a load, so an unknown name can answer false now and true on a
        // later call.
        if (!p.Ready) Load(sim, placementId);
        return p.Ready;
    }

    public static void Show() => Show(DefaultPlacement, new ShowOptions());

    public static void Show(string placementId) => Show(placementId, new ShowOptions());

    /// <summary>Shows a placement; the result comes back on the main thread when it closes.</summary>
    public static void Show(string placementId, ShowOptions options)
    {
        var sim = Sim;
        sim.Record("B", "show", placementId ?? "");
        var callback = options?.resultCallback;
        if (!sim.B.Initialized || placementId is null || !PlacementOf(sim, placementId).Ready)
        {
            // Runs before Show returns, so callers must be prepared for an immediate Failed
            // result.
            callback?.Invoke(ShowResult.Failed);
            return;
        }
        var o = sim.NetworkB;
        var test = o.TestMode || sim.B.TestMode;
        var id = placementId;
        void Done(ShowResult r)
        {
            sim.Record("B", r == ShowResult.Finished ? "finished" : "skipped", id);
            // Started before the callback, so a callback that asks for this placement again finds
            // the load already under way.
            Load(sim, id); // the next ad for this placement
            callback?.Invoke(r);
        }
        // Only rewardedVideo can end as Skipped; other names are shown as interstitials, whose
        // closing counts as Finished.
        var shown = id == "rewardedVideo"
            ? sim.Overlay.ShowRewarded(o, test, watched => Done(watched ? ShowResult.Finished : ShowResult.Skipped))
            : sim.Overlay.ShowInterstitial(o, test, () => Done(ShowResult.Finished));
        if (!shown) { callback?.Invoke(ShowResult.Failed); return; }
        // Cleared only after the overlay accepts the ad, so a refused show leaves the placement
        // ready for another try. Load ignores a ready placement, so this must be cleared before
        // Done can fetch the next ad.
        PlacementOf(sim, id).Ready = false;
    }

    public static class Banner
    {
        public static bool isLoaded => State.Banner is { Loaded: true };

        public static void SetPosition(BannerPosition position)
        {
            var sim = Sim;
            sim.Record("B", "banner position", position.ToString());
            // Kept even when no banner exists, because Show applies it to the banner it creates.
            sim.B.BannerPosition = position;
            sim.B.Banner?.SetAnchor(ToAnchor(position));
        }

        /// <summary>Shows the banner of a ready placement at the current position.</summary>
        public static void Show(string placementId)
        {
            var sim = Sim;
            sim.Record("B", "show banner", placementId ?? "");
            // A request for a placement that is not ready is dropped, not queued, so callers wait
            // for IsReady first.
            if (!sim.B.Initialized || placementId is null || !PlacementOf(sim, placementId).Ready) return;
            // An existing banner is reused whichever ready placement is named; one is built only
            // when there is none or it was removed.
            if (sim.B.Banner is null || sim.B.Banner.Removed)
            {
                sim.B.Banner = sim.Overlay.CreateBanner("B", placementId, 320, 50, false, sim.NetworkB.TestMode || sim.B.TestMode);
                // The placement is already ready, so there is no separate load to wait for.
                sim.B.Banner.SetLoaded(true);
            }
            sim.B.Banner.SetAnchor(ToAnchor(sim.B.BannerPosition));
            sim.B.Banner.SetWanted(true);
        }

        public static void Hide(bool destroy = false)
        {
            var sim = Sim;
            sim.Record("B", "hide banner", "");
            var b = sim.B.Banner;
            if (b is null) return;
            // Destroying clears the reference, so the next Show builds a new banner; plain hiding
            // keeps it loaded and isLoaded stays true.
            if (destroy) { b.Remove(); sim.B.Banner = null; }
            else b.SetWanted(false);
        }
    }

    static AdAnchor ToAnchor(BannerPosition p) => p switch
    {
        BannerPosition.TopLeft => AdAnchor.TopLeft,
        BannerPosition.TopCenter => AdAnchor.TopCenter,
        BannerPosition.TopRight => AdAnchor.TopRight,
        BannerPosition.BottomLeft => AdAnchor.BottomLeft,
        BannerPosition.BottomCenter => AdAnchor.BottomCenter,
        BannerPosition.BottomRight => AdAnchor.BottomRight,
        _ => AdAnchor.Center,
    };
}
