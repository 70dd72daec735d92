namespace Marbleton.Platform;

/// <summary>Named scenes, whole loads at the end of the frame, and asynchronous loads over frames.</summary>
public sealed class SceneLoader
{
    sealed class Pending
    {
        public required string Name;
        public required Scene Scene;
        public required IEnumerator<float> Steps;
        public AsyncOperation? Op;
        public bool Built;
    }

    readonly Engine engine;
    readonly Dictionary<string, Func<SceneAuthoring>> registry = new();
    readonly Scene persistent = new("DontDestroyOnLoad") { isLive = true };
    Scene active;
    Scene? building;
    string? wholeLoadRequest;
    Pending? asyncLoad;

    public event Action<Scene>? SceneLoaded;

    internal SceneLoader(Engine engine)
    {
        this.engine = engine;
        active = new Scene("Empty") { isLive = true };
    }

    public Scene ActiveScene => active;
    public string ActiveSceneName => active.name;
    public IEnumerable<string> RegisteredScenes => registry.Keys;
    internal Scene SceneForNewObjects => building ?? active;
    public Scene PersistentScene => persistent;

    public void Register(string name, Func<SceneAuthoring> factory) => registry[name] = factory;
    public bool IsRegistered(string name) => registry.ContainsKey(name);

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!registry.ContainsKey(name)) { engine.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings"); return; }
        wholeLoadRequest = name;
    }

    /// <summary>Builds the scene over the next frames; activates it once built and allowed.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        if (!registry.TryGetValue(name, out var factory))
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            return op;
        }
        var authoring = factory();
        asyncLoad = new Pending { Name = name, Scene = new Scene(name), Steps = authoring.Build().GetEnumerator(), Op = op };
        return op;
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.scene == persistent) return;
        var wasLive = root.scene.isLive;
        root.scene.roots.Remove(root);
        root.SetSceneRecursive(persistent);
        persistent.roots.Add(root);
        // Marked while its scene was still being built: it goes live now, so it wakes now.
        if (!wasLive) WakeTree(root);
    }

    /// <summary>Runs at the end of every frame: one chunk of an async build, or a whole load.</summary>
    internal void EndOfFrame()
    {
        if (wholeLoadRequest is { } name)
        {
            wholeLoadRequest = null;
            asyncLoad = null;
            var scene = new Scene(name);
            BuildAll(registry[name](), scene);
            Activate(scene);
            return;
        }
        if (asyncLoad is { } p)
        {
            if (!p.Built) StepBuild(p);
            if (p.Built && p.Op!.allowSceneActivation)
            {
                asyncLoad = null;
                Activate(p.Scene);
                p.Op.Complete();
            }
        }
    }

    /// <summary>
    /// Steps of an asynchronous build (one per value the authoring yields) run per frame. A count,
    /// not a time: a load takes the same frames on a busy machine as on an idle one, so a run can
    /// be replayed frame for frame. The scenes yield a dozen steps at most, so a level still loads
    /// in a few frames, and the old scene (a loading screen) draws between them.
    /// </summary>
    public const int BuildStepsPerFrame = 4;

    void StepBuild(Pending p)
    {
        building = p.Scene;
        try
        {
            for (var i = 0; i < BuildStepsPerFrame; i++)
            {
                if (!p.Steps.MoveNext()) { p.Built = true; p.Op!.progress = 0.9f; break; }
                p.Op!.progress = Math.Clamp(p.Steps.Current, 0f, 1f) * 0.9f;
            }
        }
        catch (Exception e)
        {
            engine.Log.Exception(e, $"building scene {p.Name}");
            p.Built = true;
            p.Op!.progress = 0.9f;
        }
        finally { building = null; }
    }

    void BuildAll(SceneAuthoring authoring, Scene scene)
    {
        building = scene;
        try { foreach (var _ in authoring.Build()) { } }
        catch (Exception e) { engine.Log.Exception(e, $"building scene {scene.name}"); }
        finally { building = null; }
    }

    void Activate(Scene scene)
    {
        var old = active;
        foreach (var root in old.roots.ToArray()) engine.DestroyImmediate(root);
        old.isLive = false;
        active = scene;
        scene.isLive = true;
        // Every object of the new scene is awoken before any of them starts.
        var all = new List<GameObject>();
        foreach (var root in scene.roots.ToArray()) Collect(root, all);
        foreach (var go in all.OrderBy(g => g.order))
            if (!go.destroyed && go.activeInHierarchy) engine.Lifecycle.Activated(go);
        engine.Log.Info($"scene \"{scene.name}\" loaded");
        SceneLoaded?.Invoke(scene);
    }

    void WakeTree(GameObject go)
    {
        if (go.activeInHierarchy) engine.Lifecycle.Activated(go);
        foreach (var c in go.transform.children.ToArray()) WakeTree(c.gameObject);
    }

    static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform.children) Collect(c.gameObject, into);
    }
}

/// <summary>The familiar static scene calls on the running engine.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Engine.Current.Scenes.LoadScene(name);
    public static AsyncOperation LoadSceneAsync(string name) => Engine.Current.Scenes.LoadSceneAsync(name);
    public static Scene GetActiveScene() => Engine.Current.Scenes.ActiveScene;
}
