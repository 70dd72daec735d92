/*
 * Checks what an AudioClip does to the samples it is given: finite values come back through
 * Samples rounded to PCM steps and clamped to -1..1, while NaN and infinity make the constructor
 * throw.
 */
namespace Marbleton.Platform.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_clip_keeps_its_samples_to_within_half_a_pcm_step_and_clips_what_lies_outside()
    {
        var input = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.123456f, 1.7f, -3f };
        var back = new AudioClip("t", input).Samples;
        var expected = input.Select(x => Math.Clamp(x, -1f, 1f)).ToArray();
        // The bound is 0.51 of a step, not 0.5, to leave room for float rounding. 1.7 is compared
        // with 1 and -3 with -1.
        for (var i = 0; i < input.Length; i++)
            Assert.InRange(back[i], expected[i] - AudioClip.PcmScale * 0.51f, expected[i] + AudioClip.PcmScale * 0.51f);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_sample_that_is_not_a_number_is_refused_with_the_clips_name(float bad)
    {
        var e = Assert.Throws<ArgumentException>(() => new AudioClip("broken hum", [0f, bad, 0f]));
        Assert.Contains("broken hum", e.Message);
    }
}
