namespace Marbleton.Platform;

/// <summary>Mono samples in [-1, 1], synthesised in code.</summary>
public sealed class AudioClip
{
    public const int DefaultRate = 44100;

    public string name { get; }
    public float[] Samples { get; }
    public int frequency { get; }
    public float length => Samples.Length / (float)frequency;
    public int samples => Samples.Length;

    public AudioClip(string name, float[] samples, int rate = DefaultRate)
    {
        this.name = name;
        Samples = samples;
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
