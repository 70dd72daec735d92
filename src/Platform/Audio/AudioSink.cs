namespace Marbleton.Platform;

/// <summary>
/// Takes the mix as the engine renders it: interleaved stereo floats at <see cref="AudioSystem.SampleRate"/>,
/// exactly as many frames each engine frame as that frame's real time holds. The device, the WAV
/// file and tests are sinks; with none, nothing is mixed and voices only move on in time.
/// </summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> stereo);
}

/// <summary>Keeps everything written to it, for tests and measurements.</summary>
public sealed class AudioCapture : IAudioSink
{
    readonly List<float> samples = new();

    public int Frames => samples.Count / 2;
    public void Write(ReadOnlySpan<float> stereo) => samples.AddRange(stereo);
    public void Clear() => samples.Clear();

    public float[] Left(int from = 0) => Channel(0, from);
    public float[] Right(int from = 0) => Channel(1, from);

    float[] Channel(int c, int from)
    {
        var n = Math.Max(0, Frames - from);
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = samples[2 * (from + i) + c];
        return s;
    }
}
