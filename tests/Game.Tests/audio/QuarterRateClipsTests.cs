using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>
/// The clips kept at a quarter rate, heard through the game's mixer against their four-times
/// upsampling at the full rate (the form they were once handed over in).
/// </summary>
public class QuarterRateClipsTests
{
    public static TheoryData<string, bool> Clips() => new()
    {
        // name, loops
        { "main menu theme", true }, { "window wind", true }, { "window wind 2", true },
        { "thunder", false }, { "thunder 2", false }, { "level failed", false },
    };

    static AudioClip Named(string name) => name switch
    {
        "main menu theme" => GameClips.MainMenu,
        "level failed" => GameClips.LevelFailed,
        _ => HouseSounds.All().Single(c => c.name == name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Mixed_it_sounds_as_its_full_rate_form_did_and_a_loop_joins_without_a_click(string name, bool loops)
    {
        var clip = Named(name);
        Assert.Equal(ClipSynth.LowRate, clip.frequency);
        var full = new AudioClip(name, ClipSynth.Upsample4(clip.Samples, loops), ClipSynth.Rate);
        Assert.Equal(full.length, clip.length, 5);

        // A loop is heard through its join and a second on.
        var seconds = loops ? clip.length + 1 : clip.length + 0.2;
        var low = Mix(clip, loops, seconds);
        var high = Mix(full, loops, seconds);
        Assert.Equal(high.Length, low.Length);
        Assert.True(Math.Sqrt(low.Average(x => (double)x * x)) > 0.02, $"{name} is not heard");
        var worst = 0f;
        for (var i = 0; i < low.Length; i++) worst = MathF.Max(worst, MathF.Abs(low[i] - high[i]));
        // Only each form's rounding to 16 bits tells them apart.
        Assert.True(worst <= AudioClip.PcmScale, $"{name}: the mixes differ by up to {worst}");
        if (!loops) return;

        var steps = new float[low.Length - 1];
        for (var i = 1; i < low.Length; i++) steps[i - 1] = MathF.Abs(low[i] - low[i - 1]);
        var seam = (int)Math.Round(clip.length * AudioSystem.SampleRate);
        var atSeam = steps[(seam - 3)..(seam + 3)].Max();
        Array.Sort(steps);
        var typical = steps[(int)(steps.Length * 0.99)];
        Assert.True(atSeam <= typical, $"{name}: the step at the join, {atSeam}, is above the 99th percentile step {typical}");
    }

    /// <summary>The left channel of a flat source playing the clip, from its start.</summary>
    static float[] Mix(AudioClip clip, bool loop, double seconds)
    {
        using var world = new TestWorld();
        var capture = new AudioCapture();
        world.Engine.Audio.AddSink(capture);
        var src = TestWorld.Make<AudioSource>("Music");
        src.playOnAwake = false;
        src.loop = loop;
        src.clip = clip;
        src.Play();
        world.Host.RunSeconds(seconds);
        return capture.Left();
    }
}
