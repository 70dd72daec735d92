using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.audio;

/// <summary>
/// A real level, started as --level N starts it, with the mix captured: once the opening shot is
/// over the player stands where a test puts it (the controller off, the camera level), the clown's
/// own placed voice can be stood anywhere (its behaviour off), and the music and the soundscape can
/// be silenced so that one source is measured at a time (with the music on, the music still follows
/// the danger).
/// </summary>
sealed class HouseEar : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly AudioCapture Capture = new();
    public readonly GamePlayHandler Director;
    public readonly GameObject Clown;
    public readonly AudioSource Voice;

    public HouseEar(int level, int seed = 1, bool music = false, bool soundscape = false)
    {
        Host = new HeadlessHost(TestWorld.NewDataDir(), seed: seed);
        Host.Engine.Audio.AddSink(Capture);
        GameBoot.Start(Host.Engine, new BootOptions { Level = level, Seed = seed, Headless = true });
        Assert.True(Host.RunUntil(() => GamePlayHandler.instance?.Player?.activeSelf == true, 60 * 12), "the opening shot never ended");
        Director = GamePlayHandler.instance!;
        if (!music) SoundManager.instance!.MusicEnabled = false;
        if (!soundscape && GameObject.Find("Soundscape") is { } scape)
        {
            if (music)
            {
                // The music follows the danger from the soundscape's root: that stays, the house's own sounds go.
                foreach (var c in scape.transform.Children.ToList()) c.gameObject.SetActive(false);
                scape.GetComponent<HouseSoundscape>()!.enabled = false;
            }
            else scape.SetActive(false);
        }
        Director.Player!.GetComponent<FirstPersonController>()!.enabled = false;
        Clown = Director.BoyEnemy!;
        Clown.GetComponent<EnemyScript>()!.enabled = false;
        Clown.GetComponent<NavMeshAgent>()!.enabled = false;
        Clown.SetActive(false);
        Voice = Clown.transform.Find(ClownAuthoring.VoiceName)!.GetComponent<AudioSource>()!;
    }

    public Transform Camera => Director.Player!.transform.GetChild(0);

    /// <summary>Stands the player at a point (x, z) facing a heading in degrees (0 is north, +Z; 90 east).</summary>
    public void Stand(float x, float z, float heading = 0f)
    {
        var p = Director.Player!.transform;
        p.SetPositionAndRotation(new Vector3(x, 0, z), MathX.FromEuler(0, heading, 0));
        Camera.localRotation = Quaternion.Identity;
    }

    /// <summary>Stands the clown (its feet) at a point, shown, its behaviour still off.</summary>
    public void PlaceClown(float x, float z)
    {
        Clown.transform.position = new Vector3(x, 0, z);
        Clown.SetActive(true);
    }

    /// <summary>Loops a clip on the clown's voice, with the voice's own placing.</summary>
    public void VoiceLoop(AudioClip clip)
    {
        Voice.loop = true;
        Voice.clip = clip;
        Voice.Play();
    }

    /// <summary>
    /// The loudest 50 ms of six of the clown's steps 8 units off down the corridor of the house, as
    /// its script plays them walking or running, in dB of full scale; the clown hidden again after.
    /// </summary>
    public double TreadAt8(bool running = false)
    {
        Stand(10, 14.25f, heading: 90);
        PlaceClown(18, 14.25f);
        Host.RunSeconds(0.5);
        var from = Capture.Frames;
        for (var k = 0; k < 6; k++)
        {
            Voice.PlayOneShot(ClownSounds.FootstepClip, running ? 0.9f : 0.6f);
            Host.RunSeconds(running ? EnemyScript.RunStride : EnemyScript.WalkStride);
        }
        var w = Windows(Capture.Left(from), Capture.Right(from));
        Clown.SetActive(false);
        return Db(w[^1]);
    }

    public (float[] left, float[] right) Listen(double seconds)
    {
        var from = Capture.Frames;
        Host.RunSeconds(seconds);
        return (Capture.Left(from), Capture.Right(from));
    }

    public void Dispose() => Host.Dispose();

    public static AudioClip Noise(int seed = 77)
    {
        var r = new Random(seed);
        var s = new float[AudioSystem.SampleRate * 2];
        for (var i = 0; i < s.Length; i++) s[i] = (float)(r.NextDouble() * 2 - 1) * 0.5f;
        return new AudioClip("test noise", s, AudioSystem.SampleRate);
    }

    public static double Rms(float[] s) => s.Length == 0 ? 0 : Math.Sqrt(s.Sum(x => (double)x * x) / s.Length);
    public static double Db(double ratio) => 20 * Math.Log10(ratio + 1e-15);

    /// <summary>The 50 ms windows' RMS (the louder channel of each), sorted from quietest to loudest.</summary>
    public static double[] Windows(float[] left, float[] right, int size = AudioSystem.SampleRate / 20)
    {
        var list = new List<double>();
        for (var i = 0; i + size <= left.Length; i += size)
            list.Add(Math.Max(Rms(left[i..(i + size)]), Rms(right[i..(i + size)])));
        list.Sort();
        return list.ToArray();
    }

    /// <summary>Energy below and above <paramref name="splitHz"/> of the first 2^k samples, through a Hann window.</summary>
    public static (double low, double high) Bands(float[] s, double splitHz = 2000)
    {
        var n = 1;
        while (n * 2 <= s.Length && n < 16384) n *= 2;
        var re = new double[n];
        var im = new double[n];
        for (var i = 0; i < n; i++) re[i] = s[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (var len = 2; len <= n; len <<= 1)
            for (var i = 0; i < n; i += len)
                for (var k = 0; k < len / 2; k++)
                {
                    double ang = -2 * Math.PI * k / len, wr = Math.Cos(ang), wi = Math.Sin(ang);
                    int a = i + k, b = i + k + len / 2;
                    double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - xr; im[b] = im[a] - xi;
                    re[a] += xr; im[a] += xi;
                }
        double low = 0, high = 0;
        for (var k = 1; k < n / 2; k++)
        {
            var e = re[k] * re[k] + im[k] * im[k];
            if (k * (double)AudioSystem.SampleRate / n < splitHz) low += e; else high += e;
        }
        return (low, high);
    }
}
