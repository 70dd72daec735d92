using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Glides an opening-shot camera through its authored keys while it is active: position and
/// look-at point eased between keys, the whole glide taking <see cref="duration"/> seconds of game
/// time. Each activation starts the glide from its first key.
/// </summary>
public sealed class CutCamMover : MonoBehaviour
{
    public Vector3[] points = [];
    public Vector3[] looks = [];
    public float duration = 6.6f;
    float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        Apply(duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f);
    }

    /// <summary>Puts the camera where the glide is at <paramref name="t"/> (0 to 1).</summary>
    public void Apply(float t)
    {
        if (points.Length == 0) return;
        var pos = Sample(points, t);
        transform.position = pos;
        if (looks.Length > 0)
        {
            var look = Sample(looks, t);
            if (Vector3.DistanceSquared(look, pos) > 1e-6f) transform.LookAt(look);
        }
    }

    /// <summary>Along the keys in even stretches, easing in at the first and out at the last.</summary>
    static Vector3 Sample(Vector3[] keys, float t)
    {
        if (keys.Length == 1) return keys[0];
        var eased = t * t * (3f - 2f * t);
        var span = eased * (keys.Length - 1);
        var i = Math.Min((int)span, keys.Length - 2);
        return Vector3.Lerp(keys[i], keys[i + 1], span - i);
    }
}
