namespace Marbleton.Platform;

/// <summary>The rooms the reverb knows. The listener's room picks one.</summary>
public enum AudioReverbPreset { Off, Bathroom, Room, Hall, Garage }

/// <summary>A reverb's sound: how long its tail lasts, how loud it is against the dry sound, and how much the walls soak up the highs.</summary>
public readonly record struct ReverbSettings(float DecaySeconds, float Wet, float Damping)
{
    public static ReverbSettings For(AudioReverbPreset preset) => preset switch
    {
        // Tiles, a short tail and little of it: small and dry.
        AudioReverbPreset.Bathroom => new(0.45f, 0.10f, 0.15f),
        AudioReverbPreset.Room => new(0.6f, 0.12f, 0.45f),
        AudioReverbPreset.Hall => new(1.5f, 0.22f, 0.35f),
        // Bare concrete: the longest and brightest.
        AudioReverbPreset.Garage => new(2.1f, 0.26f, 0.2f),
        _ => new(0.1f, 0f, 0.5f),
    };
}

/// <summary>
/// A room of a preset in a box around the object (<see cref="center"/> and <see cref="size"/> in the
/// object's own space). While the listener is inside, the reverb is this room's; of nested or
/// overlapping zones the smallest wins. Outside every zone, <see cref="AudioSystem.Reverb"/> applies.
/// </summary>
public sealed class AudioReverbZone : Behaviour
{
    public AudioReverbPreset reverbPreset { get; set; } = AudioReverbPreset.Room;
    public System.Numerics.Vector3 center { get; set; }
    public System.Numerics.Vector3 size { get; set; } = new(4f, 3f, 4f);

    internal override void InternalEnable() => EngineOf.Audio.AddZone(this);
    internal override void InternalDisable() => EngineOf.Audio.RemoveZone(this);
    internal override void InternalDestroy() => EngineOf.Audio.RemoveZone(this);

    internal bool Contains(System.Numerics.Vector3 world, out float volume)
    {
        var local = transform.InverseTransformPoint(world) - center;
        var half = System.Numerics.Vector3.Abs(size) * 0.5f;
        var s = transform.lossyScale;
        volume = MathF.Abs(size.X * size.Y * size.Z * s.X * s.Y * s.Z);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}

/// <summary>
/// A small stereo room: six damped combs and two all-passes per side, with the right side's delays
/// a little longer so the tail is wide. The comb feedback follows the decay time, and the input is
/// scaled so that a louder tail only comes from the wet level. Settings glide over about a third of
/// a second when the listener walks into another room.
/// </summary>
internal sealed class Reverb
{
    static readonly int[] CombLengths = { 1215, 1293, 1390, 1476, 1548, 1623 };
    static readonly int[] AllPassLengths = { 605, 480 };
    const int Spread = 25;
    const float Glide = 0.3f;

    sealed class Comb(int length)
    {
        public readonly float[] Line = new float[length];
        public int At;
        public float Store, Feedback;
    }

    sealed class AllPass(int length)
    {
        public readonly float[] Line = new float[length];
        public int At;
    }

    readonly Comb[] combsL, combsR;
    readonly AllPass[] passL, passR;
    ReverbSettings now, target;
    float inputGain;
    float energy; // what is left ringing, to know when it is quiet

    public Reverb()
    {
        combsL = CombLengths.Select(n => new Comb(n)).ToArray();
        combsR = CombLengths.Select(n => new Comb(n + Spread)).ToArray();
        passL = AllPassLengths.Select(n => new AllPass(n)).ToArray();
        passR = AllPassLengths.Select(n => new AllPass(n + Spread)).ToArray();
        now = target = ReverbSettings.For(AudioReverbPreset.Off);
        Retune();
    }

    public AudioReverbPreset Preset { get; private set; } = AudioReverbPreset.Off;

    public void Aim(AudioReverbPreset preset, bool atOnce)
    {
        Preset = preset;
        target = ReverbSettings.For(preset);
        if (atOnce) { now = target; Retune(); }
    }

    /// <summary>True when it would add nothing: no wet level wanted and the tail has died away.</summary>
    public bool Silent => now.Wet <= 1e-4f && target.Wet <= 1e-4f && energy < 1e-9f;

    /// <summary>Adds the room's answer to <paramref name="send"/> (mono) into the interleaved stereo bus.</summary>
    public void Process(ReadOnlySpan<float> send, Span<float> stereo)
    {
        var n = send.Length;
        if (!now.Equals(target))
        {
            var k = 1f - MathF.Exp(-n / (float)AudioSystem.SampleRate / Glide);
            now = new ReverbSettings(
                Lerp(now.DecaySeconds, target.DecaySeconds, k), Lerp(now.Wet, target.Wet, k), Lerp(now.Damping, target.Damping, k));
            if (MathF.Abs(now.Wet - target.Wet) < 1e-4f && MathF.Abs(now.DecaySeconds - target.DecaySeconds) < 1e-3f) now = target;
            Retune();
        }
        var damp = now.Damping;
        var wet = now.Wet;
        var e = 0f;
        for (var i = 0; i < n; i++)
        {
            var x = send[i] * inputGain;
            var l = Passes(passL, Combs(combsL, x, damp));
            var r = Passes(passR, Combs(combsR, x, damp));
            stereo[2 * i] += l * wet;
            stereo[2 * i + 1] += r * wet;
            e += l * l + r * r;
        }
        energy = e / Math.Max(1, n);
        if (Silent) Clear();
    }

    static float Combs(Comb[] combs, float x, float damp)
    {
        var sum = 0f;
        foreach (var c in combs)
        {
            var y = c.Line[c.At];
            c.Store = y * (1f - damp) + c.Store * damp;
            c.Line[c.At] = x + c.Store * c.Feedback;
            if (++c.At == c.Line.Length) c.At = 0;
            sum += y;
        }
        return sum;
    }

    static float Passes(AllPass[] passes, float x)
    {
        foreach (var p in passes)
        {
            var b = p.Line[p.At];
            p.Line[p.At] = x + b * 0.5f;
            if (++p.At == p.Line.Length) p.At = 0;
            x = b - x;
        }
        return x;
    }

    void Retune()
    {
        var t = MathF.Max(0.05f, now.DecaySeconds);
        var sum = Tune(combsL, t) + Tune(combsR, t);
        // Unit energy in, about unit energy out per side, whatever the decay.
        inputGain = 1f / MathF.Sqrt(sum * 0.5f);
    }

    static float Tune(Comb[] combs, float decay)
    {
        var sum = 0f;
        foreach (var c in combs)
        {
            // Down by 60 dB after the decay time: g^(t / length) = 10^-3.
            c.Feedback = MathF.Pow(10f, -3f * c.Line.Length / (decay * AudioSystem.SampleRate));
            sum += 1f / (1f - c.Feedback * c.Feedback);
        }
        return sum;
    }

    void Clear()
    {
        foreach (var c in combsL) { Array.Clear(c.Line); c.Store = 0; }
        foreach (var c in combsR) { Array.Clear(c.Line); c.Store = 0; }
        foreach (var p in passL) Array.Clear(p.Line);
        foreach (var p in passR) Array.Clear(p.Line);
        energy = 0;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
