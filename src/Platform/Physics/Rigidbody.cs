using System.Numerics;

namespace Marbleton.Platform;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>
/// A physics body. Its colliders (on its object and below) count as a moving body for triggers.
/// A kinematic body only carries colliders; a dynamic one falls under gravity and stops against
/// non-trigger colliders, without tumbling. Constraints hold back only the body's own motion:
/// a NavMeshAgent or game code that moves the same transform is not stopped by them, and a body
/// whose object has an active agent on the map leaves the moving to the agent.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    const float Skin = 0.005f;

    public bool isKinematic;
    public bool useGravity = true;
    public RigidbodyConstraints constraints;
    public float mass = 1f;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    public Vector3 velocity;
    /// <summary>Degrees per second about each world axis.</summary>
    public Vector3 angularVelocity;

    Vector3 pendingForce;
    List<Collider> scratch = new();

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion r) => transform.rotation = r;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force / MathF.Max(mass, 1e-6f); break;
            case ForceMode.Acceleration: pendingForce += force; break;
            case ForceMode.Impulse: velocity += force / MathF.Max(mass, 1e-6f); break;
            default: velocity += force; break;
        }
    }

    internal override void InternalEnable() => EngineOf.Physics.AddBody(this);
    internal override void ResetAfterClone() => scratch = new();
    internal override void InternalDisable() => EngineOf.Physics.RemoveBody(this);

    /// <summary>One fixed step of the body's own motion.</summary>
    internal void Integrate(PhysicsWorld world, float dt)
    {
        if (isKinematic || dt <= 0f) { pendingForce = default; return; }
        var agent = gameObject.GetComponent<NavMeshAgent>();
        if (agent is not null && agent.isActiveAndEnabled && agent.isOnNavMesh) { pendingForce = default; return; }

        var accel = pendingForce + (useGravity ? world.Gravity : Vector3.Zero);
        pendingForce = default;
        velocity += accel * dt;
        if (drag > 0f) velocity *= MathF.Max(0f, 1f - drag * dt);
        velocity = Frozen(velocity, constraints, position: true);
        var motion = velocity * dt;
        if (motion.LengthSquared() > 1e-14f) transform.position += Move(world, motion);

        var spin = Frozen(angularVelocity, constraints, position: false);
        if (spin.LengthSquared() > 1e-10f)
        {
            var angle = spin.Length() * MathX.Deg2Rad * dt;
            transform.rotation = Quaternion.Normalize(Quaternion.Concatenate(transform.rotation, Quaternion.CreateFromAxisAngle(Vector3.Normalize(spin), angle)));
        }
    }

    /// <summary>Sweeps the body's first solid collider and stops it at what it meets.</summary>
    Vector3 Move(PhysicsWorld world, Vector3 motion)
    {
        Collider? shapeCollider = null;
        foreach (var c in gameObject.GetComponents<Collider>())
            if (c.InWorld && !c.isTrigger) { shapeCollider = c; break; }
        if (shapeCollider is null) return motion;
        world.SyncCollider(shapeCollider);
        var p = shapeCollider.proxy!;
        var f = new QueryFilter { LayerMask = Physics.AllLayers, HitTriggers = false, IgnoreBody = gameObject };
        // Resting exactly on a surface counts as touching it: push out first so the sweep sees it.
        var moved = world.Depenetration(p.Shape, p.Center, p.Rotation, f, scratch);
        if (moved != Vector3.Zero) moved += Vector3.Normalize(moved) * Skin;
        var remaining = motion;
        for (var i = 0; i < 3 && remaining.LengthSquared() > 1e-14f; i++)
        {
            if (!world.SweepBody(p.Shape, p.Center + moved, p.Rotation, remaining, f, out var hit))
            {
                moved += remaining;
                break;
            }
            var len = remaining.Length();
            var travel = MathF.Max(0f, hit.Fraction * len - Skin);
            moved += remaining / len * travel;
            // The body stops along the normal and keeps sliding along the surface.
            var into = Vector3.Dot(velocity, hit.Normal);
            if (into < 0f) velocity -= hit.Normal * into;
            var rest = remaining * (1f - hit.Fraction);
            var d = Vector3.Dot(rest, hit.Normal);
            remaining = d < 0f ? rest - hit.Normal * d : rest;
        }
        return moved;
    }

    static Vector3 Frozen(Vector3 v, RigidbodyConstraints c, bool position)
    {
        var (x, y, z) = position
            ? (RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ)
            : (RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
        if ((c & x) != 0) v.X = 0;
        if ((c & y) != 0) v.Y = 0;
        if ((c & z) != 0) v.Z = 0;
        return v;
    }
}
