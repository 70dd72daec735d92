using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The house is never silent: besides the loops placed at the windows and the hall clock (each an
/// <see cref="EffectLoop"/>), the timber creaks now here, now there, and on a stormy level thunder
/// rolls in from far off. When and where comes from a generator of its own, seeded from the run's
/// seed and the level, so the same run sounds the same and the game's own random numbers are not
/// drawn from.
/// </summary>
public sealed class HouseSoundscape : MonoBehaviour
{
    public const float CreakVolume = 0.1f, ThunderVolume = 0.1f;
    /// <summary>Seconds between creaks, and between peals of thunder.</summary>
    public const float CreakEveryMin = 6f, CreakEveryMax = 15f, ThunderEveryMin = 16f, ThunderEveryMax = 38f;
    /// <summary>How far from the house the storm is, and how high.</summary>
    public const float ThunderDistance = 45f, ThunderHeight = 20f;

    public int Seed;
    /// <summary>Points in the rooms where the timber may creak: under the ceiling and in the floor.</summary>
    public Vector3[] CreakPoints = [];
    public bool Thunder;
    /// <summary>The middle of the house, which the storm circles.</summary>
    public Vector3 Centre;

    System.Random rng = new(1);
    float creakIn, thunderIn;

    protected override void Start()
    {
        rng = new System.Random(Seed);
        creakIn = Next(2f, CreakEveryMax * 0.6f);
        thunderIn = Next(4f, ThunderEveryMin);
    }

    float Next(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    protected override void Update()
    {
        var dt = Time.deltaTime;
        creakIn -= dt;
        if (creakIn <= 0f)
        {
            creakIn = Next(CreakEveryMin, CreakEveryMax);
            if (CreakPoints.Length > 0) CreakAt(CreakPoints[rng.Next(CreakPoints.Length)], rng.Next(HouseSounds.CreakCount), Next(0.6f, 1f));
        }
        if (!Thunder) return;
        thunderIn -= dt;
        if (thunderIn > 0f) return;
        thunderIn = Next(ThunderEveryMin, ThunderEveryMax);
        ThunderFrom(Next(0f, MathF.Tau), rng.Next(HouseSounds.ThunderCount), Next(0.6f, 1f));
    }

    /// <summary>One creak of the timber at a point, at a share of its full level.</summary>
    internal static void CreakAt(Vector3 at, int which, float share = 1f) => Play(HouseSounds.Creak(which), at, CreakVolume * share, 1.5f, 16f);

    /// <summary>One peal of thunder from a bearing round the house, at a share of its full level.</summary>
    internal void ThunderFrom(float angle, int which, float share = 1f)
    {
        var where = Centre + new Vector3(MathF.Cos(angle) * ThunderDistance, ThunderHeight, MathF.Sin(angle) * ThunderDistance);
        Play(HouseSounds.Thunder(which), where, ThunderVolume * share, 30f, 150f);
    }

    /// <summary>Through the sound manager, as every placed effect: its switches and effects volume apply.</summary>
    static void Play(AudioClip clip, Vector3 at, float volume, float near, float far)
    {
        SoundManager.instance?.PlayEffectAt(clip, at, near, far, volume);
    }
}
