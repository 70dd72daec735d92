/*
 * Turns a command line into one run of the game and its exit code. Requests that only print or
 * audit are answered first, a replay is handed off whole, and only then is the data folder made
 * and an engine built. That engine gets its scenes registered and goes to one driver: the soak,
 * the headless loop or the window. Arguments refused once the engine exists shut it down before
 * the usage code is returned.
 */
using Marbleton.Game;
using Marbleton.Platform;
using Marbleton.Platform.Replay;

namespace Marbleton.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var parsed = CommandLine.Parse(args, Environment.GetEnvironmentVariable, home, AppContext.BaseDirectory);
        if (parsed.Options is not { } o)
        {
            Console.Error.WriteLine("error: " + parsed.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.ExitUsage;
        }
        if (o.Help) { Console.WriteLine(CommandLine.Usage); return CommandLine.ExitOk; }
        if (o.Version) { Console.WriteLine(BuildInfo.Line); return CommandLine.ExitOk; }
        // The audit makes its own headless games; it needs no display and touches no saves.
        if (o.UiAudit) return Marbleton.Game.Ui.UiAuditTour.Run(Console.Out) > 0 ? CommandLine.ExitAuditFaults : CommandLine.ExitOk;
        // This check comes before the replay branch, so a replay that is not headless needs a
        // display too.
        if (!o.Headless && !CommandLine.HasDisplay(HostOsInfo.Current, Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(CommandLine.NoDisplayMessage);
            return CommandLine.ExitNoDisplay;
        }
        if (o.ReplayPath is not null)
        {
            Warmup.Start();
            return ReplayRun.Run(o);
        }
        try { Directory.CreateDirectory(o.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: --data-dir: cannot use {o.DataDir}: {e.Message}");
            return CommandLine.ExitUsage;
        }

        Warmup.Start();
        // Taken before the engine opens the saves: the replay starts from them as they are now.
        var header = RunRecording.Records(o) ? RunRecording.HeaderFor(o) : null;
        var services = new DesktopServices(o.Headless);
        var engine = new Engine(new EngineOptions { DataDir = o.DataDir, Host = services, Seed = o.Seed, EchoLog = o.SoakHours is null, LogFirstLine = BuildInfo.Line });
        // The engine needs the services to be built and owns the log they write to, so the log is
        // attached afterwards; anything they report before this line is dropped.
        services.Log = engine.Log;
        RunRecorder? recorder = null;
        if (header is not null)
        {
            recorder = RunRecording.Start(engine, o, header, out var recordError);
            // The finally block below is not entered on this path, so the engine has to be shut
            // down here.
            if (recordError is not null)
            {
                Console.Error.WriteLine("error: " + recordError);
                engine.Shutdown();
                return CommandLine.ExitUsage;
            }
        }
        // Finish runs even when the run throws, may get a null recorder, and can meet an engine
        // already shut down, as after a headless run.
        try { return Run(engine, o, recorder); }
        finally { RunRecording.Finish(engine, o, recorder); }
    }

    static int Run(Engine engine, RunOptions o, RunRecorder? recorder)
    {
        engine.Log.FrameSource = () => engine.Clock.FrameCount;
        GameBoot.RegisterScenes(engine);
        // Works only after the scenes are registered; before that, any name would be refused.
        if (o.Scene is not null && !engine.Scenes.IsRegistered(o.Scene))
        {
            Console.Error.WriteLine($"error: --scene: no scene named {o.Scene} (scenes: {string.Join(", ", engine.Scenes.RegisteredScenes.Order())})");
            Console.Error.WriteLine(CommandLine.Usage);
            engine.Shutdown();
            return CommandLine.ExitUsage;
        }
        var boot = new BootOptions
        {
            Scene = o.Scene, Level = o.Level, Seed = o.Seed, Autoplay = o.Autoplay, SettingsPath = o.SettingsPath, Headless = o.Headless,
            Quality = o.Quality, View = o.View,
            Stage = o.Stage,
        };
        // Hours become a count of fixed steps, rounded up: at 1/60 s, half an hour is 1800 s, or
        // 108000 frames. Taking off 1e-9 keeps a rounding error in the division from adding a
        // frame.
        if (o.SoakHours is { } hours) return new SoakRun(engine, Console.Out).Run(boot, (long)Math.Ceiling(hours * 3600 / HeadlessHost.Step - 1e-9));
        if (!AudioOut.TryOpen(engine, o.AudioOutPath, out var wav, out var wavError))
        {
            Console.Error.WriteLine("error: " + wavError);
            engine.Shutdown();
            return CommandLine.ExitUsage;
        }
        var code = o.Headless ? HeadlessRun.Run(engine, o, boot, recorder) : WindowHost.Run(engine, o, boot, recorder);
        return AudioOut.Finish(wav, code, Console.Error);
    }

    /// <summary>
    /// The exit code of a finished run: the game's own when it quit by itself; when the time limit
    /// cut it short, 4 for a run that should have ended by itself (autoplay), else 0.
    /// </summary>
    public static int ExitCodeFor(Engine engine, RunOptions o, bool cutShort)
        => cutShort ? (o.Autoplay ? CommandLine.ExitCutShort : CommandLine.ExitOk) : engine.ExitCode;
}

/// <summary>Steps the engine at a fixed 1/60 s without a window, as fast as the machine allows.</summary>
public static class HeadlessRun
{
    public static int Run(Engine engine, RunOptions o, BootOptions boot, RunRecorder? recorder = null)
    {
        var interrupted = false;
        // Cancelling the event keeps the process alive, so the loop can finish its current frame
        // and leave in order.
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; interrupted = true; };
        Console.CancelKeyPress += onCancel;
        // A TERM (from a script, or a session ending) ends the run as Ctrl+C does: its recording gets its end.
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref interrupted, true); });
        try
        {
            GameBoot.Start(engine, boot);
            // A part of a step counts as a whole one: 0.01 s is 0.6 of a step and runs one frame,
            // while 0 s runs none. Without a time limit, only a quit or a signal ends the loop.
            var limit = o.Seconds is { } s ? (long)Math.Ceiling(s / HeadlessHost.Step - 1e-9) : long.MaxValue;
            for (long frame = 0; frame < limit && !engine.QuitRequested && !Volatile.Read(ref interrupted); frame++)
                engine.Frame(HeadlessHost.Step);
            // Only the game's own quit counts as finished, even in the last allowed frame. An
            // interrupt is cut short like the time limit: 4 with autoplay, else 0.
            var code = Program.ExitCodeFor(engine, o, cutShort: !engine.QuitRequested);
            recorder?.End(code, engine.QuitRequested);
            engine.Shutdown();
            return code;
        }
        finally { Console.CancelKeyPress -= onCancel; }
    }
}
