namespace Marbleton.Platform;

/// <summary>
/// Mono samples in [-1, 1], synthesised in code, kept as 16-bit PCM: the game's clips are about two
/// minutes of sound, which as floats held some twenty megabytes for the whole run.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultRate = 44100;
    /// <summary>One PCM step as a sample value.</summary>
    public const float PcmScale = 1f / short.MaxValue;

    public string name { get; }
    /// <summary>The samples as the mixer reads them; a sample is <c>Pcm[i] * PcmScale</c>.</summary>
    public short[] Pcm { get; }
    public int frequency { get; }
    public float length => Pcm.Length / (float)frequency;
    public int samples => Pcm.Length;

    /// <summary>A new array of the samples as floats, for looking at a clip (the mixer reads <see cref="Pcm"/>).</summary>
    public float[] Samples
    {
        get
        {
            var s = new float[Pcm.Length];
            for (var i = 0; i < s.Length; i++) s[i] = Pcm[i] * PcmScale;
            return s;
        }
    }

    /// <summary>Samples outside [-1, 1] are clipped; a sample that is not a number is a fault of its maker.</summary>
    public AudioClip(string name, float[] samples, int rate = DefaultRate)
    {
        this.name = name;
        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            var x = samples[i];
            if (!float.IsFinite(x)) throw new ArgumentException($"clip \"{name}\": sample {i} is {x}", nameof(samples));
            pcm[i] = (short)MathF.Round(Math.Clamp(x, -1f, 1f) * short.MaxValue);
        }
        Pcm = pcm;
        frequency = rate;
    }

    /// <summary>Builds a clip by evaluating a function of time (seconds) for each sample.</summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int rate = DefaultRate)
    {
        var n = Math.Max(1, (int)(seconds * rate));
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = Math.Clamp(wave(i / (float)rate), -1f, 1f);
        return new AudioClip(name, s, rate);
    }

    public override string ToString() => name;
}
