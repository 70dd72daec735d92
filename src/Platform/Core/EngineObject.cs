using System.Diagnostics.CodeAnalysis;

namespace Marbleton.Platform;

/// <summary>Base of everything the engine can destroy: game objects and components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    public abstract string name { get; set; }

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed => destroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => obj?.QueueDestroy(0f);

    /// <summary>Destroys the object after a delay in game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds) => obj?.QueueDestroy(delaySeconds);

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        go?.MakePersistent();
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent);

    internal abstract void QueueDestroy(float delay);
}

public static class EngineObjectExtensions
{
    /// <summary>The one way to ask whether a reference still points at a live object.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}
