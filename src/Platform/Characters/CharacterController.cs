using System.Numerics;

namespace Marbleton.Platform;

/// <summary>What the last <see cref="CharacterController.Move"/> touched.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule moved by collide-and-slide against non-trigger colliders (walls, furniture,
/// door leaves, bodies). Large moves are cut into sub-steps no longer than half the radius, and
/// every sub-step is swept, so the capsule never passes through a wall whatever the frame time.
/// The capsule counts as a moving body for triggers. <see cref="center"/> is in the object's local
/// space; the capsule does not tilt with the object.
/// </summary>
public sealed class CharacterController : Collider
{
    const int MaxSubSteps = 256;
    const int MaxSlides = 4;

    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    float fallSpeed;
    List<Collider> scratch = new();

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = Math.Max(0.01f, value); ShapeChanged(); } }
    public float height { get => heightValue; set { heightValue = Math.Max(0f, value); ShapeChanged(); } }
    /// <summary>Steepest surface, in degrees, that counts as ground.</summary>
    public float slopeLimit = 45f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skinWidth = 0.01f;

    /// <summary>The displacement of the last move over that frame's game time.</summary>
    public Vector3 velocity { get; private set; }
    /// <summary>Standing on ground at the end of the last move.</summary>
    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }

    internal override void GetWorldShape(out ShapeSupport shape, out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        var s = t.lossyScale;
        var r = radiusValue * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        shape = ShapeSupport.Capsule(r, MathF.Max(0f, heightValue * MathF.Abs(s.Y) * 0.5f - r));
        position = t.TransformPoint(centerValue);
        rotation = Quaternion.Identity;
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        scratch = new();
    }

    internal override void InternalEnable()
    {
        base.InternalEnable();
        EngineOf.Physics.ReclassifyTree(gameObject);
    }

    internal override void InternalDisable()
    {
        base.InternalDisable();
        EngineOf.Physics.ReclassifyTree(gameObject);
    }

    /// <summary>Moves by <paramref name="motion"/>, sliding along what it meets.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = owner!.engine.Physics;
        var dt = owner.engine.Clock.DeltaTime;
        if (!InWorld)
        {
            // A switched-off controller does not collide; it still goes where it is told.
            transform.position += motion;
            velocity = dt > 0f ? motion / dt : Vector3.Zero;
            collisionFlags = CollisionFlags.None;
            isGrounded = false;
            return collisionFlags;
        }
        world.SyncForQuery();
        var shape = proxy!.Shape;
        var start = proxy.Center;
        var filter = new QueryFilter { LayerMask = Physics.AllLayers, HitTriggers = false, IgnoreBody = gameObject };
        var flags = CollisionFlags.None;

        var pos = Depenetrate(world, shape, start, filter);
        var len = motion.Length();
        if (len > 1e-7f)
        {
            var maxStep = MathF.Max(shape.Size.X * 0.5f, 0.05f);
            var steps = Math.Clamp((int)MathF.Ceiling(len / maxStep), 1, MaxSubSteps);
            var step = motion / steps;
            for (var i = 0; i < steps; i++)
            {
                pos = Slide(world, shape, pos, step, filter, ref flags);
                if (i + 1 < steps) pos = Depenetrate(world, shape, pos, filter);
            }
        }
        if ((flags & CollisionFlags.Below) == 0 && ProbeGround(world, shape, pos, filter)) flags |= CollisionFlags.Below;

        var delta = pos - start;
        if (delta != Vector3.Zero)
        {
            transform.position += delta;
            world.SyncCollider(this);
        }
        velocity = dt > 0f ? delta / dt : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> across the ground (its Y is ignored) with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = owner!.engine.Clock.DeltaTime;
        var g = owner.engine.Physics.Gravity.Y;
        fallSpeed = isGrounded ? MathF.Min(fallSpeed, 0f) + g * dt : fallSpeed + g * dt;
        if (isGrounded && fallSpeed < g * 0.1f) fallSpeed = g * 0.1f;
        Move(new Vector3(speed.X, fallSpeed, speed.Z) * dt);
        if (isGrounded) fallSpeed = 0f;
        return isGrounded;
    }

    Vector3 Slide(PhysicsWorld world, in ShapeSupport shape, Vector3 pos, Vector3 motion, in QueryFilter filter, ref CollisionFlags flags)
    {
        Span<Vector3> planes = stackalloc Vector3[MaxSlides];
        var count = 0;
        var remaining = motion;
        var groundCos = MathF.Cos(slopeLimit * MathX.Deg2Rad);
        for (var i = 0; i < MaxSlides; i++)
        {
            if (remaining.LengthSquared() < 1e-12f) break;
            if (!world.SweepBody(shape, pos, Quaternion.Identity, remaining, filter, out var hit))
            {
                pos += remaining;
                break;
            }
            var n = hit.Normal;
            var nl = n.Length();
            if (nl < 1e-6f) break;
            n /= nl;
            pos += remaining * hit.Fraction + n * skinWidth;
            flags |= n.Y >= groundCos ? CollisionFlags.Below : n.Y <= -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
            planes[count++] = n;
            remaining = Clip(remaining * (1f - hit.Fraction), planes[..count], motion);
        }
        return pos;
    }

    /// <summary>
    /// Takes out of a motion what would go into the touched planes. Two planes leave the crease
    /// between them; three, or a motion turned back against the original one, leave nothing, so a
    /// corner stops the capsule instead of making it shake.
    /// </summary>
    static Vector3 Clip(Vector3 v, ReadOnlySpan<Vector3> planes, Vector3 original)
    {
        var last = planes[^1];
        var d = Vector3.Dot(v, last);
        if (d < 0f) v -= last * d;
        for (var i = 0; i < planes.Length - 1; i++)
        {
            if (Vector3.Dot(v, planes[i]) >= -1e-6f) continue;
            var crease = Vector3.Cross(planes[i], last);
            var cl = crease.Length();
            if (cl < 1e-5f) return Vector3.Zero;
            crease /= cl;
            v = crease * Vector3.Dot(v, crease);
            for (var j = 0; j < planes.Length - 1; j++)
                if (j != i && Vector3.Dot(v, planes[j]) < -1e-6f) return Vector3.Zero;
            break;
        }
        return Vector3.Dot(v, original) <= 0f ? Vector3.Zero : v;
    }

    /// <summary>Pushes the capsule out of what it overlaps, such as a door leaf that turned into it.</summary>
    Vector3 Depenetrate(PhysicsWorld world, in ShapeSupport shape, Vector3 pos, in QueryFilter filter)
    {
        for (var i = 0; i < 3; i++)
        {
            var push = world.Depenetration(shape, pos, Quaternion.Identity, filter, scratch);
            var l = push.Length();
            if (l < 1e-5f) break;
            pos += push + push / l * (skinWidth * 0.5f);
        }
        return pos;
    }

    bool ProbeGround(PhysicsWorld world, in ShapeSupport shape, Vector3 pos, in QueryFilter filter)
    {
        var probe = new Vector3(0, -(skinWidth * 2f + 0.01f), 0);
        return world.SweepBody(shape, pos, Quaternion.Identity, probe, filter, out var hit)
            && hit.Normal.Y >= MathF.Cos(slopeLimit * MathX.Deg2Rad) * hit.Normal.Length();
    }
}
