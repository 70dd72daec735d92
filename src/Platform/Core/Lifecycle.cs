/*
 * Moves components through their lifecycle and runs the per-frame passes over enabled behaviours.
 * GameObject calls in when a component is added or its active state in the hierarchy flips.
 * Enabled and Disabled maintain the active list, and Enabled also queues a first Start. The update
 * passes skip behaviours that have not started, so RunPendingStarts has to come before them in a
 * frame. Callbacks may change the lists being walked, so loops run over copies.
 */
namespace Marbleton.Platform;

/// <summary>Runs Awake/OnEnable/Start/OnDisable and keeps the lists the frame loop walks.</summary>
internal sealed class Lifecycle
{
    readonly Engine engine;
    readonly List<MonoBehaviour> active = new();
    readonly List<MonoBehaviour> pendingStart = new();
    MonoBehaviour[] snapshot = Array.Empty<MonoBehaviour>();
    bool dirty;

    public Lifecycle(Engine engine) { this.engine = engine; }

    public int ActiveBehaviourCount => active.Count;

    public void Awaken(Component c)
    {
        if (c.awoken || c.destroyed) return;
        // Set before the callback, so a nested call during Awake returns at the guard instead of
        // waking the component twice.
        c.awoken = true;
        c.InternalAwake();
        // Checked again because Awake itself may destroy the component or switch its object off.
        if (!c.destroyed && c.InternalEnabledSelf && c.owner is { activeInHierarchy: true }) c.InternalEnable();
    }

    public void Activated(GameObject go)
    {
        foreach (var c in go.components.ToArray())
        {
            // An earlier component's callback may have switched the object off; the rest then stay
            // untouched.
            if (!go.activeInHierarchy) return;
            if (!c.awoken) Awaken(c);
            else if (c.InternalEnabledSelf && !c.destroyed) c.InternalEnable();
        }
    }

    public void Deactivated(GameObject go)
    {
        foreach (var c in go.components.ToArray())
        {
            if (!c.awoken || c.destroyed) continue;
            if (c.InternalEnabledSelf) c.InternalDisable();
            if (c is MonoBehaviour mb) mb.StopAllCoroutines();
        }
    }

    public void Enabled(MonoBehaviour mb)
    {
        // Appending puts a behaviour that was switched off and on again last in update order.
        active.Add(mb);
        dirty = true;
        if (!mb.started && !mb.startQueued) { mb.startQueued = true; pendingStart.Add(mb); }
    }

    public void Disabled(MonoBehaviour mb)
    {
        active.Remove(mb);
        dirty = true;
    }

    /// <summary>Start for every behaviour that became enabled since the last call, before its first Update.</summary>
    public void RunPendingStarts()
    {
        // A Start may enable further behaviours, which the next round picks up; after 16 rounds
        // the remainder waits for the next call.
        for (var guard = 0; guard < 16 && pendingStart.Count > 0; guard++)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var mb in batch)
            {
                mb.startQueued = false;
                if (mb.started || mb.destroyed) continue;
                if (!mb.isActiveAndEnabled) continue; // queued again when enabled
                mb.started = true;
                mb.RunStart();
            }
        }
    }

    MonoBehaviour[] Snapshot()
    {
        // Rebuilding makes a new array, so a pass under way keeps its own: behaviours enabled
        // during it wait for a later pass.
        if (dirty) { snapshot = active.ToArray(); dirty = false; }
        return snapshot;
    }

    public void Update()
    {
        foreach (var mb in Snapshot())
            if (mb.traits.HasUpdate && mb.started && mb.isActiveAndEnabled) mb.RunUpdate();
    }

    public void LateUpdate()
    {
        foreach (var mb in Snapshot())
            if (mb.traits.HasLateUpdate && mb.started && mb.isActiveAndEnabled) mb.RunLateUpdate();
    }

    public void FixedUpdate()
    {
        foreach (var mb in Snapshot())
            if (mb.traits.HasFixedUpdate && mb.started && mb.isActiveAndEnabled) mb.RunFixedUpdate();
    }

    public void Broadcast(Action<MonoBehaviour> message)
    {
        // Unlike the update passes, this also reaches behaviours whose Start has not run.
        foreach (var mb in Snapshot()) if (mb.isActiveAndEnabled) message(mb);
    }

    /// <summary>Tears an object down: OnDisable, OnDestroy, children first gone with it.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        foreach (var child in go.transform.children.ToArray()) DestroyNow(child.gameObject);
        // Read before the destroyed flag is set, since activeInHierarchy is false from then on.
        var wasActive = go.activeInHierarchy && go.IsLive;
        foreach (var c in go.components.ToArray()) DestroyComponentNow(c, wasActive, detach: false);
        go.destroyed = true;
        var parent = go.transform.parent;
        if (parent is not null) parent.children.Remove(go.transform);
        else go.scene.roots.Remove(go);
        engine.Objects.Unregister(go);
    }

    public void DestroyComponentNow(Component c, bool wasActive, bool detach = true)
    {
        if (c.destroyed) return;
        if (c is Transform && detach) throw new InvalidOperationException("a transform cannot be destroyed on its own");
        // A component that never awoke gets neither callback and is only marked destroyed.
        if (c.awoken)
        {
            if (wasActive && c.InternalEnabledSelf) c.InternalDisable();
            c.InternalDestroy();
        }
        c.destroyed = true;
        if (detach) c.owner?.components.Remove(c);
    }
}
