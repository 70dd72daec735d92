/*
 * Checks that the bot turns the panel a level ends on into a quit request with the matching exit
 * code, using bare panels in place of a played level.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class WalkthroughBotTests
{
    [Theory]
    [InlineData(true, WalkthroughBot.ExitCompleted)]
    [InlineData(false, WalkthroughBot.ExitFailed)]
    public void The_bot_ends_the_run_through_the_panel_the_level_ends_on(bool won, int code)
    {
        using var world = new TestWorld();
        GameObject complete = null!, failed = null!;
        world.Load(SceneNames.GamePlay, () =>
        {
            // Both panels are hidden before the bot is made, so it never starts with an ending
            // already on screen.
            complete = new GameObject("LevelCompletePannel");
            failed = new GameObject("LevelFailedPannel");
            complete.SetActive(false);
            failed.SetActive(false);
            var ui = TestWorld.Make<UIManager>("HUD");
            ui.LevelCompletePannel = complete;
            ui.LevelFailedPannel = failed;
            TestWorld.Make<WalkthroughBot>("WalkthroughBot");
        });
        // Thirty frames with no panel up must not end the run; after that, one frame with a panel
        // showing is enough.
        world.Host.Frames(30);
        Assert.False(world.Engine.QuitRequested);
        (won ? complete : failed).SetActive(true);
        world.Host.Frames(1);
        Assert.True(world.Engine.QuitRequested);
        Assert.Equal(code, world.Engine.ExitCode);
    }
}
