using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Authors the selected level's gated doors (the scene is built afresh per level): the key door's
/// volume with the key in its lock, the padlocks on their doors' leaves, the keypad door's volume,
/// keypad box and panel wiring; and gives the HUD's code panel its answers and question.
/// </summary>
public static class LocksAuthoring
{
    static readonly Material Brass = new("brass", new Color(0.72f, 0.58f, 0.25f));
    static readonly Material Steel = new("steel", new Color(0.55f, 0.56f, 0.6f));
    static readonly Material KeypadCase = new("keypad case", new Color(0.16f, 0.17f, 0.19f));
    static readonly Material KeypadKey = new("keypad key", new Color(0.72f, 0.74f, 0.7f));

    /// <summary>Height of a padlock's middle on its leaf: at the handle.</summary>
    public const float PadlockHeight = 1.05f;
    /// <summary>Heading, in degrees, of a player in the keypad door's volume looking at the keypad box.</summary>
    public const float KeypadHeading = 5f;
    /// <summary>How far from the keypad box the middle of the keypad door's volume stands.</summary>
    public const float KeypadStandOff = 1.5f;

    public static void Build(PuzzleContext ctx) => Build(ctx, LocksFile.LoadDefault());

    public static void Build(PuzzleContext ctx, LocksFile data)
    {
        var panel = ctx.Hud.Ui.PinPanel;
        var hudLock = panel.IsAlive() ? panel.GetComponent<LockSystem>() : null;
        if (hudLock is not null) Answers(hudLock, data);
        var ask = hudLock?.PinCodePanel?.transform.Find("Question/Ask")?.gameObject.GetComponent<Text>();
        if (ask is not null) ask.text = data.question;

        var root = Primitive.Empty(ObjectNames.Locks, ctx.LevelProps);
        var shown = root.AddComponent<LevelLocks>();
        foreach (var group in ctx.House.Gated.GroupBy(g => g.Door))
        {
            var door = group.Key;
            var leaves = group.Select(g => g.Leaf).ToArray();
            switch (door.kind)
            {
                case LevelDoor.KeyDoor:
                    KeyDoor(leaves[0].Pivot);
                    break;
                case LevelDoor.Padlocked:
                    shown.Padlocks.Add(Padlock(door, leaves, hudLock, data));
                    break;
                case LevelDoor.KeypadDoor:
                    KeypadDoor(ctx, leaves[0], door, data, root.transform);
                    break;
            }
        }
    }

    static void Answers(LockSystem l, LocksFile data)
    {
        l.KeypadCode = data.keypadCode;
        l.Passwords = data.passwords;
        l.Answer = data.answer;
        l.Question = data.question;
    }

    /// <summary>Which side of a leaf (its pivot's local Z, +1 or -1) a world point lies on.</summary>
    static float SideOf(Transform pivot, float[]? from)
    {
        if (from is not { Length: 2 }) return 1f;
        var local = Vector3.Transform(new Vector3(from[0], 0, from[1]) - pivot.position, Quaternion.Inverse(pivot.rotation));
        return local.Z < 0 ? -1f : 1f;
    }

    static float LeafWidth(HouseDoorLeaf leaf)
        => leaf.Pivot.GetComponent<BoxCollider>() is { } box ? box.center.X + box.size.X * 0.5f - 0.05f : 1.4f;

    /// <summary>
    /// A padlock hung at the handle of the leaf it names, on the side the player comes from.
    /// On the double main door it hangs on the right leaf by the middle and opens both leaves.
    /// </summary>
    static GameObject Padlock(LevelDoor door, HouseDoorLeaf[] leaves, LockSystem? hudLock, LocksFile data)
    {
        var leaf = leaves.FirstOrDefault(l => l.Pivot.name == HouseBuilder.MainRightName) ?? leaves[0];
        var pivot = leaf.Pivot.transform;
        var side = SideOf(pivot, door.from);
        var at = new Vector3(LeafWidth(leaf) - 0.18f, PadlockHeight, side * 0.1f);
        var go = Primitive.Create(PrimitiveType.Cube, door.@lock!, Brass, pivot, at, new Vector3(0.2f, 0.24f, 0.1f));
        go.tag = "Lock";
        go.layer = LayerMask.Interactable;
        // The look finds the whole padlock, shackle included, with a little to spare round it: a
        // look that just grazes it should not read as the door behind.
        var grip = go.AddComponent<BoxCollider>();
        grip.center = new Vector3(0, 0.3f, 0);
        grip.size = new Vector3(1.6f, 2.1f, 1.4f);
        // The shackle: two posts and a bar over the body.
        foreach (var x in new[] { -0.3f, 0.3f })
            Primitive.Create(PrimitiveType.Cube, "ShacklePost", Steel, go.transform, new Vector3(x, 0.75f, 0), new Vector3(0.12f, 0.5f, 0.4f));
        Primitive.Create(PrimitiveType.Cube, "ShackleBar", Steel, go.transform, new Vector3(0, 1.0f, 0), new Vector3(0.72f, 0.12f, 0.4f));
        Primitive.Create(PrimitiveType.Cylinder, "Keyhole", Steel, go.transform, new Vector3(0, -0.15f, side * 0.52f), new Vector3(0.16f, 0.05f, 0.13f), new Vector3(90, 0, 0));

        var l = go.AddComponent<LockSystem>();
        if (hudLock is not null)
        {
            l.PinCodePanel = hudLock.PinCodePanel;
            l.Code = hudLock.Code;
            l.AlphaCode = hudLock.AlphaCode;
            l.QuestionAns = hudLock.QuestionAns;
        }
        Answers(l, data);

        var opens = go.AddComponent<PadlockDoor>();
        opens.LockName = door.@lock!;
        opens.HudLock = hudLock;
        opens.Leaves = leaves.Select(x => x.Pivot).ToArray();
        opens.OpenRotations = leaves.Select(x => OpenRotation(x, SideOf(x.Pivot.transform, door.from))).ToArray();
        return go;
    }

    /// <summary>A leaf swings away from the side the player comes from (<paramref name="side"/>, in the leaf's local Z).</summary>
    static Vector3 OpenRotation(HouseDoorLeaf leaf, float side)
    {
        // A positive turn about +Y takes the leaf's free end (local +X) towards its local -Z.
        return leaf.Pivot.transform.localEulerAngles + new Vector3(0, side * DoorAuthoring.DoorSwing, 0);
    }

    /// <summary>The key door: a volume across the doorway, the key hidden in the lock until it is used.</summary>
    static void KeyDoor(GameObject leaf)
    {
        var box = leaf.GetComponent<BoxCollider>();
        var volume = Primitive.Empty("KeyDoorVolume", leaf.transform.parent, leaf.transform.localPosition, leaf.transform.localEulerAngles);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = box?.center ?? new Vector3(0.5f, 1f, 0);
        // Half a unit wider than the leaf on each side: a player who walks up beside the handle still counts.
        trigger.size = new Vector3((box?.size.X ?? 1f) + 1f, box?.size.Y ?? 2f, DoorAuthoring.DoorVolumeDepth);
        var door = volume.AddComponent<OneLock>();
        door.LookedDoor = leaf;
        door.DoorOpenPositions = leaf.transform.localEulerAngles + new Vector3(0, DoorAuthoring.DoorSwing, 0);
        // It swings away from whichever side the player comes from.
        door.AwayOpen = leaf.transform.localEulerAngles - new Vector3(0, DoorAuthoring.DoorSwing, 0);
        // The key shows in the lock by the handle, on both faces.
        var width = (box?.center.X ?? 0.7f) * 2f;
        door.smallKey = Primitive.Empty("SmallKeyInLock", leaf.transform, new Vector3(width - 0.2f, PadlockHeight, 0));
        foreach (var z in new[] { -0.06f, 0.06f })
        {
            Primitive.Create(PrimitiveType.Cube, "Shank", Brass, door.smallKey.transform, new Vector3(0, 0, z), new Vector3(0.025f, 0.025f, 0.06f));
            Primitive.Create(PrimitiveType.Cylinder, "Bow", Brass, door.smallKey.transform, new Vector3(0, 0, z * 1.8f), new Vector3(0.07f, 0.012f, 0.07f), new Vector3(90, 0, 0));
        }
        door.smallKey.SetActive(false);
    }

    /// <summary>
    /// The keypad door: a keypad box on the wall by the leaf's free end, on the side the player
    /// comes from, and a volume before it from which a player looking at the box faces
    /// <see cref="KeypadHeading"/> degrees. The HUD's pin button opens this door's own panel.
    /// </summary>
    static void KeypadDoor(PuzzleContext ctx, HouseDoorLeaf leaf, LevelDoor door, LocksFile data, Transform parent)
    {
        var pivot = leaf.Pivot.transform;
        var side = SideOf(pivot, door.from);
        var along = pivot.right;
        var normal = Vector3.Transform(new Vector3(0, 0, side), pivot.rotation);
        var plan = ctx.House.Plan!;
        var (_, size) = plan.WorldRect(leaf.Run);
        var opening = MathF.Max(size.X, size.Y);
        var wall = MathF.Min(size.X, size.Y);
        var box = pivot.position + along * (opening + 0.32f) + normal * (wall * 0.5f + 0.025f) + new Vector3(0, 1.35f, 0);

        var keypad = Primitive.Create(PrimitiveType.Cube, "KeypadBox", KeypadCase, parent, box, new Vector3(0.22f, 0.3f, 0.05f), pivot.eulerAngles);
        keypad.layer = LayerMask.Interactable;
        keypad.AddComponent<BoxCollider>();
        for (var i = 0; i < 12; i++)
        {
            var (col, row) = (i % 3, i / 3);
            Primitive.Create(PrimitiveType.Cube, "Key", KeypadKey, keypad.transform,
                new Vector3((col - 1) * 0.27f, 0.18f - row * 0.16f, side * 0.6f), new Vector3(0.2f, 0.11f, 0.4f));
        }
        var led = Primitive.Create(PrimitiveType.Cube, "Led", PinCodeCheck.LedLocked, keypad.transform, new Vector3(0, 0.39f, side * 0.6f), new Vector3(0.5f, 0.06f, 0.4f));

        // Facing the box from the volume: towards the door, turned a few degrees towards the box.
        var rad = KeypadHeading * MathF.PI / 180f;
        var look = Vector3.Normalize(-normal * MathF.Cos(rad) + along * MathF.Sin(rad));
        var stand = box - look * KeypadStandOff;
        var volume = Primitive.Empty("KeypadDoorVolume", parent, new Vector3(stand.X, 1f, stand.Z));
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1.2f, 2f, 1.2f);
        var check = volume.AddComponent<PinCodeCheck>();
        check.Door = leaf.Pivot;
        check.DoorCode = data.doorCode;
        check.Led = led.GetComponent<MeshRenderer>();

        var ui = ctx.Hud.Ui;
        check.PinCodePanel = ui.KeypadDoorPanel;
        check.Code = ui.KeypadDoorCode;
        ui.KeypadDoor = check;
        if (ui.PinButton.IsAlive() && ui.PinButton.GetComponent<Button>() is { } pin)
        {
            // As the HUD's own pin panel opens: the controls shrink away and the panel comes up.
            pin.onClick.RemoveAllListeners();
            pin.onClick.AddListener(() =>
            {
                UIManager.ScaleControls(0f);
                check.OpenPinPanel();
            });
        }
    }
}
