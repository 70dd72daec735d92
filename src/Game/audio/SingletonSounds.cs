using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Finds or creates the one component of type T on first use, on an object that survives every
/// scene change. Once any T has been destroyed (at the latest at quit) no instance is returned or
/// made again: <see cref="instance"/> is then null, so callers write <c>SoundManager.instance?.</c>.
/// The state is kept per running game.
/// </summary>
public abstract class SingletonSounds<T> : MonoBehaviour where T : MonoBehaviour, new()
{
    sealed class State
    {
        public T? _instance;
        public bool applicationIsQuitting;
    }

    static readonly object _lock = new();
    static readonly EngineLocal<State> state = new(() => new State());

    /// <summary>True once a T has been destroyed: lookups return null from then on.</summary>
    public static bool applicationIsQuitting => state.Value.applicationIsQuitting;

    public static T? instance
    {
        get
        {
            var s = state.Value;
            var typeName = typeof(T).Name;
            if (s.applicationIsQuitting)
            {
                Debug.LogWarning("[Singleton] Instance '" + typeName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (s._instance.IsAlive()) return s._instance;
                var found = FindAll();
                s._instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    Debug.LogError("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return s._instance;
                }
                if (s._instance is null)
                {
                    var go = new GameObject();
                    s._instance = go.AddComponent<T>(); // its creation step runs here
                    go.name = "(singleton) " + typeName;
                    DontDestroyOnLoad(go);
                    Debug.Log("[Singleton] An instance of " + typeName + " is needed in the scene, so '" + go.name + "' was created and kept across scene loads.");
                }
                else
                {
                    Debug.Log("[Singleton] Using instance already created: " + s._instance.gameObject.name);
                }
                return s._instance;
            }
        }
    }

    /// <summary>The instance a lookup already made or found, without making one.</summary>
    public static T? Existing => state.Value._instance is { } i && i.IsAlive() ? i : null;

    /// <summary>Every T on an active object of an open scene, in authored order.</summary>
    static List<T> FindAll()
    {
        var list = new List<T>();
        foreach (var go in Engine.Current.LiveObjects)
        {
            if (!go.activeInHierarchy || !go.sceneOf.isLoaded) continue;
            foreach (var c in go.GetComponents<T>()) list.Add(c);
        }
        return list;
    }

    protected override void OnDestroy() => state.Value.applicationIsQuitting = true;

    protected override void OnApplicationQuit() => state.Value.applicationIsQuitting = true;
}
