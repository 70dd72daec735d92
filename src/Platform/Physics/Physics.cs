/*
 * Forwards static query calls to the PhysicsWorld of the current engine, which is looked up on
 * each call. Methods that take a volume first build a ShapeSupport with a centre and rotation;
 * capsule queries get theirs from Capsule, which converts two cap centres. The world then syncs
 * its colliders, filters by layer and trigger setting, and returns colliders or RaycastHit values.
 */
using System.Numerics;

namespace Marbleton.Platform;

/// <summary>Whether a query reports triggers: as the world's setting says, never, or always.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>What a ray or a cast hit.</summary>
public readonly struct RaycastHit
{
    public Collider collider { get; }
    public Vector3 point { get; }
    /// <summary>Surface normal at the hit, facing the caster; zero when the cast began touching it.</summary>
    public Vector3 normal { get; }
    /// <summary>
    /// World units travelled along the normalised direction. For shape casts it is the swept
    /// fraction times the cast length, so 0.25 of an 8 unit cast gives 2.
    /// </summary>
    public float distance { get; }

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>
    /// A query that misses leaves the hit at its default, with a null collider, and these shortcuts
    /// then throw. Check the query's result first.
    /// </summary>
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>
/// Physics queries on the running engine. Rays and casts report the nearest non-trigger collider
/// unless asked to hit triggers; colliders the ray starts inside are not reported; colliders of
/// inactive objects and disabled colliders take no part.
/// </summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits set, so each layer from 0 to 31 passes. Masks hold bits, not indices: layer 8
    /// alone is 1 &lt;&lt; 8, or 256.
    /// </summary>
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = AllLayers;

    static PhysicsWorld W => Engine.Current.Physics;

    /// <summary>
    /// Both settings live in the world, so they belong to the current engine and do not carry over
    /// to another.
    /// </summary>
    public static Vector3 gravity { get => W.Gravity; set => W.Gravity = value; }
    public static bool queriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>
    /// The direction may have any length, as the world normalises it; one shorter than 1e-12, or a
    /// maxDistance that is not above zero, returns false. The infinite default is cut to 1e6 units
    /// here, while RaycastAll keeps the limit as given.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The distance is how far the sphere's centre moves, not how far away the hit point is: radius
    /// 0.5 cast down from height 3 onto a floor at 0 reports 2.5.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.ShapeCast(ShapeSupport.Sphere(radius), origin, Quaternion.Identity, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Casts a capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The cast moves the centre and keeps this rotation, so both caps travel the same path
        // side by side.
        var (shape, centre, rot) = Capsule(point1, point2, radius);
        return W.ShapeCast(shape, centre, rot, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);
    }

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Overlap(ShapeSupport.Sphere(radius), position, Quaternion.Identity, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The absolute value matters: a negative half extent would make the support map pick the wrong
    /// corners and could turn the search box inside out.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Overlap(ShapeSupport.Box(Vector3.Abs(halfExtents)), center, orientation, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
        => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var (shape, centre, rot) = Capsule(point0, point1, radius);
        return W.Overlap(shape, centre, rot, layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// Runs the same full search as OverlapSphere and tests the count, so it does not stop at the
    /// first match.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Check(ShapeSupport.Sphere(radius), position, Quaternion.Identity, layerMask, queryTriggerInteraction);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Check(ShapeSupport.Box(Vector3.Abs(halfExtents)), center, orientation, layerMask, queryTriggerInteraction);

    /// <summary>True when a capsule with cap centres <paramref name="start"/> and <paramref name="end"/> touches anything.</summary>
    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var (shape, centre, rot) = Capsule(start, end, radius);
        return W.Check(shape, centre, rot, layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// The half length covers the straight part only. Points (0, 0, 0) and (0, 2, 0) with radius
    /// 0.5 give centre (0, 1, 0), half length 1 and a total height of 3. Swapping the points gives
    /// the same solid.
    /// </summary>
    static (ShapeSupport shape, Vector3 centre, Quaternion rot) Capsule(Vector3 a, Vector3 b, float radius)
    {
        var axis = b - a;
        var len = axis.Length();
        // Points this close count as one: dividing by a zero length would give NaN, and the shape
        // is practically a sphere, which needs no turning.
        var rot = len < 1e-6f ? Quaternion.Identity : FromTo(Vector3.UnitY, axis / len);
        return (ShapeSupport.Capsule(MathF.Abs(radius), len * 0.5f), (a + b) * 0.5f, rot);
    }

    /// <summary>
    /// Finds the shortest turn from one direction to another. Both must have unit length, because
    /// the dot product is used as the cosine of the angle.
    /// </summary>
    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        // Nearly parallel vectors have a cross product too short to normalise reliably, and
        // rounding can push the dot above 1, where Acos returns NaN. Angles under about 0.26
        // degrees are dropped.
        if (d > 0.99999f) return Quaternion.Identity;
        // For opposite vectors the cross product vanishes too. A half turn about X works because
        // the caller passes UnitY as from; a from along X would need another axis.
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
