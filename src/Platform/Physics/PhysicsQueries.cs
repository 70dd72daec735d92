using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Marbleton.Platform;

/// <summary>Which colliders a query accepts.</summary>
internal struct QueryFilter
{
    public int LayerMask;
    public bool HitTriggers;
    /// <summary>Colliders moving with this body are skipped (a character's own capsule).</summary>
    public GameObject? IgnoreBody;
    /// <summary>Colliders on this object or below it are skipped (what a sound is played from).</summary>
    public Transform? IgnoreUnder;

    public readonly bool Accepts(Collider c)
    {
        if (c.isTrigger && !HitTriggers) return false;
        if (IgnoreBody is not null && c.body == IgnoreBody) return false;
        if (IgnoreUnder is not null && c.tf is { } t && t.IsChildOf(IgnoreUnder)) return false;
        var go = c.owner;
        return go is not null && (LayerMask & (1 << go.layer)) != 0;
    }
}

/// <summary>The first thing a sweep met: where, its surface normal (facing the mover) and how far along.</summary>
internal struct SweepHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Fraction of the swept motion at the first touch.</summary>
    public float Fraction;
}

public sealed partial class PhysicsWorld
{
    const float RayLimit = 1e6f;

    QueryFilter filter;
    readonly List<IDynamicTreeProxy> queryList = new();
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.RayCastFilterPost rayPost = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;
    DynamicTree.SweepCastFilterPost sweepPost = null!;

    void InitQueries()
    {
        // Cached once: queries set the filter fields and never allocate delegates.
        rayPre = p => p is ColliderProxy cp && filter.Accepts(cp.Collider);
        // A ray or sweep that starts inside a shape does not report it, as in the usual engines;
        // the camera sits inside the player's own capsule.
        rayPost = r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        sweepPre = p => p is ColliderProxy cp && filter.Accepts(cp.Collider);
        sweepPost = r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
    }

    QueryFilter Filter(int layerMask, QueryTriggerInteraction q, GameObject? ignoreBody = null) => new()
    {
        LayerMask = layerMask,
        HitTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers),
        IgnoreBody = ignoreBody,
    };

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        SyncForQuery();
        filter = Filter(layerMask, q);
        var dir = direction / len;
        var max = MathF.Min(maxDistance, RayLimit);
        if (!tree.RayCast(origin, dir, max, rayPre, rayPost, out var proxy, out var normal, out var lambda)) return false;
        hit = new RaycastHit(((ColliderProxy)proxy!).Collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>
    /// Whether any solid collider (never a trigger) crosses the segment, leaving out those on
    /// <paramref name="ignoreUnder"/> and below it; the sound mixer's occlusion test.
    /// </summary>
    internal bool Blocks(Vector3 origin, Vector3 direction, float distance, int layerMask, Transform? ignoreUnder)
    {
        if (!(distance > 0f)) return false;
        SyncForQuery();
        filter = Filter(layerMask, QueryTriggerInteraction.Ignore);
        filter.IgnoreUnder = ignoreUnder;
        return tree.RayCast(origin, direction, MathF.Min(distance, RayLimit), rayPre, rayPost, out _, out _, out _);
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        var len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        SyncForQuery();
        var f = Filter(layerMask, q);
        var dir = direction / len;
        JVector o = origin, d = dir;
        queryList.Clear();
        tree.Query(queryList, o, d);
        var hits = new List<RaycastHit>();
        foreach (var p in queryList)
        {
            if (p is not ColliderProxy cp || !f.Accepts(cp.Collider)) continue;
            if (!cp.RayCast(o, d, out var n, out var lambda)) continue;
            if (lambda <= 0f && n.LengthSquared() == 0f) continue; // started inside
            if (lambda > maxDistance) continue;
            hits.Add(new RaycastHit(cp.Collider, origin + dir * lambda, n, lambda));
        }
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    /// <summary>Every accepted collider overlapping a shape, in no promised order.</summary>
    internal void Overlap(in ShapeSupport shape, Vector3 position, Quaternion rotation, in QueryFilter f, List<Collider> results)
    {
        SyncForQuery();
        var ext = shape.WorldExtents(rotation);
        var box = new JBoundingBox(position - ext, position + ext);
        queryList.Clear();
        tree.Query(queryList, box);
        JQuaternion rot = rotation;
        JVector pos = position;
        foreach (var p in queryList)
        {
            if (p is not ColliderProxy cp || !f.Accepts(cp.Collider)) continue;
            if (JBoundingBox.Disjoint(box, cp.WorldBoundingBox)) continue;
            if (cp.Overlaps(shape, rot, pos)) results.Add(cp.Collider);
        }
    }

    internal Collider[] Overlap(in ShapeSupport shape, Vector3 position, Quaternion rotation, int layerMask, QueryTriggerInteraction q)
    {
        var list = new List<Collider>();
        Overlap(shape, position, rotation, Filter(layerMask, q), list);
        return list.ToArray();
    }

    internal bool Check(in ShapeSupport shape, Vector3 position, Quaternion rotation, int layerMask, QueryTriggerInteraction q)
    {
        var list = new List<Collider>(4);
        Overlap(shape, position, rotation, Filter(layerMask, q), list);
        return list.Count > 0;
    }

    /// <summary>Sweeps a shape along <paramref name="motion"/>; the hit's fraction is of the whole motion.</summary>
    internal bool Sweep(in ShapeSupport shape, Vector3 position, Quaternion rotation, Vector3 motion, in QueryFilter f, out SweepHit hit)
    {
        hit = default;
        if (motion.LengthSquared() < 1e-16f) return false;
        SyncForQuery();
        filter = f;
        var s = shape;
        JQuaternion rot = rotation;
        JVector pos = position, dir = motion;
        if (!tree.SweepCast(in s, rot, pos, dir, 1f, sweepPre, sweepPost, out var proxy, out _, out var pB, out var n, out var lambda))
            return false;
        hit = new SweepHit { Collider = ((ColliderProxy)proxy!).Collider, Point = pB, Normal = -(Vector3)n, Fraction = lambda };
        return true;
    }

    /// <summary>
    /// Sweeps a moving body's shape along <paramref name="motion"/>. Unlike the public casts, a
    /// collider the shape already touches counts when the motion goes into it (its contact normal
    /// stands in for the surface), so a body resting on the floor cannot sink into it.
    /// </summary>
    internal bool SweepBody(in ShapeSupport shape, Vector3 position, Quaternion rotation, Vector3 motion, in QueryFilter f, out SweepHit hit)
    {
        hit = default;
        var len = motion.Length();
        if (len < 1e-8f) return false;
        SyncForQuery();
        var ext = shape.WorldExtents(rotation) + new Vector3(1e-3f);
        var lo = Vector3.Min(position, position + motion) - ext;
        var hi = Vector3.Max(position, position + motion) + ext;
        var box = new JBoundingBox(lo, hi);
        queryList.Clear();
        tree.Query(queryList, box);
        JQuaternion rot = rotation;
        JVector pos = position, mv = motion;
        var best = float.PositiveInfinity;
        foreach (var p in queryList)
        {
            if (p is not ColliderProxy cp || !f.Accepts(cp.Collider)) continue;
            if (!NarrowPhase.Sweep(shape, cp.Shape, rot, cp.Orientation, pos, cp.Position, mv, JVector.Zero,
                    out _, out var pB, out var n, out var lambda)) continue;
            if (lambda > 1f || lambda > best) continue;
            if (lambda <= 0f || n.LengthSquared() == 0f)
            {
                // Touching or overlapping at the start: block only a motion that goes into it.
                NarrowPhase.Collision(shape, cp.Shape, rot, cp.Orientation, pos, cp.Position, out _, out pB, out n, out _);
                if (n.LengthSquared() < 1e-12f || JVector.Dot(n, mv) <= 1e-6f * len) continue;
                lambda = 0f;
            }
            best = lambda;
            hit = new SweepHit { Collider = cp.Collider, Point = pB, Normal = -Vector3.Normalize(n), Fraction = lambda };
        }
        return best <= 1f;
    }

    internal bool ShapeCast(in ShapeSupport shape, Vector3 position, Quaternion rotation, Vector3 direction, out RaycastHit hit,
        float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        var dist = MathF.Min(maxDistance, RayLimit);
        if (!Sweep(shape, position, rotation, dir * dist, Filter(layerMask, q), out var sh)) return false;
        hit = new RaycastHit(sh.Collider, sh.Point, sh.Normal, sh.Fraction * dist);
        return true;
    }

    /// <summary>
    /// How to push a shape out of the accepted colliders it overlaps: the summed correction of the
    /// deepest contact with each, along each contact's normal. Zero when nothing overlaps.
    /// </summary>
    internal Vector3 Depenetration(in ShapeSupport shape, Vector3 position, Quaternion rotation, in QueryFilter f, List<Collider> scratch)
    {
        scratch.Clear();
        Overlap(shape, position, rotation, f, scratch);
        var push = Vector3.Zero;
        JQuaternion rot = rotation;
        JVector pos = position;
        foreach (var c in scratch)
        {
            var cp = c.proxy!;
            if (!NarrowPhase.MprEpa(shape, cp.Shape, rot, cp.Orientation, pos, cp.Position, out _, out _, out var n, out var depth)) continue;
            if (depth <= 0f) continue;
            push -= (Vector3)n * depth; // the normal points from the shape into the collider
        }
        return push;
    }
}
