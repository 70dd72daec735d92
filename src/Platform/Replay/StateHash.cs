using System.Numerics;

namespace Marbleton.Platform.Replay;

/// <summary>
/// A component that adds its own state to a run's state hash: the flags and states that a replay
/// must reproduce and that the objects' names, active flags and transforms do not show.
/// </summary>
public interface IReplayState
{
    void HashState(StateHasher h);
}

/// <summary>The state of a run at one frame, as hashes: one per section (the clock, each root object's tree, each kind of component state) and their total.</summary>
public sealed class StateHash
{
    public int Frame;
    public ulong Total;
    public readonly List<(string Name, uint Hash)> Sections = new();

    /// <summary>The sections whose hashes differ, or that only one side has, for a message.</summary>
    public static List<string> Differences(StateHash recorded, StateHash replayed)
    {
        var diff = new List<string>();
        var mine = new Dictionary<string, uint>();
        foreach (var (n, h) in replayed.Sections) mine[n] = h;
        var theirs = new HashSet<string>();
        foreach (var (n, h) in recorded.Sections)
        {
            theirs.Add(n);
            if (!mine.TryGetValue(n, out var m)) diff.Add(n + " (only in the recording)");
            else if (m != h) diff.Add(n);
        }
        foreach (var (n, _) in replayed.Sections) if (!theirs.Contains(n)) diff.Add(n + " (only in the replay)");
        return diff;
    }
}

/// <summary>
/// Hashes the live game: the clock, then every live object (the active scene's and the surviving
/// ones) in hierarchy order with its name, active flag and local transform, one section per root,
/// then the state that components add through <see cref="IReplayState"/>, one section per kind.
/// Floats go in by their exact bits: a replay matches only when it is exact.
/// </summary>
public sealed class StateHasher
{
    const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;
    ulong h = Offset;

    public void Add(int v) { unchecked { for (var i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= Prime; } } }
    public void Add(long v) { Add((int)v); Add((int)(v >> 32)); }
    public void Add(bool v) => Add(v ? 1 : 0);
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    public void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
    public void Add(string? s)
    {
        if (s is null) { Add(-1); return; }
        Add(s.Length);
        foreach (var c in s) Add((int)c);
    }
    public void Add<TEnum>(TEnum e) where TEnum : struct, Enum => Add(Convert.ToInt32(e));

    ulong Take() { var v = h; h = Offset; return v; }

    static uint Fold(ulong v) => (uint)(v ^ (v >> 32));

    public static StateHash Compute(Engine engine)
    {
        var result = new StateHash { Frame = engine.Clock.FrameCount };
        var hasher = new StateHasher();
        var c = engine.Clock;
        hasher.Add(c.FrameCount); hasher.Add(c.Time); hasher.Add(c.UnscaledTime); hasher.Add(c.TimeScale);
        hasher.Add(c.FixedTime); hasher.Add(c.Suspended);
        hasher.Add(engine.Scenes.ActiveSceneName);
        result.Sections.Add(("clock", Fold(hasher.Take())));

        var states = new List<IReplayState>();
        var seen = new Dictionary<string, int>();
        foreach (var scene in new[] { engine.Scenes.PersistentScene, engine.Scenes.ActiveScene })
        {
            foreach (var root in scene.roots)
            {
                if (root.destroyed) continue;
                hasher.HashTree(root, states);
                var n = seen.TryGetValue(root.name, out var k) ? k + 1 : 1;
                seen[root.name] = n;
                result.Sections.Add(("object " + root.name + (n > 1 ? "#" + n : ""), Fold(hasher.Take())));
            }
        }

        // One section per kind of state, in the order the objects were walked.
        var byKind = new List<(string Kind, List<IReplayState> Parts)>();
        foreach (var s in states)
        {
            var kind = s.GetType().Name;
            var slot = byKind.FindIndex(b => b.Kind == kind);
            if (slot < 0) byKind.Add((kind, new List<IReplayState> { s }));
            else byKind[slot].Parts.Add(s);
        }
        foreach (var (kind, parts) in byKind)
        {
            foreach (var p in parts) p.HashState(hasher);
            result.Sections.Add((kind, Fold(hasher.Take())));
        }

        var total = Offset;
        foreach (var (name, hash) in result.Sections)
        {
            unchecked
            {
                foreach (var ch in name) { total ^= ch; total *= Prime; }
                for (var i = 0; i < 4; i++) { total ^= (byte)(hash >> (8 * i)); total *= Prime; }
            }
        }
        result.Total = total;
        return result;
    }

    void HashTree(GameObject go, List<IReplayState> states)
    {
        if (go.destroyed) return;
        Add(go.name);
        Add(go.activeSelf);
        var t = go.transform;
        Add(t.localPosition);
        Add(t.localRotation);
        Add(t.localScale);
        foreach (var comp in go.Components)
            if (comp is IReplayState s && !comp.destroyed) states.Add(s);
        Add(t.childCount);
        foreach (var child in t.Children) HashTree(child.gameObject, states);
    }
}
