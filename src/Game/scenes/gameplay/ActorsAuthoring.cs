using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The kinds of door leaf the house builder hands over to be made working doors.</summary>
public enum DoorKind { Single, MainLeft, MainRight, KeyDoor, KeypadDoor, Locked, Padlocked }

/// <summary>
/// Builds the level's actors (the clown, the friend), the player's look-at interaction and the
/// working doors for the gameplay scene.
/// </summary>
public static class ActorsAuthoring
{
    /// <summary>The clown's chase radius in units.</summary>
    public const float ClownChaseRadius = 12f;
    /// <summary>How far a leaf swings open, in degrees about its hinge.</summary>
    public const float DoorSwing = 95f;
    /// <summary>Depth of a door's volume across the doorway: the clown or the friend this close opens it.</summary>
    public const float DoorVolumeDepth = 2.4f;
    /// <summary>How far ahead the player's look reaches.</summary>
    public const int LookReach = 3;

    /// <summary>
    /// The clown, inactive: tagged "Enemy", with its agent, animator, a kinematic body with a trigger
    /// capsule (doors sense it; it blocks nothing), an audio source and <see cref="EnemyScript"/>.
    /// Its third child is the face the catch camera looks at. The catch camera, with its own torch,
    /// stands beside it under <paramref name="parent"/>, inactive until the catch.
    /// </summary>
    public static GameObject BuildClown(Transform? parent)
    {
        var clown = CharacterBuilder.Clown("Clown", parent);
        clown.SetActive(false);
        clown.tag = "Enemy";
        var height = 1.75f * 1.2f;
        var agent = clown.AddComponent<NavMeshAgent>();
        agent.radius = 0.35f;
        agent.height = height;
        agent.speed = EnemyScript.PatrolSpeed;
        agent.angularSpeed = 300f;
        agent.acceleration = 10f;
        var body = clown.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = clown.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.35f;
        capsule.height = height;
        capsule.center = new Vector3(0, height * 0.5f, 0);
        var voice = clown.AddComponent<AudioSource>();
        voice.playOnAwake = false;

        var catchCam = Primitive.Empty("ClownCatchCam", parent);
        catchCam.SetActive(false);
        var lens = catchCam.AddComponent<Camera>();
        lens.depth = 20f;
        lens.nearClipPlane = 0.05f;
        var torch = Primitive.Empty("CatchTorch", catchCam.transform, new Vector3(0.1f, -0.1f, 0)).AddComponent<Light>();
        torch.type = LightType.Spot;
        torch.color = new Color(1f, 0.93f, 0.82f);
        torch.intensity = 2.2f;
        torch.range = 14f;
        torch.spotAngle = 40f;
        torch.innerSpotAngle = 20f;

        var script = clown.AddComponent<EnemyScript>();
        script.AreaToChase = ClownChaseRadius;
        script.enemy = body;
        script.DeadCam = catchCam;
        script.mainCamera = lens;
        return clown;
    }

    /// <summary>
    /// The friend, inactive: a small figure tagged "Friend" with its agent, animator, a kinematic
    /// body with a trigger capsule, the follower <see cref="CompanionAi"/>, and a
    /// <see cref="FriendScript"/> left switched off so the two never steer the agent at once.
    /// </summary>
    public static GameObject BuildFriend(Transform? parent)
    {
        var friend = CharacterBuilder.Friend("Friend", parent);
        friend.SetActive(false);
        friend.tag = "Friend";
        var height = 1.75f * 0.62f;
        var agent = friend.AddComponent<NavMeshAgent>();
        agent.radius = 0.3f;
        agent.height = height;
        agent.angularSpeed = 360f;
        agent.acceleration = 14f;
        agent.stoppingDistance = 0.2f;
        var body = friend.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = friend.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.3f;
        capsule.height = height;
        capsule.center = new Vector3(0, height * 0.5f, 0);
        friend.AddComponent<CompanionAi>();
        var companion = friend.AddComponent<FriendScript>();
        companion.Friend = body;
        companion.AreaToChase = 6f;
        companion.enabled = false;
        return friend;
    }

    /// <summary>Puts the look-at interaction on the player's camera, wired to the HUD's crosshair and buttons.</summary>
    public static void AddLookAt(GameObject playerCamera)
    {
        var look = playerCamera.AddComponent<ChangeDot>();
        look.rayLength = LookReach;
        var hud = UIManager.Instance;
        if (!hud.IsAlive()) return; // built later: the component takes them when it starts
        look.cross = hud.Crosshair;
        look.DoorButton = hud.OpenDoorBtn;
        look.LockButton = hud.LockButton;
    }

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
                return;
            case DoorKind.Locked:
                if (shape is not null) shape.navIgnore = false;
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
