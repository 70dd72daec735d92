/*
 * Stores an axis-aligned box as a centre and half extents, and works out size, min and max from
 * those two fields on each read. Containment and overlap tests go axis by axis and count touching
 * faces as inside. Growing the box takes its min and max corners, widens them and rebuilds both
 * fields from the result.
 */
using System.Numerics;

namespace Marbleton.Platform;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        // Halved because size is the full width: 4 on X gives extents.X = 2.
        extents = size * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 p)
        => p.X >= center.X - extents.X && p.X <= center.X + extents.X
        && p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y
        && p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    /// <summary>
    /// Centres 3 apart with half extents 1 and 2 just touch, which counts; a gap on one axis is
    /// enough to fail.
    /// </summary>
    public readonly bool Intersects(Bounds o)
        => MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X
        && MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y
        && MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;

    /// <summary>Grows the box to take in a point.</summary>
    public void Encapsulate(Vector3 p)
    {
        // Both corners are read before this is overwritten. A default box is a point at the
        // origin, so growing one keeps the origin inside.
        var lo = Vector3.Min(min, p);
        var hi = Vector3.Max(max, p);
        this = FromMinMax(lo, hi);
    }

    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
