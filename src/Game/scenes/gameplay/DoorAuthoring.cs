using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Builds the working doors of the gameplay scene from the house builder's door leaves.</summary>
public static class DoorAuthoring
{
    /// <summary>How far a leaf swings open, in degrees about its hinge.</summary>
    public const float DoorSwing = 95f;
    /// <summary>Depth of a door's volume across the doorway: the clown or the friend this close opens it.</summary>
    public const float DoorVolumeDepth = 2.4f;

    /// <summary>
    /// Turns a door leaf from the house builder (a pivot at the hinge whose child 0 holds the box
    /// collider and the mesh) into a working door. The leaf's collider moves up to the pivot, so the
    /// look ray hits the object that carries the door's name, tag and layer, and it still turns with
    /// the leaf. Plain and main doors get <see cref="OpenRespectiveDoor"/> with a trigger volume
    /// across the doorway; each main leaf turns both main leaves, itself first. Key, keypad,
    /// padlocked and locked doors stay shut and are not offered to the door button; a locked door also blocks the
    /// walkable map when it is baked afterwards.
    /// </summary>
    public static void MakeDoor(GameObject leaf, DoorKind kind)
    {
        var pivot = leaf.transform;
        var shape = TakeLeafCollider(leaf);
        switch (kind)
        {
            case DoorKind.KeyDoor or DoorKind.KeypadDoor or DoorKind.Padlocked:
                MarkLocked(leaf, kind);
                return;
            case DoorKind.Locked:
                if (shape is not null) shape.navIgnore = false;
                MarkLocked(leaf, kind);
                return;
        }

        leaf.tag = "Door";
        leaf.layer = LayerMask.Interactable;
        var door = leaf.AddComponent<OpenRespectiveDoor>();
        var leaves = new List<GameObject> { leaf };
        if (kind is DoorKind.MainLeft or DoorKind.MainRight && OtherMainLeaf(leaf, kind) is { } other) leaves.Add(other);
        door.Doors = leaves.ToArray();
        door.DoorOpenPositions = leaves.Select(OpenRotation).ToArray();
        door.DoorClosePositions = pivot.localEulerAngles;

        if (shape is null) return;
        var volume = leaf.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = shape.center;
        volume.size = new Vector3(shape.size.X, shape.size.Y, DoorVolumeDepth);
    }

    /// <summary>The HUD says why a shut leaf does not open; the leaf itself stays as it is.</summary>
    static void MarkLocked(GameObject leaf, DoorKind kind)
    {
        var marker = leaf.AddComponent<LockedDoor>();
        marker.Kind = kind;
        marker.ClosedRotation = leaf.transform.localEulerAngles;
    }

    /// <summary>Moves the leaf's box collider from its child to the pivot, unchanged in the world.</summary>
    static BoxCollider? TakeLeafCollider(GameObject pivot)
    {
        var own = pivot.GetComponent<BoxCollider>();
        if (own is not null) return own;
        foreach (var child in pivot.transform.Children)
        {
            if (child.gameObject.GetComponent<BoxCollider>() is not { } box) continue;
            var moved = pivot.AddComponent<BoxCollider>();
            // The child is unturned under the pivot, so its box maps onto the pivot's axes.
            var s = child.localScale;
            moved.center = child.localPosition + Vector3.Multiply(box.center, s);
            moved.size = Vector3.Abs(Vector3.Multiply(box.size, s));
            moved.navIgnore = box.navIgnore;
            box.enabled = false;
            EngineObject.Destroy(box);
            return moved;
        }
        return null;
    }

    static GameObject? OtherMainLeaf(GameObject leaf, DoorKind kind)
    {
        var name = kind == DoorKind.MainLeft ? ChangeDot.MainDoorRight : ChangeDot.MainDoorLeft;
        var parent = leaf.transform.parent;
        if (parent is null) return null;
        foreach (var c in parent.Children)
            if (c.gameObject.name == name) return c.gameObject;
        return null;
    }

    /// <summary>
    /// A leaf's open rotation: its closed rotation turned by the swing about the hinge. The right
    /// main leaf faces the other way along the opening, so it turns the other way and both main
    /// leaves open to the same side.
    /// </summary>
    static Vector3 OpenRotation(GameObject leaf)
    {
        var closed = leaf.transform.localEulerAngles;
        var sign = leaf.name == ChangeDot.MainDoorRight ? -1f : 1f;
        return closed + new Vector3(0, sign * DoorSwing, 0);
    }
}
