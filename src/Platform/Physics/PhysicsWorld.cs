using System.Numerics;
using Jitter2.Collision;

namespace Marbleton.Platform;

/// <summary>
/// Collision queries and trigger events on fixed steps. Every live collider sits in one Jitter2
/// dynamic tree (the broad phase); Jitter's narrow phase tests rays, sweeps and overlaps against
/// the candidates. Per-step work is proportional to the moving bodies: only colliders that move with
/// a Rigidbody or a CharacterController look for trigger overlaps.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly Engine engine;
    readonly DynamicTree tree = new((_, _) => false); // queries only: the tree keeps no pair list
    readonly List<Collider> colliders = new();
    readonly List<Collider> movers = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> pendingShapes = new();
    readonly TriggerTracker triggers;
    int nextId;
    int syncedGeneration = -1;
    bool dirty = true;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        triggers = new TriggerTracker(this);
        InitQueries();
    }

    /// <summary>Acceleration of dynamic bodies with useGravity.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether queries that do not say otherwise report triggers; false here.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Colliders taking part now, and how many of them move with a body.</summary>
    public int ColliderCount => colliders.Count;
    public int MovingColliderCount => movers.Count;
    internal IReadOnlyList<Collider> Colliders => colliders;
    internal IReadOnlyList<Collider> Movers => movers;
    internal DynamicTree Tree => tree;

    /// <summary>One fixed step: move bodies, then trigger enter, stay and exit.</summary>
    internal void Step(float dt)
    {
        SyncAll();
        for (var i = 0; i < bodies.Count; i++) bodies[i].Integrate(this, dt);
        SyncForQuery(); // the bodies just moved
        triggers.Step();
    }

    /// <summary>After LateUpdate: bring colliders moved by game code up to date for the next queries.</summary>
    internal void SyncAfterFrame() => SyncAll();

    // ---- membership ----

    internal void Register(Collider c)
    {
        if (c.proxy is not null) return;
        c.id = ++nextId;
        c.world = this;
        c.proxy = new ColliderProxy(c);
        c.tf = c.transform;
        c.seenTransformVersion = int.MinValue;
        c.seenShapeVersion = -1;
        UpdatePose(c);
        tree.AddProxy(c.proxy, false);
        colliders.Add(c);
        c.body = FindBody(c);
        if (c.body is not null) movers.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.proxy is null) return;
        tree.RemoveProxy(c.proxy);
        colliders.Remove(c);
        if (c.body is not null) movers.Remove(c);
        c.proxy = null;
        c.world = null;
        c.body = null;
        c.tf = null;
        triggers.ColliderLeft(c);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (!bodies.Contains(rb)) bodies.Add(rb);
        ReclassifyTree(rb.gameObject);
    }

    /// <summary>The body is going (disabled, deactivated or being destroyed): its colliders stop moving with it.</summary>
    internal void RemoveBody(Rigidbody rb)
    {
        bodies.Remove(rb);
        leavingBody = rb;
        try { ReclassifyTree(rb.gameObject); }
        finally { leavingBody = null; }
    }

    Rigidbody? leavingBody;

    internal void ReclassifyTree(GameObject go)
    {
        foreach (var c in go.GetComponentsInChildren<Collider>(includeInactive: true)) Reclassify(c, force: false);
    }

    /// <summary>
    /// A collider's trigger flag (forced) or its body may have changed: its old overlaps end, and
    /// new ones are found on the next step.
    /// </summary>
    internal void Reclassify(Collider c, bool force)
    {
        if (c.proxy is null) return;
        var body = FindBody(c);
        if (body == c.body && !force) return;
        triggers.ColliderLeft(c);
        if (c.body is not null) movers.Remove(c);
        c.body = body;
        if (body is not null) movers.Add(c);
    }

    /// <summary>The object whose Rigidbody or CharacterController carries this collider.</summary>
    GameObject? FindBody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            foreach (var comp in t.gameObject.Components)
            {
                if (comp.destroyed) continue;
                if (comp is CharacterController cc && cc.InWorld) return t.gameObject;
                if (comp is Rigidbody rb && rb != leavingBody && rb.isActiveAndEnabled) return t.gameObject;
            }
        }
        return null;
    }

    // ---- following transforms ----

    /// <summary>A collider's shape fields changed: the next query re-reads it.</summary>
    internal void ShapeChanged(Collider c)
    {
        dirty = true;
        if (c.shapeQueued) return;
        c.shapeQueued = true;
        pendingShapes.Add(c);
    }

    /// <summary>
    /// Re-reads every collider whose transform or shape changed since the last sync. This runs at
    /// each fixed step and after every frame; it walks every collider, so queries in between use
    /// <see cref="SyncForQuery"/> instead.
    /// </summary>
    internal void SyncAll()
    {
        var gen = engine.Ui.LayoutGeneration;
        if (gen == syncedGeneration && !dirty) return;
        syncedGeneration = gen;
        dirty = false;
        for (var i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        ClearPendingShapes();
    }

    /// <summary>
    /// Before a query: re-reads the moving bodies and any collider whose shape was edited. Other
    /// colliders moved by game code earlier in the same frame are seen from the next fixed step or
    /// the end of the frame, whichever comes first.
    /// </summary>
    internal void SyncForQuery()
    {
        for (var i = 0; i < movers.Count; i++) SyncCollider(movers[i]);
        if (pendingShapes.Count == 0) return;
        foreach (var c in pendingShapes) SyncCollider(c);
        ClearPendingShapes();
    }

    void ClearPendingShapes()
    {
        foreach (var c in pendingShapes) c.shapeQueued = false;
        pendingShapes.Clear();
    }

    internal void SyncCollider(Collider c)
    {
        var t = c.tf;
        if (c.proxy is null || t is null) return;
        if (t.version == c.seenTransformVersion && c.shapeVersion == c.seenShapeVersion) return;
        UpdatePose(c);
        tree.Update(c.proxy);
    }

    static void UpdatePose(Collider c)
    {
        c.seenTransformVersion = c.tf!.version;
        c.seenShapeVersion = c.shapeVersion;
        c.GetWorldShape(out var shape, out var pos, out var rot);
        c.proxy!.SetPose(shape, pos, rot);
    }
}
