using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The padlocks hung on the level being played, by level, under the "Locks" object; shown when the scene starts.</summary>
public sealed class LevelLocks : MonoBehaviour
{
    public readonly List<(int Level, GameObject Padlock)> Padlocks = new();

    protected override void Start()
    {
        var level = GameManager.instance?.LevelSelected ?? 0;
        foreach (var (l, padlock) in Padlocks)
            if (padlock.IsAlive()) padlock.SetActive(l == level);
    }
}
