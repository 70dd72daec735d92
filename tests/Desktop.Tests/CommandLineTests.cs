using System.Diagnostics;

namespace Marbleton.Desktop.Tests;

public class CommandLineTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("mh-cli-").FullName;
    readonly Dictionary<string, string> env = new();
    public void Dispose() => Directory.Delete(dir, true);

    ParseResult Parse(params string[] args) => CommandLine.Parse(args, k => env.GetValueOrDefault(k), "/home/player", dir);

    [Fact]
    public void Every_flag_is_read_and_passed_on()
    {
        var settings = Path.Combine(dir, "other.json");
        File.WriteAllText(settings, "{}");
        var o = Parse("--headless", "--data-dir", "saves", "--scene", "GamePlay", "--level", "10", "--seed", "-7",
            "--autoplay", "--seconds", "2.5", "--settings", settings, "--audio-out", "run.wav").Options!;
        Assert.True(o.Headless);
        Assert.Equal(Path.GetFullPath("saves"), o.DataDir);
        Assert.Equal("GamePlay", o.Scene);
        Assert.Equal(10, o.Level);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Autoplay);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(settings, o.SettingsPath);
        Assert.Equal(Path.GetFullPath("run.wav"), o.AudioOutPath);
        Assert.Null(Parse("--headless").Options!.AudioOutPath);

        var shot = Parse("--screenshot", "room.png", "--at", "2").Options!;
        Assert.Equal(Path.GetFullPath("room.png"), shot.ScreenshotPath);
        Assert.Equal(2, shot.ScreenshotAt);
        Assert.False(shot.Headless);
    }

    [Fact]
    public void Defaults_follow_the_xdg_rules_and_ship_settings_beside_the_program()
    {
        var o = Parse().Options!;
        Assert.Equal("/home/player/.local/share/marbleton-house", o.DataDir);
        Assert.Equal(Path.Combine(dir, "settings.json"), o.SettingsPath);
        Assert.Null(o.Seconds);
        Assert.Null(o.ScreenshotPath);

        env["XDG_DATA_HOME"] = "/data/xdg";
        Assert.Equal("/data/xdg/marbleton-house", Parse().Options!.DataDir);
        env["XDG_DATA_HOME"] = "relative/path"; // ignored, as the XDG rules say
        Assert.Equal("/home/player/.local/share/marbleton-house", Parse().Options!.DataDir);
    }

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
    public void Mistakes_are_named(string message, params string[] args)
    {
        var r = Parse(args);
        Assert.Null(r.Options);
        Assert.Equal(message, r.Error);
    }

    [Fact]
    public void A_soak_runs_headless_and_keeps_its_saves_away_from_the_players()
    {
        var o = Parse("--soak", "0.5").Options!;
        Assert.True(o.Headless);
        Assert.Equal(0.5, o.SoakHours);
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), o.DataDir);
        Assert.NotEqual(Parse("--soak", "0.5").Options!.DataDir, o.DataDir);
        Assert.Equal(Path.GetFullPath("soakdir"), Parse("--soak", "2", "--data-dir", "soakdir").Options!.DataDir);
        Assert.Null(Parse("--headless").Options!.SoakHours);
    }

    [Fact]
    public void Help_wins_over_everything_else()
    {
        Assert.True(Parse("--seconds", "3", "--help").Options!.Help);
        Assert.Contains("--headless", CommandLine.Usage);
        Assert.Contains("xvfb-run", CommandLine.NoDisplayMessage);
        Assert.Contains("--headless", CommandLine.NoDisplayMessage);
    }

    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void A_display_is_x11_or_wayland(string? display, string? wayland, bool has)
    {
        if (display is not null) env["DISPLAY"] = display;
        if (wayland is not null) env["WAYLAND_DISPLAY"] = wayland;
        Assert.Equal(has, CommandLine.HasDisplay(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_native_library_is_never_loaded_by_these_tests()
    {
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
        var projects = new[] { "/r/src/Desktop/Desktop.csproj" };
        var typed = CommandLine.UnderXvfb(process, baseDir, cwd, args.Length == 0 ? [] : args.Split('|'), projects.Contains);
        Assert.Equal("xvfb-run -a -s \"-screen 0 1280x720x24\" " + command, typed);
        Assert.Contains(typed, CommandLine.NoDisplayMessageFor(typed));
    }
}
