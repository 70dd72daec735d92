using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level;

/// <summary>
/// Walking into level 2's key door (the kids room's, an opening from x 26 to 27.5 in the corridor's
/// north wall at z 16) with the small key: the door opens and the player gets through from wherever
/// in the opening they walk, the door's edges and frame catching no one.
/// </summary>
public class KeyDoorWalkTests
{
    [Theory]
    [InlineData(26.75f, 0f)]   // square on
    [InlineData(26.05f, 0f)]   // by the hinge side's edge of the wall
    [InlineData(27.45f, 0f)]   // by the other edge
    [InlineData(25.0f, 20f)]   // slanting in from the west, meeting the wall's end
    [InlineData(28.5f, -20f)]  // and from the east
    public void A_player_with_the_key_walks_through_from_anywhere_in_the_opening(float x, float yaw)
    {
        using var host = new HeadlessHost(TestWorld.NewDataDir(), seed: 1);
        GameBoot.Start(host.Engine, new BootOptions { Level = 2, Seed = 1, Headless = true });
        GameObject? player = null;
        Assert.True(host.RunUntil(() => (player = GameObject.FindWithTag("Player")) is { activeInHierarchy: true }, 60 * 30), "the opening shot did not end");
        GameObject.Find("Clown")?.SetActive(false);
        GamePlayHandler.instance!.LockarrayCheck[OneLock.SmallKeyFlag] = true;
        player!.transform.SetPositionAndRotation(new Vector3(x, player.transform.position.Y, 14f), MathX.FromEuler(0, yaw, 0));
        host.Frames(1);

        host.Engine.Input.Injected.Hold(KeyCode.W);
        Assert.True(host.RunUntil(() => player.transform.position.Z > 18f, 60 * 8),
            $"the player stuck at {player.transform.position} walking in from x {x}");
    }
}
