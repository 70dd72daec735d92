using Marbleton.Platform;
using static Marbleton.Game.ClipSynth;

namespace Marbleton.Game;

/// <summary>
/// Short warning sounds the players asked to hear (and, with captions on, to read): a padlock that
/// refuses an answer, the level timer running low, and the friend calling out. Each is synthesised once.
/// </summary>
public static class CueClips
{
    static readonly Lazy<AudioClip> lockError = LazyClip("lock error", LockError);
    static readonly Lazy<AudioClip> timerWarning = LazyClip("timer warning", TimerWarning);
    static readonly Lazy<AudioClip> friendCall = LazyClip("friend call", FriendCall);

    public static AudioClip LockErrorClip => lockError.Value;
    public static AudioClip TimerWarningClip => timerWarning.Value;
    public static AudioClip FriendCallClip => friendCall.Value;

    /// <summary>Plays a cue through the sound manager's effects, as the door and the grab do.</summary>
    public static void Play(AudioClip clip) => SoundManager.instance?.PlayEffect(clip);

    /// <summary>Near and far radius of a source made by <see cref="PlayFrom"/>.</summary>
    public const float FromNear = 1.5f, FromFar = 20f;

    /// <summary>
    /// Plays a cue from an object in the house, on an audio source of its own (made on first use,
    /// placed: panned, lowered with distance, muffled by walls), so its position is the sound's;
    /// silent when the sound manager's switches have effects off. A source the object already has
    /// keeps the placing it was authored with.
    /// </summary>
    public static void PlayFrom(Component from, AudioClip clip, float loudness = 1f)
    {
        var sounds = SoundManager.instance;
        if (sounds.IsAlive() && !sounds.EffectsAudible) return;
        var source = from.GetComponent<AudioSource>();
        if (source is null)
        {
            source = from.gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.spatialBlend = 1f;
            source.minDistance = FromNear;
            source.maxDistance = FromFar;
        }
        source.PlayOneShot(clip, loudness * (sounds.IsAlive() ? sounds.EffectsLevel : 1f));
    }

    /// <summary>Two low buzzes: no.</summary>
    static float[] LockError()
    {
        var buf = new float[Samples(0.42)];
        foreach (var start in new[] { 0.0, 0.22 })
        {
            var s0 = Samples(start);
            var n = Samples(0.16);
            for (var j = 0; j < n && s0 + j < buf.Length; j++)
            {
                var t = j / (double)Rate;
                // A square-ish buzz at 140 Hz with a soft start and end.
                var env = Math.Min(1, j / (0.01 * Rate)) * Math.Min(1, (n - j) / (0.02 * Rate));
                buf[s0 + j] += (float)(env * (Math.Sign(Math.Sin(2 * Math.PI * 140 * t)) * 0.5 + Sin(140 * t) * 0.5));
            }
        }
        var lp = new LowPass(1800);
        for (var i = 0; i < buf.Length; i++) buf[i] = lp.Step(buf[i]);
        return FadeEdges(Normalise(buf, 0.55f));
    }

    /// <summary>A clock's tick-tock, twice, bright enough to cut through the ambience.</summary>
    static float[] TimerWarning()
    {
        var buf = new float[Samples(1.1)];
        var at = 0.0;
        foreach (var pitch in new[] { 1760.0, 1320.0, 1760.0, 1320.0 })
        {
            AddStrike(buf, at, pitch, 0.6f, 0.03, attack: 0.0005);
            AddStrike(buf, at, pitch * 2.76, 0.2f, 0.012, attack: 0.0005);
            at += 0.26;
        }
        return FadeEdges(Normalise(buf, 0.6f));
    }

    /// <summary>A short rising "hey!": a voiced vowel whose pitch climbs.</summary>
    static float[] FriendCall()
    {
        var buf = new float[Samples(0.5)];
        Resonator f1 = new(560, 0.006), f2 = new(1900, 0.004);
        var phase = 0.0;
        for (var i = 0; i < buf.Length; i++)
        {
            var u = i / (double)buf.Length;
            phase += (190 + 90 * u) / Rate;
            phase -= Math.Floor(phase);
            var glottal = (float)(1 - 2 * phase);
            var env = Math.Sin(Math.PI * Math.Min(1, u * 1.3)) * (1 - 0.4 * u);
            buf[i] = (float)env * (f1.Step(glottal) * 0.5f + f2.Step(glottal) * 0.3f + glottal * 0.1f);
        }
        return FadeEdges(Normalise(buf, 0.6f));
    }
}
