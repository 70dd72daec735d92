using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// What the bot knows of the level: the codes and answers from the level content (what a player
/// learns from the clues), and where the level's props stand in the scene the content built.
/// </summary>
public sealed class LevelKnowledge
{
    public readonly int Level;
    public readonly LocksFile Locks;
    readonly GamePlayHandler director;

    public LevelKnowledge(int level, GamePlayHandler director)
    {
        Level = level;
        this.director = director;
        Locks = TryLoad();
    }

    static LocksFile TryLoad()
    {
        try { return LocksFile.LoadDefault(); }
        catch (ContentError e)
        {
            Debug.LogWarning("bot: no locks file: " + e.Message);
            return new LocksFile();
        }
    }

    public GamePlayHandler Director => director;

    /// <summary>Live objects of the running scene carrying a component.</summary>
    public static IEnumerable<T> All<T>() where T : Component
    {
        foreach (var go in Engine.Current.LiveObjects.ToList())
        {
            if (!go.IsAlive() || !go.activeInHierarchy) continue;
            if (go.GetComponent<T>() is { } c) yield return c;
        }
    }

    /// <summary>The level's item of that name, while it is still to be taken.</summary>
    public GameObject? Item(string name)
        => director.CurrentLevel?.ItemInLevel.FirstOrDefault(i => i.IsAlive() && i.activeInHierarchy && i.name == name);

    /// <summary>The level's padlock of that name, shown on this level.</summary>
    public GameObject? Padlock(string name)
    {
        var locks = GameObject.Find(ObjectNames.Locks)?.GetComponent<LevelLocks>();
        return locks?.Padlocks.FirstOrDefault(p => p.IsAlive() && p.activeInHierarchy && p.name == name);
    }

    /// <summary>The key door nearest a point (the friend's place), if the house has one.</summary>
    public OneLock? KeyDoorNear(Vector3 point)
        => All<OneLock>().OrderBy(d => Flat(d.transform.position - point)).FirstOrDefault();

    public PinCodeCheck? KeypadDoor() => All<PinCodeCheck>().FirstOrDefault();

    /// <summary>Where the level ends: its goal volume, else the safe-place marker.</summary>
    public Vector3? Goal()
    {
        var goal = GameObject.Find(ObjectNames.LevelGoal(Level));
        if (goal.IsAlive()) return goal.transform.position with { Y = 0 };
        var place = director.CurrentLevel?.SafePlace;
        return place.IsAlive() ? place.position : null;
    }

    /// <summary>A clue prop by its name in the scene (the hall clock, the kitchen note).</summary>
    public static GameObject? Clue(string name)
    {
        var go = GameObject.Find(name);
        return go.IsAlive() && go.activeInHierarchy ? go : null;
    }

    /// <summary>
    /// A point on the map at a standing distance from a thing, from which a look at eye height
    /// hits the thing first, nearest the bot by path.
    /// </summary>
    public static Vector3? StandBeside(GameObject thing, Vector3 from, float distance, float eyeHeight)
    {
        var centre = Centre(thing);
        var best = (Vector3?)null;
        var bestLength = float.MaxValue;
        foreach (var d in new[] { distance, distance * 0.7f, distance * 1.3f })
            for (var a = 0; a < 360; a += 20)
            {
                var dir = new Vector3(MathF.Sin(a * MathX.Deg2Rad), 0, MathF.Cos(a * MathX.Deg2Rad));
                if (!NavMesh.SamplePosition(centre with { Y = 0 } + dir * d, out var hit, 0.25f)) continue;
                var eye = hit.position with { Y = hit.position.Y + eyeHeight };
                var to = centre - eye;
                if (!Physics.Raycast(eye, Vector3.Normalize(to), out var seen, to.Length() + 0.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                    || !IsPartOf(seen.collider.transform, thing.transform)) continue;
                if (ClownForecast.WalkablePath(from, hit.position) is not { } path) continue;
                var length = 0f;
                for (var i = 1; i < path.Length; i++) length += Vector3.Distance(path[i - 1], path[i]);
                if (length < bestLength) { best = hit.position; bestLength = length; }
            }
        return best;
    }

    /// <summary>The middle of a thing's collider, else its position.</summary>
    public static Vector3 Centre(GameObject thing)
        => thing.GetComponent<Collider>() is { } c && !c.isTrigger ? c.bounds.center
            : thing.GetComponentInChildren<Collider>() is { isTrigger: false } cc ? cc.bounds.center : thing.transform.position;

    static bool IsPartOf(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.parent) if (x == root) return true;
        return false;
    }

    static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();
}
