using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class FlashlightAimTests
{
    /// <summary>
    /// The eye 1.6 up at the origin looking +Z, the flashlight held where the player holds it, and a
    /// wall (if any) across the view at <paramref name="wallZ"/>. Returns where the beam's axis
    /// crosses the eye's forward line, as a distance ahead of the eye, and how far off that line it
    /// passes there.
    /// </summary>
    static (float along, float off) BeamAfter(float? wallZ, double seconds)
    {
        using var world = new TestWorld();
        FlashlightAim aim = null!;
        world.Load("Aim", () =>
        {
            var eye = Primitive.Empty("Eye", null, new Vector3(0, 1.6f, 0));
            aim = Primitive.Empty("Flashlight", eye.transform, GamePlayScene.TorchOffset).AddComponent<FlashlightAim>();
            if (wallZ is { } z)
            {
                var wall = Primitive.Empty("Wall", null, new Vector3(0, 1.5f, z + 0.1f));
                wall.AddComponent<BoxCollider>().size = new Vector3(6, 3, 0.2f);
            }
        });
        world.Host.RunSeconds(seconds);
        var t = aim.transform;
        var to = aim.Distance - t.position.Z;
        var axis = t.forward;
        var at = t.position + axis * (to / axis.Z);
        return (at.Z, Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(0, 1.6f)));
    }

    [Theory]
    [InlineData(0.9f, 0.9f)]                       // a door just in front: the beam on it, not off to the side
    [InlineData(3f, 3f)]
    [InlineData(0.2f, FlashlightAim.Nearest)]      // pressed against a wall: no wild swing
    [InlineData(null, FlashlightAim.Farthest)]     // nothing in reach
    public void The_beam_meets_the_view_centre_where_the_look_ray_rests(float? wallZ, float expected)
    {
        var (along, off) = BeamAfter(wallZ, 1.5);
        Assert.Equal(expected, along, 0.05f);
        Assert.True(off < 0.01f, $"the beam passes {off:0.000} off the view's centre");
    }

    [Fact]
    public void The_meeting_point_eases_to_a_new_distance_rather_than_snapping()
    {
        using var world = new TestWorld();
        FlashlightAim aim = null!;
        GameObject wall = null!;
        world.Load("Aim", () =>
        {
            var eye = Primitive.Empty("Eye", null, new Vector3(0, 1.6f, 0));
            aim = Primitive.Empty("Flashlight", eye.transform, GamePlayScene.TorchOffset).AddComponent<FlashlightAim>();
            wall = Primitive.Empty("Door", null, new Vector3(0, 1.5f, 1f));
            wall.AddComponent<BoxCollider>().size = new Vector3(6, 3, 0.2f);
        });
        world.Host.RunSeconds(1);
        Assert.Equal(0.9f, aim.Distance, 0.05f);
        wall.SetActive(false);                     // the door swings away
        world.Host.RunSeconds(0.1);
        Assert.InRange(aim.Distance, 1.5f, 5f);
        world.Host.RunSeconds(1);
        Assert.Equal(FlashlightAim.Farthest, aim.Distance, 0.05f);
    }
}
