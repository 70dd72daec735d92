using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Shows the padlocks of the level being played; the others stay hidden under the props.</summary>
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
