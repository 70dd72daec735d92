using System.Collections;
using Marbleton.Platform;

namespace Marbleton.Game;

#pragma warning disable CS8981 // the scene's own lower-case name
/// <summary>Level 3's end volume: the second thing to come in completes the level 4 s later.</summary>
public sealed class lvl3check : MonoBehaviour
{
    public const float Delay = 4f;

    int a;

    public int Entries => a;

    protected override void OnTriggerEnter(Collider other)
    {
        if (a == 1 && GamePlayHandler.instance?.Level == 3) StartCoroutine(Wait());
        // The player first in: nothing shows that the friend must come in as well, and a friend who
        // stops a few steps behind, by the door, keeps the level from ending.
        else if (a == 0 && other.CompareTag("Player") && GamePlayHandler.instance?.Level == 3) HudFeedback.Instance?.FriendStillOut();
        a++;
    }

    IEnumerator Wait()
    {
        yield return Platform.Wait.RealSeconds(Delay);
        UIManager.Instance?.OnLevelCompletePannelShow();
    }
}
#pragma warning restore CS8981
