/*
 * Starts level 2 and checks which cameras draw the hands and rope carried under the player's
 * camera. It compares the renderers found below that camera in the hierarchy with the lists
 * RenderWorld gives for the first-person pass, the world pass and the minimap camera.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests.scenes.gameplay;

/// <summary>The level-2 hands before the player's eyes, with the rope coils round their wrists.</summary>
public class FirstPersonHandsTests
{
    [Fact]
    public void The_hands_are_drawn_by_the_players_camera_over_the_world_and_by_no_other_camera()
    {
        using var world = new TestWorld();
        GameBoot.Start(world.Engine, new BootOptions { Level = 2, Headless = true });
        // Seven seconds outlast the opening shot; before that the player is still hidden and its
        // camera is not the main one.
        world.Host.RunSeconds(7);
        var d = GamePlayHandler.instance!;
        var eye = d.Player!.transform.GetChild(0).gameObject.GetComponent<Camera>()!;
        Assert.Same(eye, Camera.main);

        var carried = eye.GetComponentsInChildren<MeshRenderer>();
        Assert.Contains(carried, r => r.name == "Palm");
        Assert.Contains(carried, r => r.name.StartsWith("Rope", StringComparison.Ordinal));
        Assert.All(carried, r => Assert.Equal("FirstPerson", LayerMask.LayerToName(r.gameObject.layer)));

        var render = RenderWorld.Of(world.Engine);
        // Both sides are sorted by hash code, so the same renderers pass whatever order the two
        // lists come in.
        Assert.Equal(carried.OrderBy(r => r.GetHashCode()), render.FirstPersonOf(eye).OrderBy(r => r.GetHashCode()));
        Assert.DoesNotContain(render.Renderers.Where(RenderWorld.InWorldPass), r => r.transform.IsChildOf(eye.transform));
        var map = GameObject.Find("MiniMapCamera")!.GetComponent<Camera>()!;
        Assert.Empty(render.FirstPersonOf(map));
    }
}
