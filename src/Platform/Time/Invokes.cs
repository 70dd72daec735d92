/*
 * Runs parameterless instance methods on a MonoBehaviour, found by reflection, once their due time
 * on the engine clock has passed. Schedule resolves the name and appends an entry, and Tick fires
 * what is due. Cancel only flags entries; Tick's closing sweep removes them, so a callback may
 * cancel while Tick is still walking the list.
 */
using System.Reflection;

namespace Marbleton.Platform;

/// <summary>Calls by method name after a delay, optionally repeating, in game time.</summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public required MonoBehaviour Owner;
        public required string Name;
        public required MethodInfo? Method;
        public double Due;
        /// <summary>
        /// Negative marks a one-shot call; zero or more repeats.
        /// </summary>
        public float Interval;
        public bool Cancelled;
    }

    /// <summary>
    /// Failed lookups are cached too, as null. Static, so schedulers share it under the lock.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> methods = new();
    readonly Engine engine;
    readonly List<Entry> entries = new();

    public InvokeScheduler(Engine engine) { this.engine = engine; }

    public int Count => entries.Count;

    public void Schedule(MonoBehaviour owner, string name, float delay, float interval)
    {
        var m = Lookup(owner.GetType(), name);
        if (m is null)
        {
            engine.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        entries.Add(new Entry { Owner = owner, Name = name, Method = m, Due = engine.Clock.Time + Math.Max(0, delay), Interval = interval });
    }

    static MethodInfo? Lookup(Type t, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((t, name), out var m)) return m;
            // Walking up with DeclaredOnly finds private methods of base classes, which a plain
            // GetMethod on the derived type would miss.
            for (var ty = t; ty is not null && m is null; ty = ty.BaseType)
                m = ty.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            methods[(t, name)] = m;
            return m;
        }
    }

    public void Cancel(MonoBehaviour owner, string? name)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (name is null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsInvoking(MonoBehaviour owner, string? name)
        => entries.Any(e => !e.Cancelled && e.Owner == owner && (name is null || e.Name == name));

    public void Tick()
    {
        var now = engine.Clock.Time;
        // Calls scheduled by a callback land past this count and wait for the next Tick.
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || now < e.Due - 1e-6) continue;
            if (e.Owner.destroyed) { e.Cancelled = true; continue; }
            if (e.Interval >= 0)
            {
                // The remainder carries into the next period so a repeating call does not drift.
                e.Due += Math.Max(e.Interval, 1e-4);
                // Drops missed periods: with interval 1, due 5 and now 8, Due becomes 6, then 9.
                if (e.Due < now - e.Interval) e.Due = now + e.Interval;
            }
            else e.Cancelled = true;
            try { e.Method!.Invoke(e.Owner, null); }
            catch (TargetInvocationException ex)
            {
                engine.Log.Exception(ex.InnerException ?? ex, $"invoke {e.Owner.GetType().Name}.{e.Name} on {e.Owner.gameObject.name}");
            }
        }
        entries.RemoveAll(e => e.Cancelled);
    }
}
