using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Marbleton.Platform;

/// <summary>
/// Finds the overlaps between triggers and moving bodies on each fixed step and sends
/// OnTriggerEnter on the first step of an overlap, OnTriggerStay on every later step while it
/// lasts, and OnTriggerExit on the step it ends, to the behaviours on both colliders' objects.
/// A collider that leaves the world (disabled, deactivated, destroyed) ends its overlaps: their
/// exits go out at the next step, and no stay follows.
/// </summary>
internal sealed class TriggerTracker
{
    sealed class Pair
    {
        public required Collider A, B;
        public required long Key;
        public int Stamp;
        public bool Entered;
        public bool Ended;
    }

    enum Message { Enter, Stay, Exit }

    readonly PhysicsWorld world;
    readonly Dictionary<long, Pair> byKey = new();
    readonly List<Pair> active = new();
    readonly List<Pair> pendingExits = new();
    readonly List<Pair> exits = new();
    readonly List<Pair> enters = new();
    readonly List<Pair> stays = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<Collider> moverSnapshot = new();
    int stamp;

    public TriggerTracker(PhysicsWorld world) { this.world = world; }

    public int ActivePairCount => active.Count;

    static long KeyOf(Collider a, Collider b)
        => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    public void Step()
    {
        FlushPendingExits();
        stamp++;
        FindOverlaps();

        exits.Clear(); enters.Clear(); stays.Clear();
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var p = active[i];
            if (p.Stamp == stamp) continue;
            active.RemoveAt(i);
            byKey.Remove(p.Key);
            p.Ended = true;
            exits.Add(p);
        }
        exits.Reverse();
        foreach (var p in active) (p.Entered ? stays : enters).Add(p);

        foreach (var p in exits) if (p.Entered) Send(p, Message.Exit);
        foreach (var p in enters)
        {
            if (p.Ended) continue; // left the world during this step's messages
            p.Entered = true;
            Send(p, Message.Enter);
        }
        foreach (var p in stays) if (!p.Ended) Send(p, Message.Stay);
        FlushPendingExits();
    }

    void FindOverlaps()
    {
        moverSnapshot.Clear();
        moverSnapshot.AddRange(world.Movers);
        foreach (var m in moverSnapshot)
        {
            var mp = m.proxy;
            if (mp is null) continue;
            candidates.Clear();
            var box = mp.WorldBoundingBox;
            world.Tree.Query(candidates, box);
            foreach (var cand in candidates)
            {
                if (cand is not ColliderProxy op || op == mp) continue;
                var o = op.Collider;
                if (!m.isTrigger && !o.isTrigger) continue;
                if (o.body is not null && o.body == m.body) continue;
                if (o.owner == m.owner) continue;
                var key = KeyOf(m, o);
                byKey.TryGetValue(key, out var pair);
                if (pair is not null && pair.Stamp == stamp) continue; // the other mover found it
                if (!Overlaps(mp, op)) continue;
                if (pair is null)
                {
                    var (a, b) = m.id < o.id ? (m, o) : (o, m);
                    pair = new Pair { A = a, B = b, Key = key };
                    byKey[key] = pair;
                    active.Add(pair);
                }
                pair.Stamp = stamp;
            }
        }
    }

    static bool Overlaps(ColliderProxy a, ColliderProxy b)
    {
        if (JBoundingBox.Disjoint(a.WorldBoundingBox, b.WorldBoundingBox)) return false;
        return a.Overlaps(b.Shape, b.Orientation, b.Position);
    }

    /// <summary>Ends every overlap of a collider that left the world or changed its kind.</summary>
    public void ColliderLeft(Collider c)
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var p = active[i];
            if (p.A != c && p.B != c) continue;
            active.RemoveAt(i);
            byKey.Remove(p.Key);
            p.Ended = true;
            pendingExits.Add(p);
        }
    }

    void FlushPendingExits()
    {
        // Exit handlers may deactivate more objects; their exits go out in the same flush.
        for (var round = 0; round < 8 && pendingExits.Count > 0; round++)
        {
            var batch = pendingExits.ToArray();
            pendingExits.Clear();
            foreach (var p in batch) if (p.Entered) Send(p, Message.Exit);
        }
    }

    void Send(Pair p, Message m)
    {
        Deliver(p.A, p.B, m);
        Deliver(p.B, p.A, m);
    }

    /// <summary>Calls the message on every active behaviour of <paramref name="self"/>'s object.</summary>
    static void Deliver(Collider self, Collider other, Message m)
    {
        var go = self.owner;
        if (go is null || go.destroyed || !go.activeInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MonoBehaviour mb || !mb.traits.HasTriggers || !mb.isActiveAndEnabled) continue;
            try
            {
                switch (m)
                {
                    case Message.Enter: mb.OnTriggerEnter(other); break;
                    case Message.Stay: mb.OnTriggerStay(other); break;
                    default: mb.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                go.engine.Log.Exception(e, $"{mb.GetType().Name}.OnTrigger{m} on {go.name}");
            }
        }
    }
}
