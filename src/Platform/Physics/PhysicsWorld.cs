namespace Marbleton.Platform;

/// <summary>Collision queries and trigger events on fixed steps.</summary>
public sealed partial class PhysicsWorld
{
    readonly Engine engine;

    internal PhysicsWorld(Engine engine) { this.engine = engine; }

    /// <summary>One fixed step: move bodies, then trigger enter, stay and exit.</summary>
    internal void Step(float dt) { }

    /// <summary>After LateUpdate: bring colliders moved by game code up to date for the next queries.</summary>
    internal void SyncAfterFrame() { }
}

/// <summary>A collision shape on an object; triggers report overlaps instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
