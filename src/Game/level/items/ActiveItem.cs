using System.Collections;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>A sparkle spot: a glint shown for a moment each time the player walks through it.</summary>
public sealed class ActiveItem : MonoBehaviour
{
    public GameObject? ActivePartical;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        StartCoroutine(Glint());
    }

    IEnumerator Glint()
    {
        if (ActivePartical.IsAlive()) ActivePartical.SetActive(true);
        yield return Wait.RealSeconds(2f);
        if (ActivePartical.IsAlive()) ActivePartical.SetActive(false);
    }
}
