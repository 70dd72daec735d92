using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The one live component of type <typeparamref name="T"/>, kept per engine (an
/// <see cref="EngineLocal{T}"/>), behind every game singleton: the singleton's static
/// <c>instance</c> or <c>Instance</c> reads <see cref="Value"/>, and the component claims the slot
/// in its <c>Awake</c> in one of three ways, one per kind of singleton.
/// </summary>
public static class Singleton<T> where T : MonoBehaviour
{
    static readonly EngineLocal<T?> slot = new();

    /// <summary>The component in the slot; it may have been destroyed since (ask <c>IsAlive</c>).</summary>
    public static T? Value => slot.Value;

    /// <summary>
    /// A singleton of its scene: <paramref name="self"/> takes the slot when it is empty or its holder
    /// no longer exists. True when <paramref name="self"/> holds the slot.
    /// </summary>
    public static bool ClaimIfFree(T self)
    {
        if (!slot.Value.IsAlive()) slot.Value = self;
        return ReferenceEquals(slot.Value, self);
    }

    /// <summary>
    /// A game-wide singleton: as <see cref="ClaimIfFree"/>, and the holder survives every scene change,
    /// while a later copy removes its own object at once. True when <paramref name="self"/> is the one kept.
    /// </summary>
    public static bool ClaimGameWide(T self)
    {
        var live = slot.Value;
        if (live.IsAlive() && !ReferenceEquals(live, self))
        {
            // A copy that came with a later scene: the first one keeps its state.
            self.gameObject.SetActive(false);
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        EngineObject.DontDestroyOnLoad(self.gameObject);
        slot.Value = self;
        return true;
    }

    /// <summary>The one created last takes the slot.</summary>
    public static void Take(T self) => slot.Value = self;
}
