using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The pause panel's own animation: its card and three buttons grow in one after another on real
/// time, and only then does the game clock stop dead (time scale 0); closing runs the other way.
/// </summary>
public sealed class PausePannelHandler : MonoBehaviour
{
    const float Step = 0.25f;

    public GameObject? Resume;
    public GameObject? Restart;
    public GameObject? MainMenu;
    public GameObject? BG;

    // Opening and closing each stop the other's chain: a resume inside the opening second must not
    // be followed by a dead stop of the clock, nor a pause inside the closing second by a restart of it.
    int chain;

    public void OnPausePannelOpen()
    {
        var id = Restart_();
        Grow(BG, 1f, Ease.OutBounce, id, () =>
        Grow(Resume, 1f, Ease.OutBounce, id, () =>
        Grow(Restart, 1f, Ease.OutBounce, id, () =>
        Grow(MainMenu, 1f, Ease.OutBounce, id, () =>
        {
            Debug.Log("HELLOOO");
            Time.timeScale = 0f;
        }))));
    }

    public void OnPausePannelClose()
    {
        var id = Restart_();
        Grow(MainMenu, 0f, Ease.InBounce, id, () =>
        Grow(Restart, 0f, Ease.InBounce, id, () =>
        Grow(Resume, 0f, Ease.InBounce, id, () =>
        Grow(BG, 0f, Ease.OutBounce, id, () =>
        {
            Time.timeScale = 1f;
            var hud = UIManager.Instance;
            if (hud.IsAlive() && hud.PausePannel.IsAlive()) hud.PausePannel.SetActive(false);
            UIManager.Controls(true);
        }))));
    }

    int Restart_()
    {
        foreach (var part in new[] { BG, Resume, Restart, MainMenu })
            if (part.IsAlive()) Tweens.Kill(part.transform);
        return ++chain;
    }

    void Grow(GameObject? part, float to, Ease ease, int id, Action next)
    {
        void Next() { if (id == chain) next(); }
        if (!part.IsAlive()) { Next(); return; }
        Tween.Scale(part.transform, to, Step).SetEase(ease).SetUpdate(true).OnComplete(Next);
    }
}
