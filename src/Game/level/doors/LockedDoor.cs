using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Marks a door leaf that the door button does not open (a key, keypad, padlocked or locked door),
/// so the HUD can say why instead of saying nothing. It changes nothing of the door itself.
/// </summary>
public sealed class LockedDoor : MonoBehaviour
{
    public DoorKind Kind;
    /// <summary>The leaf's closed local rotation, as authored.</summary>
    public Vector3 ClosedRotation;

    /// <summary>A key door whose key is in its lock: it swings open in a moment.</summary>
    public bool KeyTurning;

    /// <summary>Still shut: its key, code or padlock has not swung it open yet.</summary>
    public bool IsShut => AtRest(transform.localEulerAngles, ClosedRotation);

    /// <summary>True when a leaf's local rotation (Euler degrees) is within a few degrees of its closed one.</summary>
    public static bool AtRest(Vector3 euler, Vector3 closed)
    {
        var d = euler - closed;
        static float Wrap(float a) { a %= 360f; return a > 180f ? a - 360f : a < -180f ? a + 360f : a; }
        return MathF.Abs(Wrap(d.Y)) < 5f && MathF.Abs(Wrap(d.X)) < 5f && MathF.Abs(Wrap(d.Z)) < 5f;
    }

    /// <summary>
    /// A main-door leaf that the door button is not offered for (every level but the first) and
    /// that stands shut: to the player it is as locked as a locked door.
    /// </summary>
    public static bool ShutMainLeaf(GameObject? leaf)
        => leaf.IsAlive() && leaf!.name is ChangeDot.MainDoorRight or ChangeDot.MainDoorLeft
            && GamePlayHandler.instance is { oneTimecheck: true }
            && leaf.GetComponent<OpenRespectiveDoor>() is { } door && AtRest(leaf.transform.localEulerAngles, door.DoorClosePositions);

    /// <summary>What the HUD says at this door while it is shut.</summary>
    public static string Why(DoorKind kind, bool keyHeld, bool keyTurning = false) => kind switch
    {
        DoorKind.KeyDoor => keyTurning ? "The key turns in the lock" : keyHeld ? "The small key fits: walk up to the door" : "Locked: it needs a key",
        DoorKind.KeypadDoor => "Locked: a keypad",
        DoorKind.Padlocked => "Locked: a padlock",
        _ => "Locked: it will not open",
    };
}
