/*
 * Checks the clown's laugh and footsteps by running simulated time and counting one-shots in the
 * host's audio log. Played counts from the start of the run, so silence over a stretch shows as an
 * unchanged total. Where no floor is baked the clown changes state but stays put; the footstep
 * tests bake one so that it walks its patrol points.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.enemy;

public class ClownSoundTests
{
    static int Played(LevelRig rig, string clip) => rig.Host.Audio.Count(e => e.Kind == AudioEventKind.OneShot && e.Clip == clip);

    [Fact]
    public void The_clown_laughs_once_each_time_a_chase_begins()
    {
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, 8));
        LevelRig.Way("Way0", new Vector3(15, 0, 15));
        var clown = rig.Clown(Vector3.Zero);
        clown.gameObject.SetActive(true);
        rig.Host.Frames(1);
        Assert.Equal(1, Played(rig, "clown laugh"));
        rig.Host.RunSeconds(1);
        Assert.Equal(1, Played(rig, "clown laugh"));

        // 13 units is outside the chase and 8 is back inside, so the clown leaves the chase and
        // starts a new one, which brings the total to 2.
        rig.Player.transform.position = new Vector3(0, 0, 13);
        rig.Host.Frames(5);
        rig.Player.transform.position = new Vector3(0, 0, 8);
        rig.Host.Frames(5);
        Assert.Equal(2, Played(rig, "clown laugh"));
    }

    [Fact]
    public void A_walking_clown_steps_about_twice_a_second_and_a_distant_one_is_not_heard()
    {
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, -16));
        rig.BakeFloor();
        LevelRig.Way("Way0", new Vector3(0, 0, 10));
        LevelRig.Way("Way1", new Vector3(0, 0, -2));
        var clown = rig.Clown(new Vector3(0, 0, -2));
        clown.gameObject.SetActive(true);
        rig.Host.RunSeconds(4);
        // Two steps a second for 4 s makes about 8; the range leaves some room on both sides.
        Assert.InRange(Played(rig, "clown footstep"), 5, 9);

        rig.Player.transform.position = new Vector3(0, 0, -28); // well past hearing once the clown heads off
        rig.Host.RunSeconds(1);
        var before = Played(rig, "clown footstep");
        rig.Host.RunSeconds(3);
        // Beyond Z 0 the clown is over 28 units from the player, and it has walked there from -2,
        // so the unchanged count is not that of a clown stuck at its start.
        Assert.True(clown.transform.position.Z > 0f);
        Assert.Equal(before, Played(rig, "clown footstep"));
    }

    [Fact]
    public void With_effects_switched_off_the_clown_is_silent()
    {
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, 8));
        var sounds = new GameObject("Sounds").AddComponent<SoundManager>();
        sounds.EffectsEnabled = false;
        LevelRig.Way("Way0", new Vector3(15, 0, 15));
        var clown = rig.Clown(Vector3.Zero);
        clown.gameObject.SetActive(true);
        rig.Host.Frames(3);
        // The chase has begun, so the moment for the laugh came and the zero below is the switch's
        // doing.
        Assert.Equal(EnemyStates.Chasing, clown.CurrentState);
        Assert.Equal(0, Played(rig, "clown laugh"));
    }

    [Fact]
    public void The_clowns_steps_start_at_their_own_loudness_from_its_placed_voice_and_the_distance_is_left_to_the_mixer()
    {
        // Patrolling 10 to 14 units off: lowering the step here as well would lower it twice.
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, -16));
        rig.BakeFloor();
        LevelRig.Way("Way0", new Vector3(0, 0, 0));
        LevelRig.Way("Way1", new Vector3(0, 0, -4));
        var clown = rig.Clown(new Vector3(0, 0, -2));
        clown.gameObject.SetActive(true);
        rig.Host.RunSeconds(3);
        var steps = rig.Host.Audio.Where(e => e.Kind == AudioEventKind.OneShot && e.Clip == "clown footstep").ToList();
        // The checks below pass on an empty list, so there must be at least one step.
        Assert.NotEmpty(steps);
        Assert.All(steps, e => Assert.Equal(0.6f, e.Volume, 4));
        Assert.All(steps, e => Assert.Equal(ClownAuthoring.VoiceName, e.Source));
        var voice = clown.transform.Find(ClownAuthoring.VoiceName)!.GetComponent<AudioSource>()!;
        Assert.Equal((1f, ClownAuthoring.VoiceNear, EnemyScript.HearingDistance), (voice.spatialBlend, voice.minDistance, voice.maxDistance));
    }
}
