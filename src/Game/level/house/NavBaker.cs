using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Bakes the walkable map once the house's colliders are in the world, on the scene's first frame.</summary>
public sealed class NavBaker : MonoBehaviour
{
    public float agentRadius = 0.4f;

    protected override void Start()
    {
        NavMesh.Bake(new NavMeshBuildSettings { agentRadius = agentRadius, agentHeight = 1.8f, cellSize = 0.1f });
    }
}
