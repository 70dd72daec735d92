using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The padlocks hung on the level being played, under the "Locks" object (the scene is built for one level).</summary>
public sealed class LevelLocks : MonoBehaviour
{
    public readonly List<GameObject> Padlocks = new();
}
