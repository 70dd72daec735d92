/*
 * Stores a progress record, runs the game headless for 0.01 seconds through the same command line
 * parsing and HeadlessRun, and compares prefs.json byte for byte. A run that saved its defaults
 * before loading would wipe the player's progress, and this comparison would catch it.
 */
using Marbleton.Game;
using Marbleton.Platform;

namespace Marbleton.Desktop.Tests;

/// <summary>A headless run so short that it ends before the progress record has loaded.</summary>
public class QuitBeforeLoadTests
{
    [Theory]
    [InlineData("--seconds", "0.01")]
    [InlineData("--level", "3", "--seconds", "0.01")] // loads in its one frame and writes back what it loaded
    public void A_run_that_ends_in_its_first_frame_leaves_the_stored_progress_as_it_was(params string[] flags)
    {
        var dir = Directory.CreateTempSubdirectory("mh-quit-").FullName;
        // The values are set away from a fresh record's, so that overwriting them shows up in the
        // file.
        var saved = new GameData { LevelCompleted = 6, TotalScores = 1500, PlayerName = "Ann", SetPlayerName = true, NameCheck = true };
        // The host is disposed at the end of this statement, before the file is read and a second
        // engine opens the same folder.
        using (var host = new HeadlessHost(dir)) host.Engine.Prefs.SetString(PrefKeys.GameData, GameDataFormat.Serialize(saved));
        var before = File.ReadAllBytes(Path.Combine(dir, "prefs.json"));

        var o = CommandLine.Parse(["--headless", "--data-dir", dir, .. flags], _ => null, dir, AppContext.BaseDirectory).Options!;
        var engine = new Engine(new EngineOptions { DataDir = o.DataDir, Host = new DesktopServices(headless: true), EchoLog = false });
        var code = HeadlessRun.Run(engine, o, new BootOptions { Level = o.Level, Headless = true, SettingsPath = o.SettingsPath });

        Assert.Equal(CommandLine.ExitOk, code);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir, "prefs.json")));
        Directory.Delete(dir, true);
    }
}
