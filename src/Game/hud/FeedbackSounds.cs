using Marbleton.Platform;
using static Marbleton.Game.ClipSynth;

namespace Marbleton.Game;

/// <summary>
/// The HUD's own answers in sound, each synthesised once: a shut door's rattle and the daily
/// reward's chime. They play through the sound manager's effects, as the door and the grab do.
/// </summary>
public static class FeedbackSounds
{
    static readonly Lazy<AudioClip> doorLocked = LazyClip("door locked", DoorLocked);
    static readonly Lazy<AudioClip> rewardChime = LazyClip("reward chime", RewardChime);

    public static AudioClip DoorLockedClip => doorLocked.Value;
    public static AudioClip RewardChimeClip => rewardChime.Value;

    public static void Play(AudioClip clip) => SoundManager.instance?.PlayEffect(clip);

    /// <summary>A handle tried twice against its latch: two dull knocks, each with a short rattle.</summary>
    static float[] DoorLocked()
    {
        var buf = new float[Samples(0.5)];
        var noise = new Noise(0x5EED);
        foreach (var start in new[] { 0.0, 0.19 })
        {
            AddStrike(buf, start, 180, 0.8f, 0.05, attack: 0.001);
            AddStrike(buf, start, 410, 0.35f, 0.03, attack: 0.001);
            var s0 = Samples(start);
            var n = Samples(0.07);
            var lp = new LowPass(2600);
            for (var j = 0; j < n && s0 + j < buf.Length; j++)
                buf[s0 + j] += lp.Step(noise.Next()) * 0.5f * (1f - j / (float)n);
        }
        return FadeEdges(Normalise(buf, 0.6f));
    }

    /// <summary>Three rising bell notes.</summary>
    static float[] RewardChime()
    {
        var buf = new float[Samples(1.2)];
        var at = 0.0;
        foreach (var f in new[] { 784.0, 988.0, 1319.0 })
        {
            AddStrike(buf, at, f, 0.5f, 0.35);
            AddStrike(buf, at, f * 2.01, 0.15f, 0.12);
            at += 0.12;
        }
        return FadeEdges(Normalise(buf, 0.5f));
    }
}
