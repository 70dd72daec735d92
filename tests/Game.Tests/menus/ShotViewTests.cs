/*
 * Starts level 2 headless with a requested view pose, then checks the player's position, yaw and
 * camera pitch after the opening shot and that a later turn is left alone.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class ShotViewTests
{
    [Fact]
    public void A_view_stands_the_player_where_asked_once_the_level_hands_it_over_and_then_lets_go()
    {
        using var world = new TestWorld();
        GameBoot.Start(world.Engine, new BootOptions { Level = 2, Headless = true, View = new ShotView.Pose(38.75f, 24f, 90, 12) });
        // The opening shot's length plus one second, at 60 frames a second.
        world.Host.Frames((int)((GamePlayHandler.OpeningShotSeconds(2) + 1) * 60));
        var player = GamePlayHandler.instance!.Player!;
        Assert.True(player.activeInHierarchy);
        Assert.Equal(38.75f, player.transform.position.X, 2);
        Assert.Equal(24f, player.transform.position.Z, 2);
        Assert.Equal(90f, player.transform.eulerAngles.Y, 1);
        // Pitch sits on the player's first child; yaw is on the player itself.
        Assert.Equal(12f, MathX.WrapSigned(player.transform.GetChild(0).localEulerAngles.X), 1);
        // The player's own again: a turn it is given stays.
        player.transform.rotation = MathX.FromEuler(0, 10, 0);
        world.Host.Frames(5);
        Assert.Equal(10f, player.transform.eulerAngles.Y, 1);
    }
}
