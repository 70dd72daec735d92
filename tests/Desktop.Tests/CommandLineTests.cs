/*
 * Pins down how a command line becomes options or one exact error message, and how the
 * environment, the home folder and the host system shape the defaults. Most tests go through the
 * Parse helper, which feeds CommandLine.Parse a made-up environment, home and program folder, so
 * results do not depend on the machine's own variables. The rest check the build stamp and the
 * log's first line, display detection, and the command suggested when there is no display. Tests
 * change env before they parse, since the lookup reads it at the time of the call.
 */
using System.Diagnostics;

namespace Marbleton.Desktop.Tests;

public class CommandLineTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("mh-cli-").FullName;
    /// <summary>
    /// Stands in for the process environment. It starts empty for each test, because xUnit makes a
    /// new instance of the class per test case.
    /// </summary>
    readonly Dictionary<string, string> env = new();
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The lookup gives null for a variable that is not in env, which is how an unset one looks.
    /// The temporary folder is passed as the program's own folder, so the default settings path
    /// points into it. The host is fixed to Linux; tests about other systems call CommandLine
    /// directly.
    /// </summary>
    ParseResult Parse(params string[] args) => CommandLine.Parse(args, k => env.GetValueOrDefault(k), "/home/player", dir, HostOs.Linux);

    [Fact]
    public void Every_flag_is_read_and_passed_on()
    {
        var settings = Path.Combine(dir, "other.json");
        // The file has to exist before parsing, because --settings with a missing file is an
        // error.
        File.WriteAllText(settings, "{}");
        // The seed shows that a value may start with a dash: -7 is taken as a number, while an
        // option name such as --headless in a value's place counts as a missing value.
        var o = Parse("--headless", "--data-dir", "saves", "--scene", "GamePlay", "--level", "10", "--seed", "-7",
            "--autoplay", "--seconds", "2.5", "--settings", settings, "--audio-out", "run.wav").Options!;
        Assert.True(o.Headless);
        // Relative paths come back absolute, resolved against the current folder, so both sides go
        // through Path.GetFullPath.
        Assert.Equal(Path.GetFullPath("saves"), o.DataDir);
        Assert.Equal("GamePlay", o.Scene);
        Assert.Equal(10, o.Level);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Autoplay);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(settings, o.SettingsPath);
        Assert.Equal(Path.GetFullPath("run.wav"), o.AudioOutPath);
        Assert.Null(Parse("--headless").Options!.AudioOutPath);
        Assert.Equal(Path.GetFullPath("run.mhrun"), Parse("--headless", "--record", "run.mhrun").Options!.RecordPath);
        var recording = Path.Combine(dir, "old.mhrun");
        // An empty file is enough: parsing wants the recording to exist but accepts it without
        // valid content.
        File.WriteAllText(recording, "");
        // A replay refuses options that would change the run, such as --level or --seed, but still
        // takes the ones that only decide how it is shown or heard.
        var replay = Parse("--replay", recording, "--headless", "--audio-out", "again.wav").Options!;
        Assert.Equal(recording, replay.ReplayPath);
        Assert.True(replay.Headless);
        Assert.Equal(Path.GetFullPath("again.wav"), replay.AudioOutPath);

        // These options lean on each other: --at needs --screenshot, --view needs --level, and
        // --screenshot rules out --headless. Dropping one from the line can turn the whole parse
        // into an error.
        var shot = Parse("--screenshot", "room.png", "--at", "2", "--level", "3", "--view", "22,1.5,-90,10", "--quality", "medium").Options!;
        Assert.Equal(Path.GetFullPath("room.png"), shot.ScreenshotPath);
        Assert.Equal(2, shot.ScreenshotAt);
        Assert.False(shot.Headless);
        // The numbers are read in the order X, Z, yaw, pitch, so -90 is the yaw and 10 the pitch,
        // inside the limit of 80 either way.
        Assert.Equal(new Marbleton.Game.ShotView.Pose(22, 1.5f, -90, 10), shot.View);
        Assert.Equal(Marbleton.Platform.RenderQuality.Medium, shot.Quality);
        Assert.Null(Parse("--headless").Options!.Quality);
        // A run placed for a picture is not recorded; the quality draws and is no part of a recording.
        Assert.False(RunRecording.Records(shot));
        // Quality names ignore case, so LOW reads as Low, and the option is allowed beside
        // --replay.
        Assert.Equal(Marbleton.Platform.RenderQuality.Low, Parse("--replay", recording, "--quality", "LOW").Options!.Quality);
    }

    [Fact]
    public void Defaults_follow_the_xdg_rules_and_ship_settings_beside_the_program()
    {
        var o = Parse().Options!;
        Assert.Equal("/home/player/.local/share/marbleton-house", o.DataDir);
        // Settings are looked for in the program's folder, not in the data folder, and the default
        // path is returned even though no file exists there.
        Assert.Equal(Path.Combine(dir, "settings.json"), o.SettingsPath);
        Assert.Null(o.Seconds);
        Assert.Null(o.ScreenshotPath);

        env["XDG_DATA_HOME"] = "/data/xdg";
        Assert.Equal("/data/xdg/marbleton-house", Parse().Options!.DataDir);
        env["XDG_DATA_HOME"] = "relative/path"; // ignored, as the XDG rules say
        Assert.Equal("/home/player/.local/share/marbleton-house", Parse().Options!.DataDir);
    }

    /// <summary>
    /// Each row gives the system, the home folder, XDG_DATA_HOME, APPDATA and the expected folder.
    /// Linux uses XDG_DATA_HOME only when it is absolute and ignores APPDATA; Windows does the
    /// reverse; macOS reads neither. "C:Roaming" has a drive but is relative to that drive's
    /// current folder, so it falls back to the home folder just as "Roaming" does. A trailing
    /// separator is dropped before the name is added, and the expected separators follow the system
    /// in the row, not the one running the test.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, "/home/player", null, null, "/home/player/.local/share/marbleton-house")]
    [InlineData(HostOs.Linux, "/home/player", "/data/xdg", null, "/data/xdg/marbleton-house")]
    [InlineData(HostOs.Linux, "/home/player", "/data/xdg/", null, "/data/xdg/marbleton-house")]
    [InlineData(HostOs.Linux, "/home/player", "relative/path", null, "/home/player/.local/share/marbleton-house")]
    [InlineData(HostOs.Linux, "/home/player", "", null, "/home/player/.local/share/marbleton-house")]
    [InlineData(HostOs.Linux, "/home/player", null, @"C:\Roaming", "/home/player/.local/share/marbleton-house")]
    [InlineData(HostOs.Windows, @"C:\Users\Ann", null, @"C:\Users\Ann\AppData\Roaming", @"C:\Users\Ann\AppData\Roaming\MarbletonHouse")]
    [InlineData(HostOs.Windows, @"C:\Users\Ann", null, @"D:/Profiles/Ann/", @"D:/Profiles/Ann\MarbletonHouse")]
    [InlineData(HostOs.Windows, @"C:\Users\Ann", null, @"\\server\ann", @"\\server\ann\MarbletonHouse")]
    [InlineData(HostOs.Windows, @"C:\Users\Ann", null, null, @"C:\Users\Ann\AppData\Roaming\MarbletonHouse")]
    [InlineData(HostOs.Windows, @"C:\Users\Ann", null, "Roaming", @"C:\Users\Ann\AppData\Roaming\MarbletonHouse")]
    [InlineData(HostOs.Windows, @"C:\Users\Ann", null, "C:Roaming", @"C:\Users\Ann\AppData\Roaming\MarbletonHouse")]
    [InlineData(HostOs.Windows, @"C:\Users\Ann", "/data/xdg", null, @"C:\Users\Ann\AppData\Roaming\MarbletonHouse")]
    [InlineData(HostOs.MacOS, "/Users/ann", null, null, "/Users/ann/Library/Application Support/MarbletonHouse")]
    [InlineData(HostOs.MacOS, "/Users/ann", "/data/xdg", "/x", "/Users/ann/Library/Application Support/MarbletonHouse")]
    public void Saves_go_where_each_system_keeps_them(HostOs os, string home, string? xdg, string? appData, string expected)
    {
        // A null in a row is stored as a null value, which the lookup returns just as it would for
        // a missing key.
        var vars = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        Assert.Equal(expected, CommandLine.DefaultDataDir(os, k => vars.GetValueOrDefault(k), home));
    }

    [Fact]
    public void The_data_dir_flag_wins_on_every_system()
    {
        // Both variables are set so that Linux and Windows each have a competing folder for the
        // flag to beat.
        env["XDG_DATA_HOME"] = "/data/xdg";
        env["APPDATA"] = @"C:\Roaming";
        // Walks the enum itself, so a system added to HostOs is covered without touching this
        // test.
        foreach (var os in Enum.GetValues<HostOs>())
            Assert.Equal(Path.GetFullPath("mine"), CommandLine.Parse(["--data-dir", "mine"], k => env.GetValueOrDefault(k), "/home/player", dir, os).Options!.DataDir);
    }

    /// <summary>
    /// The text is split at the plus sign: what precedes it is the version, suffixes such as -rc.1
    /// included, and what follows is the commit, -dirty included. Without a plus the commit is
    /// "unknown"; with null or empty text both parts are.
    /// </summary>
    [Theory]
    [InlineData("1.2.0+3384e732008ef8fe", "1.2.0", "3384e732008ef8fe")]
    [InlineData("1.2.0-rc.1+3384e73-dirty", "1.2.0-rc.1", "3384e73-dirty")]
    [InlineData("0.0.0-dev", "0.0.0-dev", "unknown")]
    [InlineData("", "unknown", "unknown")]
    [InlineData(null, "unknown", "unknown")]
    public void The_build_stamp_reads_as_version_and_commit(string? informational, string version, string commit)
        => Assert.Equal((version, commit), BuildInfo.Parse(informational));

    [Fact]
    public void Version_prints_the_build_and_the_log_starts_with_the_same_line()
    {
        Assert.True(Parse("--version").Options!.Version);
        Assert.True(Parse("--level", "3", "--version").Options!.Version);
        Assert.False(Parse().Options!.Version);
        Assert.Contains("--version", CommandLine.Usage);
        // Neither the version nor the commit may contain white space, and nothing may follow the
        // closing bracket.
        Assert.Matches(@"^Marbleton House \S+ \(commit \S+\)$", BuildInfo.Line);

        var logPath = Path.Combine(dir, "log.txt");
        // The first thing written is the build, even ahead of the warning that the file cannot be written.
        using (var log = new Marbleton.Platform.Log(logPath, echoTo: null, firstLine: BuildInfo.Line)) log.Info("later");
        // The using statement above has closed the log by now, so its lines are on disk and the
        // file can be read.
        Assert.Equal([BuildInfo.Line, "later"], File.ReadAllLines(logPath));
        // Uses the log file just written as if it were a folder. No file can be created beneath a
        // file, so opening fails without any need to change permissions.
        using var blocked = new Marbleton.Platform.Log(Path.Combine(logPath, "log.txt"), echoTo: null, firstLine: BuildInfo.Line);
        // With no file to write to, the lines are still kept in memory, with the build first and
        // the warning second.
        Assert.Equal(BuildInfo.Line, blocked.Texts.First());
        Assert.StartsWith("log file", blocked.Texts.Skip(1).First());
    }

    /// <summary>
    /// Each row is the exact message followed by the arguments that cause it. Some rows carry extra
    /// valid options so that the intended check is the one reached: --view 1,2 comes with --level,
    /// since without it the missing level could be reported instead. The rows with --replay x.mhrun
    /// and a forbidden option also fix an order: no such file is made here, yet the clash is
    /// reported and not the missing file. NaN has a row because it compares false with every
    /// number, so a plain "zero or less" test would let it through.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fly", "--fly")]
    [InlineData("--level needs a value", "--level")]
    [InlineData("--level: expected a whole number from 1 to 10, got 0", "--level", "0")]
    [InlineData("--level: expected a whole number from 1 to 10, got 11", "--level", "11")]
    [InlineData("--level: expected a whole number from 1 to 10, got two", "--level", "two")]
    [InlineData("--seed: not a whole number: 1.5", "--seed", "1.5")]
    [InlineData("--seconds: expected a positive number of seconds, got 0", "--seconds", "0")]
    [InlineData("--seconds: expected a positive number of seconds, got NaN", "--seconds", "NaN")]
    [InlineData("--at: expected a non-negative number of seconds, got -1", "--screenshot", "a.png", "--at", "-1")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--screenshot needs a window; it cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--at is only used with --screenshot", "--at", "3")]
    [InlineData("--autoplay needs --level N: the bot plays one level", "--headless", "--autoplay")]
    [InlineData("--settings: no such file: missing.json", "--settings", "missing.json")]
    [InlineData("--soak: expected a positive number of hours, got 0", "--soak", "0")]
    [InlineData("--soak: expected a positive number of hours, got Infinity", "--soak", "Infinity")]
    [InlineData("--soak plays every level itself; it takes no --scene, --level, --autoplay, --seconds or --screenshot", "--soak", "1", "--level", "2")]
    [InlineData("--soak plays every level itself; it takes no --scene, --level, --autoplay, --seconds or --screenshot", "--soak", "1", "--seconds", "5")]
    [InlineData("--audio-out needs a value", "--audio-out")]
    [InlineData("--audio-out cannot be used with --soak: hours of sound do not fit in a WAV file", "--soak", "1", "--audio-out", "x.wav")]
    [InlineData("--record needs a value", "--record")]
    [InlineData("--record cannot be used with --soak: a soak is many runs", "--soak", "1", "--record", "x.mhrun")]
    [InlineData("--replay: no such file: missing.mhrun", "--replay", "missing.mhrun")]
    [InlineData("--stage: no such stage clown-party (there are clown-room, clown-torch, clown-catch)", "--stage", "clown-party", "--screenshot", "a.png", "--level", "2")]
    [InlineData("--stage sets up a screenshot: it needs --screenshot and --level, and takes no --autoplay, --replay or --soak", "--stage", "clown-room", "--level", "2")]
    [InlineData("--stage sets up a screenshot: it needs --screenshot and --level, and takes no --autoplay, --replay or --soak", "--stage", "clown-room", "--screenshot", "a.png")]
    [InlineData("--stage sets up a screenshot: it needs --screenshot and --level, and takes no --autoplay, --replay or --soak", "--stage", "clown-catch", "--screenshot", "a.png", "--level", "2", "--autoplay")]
    [InlineData("--replay takes the run's level, seed, settings and saves from the recording; it takes no --record, --scene, --level, --seed, --autoplay, --settings, --data-dir, --seconds or --soak", "--replay", "x.mhrun", "--level", "2")]
    [InlineData("--replay takes the run's level, seed, settings and saves from the recording; it takes no --record, --scene, --level, --seed, --autoplay, --settings, --data-dir, --seconds or --soak", "--replay", "x.mhrun", "--record", "y.mhrun")]
    [InlineData("--quality: expected Low, Medium or High, got Ultra", "--quality", "Ultra")]
    [InlineData("--quality: expected Low, Medium or High, got 2", "--quality", "2")]
    [InlineData("--view: expected X,Z,YAW or X,Z,YAW,PITCH in numbers (pitch within ±80), got 1,2", "--level", "1", "--view", "1,2")]
    [InlineData("--view: expected X,Z,YAW or X,Z,YAW,PITCH in numbers (pitch within ±80), got 1,2,3,95", "--level", "1", "--view", "1,2,3,95")]
    [InlineData("--view needs --level N, and takes no --record, --replay or --soak: it places the player for a picture", "--view", "1,2,3")]
    [InlineData("--view needs --level N, and takes no --record, --replay or --soak: it places the player for a picture", "--level", "1", "--view", "1,2,3", "--record", "x.mhrun")]
    public void Mistakes_are_named(string message, params string[] args)
    {
        var r = Parse(args);
        // A failed parse gives no options at all, only the error, so a caller cannot start a
        // half-understood run.
        Assert.Null(r.Options);
        Assert.Equal(message, r.Error);
    }

    [Fact]
    public void A_stage_is_handed_on_with_its_screenshot_and_level()
    {
        // A stage is only accepted with both --screenshot and --level and with a known name, so
        // the three go together here.
        var o = Parse("--level", "2", "--screenshot", "a.png", "--stage", "clown-torch").Options!;
        Assert.Equal("clown-torch", o.Stage);
        Assert.Null(Parse("--level", "2").Options!.Stage);
    }

    [Fact]
    public void A_soak_runs_headless_and_keeps_its_saves_away_from_the_players()
    {
        // Only --soak is given; being headless follows from it.
        var o = Parse("--soak", "0.5").Options!;
        Assert.True(o.Headless);
        Assert.Equal(0.5, o.SoakHours);
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), o.DataDir);
        // Parsing the same line twice must give two different folders, so that two soaks do not
        // share saves.
        Assert.NotEqual(Parse("--soak", "0.5").Options!.DataDir, o.DataDir);
        // An explicit --data-dir replaces the temporary folder, even for a soak.
        Assert.Equal(Path.GetFullPath("soakdir"), Parse("--soak", "2", "--data-dir", "soakdir").Options!.DataDir);
        Assert.Null(Parse("--headless").Options!.SoakHours);
    }

    [Fact]
    public void Help_wins_over_everything_else()
    {
        // The help flag comes last here, after an option that has already been read, and must
        // still be honoured.
        Assert.True(Parse("--seconds", "3", "--help").Options!.Help);
        Assert.Contains("--headless", CommandLine.Usage);
        Assert.Contains("xvfb-run", CommandLine.NoDisplayMessage);
        Assert.Contains("--headless", CommandLine.NoDisplayMessage);
    }

    /// <summary>
    /// An empty variable counts as unset, so a display needs at least one of the two to hold some
    /// text.
    /// </summary>
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void A_display_is_x11_or_wayland(string? display, string? wayland, bool has)
    {
        // A null row leaves the variable out of env, while an empty string is stored, which keeps
        // "unset" and "set to nothing" as separate cases.
        if (display is not null) env["DISPLAY"] = display;
        if (wayland is not null) env["WAYLAND_DISPLAY"] = wayland;
        // The form without a system is expected to answer as the Linux one does.
        Assert.Equal(has, CommandLine.HasDisplay(k => env.GetValueOrDefault(k)));
        Assert.Equal(has, CommandLine.HasDisplay(HostOs.Linux, k => env.GetValueOrDefault(k)));
        // Neither Windows nor macOS names its desktop in the environment; a release there must still open its window.
        Assert.True(CommandLine.HasDisplay(HostOs.Windows, k => env.GetValueOrDefault(k)));
        Assert.True(CommandLine.HasDisplay(HostOs.MacOS, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_native_library_is_never_loaded_by_these_tests()
    {
        // Looks at the modules loaded in the test process at this moment. The match is on part of
        // the name, ignoring case, because a native library's prefix and extension differ between
        // systems.
        Assert.DoesNotContain(Process.GetCurrentProcess().Modules.Cast<ProcessModule>(), m => m.ModuleName.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>How the program was started (its process, its folder, the folder it was started in) against what the no-display message says to type.</summary>
    [Theory]
    [InlineData("/r/src/Desktop/bin/Debug/net10.0/MarbletonHouse", "/r/src/Desktop/bin/Debug/net10.0/", "/r", "--level|2",
        "dotnet run --project src/Desktop -- --level 2")]
    [InlineData("/r/src/Desktop/bin/Debug/net10.0/MarbletonHouse", "/r/src/Desktop/bin/Debug/net10.0/", "/r", "",
        "dotnet run --project src/Desktop")]
    [InlineData("/r/src/Desktop/bin/Release/net10.0/MarbletonHouse", "/r/src/Desktop/bin/Release/net10.0/", "/r/src/Desktop", "--seed|7",
        "dotnet run -c Release -- --seed 7")]
    [InlineData("/r/src/Desktop/bin/Debug/net10.0/MarbletonHouse", "/r/src/Desktop/bin/Debug/net10.0/", "/home/me", "",
        "dotnet run --project /r/src/Desktop")]
    [InlineData("/usr/share/dotnet/dotnet", "/r/out/game/", "/r", "--level|3",
        "dotnet out/game/MarbletonHouse.dll --level 3")]
    [InlineData("/r/out/game/MarbletonHouse", "/r/out/game/", "/r/out/game", "--data-dir|my saves",
        "./MarbletonHouse --data-dir 'my saves'")]
    [InlineData("/opt/mh/MarbletonHouse", "/opt/mh/", "/home/me", "--settings|it's.json",
        "/opt/mh/MarbletonHouse --settings 'it'\\''s.json'")]
    public void Without_a_display_the_message_names_the_run_again_as_it_was_started(string process, string baseDir, string cwd, string args, string command)
    {
        // The only project file that exists as far as the lookup is concerned. When the program
        // sits in a bin folder below it, the command becomes "dotnet run"; otherwise the program
        // or its DLL is named directly. The project path is left out when the current folder is
        // the project's own, is relative when the project lies below the current folder, and is
        // absolute otherwise. Release adds -c Release, while Debug adds nothing.
        var projects = new[] { "/r/src/Desktop/Desktop.csproj" };
        // Arguments are joined with a bar in the rows because they may contain spaces. The empty
        // string needs its own case: splitting it would give one empty argument instead of none.
        var typed = CommandLine.UnderXvfb(process, baseDir, cwd, args.Length == 0 ? [] : args.Split('|'), projects.Contains);
        // The command must survive being pasted into a shell, so an argument with a space is put
        // in single quotes, and a quote inside one closes the string, adds an escaped quote and
        // opens it again.
        Assert.Equal("xvfb-run -a -s \"-screen 0 1280x720x24\" " + command, typed);
        Assert.Contains(typed, CommandLine.NoDisplayMessageFor(typed));
    }
}
