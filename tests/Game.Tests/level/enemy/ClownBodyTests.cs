/*
 * Runs the clown in small built rigs and reads its body parts frame by frame to check how the pose
 * answers to movement, distance and light. Each test builds a rig, places the player and the
 * clown, and only then activates the clown, so its first frame already sees the finished scene.
 * Most then sample angles, distances or the stride phase over many frames and compare ranges
 * instead of exact poses. Parts are looked up by name, so renaming one in the figure breaks these
 * tests.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.enemy;

/// <summary>How the clown's body moves: strides that follow its speed, a sway when it stands, a head that follows the player in a chase, the lunge at the catch, eyes that catch a beam.</summary>
public class ClownBodyTests
{
    /// <summary>
    /// Single throws when the name is missing or appears twice under the clown.
    /// </summary>
    static Transform Part(EnemyScript clown, string name)
        => clown.GetComponentsInChildren<Transform>().Single(t => t.gameObject.name == name);

    /// <summary>
    /// Euler angles can read as 359 for one degree below zero; the signed form makes that -1, so
    /// sizes and ranges compare properly.
    /// </summary>
    static float Wrap(float degrees) => MathX.WrapSigned(degrees);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Its_stride_follows_the_ground_it_covers_walking_and_running(bool chase)
    {
        // Walking its patrol with the player far off, or running at the player from 11 units.
        using var rig = LevelRig.Create(2, playerAt: chase ? new Vector3(0, 0, 11) : new Vector3(28, 0, -28));
        // The clown needs a walkable map to cover ground.
        rig.BakeFloor();
        LevelRig.Way("Way0", new Vector3(0, 0, 25));
        LevelRig.Way("Way1", new Vector3(0, 0, -25));
        var clown = rig.Clown(new Vector3(0, 0, chase ? 0 : -10));
        clown.gameObject.SetActive(true);
        var pose = clown.GetComponent<ProceduralPose>()!;
        // The chase gets less time because the clown starts only 11 units away and must not reach
        // the player before the measuring.
        rig.Host.RunSeconds(chase ? 0.5 : 1.5); // up to speed
        Assert.Equal(chase ? EnemyStates.Chasing : EnemyStates.Patrolling, clown.CurrentState);

        var cycles = 0f;
        var ground = 0f;
        var last = pose.StridePhase;
        var at = clown.transform.position;
        for (var frame = 0; frame < (chase ? 40 : 150) && !clown.PlayerCaptured; frame++)
        {
            rig.Host.Frames(1);
            // The phase runs from 0 to 1 and starts over. From 0.95 to 0.05 the difference is
            // -0.9; adding 1 gives the true step of 0.1. This holds while a frame advances less
            // than a full cycle.
            cycles += (pose.StridePhase - last + 1f) % 1f;
            last = pose.StridePhase;
            ground += LevelRig.Flat(at, clown.transform.position);
            at = clown.transform.position;
        }
        // Enough ground for the ratio below to mean something, and never a division by zero.
        Assert.True(ground > 1.2f, $"covered only {ground:0.00}");
        var stride = chase ? pose.runStride : pose.walkStride;
        // Cycles times stride length is the distance the legs claim to have walked. Three cycles
        // of a 1.2 stride claim 3.6, which over 3.6 of ground gives 1; feet may slip by up to 15
        // percent.
        Assert.InRange(cycles * stride / ground, 0.85f, 1.15f);
    }

    [Fact]
    public void Standing_still_it_sways_from_foot_to_foot_without_stepping()
    {
        // Patrolling, but with no walkable map it cannot go anywhere.
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, 20));
        LevelRig.Way("Way0", new Vector3(15, 0, 15));
        var clown = rig.Clown(Vector3.Zero);
        clown.gameObject.SetActive(true);
        rig.Host.Frames(1);
        // The animator still plays the walk, so the stillness of the legs must come from the pose.
        Assert.Equal("walk", clown.GetComponent<Animator>()!.CurrentState);
        var legL = Part(clown, ProceduralPose.LegLName);
        var body = Part(clown, ProceduralPose.BodyName);
        // The extremes make the first frame set both roll limits. Legs are judged by their largest
        // swing either way, the body by its whole range.
        float legMax = 0, rollMin = float.MaxValue, rollMax = float.MinValue;
        for (var frame = 0; frame < 60 * 4; frame++)
        {
            rig.Host.Frames(1);
            legMax = MathF.Max(legMax, MathF.Abs(Wrap(legL.localEulerAngles.X)));
            var roll = Wrap(body.localEulerAngles.Z);
            rollMin = MathF.Min(rollMin, roll);
            rollMax = MathF.Max(rollMax, roll);
        }
        Assert.True(legMax < 3f, $"a leg swung {legMax:0.0} degrees");
        Assert.True(rollMax - rollMin > 2f, $"swayed only {rollMax - rollMin:0.0} degrees");
    }

    [Fact]
    public void In_a_chase_its_head_follows_the_player_and_its_arms_come_up_as_it_closes()
    {
        using var rig = LevelRig.Create(2, playerAt: new Vector3(6, 0, 6));
        LevelRig.Way("Way0", new Vector3(15, 0, 15));
        var clown = rig.Clown(Vector3.Zero); // facing +Z; the player 45 degrees to its right, 8.5 away
        clown.gameObject.SetActive(true);
        rig.Host.RunSeconds(1);
        Assert.Equal(EnemyStates.Chasing, clown.CurrentState);
        var head = Part(clown, ProceduralPose.HeadName);
        var arm = Part(clown, ProceduralPose.ArmLName);
        // Yaw in the world, zero along +Z, so a player at (6, 6) lies at 45 degrees.
        float Yaw() => MathF.Atan2(head.forward.X, head.forward.Z) * MathX.Rad2Deg;
        Assert.InRange(Yaw(), 38f, 52f);
        Assert.True(head.forward.Y < 0, "the player's eyes are below the clown's: it looks down at them");
        var farArm = Wrap(arm.localEulerAngles.X);

        rig.Player.transform.position = new Vector3(3.9f, 0, 3.9f); // 5.5 away
        rig.Host.RunSeconds(1);
        // A raised arm has a more negative pitch, so it must drop at least 30 degrees below the
        // far reading.
        Assert.True(Wrap(arm.localEulerAngles.X) < farArm - 30f, $"arm at {Wrap(arm.localEulerAngles.X):0} against {farArm:0} farther off");

        rig.Player.transform.position = new Vector3(14, 0, 14); // out of the chase
        rig.Host.RunSeconds(1);
        Assert.Equal(EnemyStates.Patrolling, clown.CurrentState);
        // With the chase over, the head must let go of the player, who still stands at 45 degrees,
        // and face ahead again.
        Assert.InRange(Yaw(), -8f, 8f);
    }

    [Fact]
    public void At_the_catch_it_lunges_at_the_camera_which_keeps_its_face_framed_into_a_close_up()
    {
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, 5));
        LevelRig.Way("Way0", new Vector3(15, 0, 15));
        var clown = rig.Clown(Vector3.Zero);
        clown.gameObject.SetActive(true);
        rig.Host.Frames(1);
        Assert.True(clown.PlayerCaptured);
        var cam = clown.DeadCam!.transform;
        var lens = clown.DeadCam.GetComponent<Camera>()!;
        // The look target is found by its place among the children, so their order matters.
        var face = clown.transform.GetChild(2);
        var skull = Part(clown, "Skull");
        var first = Vector3.Distance(cam.position, face.position);
        Assert.InRange(first, 4.5f, 5.2f);
        // The lens starts narrow and widens as the distance shrinks, which keeps the face from
        // outgrowing the view.
        Assert.True(lens.fieldOfView < 16f, $"the first frame's lens is {lens.fieldOfView:0.0} degrees");
        ClownTests.AssertSeesFace(clown, "the catch's first frame");

        // The lunge takes its 0.3 s of game time on a clock slowed to 0.4.
        for (var frame = 1; frame <= 50; frame++)
        {
            // 50 frames at 0.4 speed make about 0.33 seconds of game time, just past the lunge's
            // end.
            rig.Host.Frames(1);
            ClownTests.AssertSeesFace(clown, $"frame {frame} of the lunge");
        }
        var end = Vector3.Distance(cam.position, face.position);
        Assert.InRange(end, 0.6f, 1.15f);
        Assert.True(lens.fieldOfView > 30f, $"the close-up's lens is {lens.fieldOfView:0.0} degrees");
        Assert.True(Vector3.Distance(skull.position, face.position) < 0.25f, "the look target went with the face");
        Assert.InRange(LevelRig.Flat(clown.transform.position, Vector3.Zero), 0f, 1e-4f); // only the figure lunged, not the clown
        Assert.Equal(EnemyScript.CatchTimeScale, Time.timeScale);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    public void Its_pupils_flare_when_a_beam_falls_on_its_face(float beamYaw, bool flares)
    {
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, -15));
        var clown = rig.Clown(new Vector3(0, 0, 3), yaw: 180f); // facing the camera at the origin
        var torch = rig.PlayerCam.gameObject.AddComponent<Light>();
        torch.type = LightType.Spot;
        torch.range = 18f;
        torch.spotAngle = 55f;
        torch.innerSpotAngle = 26f;
        rig.Player.transform.position = Vector3.Zero;
        rig.PlayerCam.localPosition = new Vector3(0, 2.1f, 0);
        // Yaw 0 points the beam along +Z at the clown's face; 180 turns it away, with everything
        // else the same.
        rig.PlayerCam.localEulerAngles = new Vector3(0, beamYaw, 0);
        clown.gameObject.SetActive(true);
        rig.Host.Frames(2);
        var shine = clown.GetComponent<EyeShine>()!;
        var eyes = Part(clown, "EyeL").GetComponent<MeshRenderer>()!.material;
        // Equal checks both cases: the lit eyes must pass the threshold and the unlit ones must
        // stay at or under it.
        Assert.Equal(flares, shine.Shine > 0.7f);
        Assert.Equal(flares, eyes.emissionColor.r > 0.8f);
        Assert.True(eyes.IsEmissive, "they glow a little in the dark too");
    }
}
