using System.Diagnostics;
using Marbleton.Platform;

namespace Marbleton.Bench;

/// <summary>
/// Level 9 headless at the fixed 1/60 s step with the walkthrough bot, the clown and the friend,
/// as --headless --level 9 --autoplay runs it.
/// soak-speed: ten minutes of game time, the level loaded again each time it ends (as the level
/// selection loads one) so the bot plays it again and the whole span is the level in play; prints
/// soak-speedup (game seconds per wall second) and soak-wall-s.
/// memory: managed memory after a full collection at one minute and at thirty minutes of game time,
/// the level loaded again each time it ends too.
/// </summary>
public static class SoakBench
{
    const int Level = 9, PerMinute = 3600;

    [Benchmark("soak-speed")]
    static void Speed()
    {
        using var run = Open();
        const int frames = 10 * PerMinute;
        var gc = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var t0 = Stopwatch.GetTimestamp();
        var plays0 = plays;
        var ran = Step(run, frames, replay: true);
        var played = plays - plays0;
        var wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        var game = ran * HeadlessHost.Step;
        Console.WriteLine($"soak-speed: level {Level}, {ran} frames ({game:0} s of game time), {played} plays of it; {Census(run.Engine)}; gc {GC.CollectionCount(0) - gc.Item1}/{GC.CollectionCount(1) - gc.Item2}/{GC.CollectionCount(2) - gc.Item3} (gen0/1/2); {Ended(run)}");
        Console.WriteLine($"soak-speedup: {game / wall:0.0}");
        Console.WriteLine($"soak-wall-s: {wall:0.00}");
    }

    [Benchmark("memory")]
    static void Memory()
    {
        PeakRssOfWindowedRun();
        using var run = Open();
        // Played again each time it ends, as soak-speed does: one play lasts about a minute, and the
        // thirty minutes must be thirty minutes of the level in play.
        var plays0 = plays;
        var first = Step(run, PerMinute, replay: true);
        var oneMin = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024);
        var rest = Step(run, 29 * PerMinute, replay: true);
        var thirtyMin = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024);
        Console.WriteLine($"memory: headless level {Level}, {(first + rest) * HeadlessHost.Step / 60:0.0} min of game time, {plays - plays0} plays of it; {Census(run.Engine)}; {Ended(run)}");
        Console.WriteLine($"managed-mb-1min: {oneMin:0.00}");
        Console.WriteLine($"managed-mb-30min: {thirtyMin:0.00}");
        Console.WriteLine($"managed-growth-pct: {(thirtyMin - oneMin) / oneMin * 100:0.0}");
    }

    /// <summary>The real executable, windowed, sixty seconds of level 5 with the bot; its resident peak from /proc.</summary>
    static void PeakRssOfWindowedRun()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "MarbletonHouse");
        var dir = Path.Combine(Path.GetTempPath(), "marbleton-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", dir, "--level", "5", "--autoplay", "--seconds", "60" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        double peak = 0;
        var t0 = Stopwatch.GetTimestamp();
        while (!p.WaitForExit(100))
        {
            peak = Math.Max(peak, ProcMemory.Read(p.Id).peak);
            if (Stopwatch.GetElapsedTime(t0).TotalSeconds > 180) { p.Kill(); break; }
        }
        p.WaitForExit();
        var wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        try { Directory.Delete(dir, true); } catch (IOException) { }
        Console.WriteLine($"memory: windowed level 5 with the bot, --seconds 60, exit {p.ExitCode} after {wall:0.0} s of wall time");
        Console.WriteLine($"peak-rss-mb: {peak:0.0}");
    }

    static GameRun Open()
    {
        var run = GameRun.Create(headless: true);
        run.StartLevel(Level, headless: true);
        for (var i = 0; i < 600 && !run.InGamePlay; i++) run.Engine.Frame(HeadlessHost.Step);
        if (!run.InGamePlay) throw new InvalidOperationException("level 9 never opened");
        return run;
    }

    static int plays;
    static bool replaying;

    /// <summary>
    /// Steps up to n frames; fewer when the run ends by itself (the bot finished the level), unless
    /// <paramref name="replay"/>, which loads the level again whenever it has ended.
    /// </summary>
    static int Step(GameRun run, int n, bool replay = false)
    {
        var i = 0;
        for (; i < n && !run.Engine.QuitRequested; i++)
        {
            run.Engine.Frame(HeadlessHost.Step);
            if (!replay || !run.InGamePlay) continue;
            foreach (var go in run.Engine.LiveObjects)
                if (go.GetComponent<Marbleton.Game.WalkthroughBot>() is { QuitAtEnd: true } bot) { bot.QuitAtEnd = false; replaying = false; plays++; }
            if (!replaying && Ended()) Replay();
        }
        return i;
    }

    static bool Ended()
    {
        var ui = Marbleton.Game.UIManager.Instance;
        static bool Up(GameObject? go) => go.IsAlive() && go.activeInHierarchy;
        return ui is not null && (Up(ui.LevelCompletePannel) || Up(ui.LevelFailedPannel) || Up(ui.WatchVideoPannel));
    }

    /// <summary>The level again, as the level selection starts one: chosen, then the loading screen.</summary>
    static void Replay()
    {
        var gm = Marbleton.Game.GameManager.instance;
        if (!gm.IsAlive()) return;
        replaying = true;
        AudioListener.pause = false;
        gm.isGamePaused(false);
        gm.LevelSelected = Level;
        gm.ChangeScene(Marbleton.Game.SceneNames.Loading);
    }

    static string Ended(GameRun run) => run.Engine.QuitRequested ? $"the run ended by itself (exit {run.Engine.ExitCode})" : "still playing at the end";

    static string Census(Engine e)
    {
        string State(string name) => e.LiveObjects.FirstOrDefault(o => o.name == name) is { } o ? (o.activeInHierarchy ? "active" : "inactive") : "absent";
        return $"{e.LiveObjectCount} live objects, clown {State("Clown")}, friend {State("Friend")}";
    }
}
