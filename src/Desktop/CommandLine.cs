using System.Globalization;
using System.Text;
using Marbleton.Game;
using Marbleton.Platform;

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
    /// <summary>Where to write the run's mixed sound as a WAV file, or null.</summary>
    public string? AudioOutPath { get; init; }
    /// <summary>Where to record the run, or null.</summary>
    public string? RecordPath { get; init; }
    /// <summary>A recording to play again, or null.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>The renderer's quality for this run, not saved; null keeps the player's option.</summary>
    public RenderQuality? Quality { get; init; }
    /// <summary>Where the player stands once the level starts (screenshots), or null.</summary>
    public ShotView.Pose? View { get; init; }
    /// <summary>A staged picture for the screenshot (one of <see cref="Marbleton.Game.ScreenshotStage.Names"/>), or null.</summary>
    public string? Stage { get; init; }
    /// <summary>Open every panel headless at three window sizes and report what overlaps, is cut or lies under a banner.</summary>
    public bool UiAudit { get; init; }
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
    /// <summary>--ui-audit found faults.</summary>
    public const int ExitAuditFaults = 1;
    public const int ExitOk = 0, ExitNoDisplay = 1, ExitUsage = 2, ExitCutShort = 4, ExitScreenshotFailed = 5, ExitReplayDiverged = 7, ExitAudioOutFailed = 8; // 3 is the walkthrough bot's failed level, 6 a soak's fault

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
          --stage NAME        with --screenshot and --level: stage the picture NAME (clown-room, clown-torch,
                              clown-catch) once the opening shot is over; the screenshot waits for it,
                              and --at counts from the picture (0: the catch's first frame)
          --settings FILE     use FILE instead of the shipped settings.json
          --audio-out FILE    write the run's mixed sound to FILE, a 16-bit stereo WAV at 48 kHz,
                              in step with the game clock (exit 8 if it cannot be written in full)
          --soak HOURS        headless: the bot plays all ten levels in a loop for HOURS of game time;
                              exit 6 on a fault (saves go to a new temporary folder unless --data-dir)
          --version           print the version and the commit it was built from
          --record FILE       record the run to FILE, so that it can be played again
          --replay FILE       play a recorded run again (with --headless as fast as possible), from its
                              own seed, options and saves; exit as the recorded run did, 7 at the first
                              frame where the replay differs, 2 for a recording of another build
          --quality Q         draw at Low, Medium or High quality for this run, without saving it
          --view X,Z,YAW[,PITCH]
                              with --level: once the level starts, stand the player at X, Z facing YAW
                              degrees (0 north, 90 east), looking PITCH degrees down (for screenshots;
                              such a run is not recorded)
          --ui-audit          headless: open every panel and page at 1280x720, 1920x1080 and 1024x768 and
                              check that nothing overlaps, is cut or lies under an ad banner; one line
                              per fault, then "ui-audit: N panels, M faults"; exit 1 on any fault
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
        bool headless = false, autoplay = false, help = false, version = false, uiAudit = false;
        string? dataDir = null, scene = null, shot = null, settings = null, audioOut = null, record = null, replay = null, stage = null;
        int? level = null, seed = null;
        RenderQuality? quality = null;
        ShotView.Pose? view = null;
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
                case "--ui-audit": uiAudit = true; break;
                case "--data-dir": dataDir = NonEmpty(a, Value()); break;
                case "--scene": scene = NonEmpty(a, Value()); break;
                case "--screenshot": shot = NonEmpty(a, Value()); break;
                case "--settings": settings = NonEmpty(a, Value()); break;
                case "--audio-out": audioOut = NonEmpty(a, Value()); break;
                case "--record": record = NonEmpty(a, Value()); break;
                case "--replay": replay = NonEmpty(a, Value()); break;
                case "--stage": stage = NonEmpty(a, Value()); break;
                case "--level": level = Int(a, Value(), 1, 10); break;
                case "--seed": seed = Int(a, Value(), int.MinValue, int.MaxValue); break;
                case "--seconds": seconds = Number(a, Value(), minExclusive: 0); break;
                case "--at": at = Number(a, Value(), minExclusive: -1e-9); break;
                case "--soak": soak = Hours(a, Value()); break;
                case "--quality":
                {
                    var q = Value();
                    quality = Enum.TryParse<RenderQuality>(q, ignoreCase: true, out var rq) && Enum.GetNames<RenderQuality>().Contains(q, StringComparer.OrdinalIgnoreCase)
                        ? rq : throw new UsageException($"--quality: expected Low, Medium or High, got {q}");
                    break;
                }
                case "--view":
                {
                    var v = Value();
                    view = ShotView.Pose.Parse(v) ?? throw new UsageException($"--view: expected X,Z,YAW or X,Z,YAW,PITCH in numbers (pitch within ±{FirstPersonController.PitchLimit:0}), got {v}");
                    break;
                }
                default: throw new UsageException($"unknown option {a}");
            }
        }

        if (help) return new RunOptions { Help = true, DataDir = "", SettingsPath = "" };
        if (version) return new RunOptions { Version = true, DataDir = "", SettingsPath = "" };
        if (uiAudit && args.Count > 1 && !(args.Count == 2 && headless))
            throw new UsageException("--ui-audit runs by itself (headless, with its own saves); it takes no other option");
        if (shot is not null && headless) throw new UsageException("--screenshot needs a window; it cannot be used with --headless");
        if (at is not null && shot is null) throw new UsageException("--at is only used with --screenshot");
        if (autoplay && level is null) throw new UsageException("--autoplay needs --level N: the bot plays one level");
        if (stage is not null)
        {
            if (!Marbleton.Game.ScreenshotStage.Names.Contains(stage))
                throw new UsageException($"--stage: no such stage {stage} (there are {string.Join(", ", Marbleton.Game.ScreenshotStage.Names)})");
            if (shot is null || level is null || autoplay || replay is not null || soak is not null)
                throw new UsageException("--stage sets up a screenshot: it needs --screenshot and --level, and takes no --autoplay, --replay or --soak");
        }
        if (soak is not null && (scene is not null || shot is not null || level is not null || autoplay || seconds is not null))
            throw new UsageException("--soak plays every level itself; it takes no --scene, --level, --autoplay, --seconds or --screenshot");
        if (audioOut is not null && soak is not null) throw new UsageException("--audio-out cannot be used with --soak: hours of sound do not fit in a WAV file");
        if (settings is not null && !File.Exists(settings)) throw new UsageException($"--settings: no such file: {settings}");
        if (record is not null && soak is not null) throw new UsageException("--record cannot be used with --soak: a soak is many runs");
        if (view is not null && (level is null || record is not null || replay is not null || soak is not null))
            throw new UsageException("--view needs --level N, and takes no --record, --replay or --soak: it places the player for a picture");
        if (replay is not null)
        {
            // The recording says how the run was started; a replay starts it only that way.
            if (record is not null || scene is not null || level is not null || seed is not null || autoplay || settings is not null || dataDir is not null || soak is not null || seconds is not null)
                throw new UsageException("--replay takes the run's level, seed, settings and saves from the recording; it takes no --record, --scene, --level, --seed, --autoplay, --settings, --data-dir, --seconds or --soak");
            if (!File.Exists(replay)) throw new UsageException($"--replay: no such file: {replay}");
        }

        if (uiAudit) return new RunOptions { UiAudit = true, Headless = true, DataDir = "", SettingsPath = "" };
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
            AudioOutPath = audioOut is null ? null : Path.GetFullPath(audioOut),
            RecordPath = record is null ? null : Path.GetFullPath(record),
            ReplayPath = replay is null ? null : Path.GetFullPath(replay),
            Quality = quality,
            View = view,
            Stage = stage,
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

    /// <summary>What a windowed run without a display says, naming this very run under a virtual display.</summary>
    public static string NoDisplayMessage
        => NoDisplayMessageFor(UnderXvfb(Environment.ProcessPath, AppContext.BaseDirectory, Environment.CurrentDirectory,
            Environment.GetCommandLineArgs().Skip(1).ToList(), File.Exists));

    public static string NoDisplayMessageFor(string command) =>
        "error: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset, or the window failed to open); " +
        "run with --headless, or under a virtual display: " + command;

    /// <summary>
    /// The command that starts this run again under a virtual display, as its user started it: a
    /// build in the project's own bin folder is what <c>dotnet run</c> starts, a program run by
    /// <c>dotnet</c> is its .dll, else the program itself; then the same flags.
    /// </summary>
    public static string UnderXvfb(string? processPath, string baseDir, string currentDir, IReadOnlyList<string> args, Func<string, bool> fileExists)
    {
        var cmd = new StringBuilder("xvfb-run -a -s \"-screen 0 1280x720x24\" ");
        var tfmDir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(baseDir));
        var configDir = Path.GetDirectoryName(tfmDir);
        var binDir = configDir is null ? null : Path.GetDirectoryName(configDir);
        var projectDir = binDir is null ? null : Path.GetDirectoryName(binDir);
        var viaDotnetRun = binDir is not null && projectDir is not null && Path.GetFileName(binDir) == "bin" && fileExists(Path.Combine(projectDir, ProjectFile));
        if (viaDotnetRun)
        {
            cmd.Append("dotnet run");
            var config = Path.GetFileName(configDir!);
            if (config != "Debug") cmd.Append(" -c ").Append(Quote(config));
            var project = Path.GetRelativePath(currentDir, projectDir!);
            if (project != ".") cmd.Append(" --project ").Append(Quote(Path.IsPathRooted(project) || project.StartsWith("..", StringComparison.Ordinal) ? projectDir! : project));
            if (args.Count > 0) cmd.Append(" --");
        }
        else if (processPath is not null && Path.GetFileNameWithoutExtension(processPath) == "dotnet")
            cmd.Append("dotnet ").Append(Quote(Typed(Path.Combine(tfmDir, ProgramName + ".dll"), currentDir, program: false)));
        else
            cmd.Append(Quote(Typed(processPath ?? Path.Combine(tfmDir, ProgramName), currentDir, program: true)));
        foreach (var a in args) cmd.Append(' ').Append(Quote(a));
        return cmd.ToString();
    }

    const string ProjectFile = "Desktop.csproj", ProgramName = "MarbletonHouse";

    /// <summary>A path as it is typed from the current folder: relative below it (a program right there with ./), else whole.</summary>
    static string Typed(string path, string currentDir, bool program)
    {
        var rel = Path.GetRelativePath(currentDir, path);
        if (Path.IsPathRooted(rel) || rel.StartsWith("..", StringComparison.Ordinal)) return path;
        return program && !rel.Contains(Path.DirectorySeparatorChar) ? "." + Path.DirectorySeparatorChar + rel : rel;
    }

    /// <summary>A word for the shell: as it is when plain, else in single quotes.</summary>
    static string Quote(string word)
        => word.Length > 0 && word.All(c => char.IsAsciiLetterOrDigit(c) || "_-./:=+,@%".Contains(c)) ? word : "'" + word.Replace("'", "'\\''") + "'";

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
