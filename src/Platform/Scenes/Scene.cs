namespace Marbleton.Platform;

/// <summary>A loaded scene: its root objects in authored order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal bool isLive;

    public string name { get; }
    public bool isLoaded => isLive;
    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.Where(r => !r.destroyed).ToArray();

    internal Scene(string name) { this.name = name; }
    public override string ToString() => name;
}

/// <summary>
/// Authors one scene in code: creates objects, adds components and sets their fields, as an editor
/// would. <see cref="Build"/> yields its progress (0 to 1) between chunks, so that an asynchronous
/// load can spread the work over frames.
/// </summary>
public abstract class SceneAuthoring
{
    public abstract string Name { get; }
    public abstract IEnumerable<float> Build();
}

/// <summary>A scene authored by a delegate, for tests and small rooms.</summary>
public sealed class DelegateScene : SceneAuthoring
{
    readonly string name;
    readonly Action build;
    public DelegateScene(string name, Action build) { this.name = name; this.build = build; }
    public override string Name => name;
    public override IEnumerable<float> Build() { build(); yield return 1f; }
}

/// <summary>An asynchronous scene load: progress 0 to 0.9 while building, held at 0.9 until activation is allowed.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal override bool Done(Clock c) => isDone;
    internal void Complete() { isDone = true; progress = 1f; completed?.Invoke(this); }
}
