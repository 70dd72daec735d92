using Marbleton.Game;
using Marbleton.Platform;
using Marbleton.Platform.Replay;

namespace Marbleton.Desktop;

/// <summary>What the window host does between frames that changes the game, done again in a replay.</summary>
public static class HostEvents
{
    /// <summary>F11: the fullscreen option flips, and is saved.</summary>
    public const string FullscreenKey = "fullscreen-key";

    public static void Apply(Engine engine, string what)
    {
        if (what == FullscreenKey) ToggleFullscreen(engine);
        else engine.Log.Warning($"replay: unknown host event {what}");
    }

    public static void ToggleFullscreen(Engine engine)
    {
        // F11 flips the saved option, so the options panel and the next start agree with it.
        var o = GameOptions.Of(engine);
        o.Fullscreen = !o.Fullscreen;
        o.Apply(engine, makeSoundManager: false);
        o.Save(engine.Prefs);
        o.Notify();
    }
}

/// <summary>
/// --replay FILE: the recorded run started again as it was (the same build, seed, choices,
/// settings and saves, in a temporary data folder) and fed its recorded frames. It ends where the
/// recording ends, with the recorded run's exit code, or with 7 at the first frame that differs.
/// </summary>
public static class ReplayRun
{
    public static int Run(RunOptions o)
    {
        RunReplayer replayer;
        try { replayer = RunReplayer.Open(o.ReplayPath!); }
        catch (RecordingException e) { return Usage($"--replay: {o.ReplayPath}: {e.Message}"); }
        using var _ = replayer;
        var h = replayer.Header;
        if (h.Version != BuildInfo.Version || h.Commit != BuildInfo.Commit)
            return Usage($"--replay: {o.ReplayPath} was recorded by Marbleton House {h.Build}; this is {BuildInfo.Version} (commit {BuildInfo.Commit}), and a run replays only on the build that recorded it");

        var dir = Path.Combine(Path.GetTempPath(), "marbleton-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            h.PutPrefs(Path.Combine(dir, "prefs.json"));
            var settings = Path.Combine(dir, "settings.json");
            if (h.Settings is not null) File.WriteAllText(settings, h.Settings);
            return Play(o, replayer, dir, settings);
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static int Play(RunOptions o, RunReplayer replayer, string dir, string settings)
    {
        var h = replayer.Header;
        // The game sees the host the recorded run had: a windowed run's ads wait for a click even in a headless replay.
        var services = new DesktopServices(h.Headless) { Replaying = true };
        var engine = new Engine(new EngineOptions { DataDir = dir, Host = services, Seed = h.Seed, LogFirstLine = BuildInfo.Line });
        services.Log = engine.Log;
        engine.Log.FrameSource = () => engine.Clock.FrameCount;
        replayer.Attach(engine);
        replayer.HostEvent = e => HostEvents.Apply(engine, e);
        GameBoot.RegisterScenes(engine);
        // The quality draws, it changes nothing in the game: a replay may look at it in another.
        var boot = new BootOptions { Scene = h.Scene, Level = h.Level, Seed = h.Seed, Autoplay = h.Autoplay, SettingsPath = settings, Headless = h.Headless, Quality = o.Quality };
        if (!AudioOut.TryOpen(engine, o.AudioOutPath, out var wav, out var wavError))
        {
            engine.Shutdown();
            return Usage(wavError!);
        }
        var code = o.Headless ? Headless(engine, boot, replayer) : WindowHost.Run(engine, o, boot, replayer: replayer);
        return AudioOut.Finish(wav, code, Console.Error);
    }

    static int Headless(Engine engine, BootOptions boot, RunReplayer replayer)
    {
        GameBoot.Start(engine, boot);
        while (replayer.Next(out var delta))
        {
            engine.Frame(delta);
            if (replayer.Diverged is not null) break;
        }
        engine.Shutdown();
        return Outcome(replayer, Console.Error);
    }

    /// <summary>The replay's exit code, and a line on standard error that says how it went.</summary>
    public static int Outcome(RunReplayer replayer, TextWriter err)
    {
        if (replayer.Diverged is { } d)
        {
            err.WriteLine($"replay: the run went its own way at frame {d.Frame}: {d.What}");
            return CommandLine.ExitReplayDiverged;
        }
        if (replayer.RecordedEnd is { } end && !replayer.Truncated)
        {
            err.WriteLine($"replay: matched the recording to its end at frame {end.Frame} ({replayer.ChecksMatched} state checks); exit {end.ExitCode} as recorded");
            return end.ExitCode;
        }
        err.WriteLine($"replay: the recording stops at frame {replayer.Frame} without its end (the recorded run was cut off there); it matched to there ({replayer.ChecksMatched} state checks)");
        return CommandLine.ExitOk;
    }

    static int Usage(string message)
    {
        Console.Error.WriteLine("error: " + message);
        return CommandLine.ExitUsage;
    }
}
