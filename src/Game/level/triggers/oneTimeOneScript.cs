/*
 * Shows a text when something enters the volume, and for the player scales it up over 0.5 s. When
 * that tween completes, Shown makes the message the current level's objective, sets the director's
 * FinalCheckLevel and starts Wait, which shrinks and hides the text.
 */
using System.Collections;
using Marbleton.Platform;

namespace Marbleton.Game;

#pragma warning disable CS8981 // the scene's own lower-case name
/// <summary>Tells the player to go to the safe place and lets the level be completed; every entry repeats it.</summary>
public sealed class oneTimeOneScript : MonoBehaviour
{
    public const string Message = "Now GO to the safe place";

    public GameObject? text;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!text.IsAlive()) return;
        text!.SetActive(true);
        if (!other.CompareTag("Player")) return;
        Tween.Scale(text.transform, 1f, 0.5f).SetEase(Ease.OutBounce).SetUpdate(true).OnComplete(Shown);
    }

    void Shown()
    {
        var director = GamePlayHandler.instance;
        if (director?.CurrentLevel is { } record) record.ObjectiveText = Message;
        StartCoroutine(Wait());
        if (director is not null) director.FinalCheckLevel = true;
    }

    IEnumerator Wait()
    {
        yield return Platform.Wait.RealSeconds(2.5f);
        if (text.IsAlive()) Tween.Scale(text!.transform, 0f, 1f).SetEase(Ease.InBounce).SetUpdate(true);
        // Matches the 1 s shrink, so the text is switched off only once it has closed, about 4 s
        // after the player's entry (0.5 + 2.5 + 1).
        yield return Platform.Wait.RealSeconds(1f);
        if (text.IsAlive()) text!.SetActive(false);
    }
}
#pragma warning restore CS8981
