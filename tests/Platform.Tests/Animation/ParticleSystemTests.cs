/*
 * Checks a ParticleSystem by counting its live particles after a known number of frames, at 60
 * frames a second. Each test configures a system through Make, steps the host and compares the
 * count with rate x time, bounded by lifetime, duration or maxParticles. Counts are mostly given
 * as ranges, because a birth or death may fall on either side of a frame boundary.
 */
using System.Numerics;

namespace Marbleton.Platform.Tests.Animation;

public class ParticleSystemTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    ParticleSystem Make(Action<ParticleSystem> setup)
    {
        host.Engine.MakeCurrent();
        var go = new GameObject("Fire");
        // The object stays inactive while the component is added and set up, so that playOnAwake
        // and the other settings are in place when activation wakes it. Adding it to an active
        // object would wake it with its defaults.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Playing_emits_at_its_rate_and_stop_lets_live_particles_finish()
    {
        var ps = Make(p => { p.rate = 30; p.startLifetime = 0.5f; p.startSpeed = 2; });
        Assert.True(ps.isPlaying);
        host.Frames(15); // a quarter second
        // 30 a second x 0.25 s = 7.5 particles, none yet old enough to die.
        Assert.InRange(ps.particleCount, 6, 9);
        var first = ps.Particles[0];
        Assert.True(first.position.Z > 0, "particles leave along the object's forward axis");

        host.Frames(30);
        Assert.InRange(ps.particleCount, 13, 17); // lifetime caps the crowd at rate x lifetime

        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        var before = ps.particleCount;
        host.Frames(1);
        Assert.InRange(ps.particleCount, 1, before);
        // 32 frames since Stop outlast the 0.5 s lifetime (30 frames), so even a particle born
        // just before Stop is gone.
        host.Frames(31);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        host.Frames(10);
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_emitting_after_its_duration_then_stops_playing()
    {
        var ps = Make(p => { p.loop = false; p.duration = 0.5f; p.rate = 20; p.startLifetime = 1f; });
        // The 0.5 s duration ends at frame 30, so frames 29 and 31 bracket it.
        host.Frames(29);
        Assert.True(ps.isEmitting);
        host.Frames(2);
        Assert.False(ps.isEmitting);
        // Running out of duration keeps isPlaying true while particles live, unlike Stop, which
        // clears it at once.
        Assert.True(ps.isPlaying);
        Assert.InRange(ps.particleCount, 9, 10); // 20 a second for half a second
        host.Frames(61);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Play_on_a_running_system_goes_on_and_max_particles_caps_emission()
    {
        var ps = Make(p => { p.rate = 1000; p.maxParticles = 25; p.startLifetime = 5; });
        host.Frames(10);
        var t = ps.time;
        ps.Play();
        Assert.Equal(t, ps.time);
        // Ten frames at 1000 a second ask for about 166 particles, and with a 5 s lifetime none
        // has died to make room.
        Assert.Equal(25, ps.particleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_fade_to_the_end_colour()
    {
        var ps = Make(p =>
        {
            p.rate = 0; p.startSpeed = 0; p.gravity = 9.81f; p.startLifetime = 1;
            p.startColor = new Color(1, 0.5f, 0, 1); p.endColor = new Color(1, 0.5f, 0, 0);
            p.startSize = 0.2f; p.endSize = 0f;
        });
        ps.Emit(1);
        host.Frames(30);
        var p = ps.Particles.Single();
        // Half a second of falling is about 0.5 x 9.81 x 0.25 = 1.2 m. It is also half the
        // lifetime, so alpha and size stand midway between start and end.
        Assert.True(p.position.Y < -1f);
        Assert.InRange(p.color.a, 0.45f, 0.55f);
        Assert.InRange(p.size, 0.09f, 0.11f);
        Assert.Equal(Vector3.Zero with { Y = p.position.Y }, p.position);
    }

    [Fact]
    public void Without_play_on_awake_nothing_emits_until_played()
    {
        var ps = Make(p => { p.playOnAwake = false; p.rate = 50; });
        host.Frames(30);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }
}
