namespace Marbleton.Platform;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a transform and components.
/// Lifecycle (one place documents it): a component is awoken when it first belongs to a live scene
/// while its object is active in the hierarchy; OnEnable follows Awake and every later switch on;
/// Start runs once before the first Update, only while active and enabled; Destroy lands at the end
/// of the frame, running OnDisable and then OnDestroy.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly Engine engine;
    internal Scene scene;
    internal readonly List<Component> components = new(4);
    internal long order;
    bool activeSelfFlag = true;
    bool activeInHierarchyFlag = true;
    string tagValue = "Untagged";
    string nameValue;

    public Transform transform { get; }
    public int layer { get; set; }

    /// <summary>Puts this object and everything below it on a layer.</summary>
    public void SetLayerRecursively(int value)
    {
        layer = value;
        foreach (var child in transform.children) child.gameObject.SetLayerRecursively(value);
    }
    public override string name { get => nameValue; set => nameValue = value ?? ""; }

    public string tag
    {
        get => tagValue;
        set { var old = tagValue; tagValue = string.IsNullOrEmpty(value) ? "Untagged" : value; engine.Objects.Retag(this, old); }
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;
    public Scene sceneOf => scene;
    internal bool IsLive => scene.isLive;

    public GameObject(string name = "GameObject") : this(Engine.Current, name, null) { }

    internal GameObject(Engine engine, string name, Transform? parent)
    {
        this.engine = engine;
        nameValue = name;
        scene = parent?.gameObject.scene ?? engine.Scenes.SceneForNewObjects;
        transform = new Transform(this);
        components.Add(transform);
        order = engine.Objects.Register(this);
        if (parent is not null) transform.SetParent(parent, false);
        else scene.roots.Add(this);
    }

    public bool CompareTag(string t) => tagValue == t;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    internal Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {name}");
        c.owner = this;
        components.Add(c);
        if (IsLive && activeInHierarchy) engine.Lifecycle.Awaken(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal IReadOnlyList<Component> Components => components;

    // ---- activation ----

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        var parentActive = transform.parent?.gameObject.activeInHierarchy ?? true;
        UpdateHierarchyActive(parentActive);
    }

    internal void UpdateHierarchyActive(bool parentActive)
    {
        var now = parentActive && activeSelfFlag;
        if (now == activeInHierarchyFlag)
        {
            return;
        }
        activeInHierarchyFlag = now;
        if (IsLive)
        {
            if (now) engine.Lifecycle.Activated(this);
            else engine.Lifecycle.Deactivated(this);
        }
        foreach (var child in transform.children.ToArray()) child.gameObject.UpdateHierarchyActive(now);
    }

    // ---- lookup ----

    /// <summary>The first active object with this name, in authored order.</summary>
    public static GameObject? Find(string name) => Engine.Current.Objects.FindByName(name);

    /// <summary>The first active object with this tag, in authored order.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.Objects.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>Every active object with this tag, in authored order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.Objects.FindAllWithTag(tag);

    public static T? FindObjectOfType<T>() where T : Component => Engine.Current.Objects.FindObjectOfType<T>();

    internal void MakePersistent()
    {
        var root = transform.root.gameObject;
        engine.Scenes.MoveToPersistent(root);
    }

    internal override void QueueDestroy(float delay)
    {
        if (destroyed) return;
        engine.QueueDestroy(this, delay);
    }

    /// <summary>While a clone is assembled its lifecycle is held back.</summary>
    internal void SuspendForClone() { activeSelfFlag = false; activeInHierarchyFlag = false; }

    internal void ResumeAfterClone(bool active) => activeSelfFlag = active;

    /// <summary>Sets the hierarchy flags of a finished clone without lifecycle calls.</summary>
    internal void RecomputeHierarchyFlags(bool parentActive)
    {
        activeInHierarchyFlag = parentActive && activeSelfFlag;
        foreach (var c in transform.children) c.gameObject.RecomputeHierarchyFlags(activeInHierarchyFlag);
    }

    internal void SetSceneRecursive(Scene s)
    {
        scene = s;
        foreach (var child in transform.children) child.gameObject.SetSceneRecursive(s);
    }
}
