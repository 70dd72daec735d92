using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// A ceiling lamp whose bulb is going: now and then, for under a second, it stutters and dips.
/// When and how it does is a function of the run's seed, the lamp and the game clock alone, so a
/// replay sees the same flicker and nothing else's random numbers move.
/// </summary>
public sealed class LampFlicker : MonoBehaviour
{
    /// <summary>Seconds in which a lamp flickers at most once.</summary>
    public const float Window = 9f;
    /// <summary>The share of windows in which it does.</summary>
    public const float Chance = 0.45f;

    /// <summary>The lamp's own stream of flickers.</summary>
    public int lamp;
    Light? bulb;
    float steady;

    protected override void Awake()
    {
        bulb = GetComponent<Light>();
        steady = bulb?.intensity ?? 0;
    }

    protected override void Update()
    {
        if (bulb is null) return;
        bulb.intensity = steady * Level(Engine.Current.Seed, lamp, Time.time);
    }

    /// <summary>The lamp's brightness at a time, 1 when steady and down to about 0.1 in a stutter.</summary>
    public static float Level(int seed, int lamp, double time)
    {
        var window = (long)Math.Floor(time / Window);
        if (Hash(seed, lamp, window, 1) >= Chance) return 1f;
        var length = 0.25 + 0.9 * Hash(seed, lamp, window, 2);
        var start = window * (double)Window + (Window - length) * Hash(seed, lamp, window, 3);
        if (time < start || time >= start + length) return 1f;
        // A stutter of short cuts, about fifteen a second, some down to nearly dark.
        var chop = (long)Math.Floor((time - start) * 15);
        var k = Hash(seed, lamp, window * 64 + chop, 4);
        return k < 0.35f ? 0.1f + 0.2f * k : k < 0.7f ? 0.55f + 0.3f * k : 1f;
    }

    static float Hash(int seed, int lamp, long n, int salt)
    {
        unchecked
        {
            var h = (ulong)seed * 0x9E3779B97F4A7C15UL ^ (ulong)lamp * 0xC2B2AE3D27D4EB4FUL ^ (ulong)n * 0x165667B19E3779F9UL ^ (ulong)salt * 0x27D4EB2F165667C5UL;
            h ^= h >> 33; h *= 0xFF51AFD7ED558CCDUL; h ^= h >> 33; h *= 0xC4CEB9FE1A85EC53UL; h ^= h >> 33;
            return (h >> 40) / (float)(1UL << 24);
        }
    }
}
