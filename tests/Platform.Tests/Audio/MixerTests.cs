/*
 * Compares the mixer's output with formulas and with reference runs, using MixRig for the scene
 * and the measurements. A typical test listens to a source, changes one thing such as place,
 * volume, zone or pause, and listens again; others build a new rig per variant, so that no voice
 * or reverb tail carries over. Levels are checked within a tolerance, but silence and
 * repeatability are checked exactly. Frame counts rest on 48000 samples a second, which is 800 for
 * a frame of 1/60 s.
 */
using System.Numerics;
using static Marbleton.Platform.Tests.Audio.MixRig;

namespace Marbleton.Platform.Tests.Audio;

/// <summary>The mix itself, measured on what the mixer writes: direction, distance, the far radius and the room.</summary>
public class MixerTests
{
    public static TheoryData<string, Vector3> Around() => new()
    {
        { "45 degrees to the left, 2 m", new Vector3(-MathF.Sqrt(2), 0, MathF.Sqrt(2)) },
        { "45 degrees to the right, 2 m", new Vector3(MathF.Sqrt(2), 0, MathF.Sqrt(2)) },
        { "straight ahead, 4 m", new Vector3(0, 0, 4) },
        { "hard left, 3 m", new Vector3(-3, 0, 0) },
        { "within the near radius, ahead and to the right", new Vector3(0.3f, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Around))]
    public void A_placed_source_is_panned_by_the_constant_power_law_and_falls_off_by_inverse_distance(string label, Vector3 at)
    {
        using var rig = new MixRig();
        var tone = Tone(220);
        var flat = rig.Flat(tone);
        // A flat source reaches the left channel unpanned and at full level, so dividing by this
        // leaves only pan and distance. Half a second holds 110 whole cycles of 220 Hz, so the RMS
        // does not depend on phase.
        var reference = Rms(rig.Listen(0.5).left);
        // Only one source may sound at a time, or the second measurement would hold both.
        flat.Stop();
        rig.Placed(at, tone, near: 1f, far: 20f);
        var (l, r) = rig.Listen(0.5);

        // The law, written out: pan = side / distance; left = cos((pan + 1) pi / 4), right = sin(...);
        // the level is near/d shifted to reach zero at the far radius.
        var d = at.Length();
        // For the source 2 m away at 45 degrees left: pan = -1.414 / 2 = -0.707, angle = 0.230,
        // level = (0.5 - 0.05) / 0.95 = 0.474. That makes left 0.974 x 0.474 = 0.461 and right
        // 0.228 x 0.474 = 0.108. The 0.5 m floor stays out of play here, as the nearest case is
        // 0.58 m away.
        var pan = at.X / MathF.Max(d, 0.5f);
        var angle = (pan + 1) * Math.PI / 4;
        var level = d <= 1f ? 1.0 : (1.0 / d - 1.0 / 20) / (1 - 1.0 / 20);
        Assert.True(Math.Abs(Rms(l) / reference - Math.Cos(angle) * level) < 1e-3, $"{label}: left {Rms(l) / reference:0.0000}, law {Math.Cos(angle) * level:0.0000}");
        Assert.True(Math.Abs(Rms(r) / reference - Math.Sin(angle) * level) < 1e-3, $"{label}: right {Rms(r) / reference:0.0000}, law {Math.Sin(angle) * level:0.0000}");
        if (at.X < 0) Assert.True(Rms(l) > Rms(r), label);
        if (at.X > 0) Assert.True(Rms(r) > Rms(l), label);
    }

    [Fact]
    public void At_45_degrees_to_the_left_the_left_channel_is_louder_by_the_pan_laws_12_6_dB()
    {
        using var rig = new MixRig();
        rig.Placed(new Vector3(-1, 0, 1), Tone(220));
        var (l, r) = rig.Listen(0.5);
        // Both channels share the same distance level, so it cancels and the ratio is cos / sin of
        // the pan angle: 0.974 / 0.228 = 4.27, or 12.6 dB.
        var expected = Db(Math.Cos(Math.PI * (1 - Math.Sqrt(0.5)) / 4) / Math.Sin(Math.PI * (1 - Math.Sqrt(0.5)) / 4));
        Assert.Equal(12.6, expected, 1);
        Assert.Equal(expected, Db(Rms(l) / Rms(r)), 2);
    }

    [Fact]
    public void Behind_the_listener_a_source_keeps_its_lows_and_loses_some_of_its_highs()
    {
        using var front = new MixRig();
        front.Placed(new Vector3(0, 0, 2), Noise());
        // Front and back play the same seeded noise from the same distance with no sideways
        // offset, so pan and level match and the left channel is enough. What differs is the
        // filtering by direction.
        var ahead = Bands(front.Listen(0.5).left);
        using var back = new MixRig();
        back.Placed(new Vector3(0, 0, -2), Noise());
        var behind = Bands(back.Listen(0.5).left);

        Assert.True(Math.Abs(10 * Math.Log10(behind.low / ahead.low)) < 0.5, $"lows behind {10 * Math.Log10(behind.low / ahead.low):0.00} dB");
        // Bands returns energy, hence 10 x log10: -2 dB leaves at most 63 % of the high energy.
        Assert.True(10 * Math.Log10(behind.high / ahead.high) < -2, $"highs behind {10 * Math.Log10(behind.high / ahead.high):0.00} dB");
    }

    [Fact]
    public void A_source_past_its_far_radius_adds_nothing_costs_no_mixing_and_still_keeps_time()
    {
        var near = Tone(330);
        float[] Run(bool withFar, out AudioStats stats, out bool farStillPlaying)
        {
            using var rig = new MixRig();
            rig.Placed(new Vector3(1, 0, 2), near, name: "Near");
            AudioSource? far = null;
            if (withFar)
            {
                far = rig.Placed(new Vector3(0, 0, 12.5f), Noise(), near: 1f, far: 12f, name: "Far");
                // Placed started it looping. Without the loop its 2 s clip has to end, which shows
                // whether an unheard voice keeps time: still playing after 1.0 s, finished after
                // 2.1 s.
                far.loop = false;
                far.Play();
            }
            var (l, r) = rig.Listen(1.0);
            // Copied into a value record while the rig is alive, so the numbers can be compared
            // after it is disposed.
            stats = new AudioStats(rig.Audio.Stats.SourcesMixed, rig.Audio.Stats.SourcesSkipped, rig.Audio.Stats.RaysCast);
            farStillPlaying = far?.isPlaying ?? false;
            rig.Host.RunSeconds(1.1); // the 2 s clip ends on time, unheard
            if (far is not null) Assert.False(far.isPlaying);
            return l.Concat(r).ToArray();
        }

        var alone = Run(false, out _, out _);
        var withFar = Run(true, out var stats, out var playing);
        // Equal sample for sample, with no tolerance: a source past its radius may not leak even a
        // rounding error into the mix.
        Assert.Equal(alone, withFar);
        Assert.True(playing);
        // The near source is the one mixed and the far one is skipped. Rays are zeroed before
        // comparing, because the near source may cast them.
        Assert.Equal(new AudioStats(Mixed: 1, Skipped: 1, Rays: 0), stats with { Rays = 0 });

        // One step inside the radius it is heard again.
        using var back = new MixRig();
        var src = back.Placed(new Vector3(0, 0, 12.5f), Noise(), near: 1f, far: 12f);
        Assert.All(back.Listen(0.2).left, s => Assert.Equal(0f, s));
        src.transform.position = new Vector3(0, 0, 8f);
        // At 8 m the distance level is (1/8 - 1/12) / (1 - 1/12) = 0.045, which puts this noise
        // near 0.009 RMS, well above the limit.
        Assert.True(Rms(back.Listen(0.2).left) > 0.001);
    }

    [Fact]
    public void A_clip_played_at_a_point_is_heard_from_there_and_its_object_goes_once_it_has_played()
    {
        using var rig = new MixRig();
        var clip = Tone(220, seconds: 0.5f);
        var src = AudioSource.PlayClipAtPoint(clip, new Vector3(3, 0, 0), volume: 0.8f, minDistance: 1f, maxDistance: 12f);
        Assert.Equal((1f, 1f, 12f), (src.spatialBlend, src.minDistance, src.maxDistance));
        var (l, r) = rig.Listen(0.25);
        // Hard right means pan = 1, where the left gain cos(pi / 2) is zero but for rounding. On
        // the right, 0.8 x 0.354 x 0.273 gives about 0.077.
        Assert.True(Rms(r) > 0.05 && Rms(l) < 1e-6, $"left {Rms(l)}, right {Rms(r)}"); // hard right
        Assert.Contains(rig.Audio.Events, e => e.Source == "One shot audio" && e.Clip == clip.name && e.Volume == 0.8f);
        // 0.25 s + 0.4 s passes the end of the 0.5 s clip. The source reference outlives the
        // object, so its liveness can still be asked.
        rig.Host.RunSeconds(0.4);
        Assert.False(src.gameObject.IsAlive());
        Assert.Equal(0, rig.Audio.PlayingVoiceCount);
    }

    readonly record struct AudioStats(int Mixed, int Skipped, long Rays);

    [Fact]
    public void Volume_mute_and_the_master_volume_scale_a_flat_source_and_the_global_pause_silences_without_losing_time()
    {
        using var rig = new MixRig();
        var src = rig.Flat(Tone(440));
        var full = Rms(rig.Listen(0.25).left);
        Assert.Equal(0.5 / Math.Sqrt(2), full, 3);
        src.volume = 0.5f;
        Assert.Equal(full * 0.5, Rms(rig.Listen(0.25).left), 3);
        rig.Audio.MasterVolume = 0.5f;
        // The source volume is still 0.5, so the two factors multiply to 0.25.
        Assert.Equal(full * 0.25, Rms(rig.Listen(0.25).left), 3);
        src.mute = true;
        Assert.Equal(0, Rms(rig.Listen(0.25).left));
        src.mute = false;

        var before = rig.Capture.Frames;
        rig.Audio.GlobalPause = true;
        var (paused, _) = rig.Listen(0.5);
        Assert.All(paused, s => Assert.Equal(0f, s));
        // A paused mixer goes on feeding its sinks: half a second of zeros is still 24000 frames,
        // so a recording stays in step with the game clock.
        Assert.Equal(AudioSystem.SampleRate / 2, rig.Capture.Frames - before);
        rig.Audio.GlobalPause = false;
        Assert.True(Rms(rig.Listen(0.25).left) > 0.05);
    }

    [Fact]
    public void Every_frame_mixes_round_48000_times_its_delta_carrying_the_remainder()
    {
        using var rig = new MixRig();
        rig.Flat(Noise());
        var total = 0.0;
        // Uneven window deltas, a stall that the clock clamps to 0.25 s, and a zero frame.
        foreach (var dt in new[] { 1 / 60.0, 1 / 144.0, 0.0123, 1 / 30.0, 2.0, 0, 1 / 61.0, 1 / 60.0 })
        {
            rig.Host.Engine.Frame(dt);
            total += Math.Min(dt, Clock.MaxFrameDelta);
            // Rounding the running total, not each frame, stops drift. After 1/60 and 1/144 s the
            // total is 1133.33, so 1133 frames. Adding 0.0123 s (590.4 frames) makes 1723.73, so
            // 1724: this frame writes 591, where rounding it alone would give 590.
            Assert.Equal((long)Math.Round(total * AudioSystem.SampleRate), rig.Capture.Frames);
        }
        for (var i = 0; i < 600; i++) rig.Host.Engine.Frame(1 / 60.0);
        // Whole frames of 800 samples leave the carried fraction as it was, so 600 of them add
        // exactly 480000.
        Assert.Equal((long)Math.Round(total * AudioSystem.SampleRate) + 600 * 800, rig.Capture.Frames);
    }

    [Fact]
    public void The_reverb_follows_the_listeners_room_and_leaves_flat_sources_dry()
    {
        // The first tenth of a second of the noise, short enough that what follows it can only be
        // reverb.
        var burst = new AudioClip("burst", Noise().Samples[..(AudioSystem.SampleRate / 10)], AudioSystem.SampleRate);
        // Returns the level between from and to seconds after the burst has ended. The zone
        // surrounds both listener and source and has the same size for each preset, so two tails
        // differ only by preset.
        double Tail(AudioReverbPreset? room, bool placed, double from, double to)
        {
            using var rig = new MixRig();
            if (room is { } preset)
            {
                var zone = new GameObject("Room").AddComponent<AudioReverbZone>();
                zone.reverbPreset = preset;
                zone.size = new Vector3(6, 3, 6);
            }
            var src = placed ? rig.Placed(new Vector3(0, 0, 2), burst) : rig.Flat(burst);
            // The rig's sources loop, and a repeating burst would cover the tail.
            src.loop = false;
            src.Play();
            rig.Host.RunSeconds(0.1 + from);
            return Rms(rig.Listen(to - from).left);
        }

        // Two ways to get no tail at all: a placed source with no zone, and a flat source inside
        // one.
        Assert.Equal(0, Tail(null, placed: true, 0.02, 0.4));
        Assert.Equal(0, Tail(AudioReverbPreset.Garage, placed: false, 0.02, 0.4));
        var bathroom = Tail(AudioReverbPreset.Bathroom, placed: true, 0.02, 0.4);
        var garage = Tail(AudioReverbPreset.Garage, placed: true, 0.02, 0.4);
        Assert.True(bathroom > 0 && garage > 1.5 * bathroom, $"tails: bathroom {bathroom:0.00000}, garage {garage:0.00000}");
        // The bathroom's tail is all but gone after half a second; the garage's is still ringing.
        var bathroomLate = Tail(AudioReverbPreset.Bathroom, true, 0.6, 0.9);
        var garageLate = Tail(AudioReverbPreset.Garage, true, 0.6, 0.9);
        Assert.True(bathroomLate < bathroom * 0.01, $"bathroom {bathroom:0.00000} then {bathroomLate:0.00000}");
        Assert.True(garageLate > garage * 0.05, $"garage {garage:0.00000} then {garageLate:0.00000}");
    }

    [Fact]
    public void The_smallest_zone_around_the_listener_sets_the_room_and_outside_every_zone_the_default_does()
    {
        using var rig = new MixRig();
        rig.Flat(Tone(100));
        var garage = new GameObject("Garage").AddComponent<AudioReverbZone>();
        garage.reverbPreset = AudioReverbPreset.Garage;
        garage.size = new Vector3(20, 4, 20);
        var bathroom = new GameObject("Bathroom").AddComponent<AudioReverbZone>();
        bathroom.reverbPreset = AudioReverbPreset.Bathroom;
        // The bathroom lies wholly inside the garage, whose box spans x = -10..10, so the second
        // stop is in both zones and the smaller must win.
        bathroom.transform.position = new Vector3(3, 0, 0);
        bathroom.size = new Vector3(2, 3, 2);
        // The default, used when the listener stands in no zone, as at x = 30.
        rig.Audio.Reverb = AudioReverbPreset.Hall;

        var walk = new (Vector3 at, AudioReverbPreset room)[]
        {
            (new Vector3(0, 0, 0), AudioReverbPreset.Garage),
            (new Vector3(3, 0, 0.5f), AudioReverbPreset.Bathroom),
            (new Vector3(30, 0, 0), AudioReverbPreset.Hall),
        };
        foreach (var (at, room) in walk)
        {
            rig.Camera.transform.parent!.position = at;
            rig.Host.Frames(2);
            Assert.Equal(room, rig.Audio.CurrentReverb);
        }
        // Disabling the inner zone must hand the same spot back to the garage.
        bathroom.enabled = false;
        rig.Camera.transform.parent!.position = new Vector3(3, 0, 0.5f);
        rig.Host.Frames(2);
        Assert.Equal(AudioReverbPreset.Garage, rig.Audio.CurrentReverb);
    }

    [Fact]
    public void The_same_run_writes_the_same_bytes()
    {
        byte[] Run()
        {
            using var rig = new MixRig();
            using var file = new MemoryStream();
            var wav = new WavWriter(file, leaveOpen: true);
            rig.Audio.AddSink(wav);
            var zone = new GameObject("Hall").AddComponent<AudioReverbZone>();
            zone.reverbPreset = AudioReverbPreset.Hall;
            zone.size = new Vector3(30, 5, 30);
            Box("Wall", new Vector3(0, 0, 3), new Vector3(2, 3, 0.2f));
            var walker = rig.Placed(new Vector3(-6, 0, 5), Noise());
            for (var i = 0; i < 240; i++)
            {
                // 240 steps of 0.05 m take the source from x = -6 to x = 6, past the wall, so
                // panning, distance, occlusion and reverb all change during the run.
                walker.transform.position += new Vector3(0.05f, 0, 0);
                rig.Host.Frames(1);
            }
            // The writer is closed before the bytes are read, so the header has its final sizes;
            // leaveOpen keeps the stream for this method.
            wav.Dispose();
            return file.ToArray();
        }

        var first = Run();
        // 240 frames of 800 samples at 4 bytes each (two channels of 16 bits). Checking the length
        // first keeps two equally empty files from passing.
        Assert.Equal(WavWriter.HeaderBytes + 240 * 800 * 4, first.Length);
        Assert.Equal(first, Run());
    }
}
