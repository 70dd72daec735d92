namespace Marbleton.Platform.Ads;

/// <summary>How one simulated ad network behaves. Times are real seconds.</summary>
public sealed class SimulatedNetworkOptions
{
    /// <summary>Share of load requests that come back with an ad, 0 to 1.</summary>
    public double FillRate { get; set; } = 1.0;
    public double LoadLatencySeconds { get; set; } = 1.0;
    /// <summary>Ads are marked as test ads.</summary>
    public bool TestMode { get; set; }
    /// <summary>How long an interstitial runs before it closes itself headless.</summary>
    public double InterstitialSeconds { get; set; } = 5;
    /// <summary>When the interstitial's close button becomes usable.</summary>
    public double CloseAfterSeconds { get; set; } = 3;
    public double RewardedSeconds { get; set; } = 15;
    /// <summary>After a no-fill, banners and placements try again this much later.</summary>
    public double RetrySeconds { get; set; } = 10;

    public SimulatedNetworkOptions Clone() => (SimulatedNetworkOptions)MemberwiseClone();

    /// <summary>Brings every value into its sensible range; returns the names that were out of it.</summary>
    public List<string> Normalise()
    {
        var bad = new List<string>();
        FillRate = Fix(FillRate, 0, 1, 1.0, nameof(FillRate), bad);
        LoadLatencySeconds = Fix(LoadLatencySeconds, 0, 3600, 1.0, nameof(LoadLatencySeconds), bad);
        InterstitialSeconds = Fix(InterstitialSeconds, 0.1, 3600, 5, nameof(InterstitialSeconds), bad);
        CloseAfterSeconds = Fix(CloseAfterSeconds, 0, 3600, 3, nameof(CloseAfterSeconds), bad);
        RewardedSeconds = Fix(RewardedSeconds, 0.1, 3600, 15, nameof(RewardedSeconds), bad);
        RetrySeconds = Fix(RetrySeconds, 0.1, 3600, 10, nameof(RetrySeconds), bad);
        return bad;
    }

    static double Fix(double v, double min, double max, double fallback, string name, List<string> bad)
    {
        if (double.IsNaN(v)) { bad.Add(name); return fallback; }
        if (v < min || v > max) { bad.Add(name); return Math.Clamp(v, min, max); }
        return v;
    }
}

/// <summary>Both simulated networks and the seed of their fill decisions.</summary>
public sealed class AdSimulationOptions
{
    public int Seed { get; set; } = 1;
    public SimulatedNetworkOptions NetworkA { get; set; } = new();
    public SimulatedNetworkOptions NetworkB { get; set; } = new();
}

/// <summary>What a headless run does with a rewarded video (nobody is there to watch it).</summary>
public enum HeadlessRewardedPolicy { WatchToEnd, Skip }

/// <summary>One call the game made into a simulated network, kept for tests.</summary>
public readonly record struct AdCall(string Network, string What, string Unit, double RealTime);

/// <summary>
/// The per-engine state behind the two simulated ad networks: their options, a seeded generator for
/// fill, the work they have scheduled (load completions, retries) and the overlay they draw on.
/// Scheduled work runs on the main thread from the overlay's Update, on the engine's real clock, so
/// headless runs are repeatable frame for frame.
/// </summary>
public sealed class AdSimulation
{
    internal sealed class Work
    {
        public double Due;
        public long Seq;
        public required Action Action;
        public bool Cancelled;
        public void Cancel() => Cancelled = true;
    }

    const int MaxCalls = 10000;
    static readonly EngineLocal<AdSimulation?> slot = new();

    readonly Engine engine;
    readonly List<Work> pending = new();
    readonly List<AdCall> calls = new();
    long seq;
    Random random = new(1);
    AdOverlay? overlay;

    AdSimulation(Engine engine) { this.engine = engine; }

    public static AdSimulation Current => For(Engine.Current);

    public static AdSimulation For(Engine engine)
    {
        var s = slot.Get(engine);
        if (s is null) { s = new AdSimulation(engine); slot.Set(engine, s); }
        return s;
    }

    public SimulatedNetworkOptions NetworkA { get; private set; } = new();
    public SimulatedNetworkOptions NetworkB { get; private set; } = new();
    public HeadlessRewardedPolicy RewardedPolicy { get; set; } = HeadlessRewardedPolicy.WatchToEnd;
    /// <summary>With the skip policy, a headless rewarded video is skipped this long after it opens.</summary>
    public double HeadlessSkipAfterSeconds { get; set; } = 1.0;
    /// <summary>Ad units that never fill, whatever the fill rate (for tests of the no-fill paths).</summary>
    public HashSet<string> NoFillUnits { get; } = new();
    public IReadOnlyList<AdCall> Calls => calls;
    /// <summary>Every banner the networks have put on the overlay, shown or hidden.</summary>
    public IReadOnlyList<SimulatedBanner> Banners => overlay.IsAlive() ? overlay.Banners : Array.Empty<SimulatedBanner>();
    public bool IsShowingAd => overlay.IsAlive() && overlay.IsShowing;
    public bool IsShowingRewarded => overlay.IsAlive() && overlay.IsShowingRewarded;

    internal Engine Engine => engine;
    internal Log Log => engine.Log;
    internal double Now => engine.Clock.UnscaledTime;
    internal bool Headless => engine.Host.IsHeadless;
    internal NetworkB.NetworkBState B { get; } = new();

    public void Configure(AdSimulationOptions options)
    {
        NetworkA = options.NetworkA.Clone();
        NetworkB = options.NetworkB.Clone();
        NetworkA.Normalise();
        NetworkB.Normalise();
        random = new Random(options.Seed);
    }

    public int CountCalls(string network, string what, string? unit = null)
        => calls.Count(c => c.Network == network && c.What == what && (unit is null || c.Unit == unit));

    internal void Record(string network, string what, string unit)
    {
        if (calls.Count >= MaxCalls) calls.RemoveRange(0, MaxCalls / 4);
        calls.Add(new AdCall(network, what, unit, Now));
    }

    /// <summary>
    /// Draws one fill decision; every load completion draws exactly one number. A network's fill is
    /// an answer from outside the game, so a recorded run writes it down and its replay reads it back.
    /// </summary>
    internal bool DecideFill(SimulatedNetworkOptions options, string unit)
        => Replay.Outside.Read(engine, "ad fill " + unit, () =>
        {
            var roll = random.NextDouble();
            return !NoFillUnits.Contains(unit) && roll < options.FillRate ? "1" : "0";
        }) == "1";

    internal Work Schedule(double delaySeconds, Action action)
    {
        EnsureOverlay();
        var w = new Work { Due = Now + Math.Max(0, delaySeconds), Seq = seq++, Action = action };
        pending.Add(w);
        return w;
    }

    /// <summary>Runs the work that is due, in due order; work it schedules waits for a later frame.</summary>
    internal void RunDue()
    {
        if (pending.Count == 0) return;
        var now = Now;
        var due = pending.Where(w => !w.Cancelled && w.Due <= now + 1e-9).OrderBy(w => w.Due).ThenBy(w => w.Seq).ToList();
        pending.RemoveAll(w => w.Cancelled || w.Due <= now + 1e-9);
        foreach (var w in due)
        {
            if (w.Cancelled) continue;
            try { w.Action(); }
            catch (Exception e) { Log.Exception(e, "simulated ad network"); }
        }
    }

    internal AdOverlay Overlay => EnsureOverlay();

    AdOverlay EnsureOverlay()
    {
        if (overlay.IsAlive()) return overlay;
        overlay = AdOverlay.Create(this);
        return overlay;
    }

    /// <summary>Raises a network's event on its own callback thread, as the real SDKs do.</summary>
    internal void RaiseOnSdkThread(Action raise) => SdkCallbackThread.Raise(raise, Log);
}
