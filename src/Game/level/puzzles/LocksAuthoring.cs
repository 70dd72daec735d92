/*
 * Builds the locks from a LocksFile and the house's door list. Build first gives the HUD panel's
 * LockSystem its answers and writes the question, then creates the padlocks, which share that
 * lock's panel references and get the same answers through Answers. One LevelLocks component
 * collects the padlocks with their level numbers. Key doors come from the house, not the file: a
 * door of kind KeyDoor gets a trigger volume carrying a OneLock. The HUD and the doors must
 * therefore be in the context before Build runs.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Authors the locks of the ten levels into the gameplay scene.</summary>
public static class LocksAuthoring
{
    static readonly Material Brass = new("brass", new Color(0.72f, 0.58f, 0.25f));
    static readonly Material Steel = new("steel", new Color(0.55f, 0.56f, 0.6f));

    public static void Build(PuzzleContext ctx) => Build(ctx, LocksFile.LoadDefault());

    public static void Build(PuzzleContext ctx, LocksFile data)
    {
        var panel = ctx.Hud.Ui.PinPanel;
        // Null when the pin panel is not alive or carries no LockSystem; the padlocks are then
        // still built with their answers, but get no panel from here.
        var hudLock = panel.IsAlive() ? panel.GetComponent<LockSystem>() : null;
        if (hudLock is not null) Answers(hudLock, data);
        var ask = hudLock?.PinCodePanel?.transform.Find("Question/Ask")?.gameObject.GetComponent<Text>();
        if (ask is not null) ask.text = data.question;

        var root = Primitive.Empty("Locks", ctx.LevelProps);
        var shown = root.AddComponent<LevelLocks>();
        foreach (var p in data.padlocks)
            foreach (var level in p.levels)
            {
                // One object per entry and level: an entry listing levels 2 and 5 makes two
                // padlocks at the same spot, both inactive, stored under 2 and 5.
                var padlock = Padlock(p, root.transform, hudLock, data);
                padlock.SetActive(false);
                shown.Padlocks.Add((level, padlock));
            }

        foreach (var door in ctx.House.Doors)
            if (door.Kind == nameof(DoorKind.KeyDoor)) KeyDoor(door.Pivot);
    }

    /// <summary>A padlock the look-at can open: it drives the HUD's code panel.</summary>
    static GameObject Padlock(PadlockEntry p, Transform parent, LockSystem? hudLock, LocksFile data)
    {
        var go = Primitive.Create(PrimitiveType.Cube, p.name, Brass, parent, new Vector3(p.at[0], p.at[1], p.at[2]),
            new Vector3(0.22f, 0.26f, 0.1f), new Vector3(0, p.rot, 0));
        go.tag = "Lock";
        go.layer = LayerMask.Interactable;
        go.AddComponent<BoxCollider>();
        Primitive.Create(PrimitiveType.Cube, "Shackle", Steel, go.transform, new Vector3(0, 0.65f, 0), new Vector3(0.6f, 0.5f, 0.5f));
        var l = go.AddComponent<LockSystem>();
        if (hudLock is not null)
        {
            l.PinCodePanel = hudLock.PinCodePanel;
            l.Code = hudLock.Code;
            l.AlphaCode = hudLock.AlphaCode;
            l.QuestionAns = hudLock.QuestionAns;
        }
        Answers(l, data);
        return go;
    }

    static void Answers(LockSystem l, LocksFile data)
    {
        l.KeypadCode = data.keypadCode;
        l.Passwords = data.passwords;
        l.Answer = data.answer;
    }

    /// <summary>The key door: a volume across the doorway, the key hidden in the lock until it is used.</summary>
    static void KeyDoor(GameObject leaf)
    {
        var box = leaf.GetComponent<BoxCollider>();
        // Hung on the leaf's parent in the leaf's own pose, so turning the leaf does not carry the
        // volume along.
        var volume = Primitive.Empty("KeyDoorVolume", leaf.transform.parent, leaf.transform.localPosition, leaf.transform.localEulerAngles);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = box?.center ?? new Vector3(0.5f, 1f, 0);
        // Without a box on the leaf the doorway counts as 1 wide and 2 high; the depth of 2.4
        // reaches 1.2 to either side of the centre.
        trigger.size = new Vector3(box?.size.X ?? 1f, box?.size.Y ?? 2f, 2.4f);
        var door = volume.AddComponent<OneLock>();
        door.LookedDoor = leaf;
        door.DoorOpenPositions = leaf.transform.localEulerAngles + new Vector3(0, ActorsAuthoring.DoorSwing, 0);
        door.smallKey = Primitive.Create(PrimitiveType.Cube, "SmallKeyInLock", Brass, leaf.transform, trigger.center + new Vector3(0.35f, 0, 0.06f),
            new Vector3(0.04f, 0.12f, 0.02f));
        door.smallKey.SetActive(false);
    }
}
