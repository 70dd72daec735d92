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
    /// <summary>Print the version and the commit of the build, then exit.</summary>
    public bool Version { get; init; }
    /// <summary>Hours of game time to soak all ten levels for; headless.</summary>
    public double? SoakHours { get; init; }
}

/// <summary>The outcome of parsing: options, or a message for standard error and exit code 2.</summary>
public sealed record ParseResult(RunOptions? Options, string? Error);

/// <summary>The desktop systems the game ships for; each keeps saves in its own place.</summary>
public enum HostOs { Linux, Windows, MacOS }

public static class HostOsInfo
{
    public static HostOs Current => OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;
}

/// <summary>Parses the command line. Knows nothing of the window, so tests can use it.</summary>
public static class CommandLine
{
    public const int ExitOk = 0, ExitNoDisplay = 1, ExitUsage = 2, ExitCutShort = 4, ExitScreenshotFailed = 5; // 3 is the walkthrough bot's failed level

    public const string Usage = """
        usage: MarbletonHouse [options]
          --headless          run without a window at a fixed 1/60 s step, as fast as possible
          --data-dir DIR      keep saves and the log in DIR (default: Linux $XDG_DATA_HOME/marbleton-house
                              or ~/.local/share/marbleton-house; Windows %APPDATA%\MarbletonHouse;
                              macOS ~/Library/Application Support/MarbletonHouse)
          --scene NAME        open the scene NAME instead of the first one
          --level N           go straight into level N (1 to 10)
          --seed N            seed the game's random numbers
          --autoplay          let the walkthrough bot play the chosen level (needs --level);
                              exit 0 when it is completed, 3 when it is failed
          --seconds N         quit after N seconds; exit 4 if a run that ends by itself was cut short
          --screenshot FILE   write a PNG of the window to FILE, then exit 0 (5 if it cannot be written; windowed only)
          --at S              take the screenshot after S seconds of real time (default 1)
          --settings FILE     use FILE instead of the shipped settings.json
          --soak HOURS        headless: the bot plays all ten levels in a loop for HOURS of game time;
                              exit 6 on a fault (saves go to a new temporary folder unless --data-dir)
          --version           print the version and the commit it was built from
          --help              show this text
        """;

    /// <summary>
    /// Parses <paramref name="args"/>: options, or the reason they are wrong. The environment, the
    /// home folder, the executable's folder and the system (the one running, unless given) come in as arguments.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args, Func<string, string?> env, string homeDir, string baseDir, HostOs? os = null)
    {
        try { return new ParseResult(ParseOrThrow(args, env, homeDir, baseDir, os ?? HostOsInfo.Current), null); }
        catch (UsageException e) { return new ParseResult(null, e.Message); }
    }

    static RunOptions ParseOrThrow(IReadOnlyList<string> args, Func<string, string?> env, string homeDir, string baseDir, HostOs os)
    {
        bool headless = false, autoplay = false, help = false, version = false;
        string? dataDir = null, scene = null, shot = null, settings = null;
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
                case "--version": version = true; break;
                case "--data-dir": dataDir = NonEmpty(a, Value()); break;
                case "--scene": scene = NonEmpty(a, Value()); break;
                case "--screenshot": shot = NonEmpty(a, Value()); break;
                case "--settings": settings = NonEmpty(a, Value()); break;
                case "--level": level = Int(a, Value(), 1, 10); break;
                case "--seed": seed = Int(a, Value(), int.MinValue, int.MaxValue); break;
                case "--seconds": seconds = Number(a, Value(), minExclusive: 0); break;
                case "--at": at = Number(a, Value(), minExclusive: -1e-9); break;
                case "--soak": soak = Hours(a, Value()); break;
                default: throw new UsageException($"unknown option {a}");
            }
        }

        if (help) return new RunOptions { Help = true, DataDir = "", SettingsPath = "" };
        if (version) return new RunOptions { Version = true, DataDir = "", SettingsPath = "" };
        if (shot is not null && headless) throw new UsageException("--screenshot needs a window; it cannot be used with --headless");
        if (at is not null && shot is null) throw new UsageException("--at is only used with --screenshot");
        if (autoplay && level is null) throw new UsageException("--autoplay needs --level N: the bot plays one level");
        if (soak is not null && (scene is not null || shot is not null || level is not null || autoplay || seconds is not null))
            throw new UsageException("--soak plays every level itself; it takes no --scene, --level, --autoplay, --seconds or --screenshot");
        if (settings is not null && !File.Exists(settings)) throw new UsageException($"--settings: no such file: {settings}");

        return new RunOptions
        {
            Headless = headless || soak is not null,
            // A soak never plays over the player's own saves.
            DataDir = Path.GetFullPath(dataDir ?? (soak is not null ? Path.Combine(Path.GetTempPath(), "marbleton-soak-" + Guid.NewGuid().ToString("N")) : DefaultDataDir(os, env, homeDir))),
            SoakHours = soak,
            Scene = scene,
            Level = level,
            Seed = seed,
            Autoplay = autoplay,
            Seconds = seconds,
            ScreenshotPath = shot is null ? null : Path.GetFullPath(shot),
            ScreenshotAt = at ?? 1,
            SettingsPath = Path.GetFullPath(settings ?? Path.Combine(baseDir, "settings.json")),
        };
    }

    /// <summary>
    /// Where each system keeps an application's data: Linux $XDG_DATA_HOME/marbleton-house, else
    /// ~/.local/share/marbleton-house; Windows %APPDATA%\MarbletonHouse, else the roaming folder under
    /// the profile; macOS ~/Library/Application Support/MarbletonHouse. A relative XDG_DATA_HOME (as
    /// the XDG rules say) or APPDATA is ignored, so saves never land in whatever folder the game was
    /// started from. Written with the target's own separators, so every system can be checked on any.
    /// </summary>
    public static string DefaultDataDir(HostOs os, Func<string, string?> env, string homeDir)
    {
        switch (os)
        {
            case HostOs.Windows:
                var appData = env("APPDATA");
                return Join('\\', IsRooted(os, appData) ? appData! : Join('\\', homeDir, "AppData", "Roaming"), "MarbletonHouse");
            case HostOs.MacOS:
                return Join('/', homeDir, "Library", "Application Support", "MarbletonHouse");
            default:
                var xdg = env("XDG_DATA_HOME");
                return Join('/', IsRooted(os, xdg) ? xdg! : Join('/', homeDir, ".local", "share"), "marbleton-house");
        }
    }

    static bool IsRooted(HostOs os, string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (os != HostOs.Windows) return path[0] == '/';
        // A drive (C:\ or C:/) or a share (\\server\share); "C:saves" is relative to the drive's current folder.
        return (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal);
    }

    static string Join(char sep, params string[] parts)
    {
        var sb = new System.Text.StringBuilder(parts[0].TrimEnd('/', sep));
        foreach (var part in parts.Skip(1)) sb.Append(sep).Append(part);
        return sb.ToString();
    }

    /// <summary>True when a window can be opened at all: X11 or Wayland is there.</summary>
    public static bool HasDisplay(Func<string, string?> env)
        => !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));

    /// <summary>Windows and macOS always have their desktop; only Linux says so through the environment.</summary>
    public static bool HasDisplay(HostOs os, Func<string, string?> env) => os != HostOs.Linux || HasDisplay(env);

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
