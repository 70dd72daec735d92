/*
 * Builds the scene for the audio tests and measures what comes out of it. A test places sources
 * with Placed or Flat, calls Listen to run frames and get just the samples mixed meanwhile, then
 * reduces them with Rms or Bands and compares levels in decibels. Noise and Tone make repeatable
 * clips, so two runs differ only in what the test changed. Host and Capture live as long as the
 * rig, and disposing the rig disposes the host.
 */
using System.Numerics;

namespace Marbleton.Platform.Tests.Audio;

/// <summary>
/// A listener in an empty world, with the mix captured: the camera at the origin looking down +Z
/// (right is +X), inside a player's capsule as in the game. Sources are placed around it.
/// </summary>
sealed class MixRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly AudioCapture Capture = new();
    public readonly Camera Camera;

    public MixRig()
    {
        var player = new GameObject("Player");
        var body = player.AddComponent<CapsuleCollider>();
        body.radius = 0.4f;
        body.height = 1.8f;
        Camera = new GameObject("Eyes").AddComponent<Camera>();
        // Parented without keeping the world pose, so the camera sits at the player's origin.
        // Tests move the listener by moving this parent.
        Camera.transform.SetParent(player.transform, false);
        Host.Engine.Audio.AddSink(Capture);
    }

    public AudioSystem Audio => Host.Engine.Audio;

    public AudioSource Placed(Vector3 at, AudioClip clip, float near = 1f, float far = 30f, string name = "Source")
    {
        var src = new GameObject(name).AddComponent<AudioSource>();
        src.transform.position = at;
        src.spatialBlend = 1f;
        src.minDistance = near;
        src.maxDistance = far;
        return Start(src, clip);
    }

    public AudioSource Flat(AudioClip clip, string name = "Flat") => Start(new GameObject(name).AddComponent<AudioSource>(), clip);

    /// <summary>
    /// Looping lets a test listen for longer than the clip lasts. A test that needs the end of a
    /// clip turns loop off and calls Play again.
    /// </summary>
    static AudioSource Start(AudioSource src, AudioClip clip)
    {
        src.playOnAwake = false;
        src.loop = true;
        src.clip = clip;
        src.Play();
        return src;
    }

    public static BoxCollider Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>Runs <paramref name="seconds"/> of frames and returns the left and right samples they mixed.</summary>
    public (float[] left, float[] right) Listen(double seconds)
    {
        // The capture keeps growing over the life of the rig, so the start is noted first and
        // earlier sound is left out.
        var from = Capture.Frames;
        Host.RunSeconds(seconds);
        return (Capture.Left(from), Capture.Right(from));
    }

    public void Dispose() => Host.Dispose();

    public static AudioClip Noise(string name = "noise", int seed = 1234)
    {
        // The fixed seed gives the same samples on every call; they lie in -0.5..0.5 and last 2 s.
        var r = new Random(seed);
        var s = new float[AudioSystem.SampleRate * 2];
        for (var i = 0; i < s.Length; i++) s[i] = (float)(r.NextDouble() * 2 - 1) * 0.5f;
        return new AudioClip(name, s, AudioSystem.SampleRate);
    }

    /// <summary>
    /// A whole number of cycles in the clip makes the loop seamless, as with 220 Hz x 2 s = 440
    /// cycles. The RMS of the tone is amplitude / sqrt(2).
    /// </summary>
    public static AudioClip Tone(float hz, float seconds = 2f, float amplitude = 0.5f)
        => AudioClip.Synthesize($"tone {hz}", seconds, t => amplitude * MathF.Sin(2 * MathF.PI * hz * t), AudioSystem.SampleRate);

    public static double Rms(float[] s) => s.Length == 0 ? 0 : Math.Sqrt(s.Sum(x => (double)x * x) / s.Length);
    /// <summary>
    /// Takes a ratio of amplitudes. The energies from Bands need 10 x log10 instead.
    /// </summary>
    public static double Db(double ratio) => 20 * Math.Log10(ratio);

    /// <summary>Energy below and above <paramref name="splitHz"/> of the first 2^k samples, through a Hann window.</summary>
    public static (double low, double high) Bands(float[] s, double splitHz = 2000)
    {
        // Half a second is 24000 samples, so n = 16384 and a bin is 48000 / 16384 = 2.93 Hz wide;
        // bin 682 (1998 Hz) is the last one below 2 kHz. An empty array throws at s[0]. The sums
        // are not scaled by n, so compare only results from arrays of equal length.
        var n = 1;
        while (n * 2 <= s.Length && n < 16384) n *= 2;
        var re = new double[n];
        var im = new double[n];
        for (var i = 0; i < n; i++) re[i] = s[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        Fft(re, im);
        double low = 0, high = 0;
        // Bin 0 is the constant offset, and the upper half mirrors the lower for real input.
        for (var k = 1; k < n / 2; k++)
        {
            var e = re[k] * re[k] + im[k] * im[k];
            if (k * (double)AudioSystem.SampleRate / n < splitHz) low += e; else high += e;
        }
        return (low, high);
    }

    /// <summary>
    /// Radix-2 transform in place; the length must be a power of two, which Bands ensures.
    /// </summary>
    static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        // Here j counts with its bits reversed. For n = 8, i = 1, 2, 3 gives j = 4, 2, 6; the test
        // i < j swaps each pair once, not back again.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var ang = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
            {
                for (var k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                    int a = i + k, b = i + k + len / 2;
                    double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    // The b half is written first because it needs the old value of a.
                    re[b] = re[a] - xr; im[b] = im[a] - xi;
                    re[a] += xr; im[a] += xi;
                }
            }
        }
    }
}
