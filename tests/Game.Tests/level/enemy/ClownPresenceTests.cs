/*
 * Runs one clown in a simulated level and checks two signs of its presence: sounds from its
 * PresenceVoice source while it is near and unseen, and the danger value in the render settings
 * during a chase. A test activates the clown, advances the host, then reads the audio log through
 * Heard or the setting through Danger. The comfort options are set before the clown is activated,
 * so the whole run is under them.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.enemy;

/// <summary>The clown near and unseen is heard from where it is; in a chase the view's edges darken; the comfort switches turn both off.</summary>
public class ClownPresenceTests
{
    /// <summary>
    /// Matches the name of the source and not the clip, so giggles and breaths count together while
    /// sounds from the clown's other source stay out.
    /// </summary>
    static int Heard(LevelRig rig) => rig.Host.Audio.Count(e => e.Kind == AudioEventKind.OneShot && e.Source == "PresenceVoice");

    /// <summary>The player at the origin looking along +Z; the clown standing where it is put (no patrol points: it never chases).</summary>
    [Theory]
    [InlineData("behind the player", -8f, false, true)]
    [InlineData("ahead, behind a wall", 8f, true, true)]
    [InlineData("ahead, in plain view", 8f, false, false)]
    [InlineData("behind the player, 20 units off", -20f, false, false)]
    [InlineData("behind the player, presence switched off", -8f, false, false)]
    [InlineData("behind the player, effects switched off", -8f, false, false)]
    public void Near_and_unseen_it_giggles_or_breathes_from_its_own_placed_source(string fixture, float z, bool wall, bool heard)
    {
        using var rig = LevelRig.Create(2, playerAt: Vector3.Zero, build: _ =>
        {
            if (!wall) return;
            var w = Primitive.Empty("Wall", null, new Vector3(0, 1.5f, 4));
            w.AddComponent<BoxCollider>().size = new Vector3(8, 3, 0.2f);
        });
        if (fixture.Contains("presence switched off")) GameOptions.Current.PresenceSounds = false;
        if (fixture.Contains("effects switched off")) new GameObject("Sounds").AddComponent<SoundManager>().EffectsEnabled = false;
        var clown = rig.Clown(new Vector3(0, 0, z), yaw: 180f);
        clown.gameObject.SetActive(true);
        rig.Host.RunSeconds(25);

        Assert.Equal(EnemyStates.Patrolling, clown.CurrentState);
        var n = Heard(rig);
        // In 25 s, gaps of 9 s fit 2 sounds and gaps of 4 s fit 6, so the range leaves one to
        // spare at the top.
        if (heard) Assert.InRange(n, 2, 7); // one every 4 to 9 s
        else Assert.Equal(0, n);
        // Assert.All passes on an empty list, so the silent rows get through here.
        Assert.All(rig.Host.Audio.Where(e => e.Source == "PresenceVoice" && e.Kind == AudioEventKind.OneShot),
            e => Assert.Contains(e.Clip, new[] { PresenceClips.GiggleName, PresenceClips.BreathName }));
        var source = clown.GetComponentsInChildren<AudioSource>().Single(s => s.gameObject.name == "PresenceVoice");
        Assert.Equal(1f, source.spatialBlend);
        Assert.True(source.occlusion);
        Assert.NotSame(clown.GetComponent<AudioSource>(), source);
    }

    static float Danger(LevelRig rig) => RenderWorld.Of(rig.World.Engine).Settings.danger;

    [Fact]
    public void A_chase_darkens_the_edges_of_the_view_over_a_second_and_they_clear_when_it_ends()
    {
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, 8));
        LevelRig.Way("Way0", new Vector3(15, 0, 15));
        var clown = rig.Clown(Vector3.Zero);
        clown.gameObject.SetActive(true);
        rig.Host.RunSeconds(0.6);
        Assert.Equal(EnemyStates.Chasing, clown.CurrentState);
        // The rise takes about a second, so 0.6 s into the chase the value is near 0.6; by 1.3 s
        // it has stopped at exactly 1.
        Assert.InRange(Danger(rig), 0.3f, 0.7f);
        rig.Host.RunSeconds(0.7);
        Assert.Equal(1f, Danger(rig));

        // At 20 units the chase ends. The value clears more slowly than it rose: after a whole
        // second 0.4 to 0.8 is left, and by 2.6 s it is 0.
        rig.Player.transform.position = new Vector3(0, 0, 20);
        rig.Host.RunSeconds(1);
        Assert.Equal(EnemyStates.Patrolling, clown.CurrentState);
        Assert.InRange(Danger(rig), 0.4f, 0.8f);
        rig.Host.RunSeconds(1.6);
        Assert.Equal(0f, Danger(rig));
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("the clown removed mid-chase")]
    public void No_darkening_when_switched_off_nor_once_the_clown_is_gone(string fixture)
    {
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, 8));
        if (fixture == "switched off") GameOptions.Current.ChaseVignette = false;
        LevelRig.Way("Way0", new Vector3(15, 0, 15));
        var clown = rig.Clown(Vector3.Zero);
        clown.gameObject.SetActive(true);
        rig.Host.RunSeconds(2);
        Assert.Equal(EnemyStates.Chasing, clown.CurrentState);
        if (fixture == "switched off")
        {
            Assert.Equal(0f, Danger(rig));
            return;
        }
        Assert.Equal(1f, Danger(rig));
        EngineObject.Destroy(clown.gameObject);
        // With the clown destroyed there is no slow clearing: one frame takes the value from 1
        // straight to 0.
        rig.Host.Frames(1);
        Assert.Equal(0f, Danger(rig));
    }
}
