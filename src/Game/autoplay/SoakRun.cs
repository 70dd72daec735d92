using System.Globalization;
using Marbleton.Platform;
using Marbleton.Platform.Ads;

namespace Marbleton.Game;

/// <summary>
/// Plays all ten levels in a loop without a window for a span of game time: the walkthrough bot
/// plays each one, and when a level ends (won, failed, or the time-up offer up) the next level is
/// started the way the level selection starts one. Faults: an error line in the log (exceptions
/// are logged as errors), live objects growing from one load of "GamePlay" to the next, a level
/// that never ends, an ad still up at the end.
/// </summary>
public sealed class SoakRun
{
    public const int ExitPass = 0, ExitFault = 6;
    /// <summary>Live objects a load of "GamePlay" may have beyond the first load of the same level.</summary>
    public const int LeakBound = 16;
    /// <summary>No level's timer runs this long; a level still going after it is stuck.</summary>
    public const double StuckSeconds = 30 * 60;
    /// <summary>At the end, an ad on screen gets this long to close by itself.</summary>
    const double AdSettleSeconds = 60;

    public sealed record LevelPlay(int Load, int Level, int LiveObjects, int KeptObjects, double StartedAt)
    {
        public string Outcome { get; set; } = "";
        public double EndedAt { get; set; }
    }

    readonly Engine engine;
    readonly TextWriter output;
    readonly List<LevelPlay> plays = new();
    readonly Dictionary<int, int> firstCount = new();
    readonly List<string> faults = new();
    int? firstKept;
    LevelPlay? current;
    int errorsSeen;

    public IReadOnlyList<LevelPlay> Plays => plays;
    public IReadOnlyList<string> Faults => faults;

    public SoakRun(Engine engine, TextWriter output)
    {
        this.engine = engine;
        this.output = output;
    }

    double Now => engine.Clock.UnscaledTime;

    /// <summary>Boots into level 1 with the bot and steps <paramref name="frames"/> frames of 1/60 s; returns the exit code.</summary>
    public int Run(BootOptions boot, long frames)
    {
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        GameBoot.Start(engine, new BootOptions
        {
            Level = 1, Autoplay = true, Headless = true, Seed = boot.Seed, SettingsPath = boot.SettingsPath,
        });
        try
        {
            for (long f = 0; f < frames && faults.Count == 0; f++)
            {
                engine.Frame(HeadlessHost.Step);
                if (engine.QuitRequested) { faults.Add($"the game quit by itself (exit {engine.ExitCode})"); break; }
                CheckErrors();
                CheckLevel();
            }
            if (current is { Outcome: "" } last) { last.Outcome = "cut at the end of the soak"; last.EndedAt = Now; Report(last); }
            SettleAds();
            engine.Shutdown();
            CheckErrors();
        }
        catch (Exception e)
        {
            // The engine catches what behaviours throw; anything that still escapes is the verdict's, not a crash's.
            faults.Add($"{e.GetType().Name} escaped a frame: {e.Message}");
        }
        engine.Scenes.SceneLoaded -= OnSceneLoaded;
        return Verdict();
    }

    void OnSceneLoaded(Scene scene)
    {
        if (scene.name != SceneNames.GamePlay) return;
        var level = GamePlayHandler.instance?.Level ?? 0;
        var count = engine.LiveObjectCount;
        // What scene changes keep is the same on every level, so it is compared across levels too.
        var kept = engine.LiveObjects.Count(o => o.sceneOf == engine.Scenes.PersistentScene);
        current = new LevelPlay(plays.Count + 1, level, count, kept, Now);
        plays.Add(current);
        foreach (var bot in engine.LiveObjects.Select(o => o.GetComponent<WalkthroughBot>()).OfType<WalkthroughBot>()) bot.QuitAtEnd = false;
        if (!firstCount.TryGetValue(level, out var first)) firstCount[level] = count;
        else if (count > first + LeakBound)
            faults.Add($"load {current.Load} of level {level}: {count} live objects, {count - first} more than its first load (bound {LeakBound})");
        firstKept ??= kept;
        if (kept > firstKept + LeakBound)
            faults.Add($"load {current.Load}: {kept} objects kept across scene loads, {kept - firstKept} more than at the first load (bound {LeakBound})");
    }

    /// <summary>Ends the level when it shows how it ended, and starts the next one.</summary>
    void CheckLevel()
    {
        if (current is not { Outcome: "" } play) return;
        var outcome = EndShown();
        if (outcome is null)
        {
            if (Now - play.StartedAt > StuckSeconds) faults.Add($"level {play.Level} (load {play.Load}) has not ended after {StuckSeconds:0} s");
            return;
        }
        play.Outcome = outcome;
        play.EndedAt = Now;
        Report(play);
        var gm = GameManager.instance;
        if (!gm.IsAlive()) { faults.Add("no game manager to start the next level"); return; }
        // As the level selection does it: the level chosen, then the loading screen.
        AudioListener.pause = false;
        gm.isGamePaused(false);
        gm.LevelSelected = play.Level % GameManager.LevelCount + 1;
        gm.ChangeScene(SceneNames.Loading);
    }

    static string? EndShown() => LevelEnd.Shown(UIManager.Instance) switch
    {
        LevelOutcome.Completed => "completed",
        LevelOutcome.Failed => "failed",
        LevelOutcome.TimeUp => "time up, video offered",
        _ => null,
    };

    void CheckErrors()
    {
        if (engine.Log.ErrorCount == errorsSeen) return;
        errorsSeen = engine.Log.ErrorCount;
        var last = engine.Log.Lines.LastOrDefault(l => l.Level == LogLevel.Error);
        faults.Add($"error line in the log: {last.Text}");
    }

    void SettleAds()
    {
        var ads = AdSimulation.For(engine);
        for (var i = 0; i < AdSettleSeconds / HeadlessHost.Step && ads.IsShowingAd && !engine.QuitRequested; i++) engine.Frame(HeadlessHost.Step);
        if (ads.IsShowingAd) faults.Add($"an ad is still on screen {AdSettleSeconds:0} s after the soak ended");
    }

    void Report(LevelPlay p)
    {
        var first = firstCount.GetValueOrDefault(p.Level, p.LiveObjects);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: load {p.Load}, level {p.Level}: {p.Outcome} after {p.EndedAt - p.StartedAt:0.0} s; {p.LiveObjects} live objects after the load ({p.LiveObjects - first:+0;-0;+0} on its first load), {p.KeptObjects} of them kept across loads; {engine.Log.ErrorCount} error lines; game time {p.EndedAt:0.0} s"));
    }

    int Verdict()
    {
        var ended = plays.Count(p => p.Outcome is "completed" or "failed" or "time up, video offered");
        var summary = string.Create(CultureInfo.InvariantCulture,
            $"{Now / 3600:0.00} h ({Now:0} s) of game time, {plays.Count} loads of GamePlay, {ended} levels ended ({plays.Count(p => p.Outcome == "completed")} completed, {plays.Count(p => p.Outcome == "failed")} failed, {plays.Count(p => p.Outcome.StartsWith("time up", StringComparison.Ordinal))} ran out of time)");
        if (plays.Count == 0) faults.Add("GamePlay never loaded");
        if (faults.Count == 0)
        {
            output.WriteLine("soak: PASS: " + summary);
            return ExitPass;
        }
        output.WriteLine("soak: FAIL: " + summary);
        foreach (var f in faults.Distinct()) output.WriteLine("soak: fault: " + f);
        return ExitFault;
    }
}
