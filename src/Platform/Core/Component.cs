namespace Marbleton.Platform;

/// <summary>A piece of data or behaviour attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? owner;
    internal bool awoken;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");
    public Transform transform => gameObject.transform;
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool CompareTag(string t) => gameObject.CompareTag(t);
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    internal Engine EngineOf => gameObject.engine;

    internal Component CloneRaw() => (Component)MemberwiseClone();
    /// <summary>Gives a fresh clone its own run-time state (lists, events) instead of the template's.</summary>
    internal virtual void ResetAfterClone() { }

    /// <summary>Runs once when the component first becomes part of a live, active object.</summary>
    internal virtual void InternalAwake() { }
    internal virtual void InternalEnable() { }
    internal virtual void InternalDisable() { }
    internal virtual void InternalDestroy() { }
    internal virtual bool InternalEnabledSelf => true;

    internal override void QueueDestroy(float delay)
    {
        if (owner is null || destroyed) return;
        owner.engine.QueueDestroy(this, delay);
    }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    bool enabledSelf = true;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (owner is null || !awoken || destroyed || !owner.activeInHierarchy || !owner.IsLive) return;
            if (value) InternalEnable(); else InternalDisable();
        }
    }

    internal override bool InternalEnabledSelf => enabledSelf;

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => enabledSelf && owner is not null && owner.activeInHierarchy && !destroyed;
}
