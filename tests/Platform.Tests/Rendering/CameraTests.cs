/*
 * Checks which camera counts as main, how cameras project points, what their frustum culls and how
 * first-person parts are drawn apart from the world. Scenes are built through Cam on a
 * HeadlessHost, and the answers are read from Camera.main, RenderWorld.Of(host.Engine) or the
 * camera's own matrices. xUnit makes a new instance of the class for each test case, so each
 * starts with its own host, and Dispose ends it. Matrices here act on row vectors: a point goes
 * through the view matrix first, then the projection.
 */
using System.Numerics;

namespace Marbleton.Platform.Tests.Rendering;

public class CameraTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes this host's engine current before creating anything, since the objects are later
    /// looked up through that same engine. SetActive comes last, so an inactive camera is one that
    /// was set up on an active object and then switched off.
    /// </summary>
    Camera Cam(string name, float depth, bool enabled = true, bool active = true, RenderTexture? target = null)
    {
        host.Engine.MakeCurrent();
        var go = new GameObject(name);
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        c.enabled = enabled;
        c.targetTexture = target;
        go.SetActive(active);
        return c;
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_on_an_active_object_with_the_highest_depth()
    {
        var player = Cam("Player", 0);
        // Each of these three outranks the player's depth of 0 and has a single reason to be
        // passed over: disabled, inactive, or drawing into a texture. Ignoring any one of those
        // reasons would change the result.
        Cam("Disabled", 9, enabled: false);
        Cam("Inactive", 8, active: false);
        Cam("Map", 7, target: new RenderTexture(256, 256));
        Assert.Same(player, Camera.main);

        var catchCam = Cam("DeadCam", 2, active: false);
        Assert.Same(player, Camera.main);
        catchCam.gameObject.SetActive(true);
        Assert.Same(catchCam, Camera.main);

        catchCam.enabled = false;
        Assert.Same(player, Camera.main);

        catchCam.enabled = true;
        GameObject.Destroy(catchCam.gameObject);
        // The destroyed object is given a frame to go before the main camera is read again.
        host.Frames(1);
        Assert.Same(player, Camera.main);
    }

    [Fact]
    public void Of_equal_depths_the_camera_authored_last_wins_and_none_leaves_no_main()
    {
        // Has to run before the first Cam call, while the scene still has no camera.
        Assert.Null(Camera.main);
        Cam("First", 1);
        var second = Cam("Second", 1);
        Assert.Same(second, Camera.main);
    }

    [Fact]
    public void Flashlight_is_the_spot_light_on_the_camera_before_any_other()
    {
        var cam = Cam("Player", 0);
        host.Engine.MakeCurrent();
        // The lamp is created before the torch and hangs under no camera, so the torch can't win
        // by coming first. With the torch off, a spot light elsewhere in the scene is taken
        // instead.
        var lamp = new GameObject("StreetLamp").AddComponent<Light>();
        lamp.type = LightType.Spot;
        var torchGo = new GameObject("Torch");
        torchGo.transform.SetParent(cam.transform, false);
        var torch = torchGo.AddComponent<Light>();
        torch.type = LightType.Spot;
        var world = RenderWorld.Of(host.Engine);
        Assert.Same(torch, world.FlashlightFor(cam));
        torch.enabled = false;
        Assert.Same(lamp, world.FlashlightFor(cam));
    }

    // The picture must not be mirrored: in the left-handed world +X is to the right of a camera
    // looking down +Z, and a camera turned to face +X has -Z on its right.
    [Theory]
    [InlineData(0f, 2f, 0f, 5f, true)]
    [InlineData(0f, -2f, 0f, 5f, false)]
    [InlineData(90f, 5f, 0f, -2f, true)]
    [InlineData(90f, 5f, 0f, 2f, false)]
    [InlineData(180f, 2f, 0f, -5f, false)]
    public void A_point_to_the_right_of_the_view_lands_on_the_right_of_the_picture(float yaw, float x, float y, float z, bool right)
    {
        var cam = Cam("Eye", 0);
        cam.transform.localEulerAngles = new Vector3(0, yaw, 0);
        // The eye stands at the origin and 0.5 is the middle of the picture. At yaw 90 the point
        // (5, 0, -2) is 5 ahead and 2 to the right, so X exceeds 0.5. The check on Z matters
        // because a point behind the camera would have its X flipped by the perspective divide.
        var p = cam.WorldToViewportPoint(new Vector3(x, y, z), 16f / 9f);
        Assert.Equal(right, p.X > 0.5f);
        Assert.InRange(p.Y, 0.49f, 0.51f);
        Assert.True(p.Z > 0);
    }

    [Fact]
    public void Up_is_up_and_depth_runs_from_near_to_far_in_clip_space()
    {
        var cam = Cam("Eye", 0);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 1, 5), 1).Y > 0.5f);
        var proj = cam.ProjectionMatrix(1);
        // Takes a point d straight ahead in view space, so no view matrix is needed. Depth must
        // run from -1 to 1; a projection from System.Numerics' own perspective helpers would give
        // 0 at the near plane and fail.
        float ClipZ(float d) { var c = Vector4.Transform(new Vector4(0, 0, d, 1), proj); return c.Z / c.W; }
        Assert.Equal(-1f, ClipZ(cam.nearClipPlane), 3);
        Assert.Equal(1f, ClipZ(cam.farClipPlane), 3);
    }

    [Fact]
    public void Frustum_keeps_what_is_in_front_and_drops_what_is_behind_or_far_aside()
    {
        var cam = Cam("Eye", 0);
        var f = new Frustum(cam.ViewMatrix * cam.ProjectionMatrix(16f / 9f));
        Assert.True(f.Intersects(new Vector3(0, 0, 10), 0.5f));
        Assert.False(f.Intersects(new Vector3(0, 0, -3), 0.5f));
        // At 5 ahead, 40 aside is eight times the distance, far more than a radius of 1 can
        // bridge.
        Assert.False(f.Intersects(new Vector3(40, 0, 5), 1f));
        Assert.True(f.Intersects(new Vector3(0, 0, -0.5f), 1f)); // straddles the camera
        Assert.False(f.Intersects(new Vector3(0, 0, cam.farClipPlane + 5), 1f));
    }

    /// <summary>Distances from a camera with the game's clip planes: its near plane, the hands', a wall's.</summary>
    [Fact]
    public void The_first_person_pass_is_in_front_of_the_whole_world_in_the_same_picture_and_keeps_its_own_order()
    {
        var cam = Cam("Eye", 0);
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 90f;
        var world = cam.ProjectionMatrix(16f / 9f);
        var fp = cam.FirstPersonProjectionMatrix(16f / 9f);
        Vector3 Ndc(Matrix4x4 p, Vector3 v) { var c = Vector4.Transform(new Vector4(v, 1), p); return new Vector3(c.X, c.Y, c.Z) / c.W; }

        var hands = new[] { 0.06f, 0.22f, 0.31f, 0.48f, 1.5f }.Select(d => new Vector3(0.13f, -0.21f, d)).ToArray();
        // The first wall lies between the near plane and the closest hand. Its world depth is
        // about -0.980, and even the hand at 1.5 has to come out below that.
        var walls = new[] { 0.0505f, 0.1f, 0.35f, 3f, 89f }.Select(d => new Vector3(0.13f, -0.21f, d)).ToArray();
        foreach (var h in hands)
        {
            var a = Ndc(fp, h);
            var b = Ndc(world, h);
            Assert.Equal(b.X, a.X, 4); // drawn where the world's projection would put it
            Assert.Equal(b.Y, a.Y, 4);
            // Normalised depth is 2 long, from -1 to 1, so a share s of it ends at -1 + 2s.
            Assert.InRange(a.Z, -1f, -1f + 2 * Camera.FirstPersonDepthShare + 1e-5f);
            Assert.All(walls, w => Assert.True(a.Z < Ndc(world, w).Z, $"a wall at {w.Z} covers the hands at {h.Z}"));
        }
        var depths = hands.Select(h => Ndc(fp, h).Z).ToArray();
        Assert.Equal(depths.Order(), depths); // nearer parts of the hands still hide farther ones
    }

    [Fact]
    public void Only_the_camera_that_carries_them_draws_its_first_person_parts_and_never_with_the_world()
    {
        var eye = Cam("Eye", 0);
        var map = Cam("Map", 1, target: new RenderTexture(64, 64));
        var hands = new GameObject("Hands");
        hands.transform.SetParent(eye.transform, false);
        var palm = Primitive.Create(PrimitiveType.Cube, "Palm", new Material("skin"), hands.transform);
        var loose = Primitive.Create(PrimitiveType.Cube, "Loose", new Material("skin"));
        var chair = Primitive.Create(PrimitiveType.Cube, "Chair", new Material("wood"));
        // Runs after the palm is attached, so that the palm gets the layer too.
        hands.SetLayerRecursively(LayerMask.FirstPerson);
        // On the first-person layer but under no camera: neither the eye nor the world pass draws
        // it.
        loose.layer = LayerMask.FirstPerson;
        Assert.Equal("FirstPerson", LayerMask.LayerToName(LayerMask.FirstPerson));

        var world = RenderWorld.Of(host.Engine);
        Assert.Equal(new[] { palm.GetComponent<MeshRenderer>() }, world.FirstPersonOf(eye));
        Assert.Empty(world.FirstPersonOf(map));
        Assert.False(RenderWorld.InWorldPass(palm.GetComponent<MeshRenderer>()!));
        Assert.False(RenderWorld.InWorldPass(loose.GetComponent<MeshRenderer>()!));
        Assert.True(RenderWorld.InWorldPass(chair.GetComponent<MeshRenderer>()!));
        hands.SetActive(false);
        Assert.Empty(world.FirstPersonOf(eye));
    }
}
