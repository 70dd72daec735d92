/*
 * Start runs the fade as a coroutine: a one-second wait in real time, then a new image alpha each
 * frame, stepped by game time.
 */
using System.Collections;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Fades a full-screen image out of black when the scene starts (or into white on request).</summary>
public sealed class Fadein : MonoBehaviour
{
    public Image? img;

    protected override void Start() => StartCoroutine(FadeImage(true));

    public IEnumerator FadeImage(bool fadeAway)
    {
        yield return Wait.RealSeconds(1f);
        if (fadeAway)
        {
            // Alpha drops by the frame's seconds, so 0.02 s frames give 1, 0.98, 0.96 and about
            // one second in all.
            for (var a = 1f; a >= 0; a -= Time.deltaTime)
            {
                if (img is not null) img.color = new Color(0, 0, 0, a);
                yield return Wait.NextFrame;
            }
        }
        else
        {
            // Counts up instead, so white gradually covers what lies behind.
            for (var a = 0f; a <= 1; a += Time.deltaTime)
            {
                if (img is not null) img.color = new Color(1, 1, 1, a);
                yield return Wait.NextFrame;
            }
        }
    }
}
