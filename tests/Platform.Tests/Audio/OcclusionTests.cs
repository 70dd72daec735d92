/*
 * Measures how colliders between a source and the listener change the mix. Each obstacle case is a
 * function that builds the colliders and returns an action that removes or opens them, so one test
 * can listen before, during and after. Occlusion is measured about ten times a second and then
 * glides, so the tests run some frames after a change before judging the settled level. Other
 * tests watch the glide frame by frame and count the rays cast.
 */
using System.Numerics;
using static Marbleton.Platform.Tests.Audio.MixRig;

namespace Marbleton.Platform.Tests.Audio;

/// <summary>
/// Walls and doors between a source and the listener, measured on the mix: a source 6 m ahead,
/// with the obstacle half way. Levels are compared with the same source in the clear.
/// </summary>
public class OcclusionTests
{
    static readonly Vector3 Ahead = new(0, 0, 6);

    /// <summary>A wall across z = 3 with a 1 m doorway and its leaf, hinged at x = -0.5; returns the hinge.</summary>
    static Transform DoorwayWithDoor()
    {
        // The walls end at x = -0.5 and 0.5, and the lintel starts at y = 1.1, just where the 2.2
        // m leaf ends, so a closed door leaves no gap beside or above it.
        Box("Wall left", new Vector3(-2.5f, 0, 3), new Vector3(4, 3, 0.2f));
        Box("Wall right", new Vector3(2.5f, 0, 3), new Vector3(4, 3, 0.2f));
        Box("Lintel", new Vector3(0, 1.3f, 3), new Vector3(1, 0.4f, 0.2f));
        var hinge = new GameObject("Hinge").transform;
        hinge.position = new Vector3(-0.5f, 0, 3);
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(hinge, false);
        var box = leaf.AddComponent<BoxCollider>();
        // The box is offset from the hinge by half its width, so turning the hinge swings the leaf
        // about its edge and out of the opening.
        box.center = new Vector3(0.5f, 0, 0);
        box.size = new Vector3(1, 2.2f, 0.05f);
        return hinge;
    }

    /// <summary>
    /// The builders run inside the test, since the colliders must be created after its rig. The
    /// flag says whether the obstacle should muffle the sound.
    /// </summary>
    public static TheoryData<string, Func<AudioSource, Action>, bool> Obstacles() => new()
    {
        {
            "a closed door in a doorway, then opened",
            _ => { var hinge = DoorwayWithDoor(); return () => hinge.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); },
            true
        },
        {
            "a plain wall, then taken away",
            _ => { var wall = Box("Wall", new Vector3(0, 0, 3), new Vector3(6, 3, 0.2f)); return () => wall.enabled = false; },
            true
        },
        {
            "a trigger volume: sound goes through it",
            _ => { var zone = Box("Trigger", new Vector3(0, 0, 3), new Vector3(6, 3, 2)); zone.isTrigger = true; return () => { }; },
            false
        },
        {
            "the body of the thing the sound comes from (a car's engine)",
            src => { var own = src.gameObject.AddComponent<BoxCollider>(); own.size = new Vector3(2, 1.5f, 4); return () => { }; },
            false
        },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void An_obstacle_between_muffles_the_source_and_taking_it_away_brings_it_back(string label, Func<AudioSource, Action> build, bool blocks)
    {
        using var rig = new MixRig();
        var src = rig.Placed(Ahead, Noise());
        var clear = rig.Listen(0.5).left;
        var remove = build(src);
        // Gives the occlusion time to be measured again and to finish its glide, so the next
        // stretch holds only the settled level.
        rig.Host.RunSeconds(0.5);
        var muffled = rig.Listen(0.5).left;
        remove();
        rig.Host.RunSeconds(0.5);
        // Exactly 2 s have passed since the clear measurement began, one length of the looping
        // noise, so both hear the same samples. Other durations would compare different stretches
        // of noise.
        var back = rig.Listen(0.5).left;

        var drop = Db(Rms(muffled) / Rms(clear));
        var (cl, ch) = Bands(clear);
        var (ml, mh) = Bands(muffled);
        var lowDrop = 10 * Math.Log10(ml / cl);
        var highDrop = 10 * Math.Log10(mh / ch);
        var report = $"{label}: {drop:0.0} dB in all, {lowDrop:0.0} dB below 2 kHz, {highDrop:0.0} dB above";
        if (blocks)
        {
            // -6 dB is half the amplitude. The highs must also lose at least 3 dB more than the
            // lows, so turning the volume down alone would not pass.
            Assert.True(drop <= -6, report);
            Assert.True(highDrop < lowDrop - 3, report);
        }
        else Assert.True(Math.Abs(drop) < 0.1, report);
        // Applies to the non-blocking cases too, whose colliders are left in place.
        Assert.True(Math.Abs(Db(Rms(back) / Rms(clear))) < 0.2, $"{label}: afterwards {Db(Rms(back) / Rms(clear)):0.00} dB");
    }

    [Fact]
    public void A_door_swinging_shut_fades_the_sound_over_a_few_frames_instead_of_cutting_it()
    {
        using var rig = new MixRig();
        var hinge = DoorwayWithDoor();
        hinge.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        rig.Placed(Ahead, Noise());
        var open = Rms(rig.Listen(0.3).left);
        // The door shuts in a single assignment, so a gradual change in level has to come from the
        // mixer.
        hinge.localRotation = Quaternion.Identity;
        var steps = new List<double>();
        // Each step is one frame of 800 samples; 24 of them cover 0.4 s, enough for a new
        // measurement and the glide after it.
        for (var i = 0; i < 24; i++) steps.Add(Rms(rig.Listen(1 / 60.0).left) / open);
        // Measured within the measuring interval, then gliding: no jump of more than 3 dB in one frame.
        for (var i = 1; i < steps.Count; i++) Assert.True(Math.Abs(Db(steps[i] / steps[i - 1])) < 3, string.Join(", ", steps.Select(s => Db(s).ToString("0.0"))));
        Assert.True(Db(steps[^1]) < -6);
    }

    [Fact]
    public void Flat_sources_and_sources_in_the_clear_cast_rays_only_at_the_measuring_rate()
    {
        using var rig = new MixRig();
        rig.Flat(Noise("music"));
        // The farthest of these is about 9.4 m away, inside the default 30 m radius, so none is
        // skipped for distance.
        for (var i = 0; i < 10; i++) rig.Placed(new Vector3(i - 5, 0, 8), Noise($"s{i}", i));
        rig.Host.RunSeconds(1);
        // Ten placed sources, four rays each, at ten measurements a second (the first at once).
        var rays = rig.Audio.Stats.RaysCast;
        // 400 rays for ten rounds, or 440 if the one made at once comes on top. The flat source
        // adds none.
        Assert.InRange(rays, 10 * 4 * 10, 10 * 4 * 11);
    }
}
