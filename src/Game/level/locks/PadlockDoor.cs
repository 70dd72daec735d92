using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// A padlock hanging on a door. When its lock opens ("lock1" and "lock2" by their flags, "lock3"
/// by a right answer to the question) the padlock drops to the floor, leaving the Interactable
/// layer so the lock button goes, and the door's leaves swing open.
/// </summary>
public sealed class PadlockDoor : MonoBehaviour
{
    public const float SwingSeconds = 1.5f, DropSeconds = 0.6f;
    /// <summary>Height of a fallen padlock's middle above the floor.</summary>
    public const float FloorY = 0.06f;

    /// <summary>"lock1", "lock2" or "lock3".</summary>
    public string LockName = "";
    /// <summary>The leaves this padlock holds shut.</summary>
    public GameObject[] Leaves = [];
    /// <summary>Open local rotation (Euler degrees) of each leaf.</summary>
    public Vector3[] OpenRotations = [];
    /// <summary>The HUD's lock: its panel buttons answer the question.</summary>
    public LockSystem? HudLock;

    public bool Opened { get; private set; }

    /// <summary>Whether the named lock has been opened on this level.</summary>
    public static bool IsOpen(string lockName, bool[]? flags, params LockSystem?[] locks) => lockName switch
    {
        "lock1" => Flag(flags, 0),
        "lock2" => Flag(flags, 1),
        // The question sets no lock flag; the lock that checked the answer remembers it.
        "lock3" => locks.Any(l => l is { QuestionSolved: true }),
        _ => false,
    };

    static bool Flag(bool[]? flags, int i) => flags is not null && i < flags.Length && flags[i];

    protected override void Update()
    {
        if (Opened) return;
        if (IsOpen(LockName, GamePlayHandler.instance?.LockarrayCheck, HudLock, GetComponent<LockSystem>())) Open();
    }

    /// <summary>Drops the padlock and swings the door open.</summary>
    public void Open()
    {
        if (Opened) return;
        Opened = true;
        var at = transform.position;
        gameObject.layer = LayerMask.Default;
        gameObject.tag = "Untagged";
        foreach (var c in GetComponents<Collider>()) c.enabled = false;
        // Off the leaf first, so it falls straight down instead of swinging with the door.
        transform.SetParent(null, true);
        Tween.LocalMoveY(transform, FloorY, DropSeconds).SetEase(Ease.OutBounce);
        for (var i = 0; i < Leaves.Length && i < OpenRotations.Length; i++)
            if (Leaves[i].IsAlive()) Tween.LocalRotate(Leaves[i].transform, OpenRotations[i], SwingSeconds);
        // The padlock and its door are heard where the padlock hung.
        SoundManager.instance?.PlayEffectAt(AudioClipsSource.Instance?.Door, at, OpenRespectiveDoor.DoorSoundNear, OpenRespectiveDoor.DoorSoundFar);
    }
}
