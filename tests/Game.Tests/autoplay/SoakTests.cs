/*
 * Runs the soak for 3000 frames on a real engine with headless services and reads its verdict from
 * the exit code and the text it writes. The clean run must report both levels and pass. The fault
 * runs hook the engine's scene-loaded event before the soak starts, so the trouble arises inside
 * the run, and then look for the fault's name in the output.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests.autoplay;

/// <summary>The soak on a real engine, short: level 1 played by the bot, then level 2 loaded the way the menu loads it.</summary>
public class SoakTests
{
    // Level 1 is won in about 20 s of game time; 50 s reaches the second load of "GamePlay".
    const long Frames = 50 * 60;

    /// <summary>
    /// The engine gets a fresh temporary data folder, so no saved progress carries over between
    /// runs; the tests delete it at the end through DataDir.
    /// </summary>
    static (Engine engine, StringWriter output) NewEngine()
    {
        var dir = Directory.CreateTempSubdirectory("mh-soak-").FullName;
        var engine = new Engine(new EngineOptions { DataDir = dir, Host = new HeadlessServices(), EchoLog = false, LogToFile = false });
        return (engine, new StringWriter());
    }

    [Fact]
    public void A_clean_run_passes_with_a_line_per_level_and_goes_on_past_the_bots_win()
    {
        var (engine, output) = NewEngine();
        var code = new SoakRun(engine, output).Run(new BootOptions(), Frames);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(SoakRun.ExitPass, code);
        // The first, second and last lines are checked, which leaves room for other lines before
        // the verdict.
        Assert.StartsWith("soak: load 1, level 1: completed after", lines[0]);
        Assert.StartsWith("soak: load 2, level 2: cut at the end of the soak", lines[1]);
        Assert.StartsWith("soak: PASS: ", lines[^1]);
        // The bot's win on level 1 must not leave a quit request behind, or the soak could not go
        // on to level 2.
        Assert.False(engine.QuitRequested);
        Directory.Delete(engine.DataDir, true);
    }

    /// <summary>
    /// A row holds a label, an action that plants the fault and the text the soak must print for
    /// it.
    /// </summary>
    public static TheoryData<string, Action<Engine>, string> Faults() => new()
    {
        { "objects kept on every load", e => e.Scenes.SceneLoaded += s =>
            {
                // Other scenes are left alone, so 20 objects are added per level load: 40 after
                // the second.
                if (s.name != SceneNames.GamePlay) return;
                for (var i = 0; i < 20; i++) GameObject.DontDestroyOnLoad(new GameObject("Leak" + i));
            }, "objects kept across scene loads" },
        { "an error line on the second load", e => e.Scenes.SceneLoaded += s =>
            {
                // Waiting for level 2 lets the first load pass without the fault. With no manager
                // yet, the comparison is false and nothing is logged.
                if (s.name == SceneNames.GamePlay && GameManager.instance?.LevelSelected == 2) Debug.LogError("boom on level 2");
            }, "error line in the log: boom on level 2" },
        { "an exception out of a frame", e => e.Scenes.SceneLoaded += s =>
            {
                if (s.name == SceneNames.GamePlay && GameManager.instance?.LevelSelected == 2) throw new InvalidOperationException("thrown on level 2");
            }, "InvalidOperationException escaped a frame: thrown on level 2" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_fails_the_soak_and_is_named(string label, Action<Engine> inject, string named)
    {
        var (engine, output) = NewEngine();
        inject(engine);
        var code = new SoakRun(engine, output).Run(new BootOptions(), Frames);
        // Compared by hand so that a failure shows the row's label.
        Assert.True(code == SoakRun.ExitFault, label);
        Assert.Contains("soak: FAIL: ", output.ToString());
        Assert.Contains("soak: fault: ", output.ToString());
        Assert.Contains(named, output.ToString());
        Directory.Delete(engine.DataDir, true);
    }
}
