/*
 * Connects game scripts to the engine: the engine calls the internal Run and Internal methods, and
 * these pass control to the virtual messages a script overrides. Those calls go through Guard, so
 * an exception in a script is logged and does not reach the engine. Coroutines are listed on the
 * behaviour but started through the engine's coroutine runner, while delayed calls are held by its
 * invoke scheduler. Destroying a behaviour ends both before OnDestroy runs. BehaviourTraits
 * records once per type which frame and trigger messages are overridden.
 */
using System.Collections;
using System.Reflection;

namespace Marbleton.Platform;

/// <summary>Game behaviour: lifecycle messages, coroutines and scheduled calls by name.</summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool started;
    internal bool startQueued;
    /// <summary>
    /// Holds what StopAllCoroutines has to stop. StartCoroutine adds to it.
    /// </summary>
    internal List<Coroutine> coroutines = new();
    internal readonly BehaviourTraits traits;

    /// <summary>
    /// GetType() is the concrete script type even in this base constructor, so the traits describe
    /// the overrides of the derived class.
    /// </summary>
    protected MonoBehaviour() { traits = BehaviourTraits.Of(GetType()); }

    /// <summary>
    /// Assigns a new list instead of clearing the old one: if the clone still refers to its
    /// source's list, clearing would empty that one too. With both flags false, the clone counts as
    /// not yet started.
    /// </summary>
    internal override void ResetAfterClone() { coroutines = new(); started = false; startQueued = false; }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collider other) { }

    internal override void InternalAwake() => Guard(Awake, nameof(Awake));

    internal override void InternalEnable()
    {
        // Lifecycle is told before the script's own message runs, here and in InternalDisable, so
        // its bookkeeping is done even when the message throws.
        EngineOf.Lifecycle.Enabled(this);
        Guard(OnEnable, nameof(OnEnable));
    }

    internal override void InternalDisable()
    {
        EngineOf.Lifecycle.Disabled(this);
        Guard(OnDisable, nameof(OnDisable));
    }

    internal override void InternalDestroy()
    {
        // Pending work is stopped first, so OnDestroy runs with the earlier coroutines and
        // scheduled calls already ended.
        StopAllCoroutines();
        CancelInvoke();
        Guard(OnDestroy, nameof(OnDestroy));
    }

    internal void RunStart() => Guard(Start, nameof(Start));
    internal void RunUpdate() => Guard(Update, nameof(Update));
    internal void RunLateUpdate() => Guard(LateUpdate, nameof(LateUpdate));
    internal void RunFixedUpdate() => Guard(FixedUpdate, nameof(FixedUpdate));
    internal void RunQuit() => Guard(OnApplicationQuit, nameof(OnApplicationQuit));
    /// <summary>
    /// The lambda carries the argument, since Guard takes only parameterless actions.
    /// </summary>
    internal void RunFocus(bool f) => Guard(() => OnApplicationFocus(f), nameof(OnApplicationFocus));
    internal void RunPause(bool p) => Guard(() => OnApplicationPause(p), nameof(OnApplicationPause));

    /// <summary>An exception in a message is logged with its object and the frame goes on.</summary>
    internal void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { EngineOf.Log.Exception(e, $"{GetType().Name}.{what} on {gameObject.name}"); }
    }

    // ---- coroutines ----

    /// <summary>Starts an iterator that yields waits; it runs at once until its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        // The test is on the object, not on this behaviour's own enabled state.
        if (!gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Coroutine couldn't be started because the game object '{gameObject.name}' is inactive");
        var co = new Coroutine(this, routine);
        // Listed before it starts, because the routine runs up to its first yield inside Start and
        // may call StopAllCoroutines, which reaches listed coroutines only.
        coroutines.Add(co);
        EngineOf.Coroutines.Start(co);
        return co;
    }

    /// <summary>Starts a parameterless coroutine method by name.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        // EmptyTypes picks the overload without parameters. Reflection on the concrete type does
        // not return private methods declared in a base class, so a routine started by name from a
        // subclass must be at least protected.
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return StartCoroutine((IEnumerator)m.Invoke(this, null)!);
    }

    public void StopCoroutine(Coroutine? co)
    {
        // A coroutine owned by another behaviour is ignored without an error, as is null.
        if (co is null || co.owner != this) return;
        co.Stop();
    }

    public void StopAllCoroutines()
    {
        // Walks a copy, so the list may change while coroutines are being stopped.
        foreach (var co in coroutines.ToArray()) co.Stop();
        coroutines.Clear();
    }

    // ---- scheduled calls by name (game time) ----

    public void Invoke(string methodName, float delay) => EngineOf.Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
        => EngineOf.Invokes.Schedule(this, methodName, delay, repeatRate);

    /// <summary>
    /// Passing null instead of a method name makes the request cover the whole behaviour, which
    /// InternalDestroy relies on.
    /// </summary>
    public void CancelInvoke() => EngineOf.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => EngineOf.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => EngineOf.Invokes.IsInvoking(this, methodName);
    public bool IsInvoking() => EngineOf.Invokes.IsInvoking(this, null);

    public static void print(object message) => Debug.Log(message);
}

/// <summary>Which per-frame messages a behaviour type overrides, so empty ones are never called.</summary>
internal sealed class BehaviourTraits
{
    static readonly Dictionary<Type, BehaviourTraits> cache = new();
    /// <summary>
    /// One overridden trigger message is enough to set HasTriggers. OnCollisionEnter is not counted
    /// in it.
    /// </summary>
    public bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasTriggers;

    public static BehaviourTraits Of(Type t)
    {
        // The lock covers lookup and insertion together, so the dictionary is not changed by two
        // threads at once and the reflection runs once per type.
        lock (cache)
        {
            if (cache.TryGetValue(t, out var tr)) return tr;
            tr = new BehaviourTraits
            {
                HasUpdate = Overrides(t, "Update"),
                HasLateUpdate = Overrides(t, "LateUpdate"),
                HasFixedUpdate = Overrides(t, "FixedUpdate"),
                HasTriggers = Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay") || Overrides(t, "OnTriggerExit"),
            };
            cache[t] = tr;
            return tr;
        }
    }

    static bool Overrides(Type t, string method)
    {
        // Reflection returns the most derived version. If a script overrides Update, the declaring
        // type is that script, also for its subclasses; without an override it is MonoBehaviour
        // and the result is false.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(MonoBehaviour);
    }
}
