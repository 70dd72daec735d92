using System.Globalization;

namespace Marbleton.Desktop;

/// <summary>What a run was asked to do, from the command line; the same for windowed and headless runs.</summary>
public sealed class RunOptions
{
    public bool Headless { get; init; }
    public required string DataDir { get; init; }
    public string? Scene { get; init; }
    public int? Level { get; init; }
    public int? Seed { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Quit after this many seconds of unscaled time.</summary>
    public double? Seconds { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Seconds of real time before the screenshot is taken.</summary>
    public double ScreenshotAt { get; init; } = 1;
    public required string SettingsPath { get; init; }
    public bool Help { get; init; }
    /// <summary>Hours of game time to soak all ten levels for; headless.</summary>
    public double? SoakHours { get; init; }
    /// <summary>Where to write the run's mixed sound as a WAV file, or null.</summary>
    public string? AudioOutPath { get; init; }
    /// <summary>Where to record the run, or null.</summary>
    public string? RecordPath { get; init; }
    /// <summary>A recording to play again, or null.</summary>
    public string? ReplayPath { get; init; }
}

/// <summary>The outcome of parsing: options, or a message for standard error and exit code 2.</summary>
public sealed record ParseResult(RunOptions? Options, string? Error);

/// <summary>Parses the command line. Knows nothing of the window, so tests can use it.</summary>
public static class CommandLine
{
    public const int ExitOk = 0, ExitNoDisplay = 1, ExitUsage = 2, ExitCutShort = 4, ExitScreenshotFailed = 5, ExitReplayDiverged = 7, ExitAudioOutFailed = 8; // 3 is the walkthrough bot's failed level, 6 a soak's fault

    public const string Usage = """
        usage: MarbletonHouse [options]
          --headless          run without a window at a fixed 1/60 s step, as fast as possible
          --data-dir DIR      keep saves and the log in DIR
                              (default: $XDG_DATA_HOME/marbleton-house or ~/.local/share/marbleton-house)
          --scene NAME        open the scene NAME instead of the first one
          --level N           go straight into level N (1 to 10)
          --seed N            seed the game's random numbers
          --autoplay          let the walkthrough bot play the chosen level (needs --level);
                              exit 0 when it is completed, 3 when it is failed
          --seconds N         quit after N seconds; exit 4 if a run that ends by itself was cut short
          --screenshot FILE   write a PNG of the window to FILE, then exit 0 (5 if it cannot be written; windowed only)
          --at S              take the screenshot after S seconds of real time (default 1)
          --settings FILE     use FILE instead of the shipped settings.json
          --audio-out FILE    write the run's mixed sound to FILE, a 16-bit stereo WAV at 48 kHz,
                              in step with the game clock (exit 8 if it cannot be written in full)
          --soak HOURS        headless: the bot plays all ten levels in a loop for HOURS of game time;
                              exit 6 on a fault (saves go to a new temporary folder unless --data-dir)
          --record FILE       record the run to FILE, so that it can be played again
          --replay FILE       play a recorded run again (with --headless as fast as possible), from its
                              own seed, options and saves; exit as the recorded run did, 7 at the first
                              frame where the replay differs, 2 for a recording of another build
          --help              show this text
        """;

    /// <summary>
    /// Parses <paramref name="args"/>: options, or the reason they are wrong. The environment, the
    /// home folder and the executable's folder come in as arguments.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args, Func<string, string?> env, string homeDir, string baseDir)
    {
        try { return new ParseResult(ParseOrThrow(args, env, homeDir, baseDir), null); }
        catch (UsageException e) { return new ParseResult(null, e.Message); }
    }

    static RunOptions ParseOrThrow(IReadOnlyList<string> args, Func<string, string?> env, string homeDir, string baseDir)
    {
        bool headless = false, autoplay = false, help = false;
        string? dataDir = null, scene = null, shot = null, settings = null, audioOut = null, record = null, replay = null;
        int? level = null, seed = null;
        double? seconds = null, at = null, soak = null;

        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": headless = true; break;
                case "--autoplay": autoplay = true; break;
                case "--help" or "-h": help = true; break;
                case "--data-dir": dataDir = NonEmpty(a, Value()); break;
                case "--scene": scene = NonEmpty(a, Value()); break;
                case "--screenshot": shot = NonEmpty(a, Value()); break;
                case "--settings": settings = NonEmpty(a, Value()); break;
                case "--audio-out": audioOut = NonEmpty(a, Value()); break;
                case "--record": record = NonEmpty(a, Value()); break;
                case "--replay": replay = NonEmpty(a, Value()); break;
                case "--level": level = Int(a, Value(), 1, 10); break;
                case "--seed": seed = Int(a, Value(), int.MinValue, int.MaxValue); break;
                case "--seconds": seconds = Number(a, Value(), minExclusive: 0); break;
                case "--at": at = Number(a, Value(), minExclusive: -1e-9); break;
                case "--soak": soak = Hours(a, Value()); break;
                default: throw new UsageException($"unknown option {a}");
            }
        }

        if (help) return new RunOptions { Help = true, DataDir = "", SettingsPath = "" };
        if (shot is not null && headless) throw new UsageException("--screenshot needs a window; it cannot be used with --headless");
        if (at is not null && shot is null) throw new UsageException("--at is only used with --screenshot");
        if (autoplay && level is null) throw new UsageException("--autoplay needs --level N: the bot plays one level");
        if (soak is not null && (scene is not null || shot is not null || level is not null || autoplay || seconds is not null))
            throw new UsageException("--soak plays every level itself; it takes no --scene, --level, --autoplay, --seconds or --screenshot");
        if (audioOut is not null && soak is not null) throw new UsageException("--audio-out cannot be used with --soak: hours of sound do not fit in a WAV file");
        if (settings is not null && !File.Exists(settings)) throw new UsageException($"--settings: no such file: {settings}");
        if (record is not null && soak is not null) throw new UsageException("--record cannot be used with --soak: a soak is many runs");
        if (replay is not null)
        {
            // The recording says how the run was started; a replay starts it only that way.
            if (record is not null || scene is not null || level is not null || seed is not null || autoplay || settings is not null || dataDir is not null || soak is not null || seconds is not null)
                throw new UsageException("--replay takes the run's level, seed, settings and saves from the recording; it takes no --record, --scene, --level, --seed, --autoplay, --settings, --data-dir, --seconds or --soak");
            if (!File.Exists(replay)) throw new UsageException($"--replay: no such file: {replay}");
        }

        return new RunOptions
        {
            Headless = headless || soak is not null,
            // A soak never plays over the player's own saves.
            DataDir = Path.GetFullPath(dataDir ?? (soak is not null ? Path.Combine(Path.GetTempPath(), "marbleton-soak-" + Guid.NewGuid().ToString("N")) : DefaultDataDir(env, homeDir))),
            SoakHours = soak,
            Scene = scene,
            Level = level,
            Seed = seed,
            Autoplay = autoplay,
            Seconds = seconds,
            ScreenshotPath = shot is null ? null : Path.GetFullPath(shot),
            ScreenshotAt = at ?? 1,
            SettingsPath = Path.GetFullPath(settings ?? Path.Combine(baseDir, "settings.json")),
            AudioOutPath = audioOut is null ? null : Path.GetFullPath(audioOut),
            RecordPath = record is null ? null : Path.GetFullPath(record),
            ReplayPath = replay is null ? null : Path.GetFullPath(replay),
        };
    }

    /// <summary>The XDG data folder: $XDG_DATA_HOME/marbleton-house, else ~/.local/share/marbleton-house.</summary>
    public static string DefaultDataDir(Func<string, string?> env, string homeDir)
    {
        var xdg = env("XDG_DATA_HOME");
        // The XDG rules ignore a relative path here.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(homeDir, ".local", "share");
        return Path.Combine(root, "marbleton-house");
    }

    /// <summary>True when a window can be opened at all: X11 or Wayland is there.</summary>
    public static bool HasDisplay(Func<string, string?> env)
        => !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage =
        "error: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset, or the window failed to open); " +
        "run with --headless, or under a virtual display: xvfb-run -s \"-screen 0 1280x720x24\" MarbletonHouse";

    static string NonEmpty(string flag, string v) => v.Length > 0 ? v : throw new UsageException($"{flag} needs a value");

    static int Int(string flag, string v, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new UsageException(min == int.MinValue ? $"{flag}: not a whole number: {v}" : $"{flag}: expected a whole number from {min} to {max}, got {v}");
        return n;
    }

    static double Number(string flag, string v, double minExclusive)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || double.IsNaN(d) || double.IsInfinity(d) || d <= minExclusive)
            throw new UsageException($"{flag}: expected a {(minExclusive < 0 ? "non-negative" : "positive")} number of seconds, got {v}");
        return d;
    }

    static double Hours(string flag, string v)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) || !double.IsFinite(h) || h <= 0 || h > 1000)
            throw new UsageException($"{flag}: expected a positive number of hours, got {v}");
        return h;
    }

    sealed class UsageException(string message) : Exception(message);
}
