using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The rewarded-video offer's own animation: its two buttons grow in, then the game pauses; closing declines.</summary>
public sealed class WatchVideos : MonoBehaviour
{
    const float Step = 0.2f;

    public GameObject? BG;
    public GameObject? Watchvideo;
    public GameObject? Nothanks;

    public void OpenPanel()
    {
        Scale(Watchvideo, 1f, () => Scale(Nothanks, 1f, () => UIManager.Paused(true)));
    }

    /// <summary>Declines the offer with its own animation; the HUD's failed-level listeners run at the end.</summary>
    public void ClosePanel()
    {
        var hud = UIManager.Instance;
        var card = hud.IsAlive() && hud.WatchVideoPannel.IsAlive() && hud.WatchVideoPannel.transform.childCount > 0
            ? hud.WatchVideoPannel.transform.GetChild(0).gameObject : null;
        Scale(Nothanks, 0f, () => Scale(Watchvideo, 0f, () => Scale(card, 0f, () =>
        {
            if (hud.IsAlive())
            {
                if (hud.WatchVideoPannel.IsAlive()) hud.WatchVideoPannel.SetActive(false);
                hud.OnLevelFailedEvent.Invoke();
            }
            UIManager.Paused(false);
        })));
    }

    static void Scale(GameObject? part, float to, Action next)
    {
        if (!part.IsAlive()) { next(); return; }
        Tween.Scale(part.transform, to, Step).SetEase(Ease.OutBounce).SetUpdate(true).OnComplete(next);
    }
}
