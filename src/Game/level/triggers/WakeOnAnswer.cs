using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// On a volume authored with its collider off: switches it on once the question has been answered
/// right. Level 8's message stands by the book, and walking up to the book must not let the level
/// end before the book is taken and its question answered.
/// </summary>
public sealed class WakeOnAnswer : MonoBehaviour
{
    /// <summary>The lock whose question wakes the volume (the HUD's: the book's question is answered there).</summary>
    public LockSystem? Question;

    protected override void Update()
    {
        if (Question is not { QuestionSolved: true }) return;
        foreach (var c in GetComponents<Collider>()) c.enabled = true;
        enabled = false;
    }
}
