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
    /// <summary>Open local rotation of the leaf, Euler degrees.</summary>
    public Vector3 DoorOpenPositions;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var flags = GamePlayHandler.instance?.LockarrayCheck;
        if (flags is null || flags.Length <= SmallKeyFlag || !flags[SmallKeyFlag]) return;
        StartCoroutine(Wait());
    }

    IEnumerator Wait()
    {
        if (smallKey.IsAlive()) smallKey.SetActive(true);
        yield return Platform.Wait.RealSeconds(2f);
        if (LookedDoor.IsAlive()) Tween.LocalRotate(LookedDoor.transform, DoorOpenPositions, 0.5f);
        yield return Platform.Wait.RealSeconds(1f);
        var friend = GamePlayHandler.instance?.Friend;
        var follower = friend.IsAlive() ? friend.GetComponent<CompanionAi>() : null;
        if (follower is not null) follower.enabled = true;
    }
}
