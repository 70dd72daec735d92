using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Platform.Tests.Physics;

/// <summary>Builds small rooms of colliders in a live headless engine.</summary>
public static class Scenery
{
    public static BoxCollider Box(string name, Vector3 centre, Vector3 size, int layer = 0, bool trigger = false, float yaw = 0f, Transform? parent = null)
    {
        var go = new GameObject(name) { layer = layer };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = centre;
        go.transform.localRotation = MathX.FromEuler(0, yaw, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A floor slab whose top is at y = 0.</summary>
    public static BoxCollider Floor(float sizeX = 40, float sizeZ = 40, Vector3? centre = null)
        => Box("Floor", (centre ?? Vector3.Zero) + new Vector3(0, -0.1f, 0), new Vector3(sizeX, 0.2f, sizeZ));

    /// <summary>A kinematic body carrying a sphere: a moving body for triggers.</summary>
    public static SphereCollider Mover(string name, Vector3 at, float radius = 0.25f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }
}

/// <summary>Writes every trigger message it gets, with the other collider's object name.</summary>
public sealed class TriggerJournal : MonoBehaviour
{
    public List<string> Lines = new();
    public string Id = "";
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{Id} enter {other.gameObject.name}");
    protected internal override void OnTriggerStay(Collider other) => Lines.Add($"{Id} stay {other.gameObject.name}");
    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"{Id} exit {other.gameObject.name}");
}
