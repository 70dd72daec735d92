using System.Numerics;
using Marbleton.Game.Tests.level;
using Marbleton.Game.Tests.level.enemy;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.autoplay;

/// <summary>The screenshot tool's staged pictures: the shot waits until the picture is set, and the catch's is its very first frame.</summary>
public class ScreenshotStageTests
{
    [Theory]
    [InlineData("clown-room", 12.6f)]
    [InlineData("clown-torch", 3f)]
    [InlineData("clown-catch", 0f)]
    public void The_screenshot_waits_for_the_staged_picture(string stage, float apart)
    {
        using var host = new HeadlessHost(TestWorld.NewDataDir(), seed: 1);
        GameBoot.Start(host.Engine, new BootOptions { Level = 2, Headless = true, Stage = stage });
        host.Frames(1);
        var capturedBefore = false;
        var released = host.RunUntil(() =>
        {
            var clown = GamePlayHandler.instance?.BoyEnemy?.GetComponent<EnemyScript>();
            if (!host.Engine.Display.HoldScreenshot) return true;
            capturedBefore |= clown?.PlayerCaptured == true;
            return false;
        }, 60 * 20);
        Assert.True(released, "the picture was never set");

        var director = GamePlayHandler.instance!;
        var enemy = director.BoyEnemy!.GetComponent<EnemyScript>()!;
        if (stage == "clown-catch")
        {
            // Released in the frame of the catch itself, not one later.
            Assert.True(enemy.PlayerCaptured);
            Assert.False(capturedBefore);
            Assert.Same(enemy.DeadCam!.GetComponent<Camera>(), RenderWorld.Of(host.Engine).MainCamera);
            ClownTests.AssertSeesFace(enemy, stage);
            return;
        }
        Assert.False(enemy.PlayerCaptured);
        Assert.InRange(LevelRig.Flat(director.Player!.transform.position, enemy.transform.position), apart - 0.1f, apart + 0.1f);
        // The clown faces the player, its head on them.
        var toPlayer = Vector3.Normalize((director.Player.transform.position - enemy.transform.position) with { Y = 0 });
        Assert.True(Vector3.Dot(enemy.transform.forward, toPlayer) > 0.99f);
    }
}
