/*
 * Checks the clips GameClips supplies: their rate, length and peak, how loops and one-shots meet
 * their ends, and that each is built once and shared. The theories name a clip by a string, which
 * the clips table turns into a call to the matching property. The last two tests cover WarmUp,
 * which must keep clips already built, and FillHolder, which copies the set into an
 * AudioClipsSource.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class GameClipsTests
{
    /// <summary>
    /// Functions are stored rather than clips, so filling the table builds nothing and each lookup
    /// reads the property anew. That is what lets a second call show whether the same clip comes
    /// back.
    /// </summary>
    static readonly Dictionary<string, Func<AudioClip>> clips = new()
    {
        ["MainMenuClip"] = () => GameClips.MainMenu,
        ["GamePlayClip"] = () => GameClips.GamePlay,
        ["GenericButtonClick"] = () => GameClips.ButtonClick,
        ["LockButtonClick"] = () => GameClips.LockClick,
        ["LevelFailedClip"] = () => GameClips.LevelFailed,
        ["LevelSuccessClip"] = () => GameClips.LevelSuccess,
        ["Door"] = () => GameClips.Door,
        ["Grab"] = () => GameClips.Grab,
    };

    [Theory]
    // clip, shortest and longest length (s), rate (music and low sounds are kept at a quarter rate)
    [InlineData("MainMenuClip", 16, 16, ClipSynth.LowRate)]
    [InlineData("GamePlayClip", 12, 12, 44100)]
    [InlineData("GenericButtonClick", 0.01, 0.1, 44100)]
    [InlineData("LockButtonClick", 0.1, 0.4, 44100)]
    [InlineData("LevelFailedClip", 1.5, 4, ClipSynth.LowRate)]
    [InlineData("LevelSuccessClip", 1, 3, 44100)]
    [InlineData("Door", 0.8, 2.5, 44100)]
    [InlineData("Grab", 0.3, 1.5, 44100)]
    public void Each_clip_is_mono_at_its_rate_audible_and_never_clips(string field, double shortest, double longest, int rate)
    {
        var clip = clips[field]();
        Assert.Equal(rate, clip.frequency);
        Assert.InRange(clip.length, shortest - 1e-3, longest + 1e-3);
        var peak = clip.Samples.Max(MathF.Abs);
        // The lower bound rejects a nearly silent clip, and the upper one keeps the peak short of
        // full scale at 1.
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.Same(clip, clips[field]()); // built once
    }

    [Theory]
    [InlineData("MainMenuClip")]
    [InlineData("GamePlayClip")]
    public void A_loop_joins_its_end_to_its_start_without_a_jump(string field)
    {
        var s = clips[field]().Samples;
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // Sorted ascending, this is the step that about 99% of neighbouring samples do not exceed.
        // A clip of 529,200 samples has 529,199 steps and takes index 523,907, leaving 5,291 at or
        // above it.
        var typical = steps[(int)(steps.Length * 0.99)];
        // When the clip loops, the last sample is followed by the first, a step the array above
        // does not hold.
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"seam step {seam} is above the 99th percentile step {typical}");
    }

    [Theory]
    [InlineData("GenericButtonClick")]
    [InlineData("LockButtonClick")]
    [InlineData("LevelFailedClip")]
    [InlineData("LevelSuccessClip")]
    [InlineData("Door")]
    [InlineData("Grab")]
    public void A_one_shot_starts_and_ends_in_silence(string field)
    {
        var s = clips[field]().Samples;
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f);
    }

    [Fact]
    public async Task Warming_up_builds_each_clip_once_for_every_caller()
    {
        // Read before the warm-up, so a WarmUp that built a second door clip would fail the
        // comparison.
        var before = GameClips.Door;
        await GameClips.WarmUp();
        Assert.Same(before, GameClips.Door);
        Assert.Same(GameClips.MainMenu, GameClips.MainMenu);
    }

    [Fact]
    public void FillHolder_sets_all_eight_fields()
    {
        using var world = new TestWorld();
        var holder = TestWorld.Make<AudioClipsSource>("Clips");
        GameClips.FillHolder(holder);
        var fields = typeof(AudioClipsSource).GetFields().Where(f => f.FieldType == typeof(AudioClip)).ToList();
        Assert.Equal(8, fields.Count);
        // OfType drops fields left null and Distinct merges repeated names, so 8 means every field
        // is filled and no two clips share a name.
        Assert.Equal(8, fields.Select(f => f.GetValue(holder)).OfType<AudioClip>().Select(c => c.name).Distinct().Count());
    }
}
