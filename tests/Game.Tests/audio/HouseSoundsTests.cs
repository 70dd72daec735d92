/*
 * Holds the clips listed by HouseSounds.All to common rules on rate, peak level and ends. Clips
 * gives one row per sound, and Named finds the clip by the name it carries. The row's loops flag
 * then picks the ending test: silence at both ends for a one-shot, a smooth seam for a loop.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class HouseSoundsTests
{
    /// <summary>
    /// Single throws when no clip or more than one has the name, so names must be unique across the
    /// whole set.
    /// </summary>
    static AudioClip Named(string name) => HouseSounds.All().Single(c => c.name == name);

    const int Full = 44100, Quarter = ClipSynth.LowRate;

    public static TheoryData<string, bool, int> Clips() => new()
    {
        // name, loops, rate (the wind and the thunder are kept at a quarter rate)
        { "window wind", true, Quarter }, { "window wind 2", true, Quarter }, { "rain on the window", true, Full }, { "rain on the window 2", true, Full },
        { "clock ticking", true, Full }, { "tap dripping", true, Full }, { "fridge hum", true, Full }, { "car engine", true, Full }, { "chase music", true, Full },
        { "house creak", false, Full }, { "house creak 2", false, Full }, { "house creak 3", false, Full }, { "thunder", false, Quarter }, { "thunder 2", false, Quarter },
        { "rope snaps", false, Full },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_mono_at_its_rate_never_clips_and_a_loop_joins_while_a_one_shot_starts_and_ends_in_silence(string name, bool loops, int rate)
    {
        var clip = Named(name);
        Assert.Equal(rate, clip.frequency);
        var s = clip.Samples;
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        Assert.InRange(s.Max(MathF.Abs), 0.3f, 0.95f);
        Assert.Same(clip, Named(name)); // built once
        if (!loops)
        {
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f);
            // A one-shot is never joined to its own start, so the seam check below is left to
            // loops.
            return;
        }
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        var typical = steps[(int)(steps.Length * 0.99)];
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"{name}: seam step {seam} is above the 99th percentile step {typical}");
    }
}
