using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Bakes the walkable map once the house's colliders are in the world: as the scene's load ends
/// (every object awake), so the first frame of play does not pay for it; on its Start when the
/// scene was not loaded through the loader.
/// </summary>
public sealed class NavBaker : MonoBehaviour
{
    public float agentRadius = 0.4f;
    bool baked;
    SceneLoader? loader;

    protected override void Awake()
    {
        loader = Engine.Current.Scenes;
        loader.SceneLoaded += Loaded;
    }

    void Loaded(Scene _) { Unhook(); Bake(); }

    protected override void Start() { Unhook(); Bake(); }

    protected override void OnDestroy() => Unhook();

    void Unhook()
    {
        if (loader is not null) loader.SceneLoaded -= Loaded;
        loader = null;
    }

    void Bake()
    {
        if (baked || !this.IsAlive()) return;
        baked = true;
        NavMesh.Bake(new NavMeshBuildSettings { agentRadius = agentRadius, agentHeight = 1.8f, cellSize = 0.1f });
    }
}
