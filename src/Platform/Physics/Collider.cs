using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// A collision shape on an object. Triggers report overlaps with moving bodies instead of
/// blocking. A collider takes part in physics while it is enabled on an active object. It follows
/// its transform: the world re-reads moved colliders at each fixed step and after every frame, and
/// moving bodies and edited shapes before every query as well.
/// </summary>
public abstract class Collider : Behaviour
{
    bool trigger;
    internal ColliderProxy? proxy;
    internal PhysicsWorld? world;
    internal int id;
    internal int seenTransformVersion = int.MinValue;
    internal int shapeVersion;
    internal int seenShapeVersion = -1;
    internal bool shapeQueued;
    internal Transform? tf;
    /// <summary>The object of the Rigidbody or CharacterController this collider moves with, if any.</summary>
    internal GameObject? body;

    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            world?.Reclassify(this, force: true);
        }
    }

    /// <summary>Leave this collider out of navigation baking (door leaves: doors do not block agents).</summary>
    public bool navIgnore { get; set; }

    /// <summary>The physics body this collider moves with: on its object or an ancestor.</summary>
    public Rigidbody? attachedRigidbody => owner?.GetComponentInParent<Rigidbody>();

    /// <summary>The world box around the collider as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            if (proxy is not null && world is not null) { world.SyncCollider(this); return proxy.Bounds; }
            GetWorldShape(out var s, out var p, out var r);
            return new Bounds(p, s.WorldExtents(r) * 2f);
        }
    }

    /// <summary>True while the collider is part of the physics world.</summary>
    internal bool InWorld => proxy is not null;

    /// <summary>The shape in its own frame, with its world position and rotation.</summary>
    internal abstract void GetWorldShape(out ShapeSupport shape, out Vector3 position, out Quaternion rotation);

    /// <summary>Called by shape setters so the next sync rebuilds the proxy.</summary>
    private protected void ShapeChanged()
    {
        shapeVersion++;
        world?.ShapeChanged(this);
    }

    internal override void InternalEnable() => EngineOf.Physics.Register(this);
    internal override void InternalDisable() => EngineOf.Physics.Unregister(this);

    internal override void ResetAfterClone()
    {
        proxy = null; world = null; id = 0; body = null; tf = null; shapeQueued = false;
        seenTransformVersion = int.MinValue; seenShapeVersion = -1;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A box that turns and scales with its transform.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    /// <summary>Full size in the object's local space.</summary>
    public Vector3 size { get => sizeValue; set { sizeValue = value; ShapeChanged(); } }

    internal override void GetWorldShape(out ShapeSupport shape, out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        shape = ShapeSupport.Box(Vector3.Abs(sizeValue * t.lossyScale) * 0.5f);
        position = t.TransformPoint(centerValue);
        rotation = t.rotation;
    }
}

/// <summary>A sphere; its radius scales with the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = Math.Max(0f, value); ShapeChanged(); } }

    internal override void GetWorldShape(out ShapeSupport shape, out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        shape = ShapeSupport.Sphere(radiusValue * MaxAbs(t.lossyScale));
        position = t.TransformPoint(centerValue);
        rotation = t.rotation;
    }
}

/// <summary>A capsule along the object's Y axis; <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = Math.Max(0f, value); ShapeChanged(); } }
    public float height { get => heightValue; set { heightValue = Math.Max(0f, value); ShapeChanged(); } }

    internal override void GetWorldShape(out ShapeSupport shape, out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        var s = t.lossyScale;
        var r = radiusValue * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        shape = ShapeSupport.Capsule(r, MathF.Max(0f, heightValue * MathF.Abs(s.Y) * 0.5f - r));
        position = t.TransformPoint(centerValue);
        rotation = t.rotation;
    }
}
