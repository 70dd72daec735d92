using System.Collections;
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The key door: walked into with the small key held, it shows the key in the lock, swings open
/// and frees the friend to follow. Sits on the door's trigger volume.
/// </summary>
public sealed class OneLock : MonoBehaviour
{
    public const int SmallKeyFlag = 3;

    public GameObject? smallKey;
    public GameObject? LookedDoor;
    /// <summary>Open local rotation of the leaf, Euler degrees: a swing of its free end towards the leaf's local -Z.</summary>
    public Vector3 DoorOpenPositions;
    /// <summary>
    /// When set, the open rotation the other way (towards the leaf's local +Z): the leaf then swings
    /// away from a player who comes from its -Z side instead of into them. A key door can be reached
    /// from either side.
    /// </summary>
    public Vector3? AwayOpen;
    /// <summary>The way the door opens, fixed at its first opening so a later entry never swings it back through.</summary>
    Vector3? opensTo;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var flags = GamePlayHandler.instance?.LockarrayCheck;
        if (flags is null || flags.Length <= SmallKeyFlag || !flags[SmallKeyFlag]) return;
        Unlock(other.transform.position);
    }

    /// <summary>The key goes into the lock for a player who came up at <paramref name="from"/>; the door swings open after it turns.</summary>
    public void Unlock(Vector3 from)
    {
        opensTo ??= AwayOpen is { } away && OnSwingSide(from) ? away : DoorOpenPositions;
        StartCoroutine(Wait(opensTo.Value));
    }

    /// <summary>True when a point lies on the side of the shut leaf that <see cref="DoorOpenPositions"/> swings it into.</summary>
    bool OnSwingSide(Vector3 at)
    {
        if (!LookedDoor.IsAlive()) return false;
        var pivot = LookedDoor.transform;
        return Vector3.Transform(at - pivot.position, Quaternion.Inverse(pivot.rotation)).Z < 0f;
    }

    IEnumerator Wait(Vector3 open)
    {
        if (smallKey.IsAlive()) smallKey.SetActive(true);
        // The key in the lock sits below the view of a player pressed against the leaf: the HUD says it turns.
        if (LookedDoor.IsAlive() && LookedDoor.GetComponent<LockedDoor>() is { } shut) shut.KeyTurning = true;
        yield return Platform.Wait.RealSeconds(2f);
        if (LookedDoor.IsAlive()) Tween.LocalRotate(LookedDoor.transform, open, 0.5f);
        yield return Platform.Wait.RealSeconds(1f);
        var friend = GamePlayHandler.instance?.Friend;
        var follower = friend.IsAlive() ? friend.GetComponent<CompanionAi>() : null;
        if (follower is not null) follower.enabled = true;
    }
}
