using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// A door: its leaves swing open and shut for the player's door button, and swing open by
/// themselves when the clown or the friend walks into the door's trigger volume. The player's
/// close turns back only the first leaf.
/// </summary>
public sealed class OpenRespectiveDoor : MonoBehaviour
{
    public const float PlayerSwingSeconds = 1.5f, EnemySwingSeconds = 0.5f;

    /// <summary>The leaves this door turns; never empty.</summary>
    public GameObject[] Doors = [];
    /// <summary>Open local rotation (Euler degrees) of each leaf, entry i for leaf i.</summary>
    public Vector3[] DoorOpenPositions = [];
    /// <summary>Closed local rotation (Euler degrees) of the first leaf.</summary>
    public Vector3 DoorClosePositions;
    /// <summary>0: the player's next press opens; 1: it closes.</summary>
    int check;

    /// <summary>True when the player's next press closes the door.</summary>
    public bool NextPressCloses => check == 1;

    /// <summary>Toggles the door for the player, with the door sound.</summary>
    public void opendoors()
    {
        if (check == 1)
        {
            check = 0;
            if (Doors.Length > 0 && Doors[0].IsAlive())
                Tween.LocalRotate(Doors[0].transform, DoorClosePositions, PlayerSwingSeconds);
        }
        else
        {
            Debug.Log("check ho rha h?");
            for (var i = 0; i < Doors.Length; i++)
            {
                var leaf = Doors[i];
                if (!leaf.IsAlive()) continue;
                var director = GamePlayHandler.instance;
                if (leaf.name is ChangeDot.MainDoorRight or ChangeDot.MainDoorLeft && director.IsAlive()) director.oneTimecheck = false;
                if (i < DoorOpenPositions.Length) Tween.LocalRotate(leaf.transform, DoorOpenPositions[i], PlayerSwingSeconds);
            }
            check = 1;
        }
        SoundManager.instance?.PlayEffectAt(AudioClipsSource.Instance?.Door, SoundPoint(Doors), DoorSoundNear, DoorSoundFar);
    }

    /// <summary>A door is heard at full level within this many units, and not at all past the far radius.</summary>
    public const float DoorSoundNear = 1.5f, DoorSoundFar = 20f;

    /// <summary>Where the leaves' creak comes from: the middle of the leaves (child 0 of each pivot) as they stand now.</summary>
    public static Vector3 SoundPoint(GameObject[] leaves)
    {
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var leaf in leaves)
        {
            if (!leaf.IsAlive()) continue;
            var t = leaf.transform;
            sum += t.childCount > 0 ? t.GetChild(0).position : t.position;
            n++;
        }
        return n > 0 ? sum / n : Vector3.Zero;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Enemy")) OpenDoorForEnemy();
        if (other.CompareTag("Friend")) OpenDoorForEnemy();
    }

    /// <summary>Swings every leaf open quickly, silently, leaving the player's toggle as it was.</summary>
    void OpenDoorForEnemy()
    {
        for (var i = 0; i < Doors.Length && i < DoorOpenPositions.Length; i++)
            if (Doors[i].IsAlive()) Tween.LocalRotate(Doors[i].transform, DoorOpenPositions[i], EnemySwingSeconds);
    }
}
