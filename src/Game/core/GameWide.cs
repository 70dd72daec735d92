using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The rule the game-wide managers share: the first one lives on, a later copy removes itself.</summary>
internal static class GameWide
{
    /// <summary>
    /// True when <paramref name="self"/> is the manager to keep (it is then kept across scene
    /// changes); false when <paramref name="live"/> already is, and the copy's object is gone.
    /// </summary>
    public static bool Claim(MonoBehaviour self, MonoBehaviour? live)
    {
        if (live.IsAlive() && live != self)
        {
            // A copy that came with a later scene: the first manager keeps its state.
            self.gameObject.SetActive(false);
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}
