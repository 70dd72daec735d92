/*
 * Boots the game headless with the bot at the controls and judges the run by the quit request, the
 * exit code and the panel left showing. The theory plays the levels to a win under several seeds.
 * The single test cuts a level short by calling the time-up handler and expects the bot to turn
 * down the offer and finish on the failed panel.
 */
using Marbleton.Platform;
using Xunit.Abstractions;

namespace Marbleton.Game.Tests;

/// <summary>The bot plays every level headless, as --headless --level N --autoplay --seed S does.</summary>
public class WalkthroughTests(ITestOutputHelper output)
{
    /// <summary>
    /// Ten levels with three seeds make 30 runs.
    /// </summary>
    public static TheoryData<int, int> Runs()
    {
        var runs = new TheoryData<int, int>();
        for (var level = 1; level <= 10; level++)
            for (var seed = 1; seed <= 3; seed++) runs.Add(level, seed);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_bot_plays_the_level_to_its_complete_panel(int level, int seed)
    {
        // The same seed goes to the host and to the boot options, so a failing level and seed pair
        // can be run again.
        using var host = new HeadlessHost(TestWorld.NewDataDir(), seed: seed);
        GameBoot.Start(host.Engine, new BootOptions { Level = level, Seed = seed, Autoplay = true, Headless = true });
        // The longest level is 480 s: the opening shot, its clock and the catch scene fit in 520.
        host.Frames(520 * 60);

        var bot = GameObject.FindObjectOfType<WalkthroughBot>();
        var complete = UIManager.Instance?.LevelCompletePannel;
        // Exit code and panel must agree. The panel is null when there is no UIManager, so IsAlive
        // is asked before activeInHierarchy is read.
        var won = host.Engine.QuitRequested && host.Engine.ExitCode == WalkthroughBot.ExitCompleted && complete.IsAlive() && complete.activeInHierarchy;
        // The bot's state and history, then the last 20 log lines it wrote, are printed before the
        // assertion ends the test.
        if (!won)
        {
            output.WriteLine($"level {level} seed {seed}: quit {host.Engine.QuitRequested}, exit {host.Engine.ExitCode}, doing {bot?.Doing}");
            foreach (var line in bot?.History ?? []) output.WriteLine(line);
            foreach (var line in host.LogTexts.Where(t => t.StartsWith("bot:", StringComparison.Ordinal)).TakeLast(20)) output.WriteLine(line);
        }
        Assert.True(won, $"level {level} seed {seed} did not end on the level-complete panel (exit {host.Engine.ExitCode}); last: {bot?.History.LastOrDefault()}");
    }

    [Fact]
    public void When_the_time_is_up_the_bot_declines_more_time_and_the_run_ends_on_the_failed_panel()
    {
        using var host = new HeadlessHost(TestWorld.NewDataDir(), seed: 1);
        GameBoot.Start(host.Engine, new BootOptions { Level = 2, Seed = 1, Autoplay = true, Headless = true });
        // Eight seconds of play bring the level under way, and the check after them shows that the
        // later quit comes from the time running out.
        host.Frames(8 * 60);
        Assert.False(host.Engine.QuitRequested);
        UIManager.Instance!.TimesUp();
        host.Frames(10 * 60);

        Assert.True(host.Engine.QuitRequested, "the bot waited on the offer");
        Assert.Equal(WalkthroughBot.ExitFailed, host.Engine.ExitCode);
        Assert.True(UIManager.Instance.LevelFailedPannel!.activeInHierarchy);
        // The history proves the bot clicked the refusal, since the failed panel alone could be
        // reached another way.
        Assert.Contains(GameObject.FindObjectOfType<WalkthroughBot>()!.History, l => l.EndsWith("time is up: click No thanks", StringComparison.Ordinal));
    }
}
