using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// A window that loses the focus during play opens the pause panel by pressing the pause button's own
/// handlers, so the clock, the sound and the level timer stop exactly as they do for the button.
/// Only while the level is really running: not in the opening shot, not behind a level-end or offer
/// panel, not when the game is already paused (or slowed by a catch). Getting the focus back does
/// not resume; the player presses resume.
/// </summary>
public sealed class FocusPause : MonoBehaviour
{
    public Button? PauseButton;

    DisplaySettings? display;

    protected override void OnEnable()
    {
        display = Engine.Current.Display;
        display.FocusChanged += OnFocusChanged;
    }

    protected override void OnDisable()
    {
        if (display is not null) display.FocusChanged -= OnFocusChanged;
        display = null;
    }

    void OnFocusChanged(bool focused)
    {
        if (focused || !InPlay()) return;
        Debug.Log("Focus lost: paused");
        PauseButton!.onClick.Invoke();
    }

    bool InPlay()
    {
        var hud = UIManager.Instance;
        var director = GamePlayHandler.instance;
        if (!PauseButton.IsAlive() || !hud.IsAlive() || !director.IsAlive() || hud.LevelEnded) return false;
        // The player is shown when the opening shot ends and removed when the level ends.
        if (!director.Player.IsAlive() || !director.Player.activeInHierarchy) return false;
        if (Up(hud.PausePannel) || Up(hud.LevelCompletePannel) || Up(hud.LevelFailedPannel) || Up(hud.WatchVideoPannel) || Up(hud.CameraImg)) return false;
        return Time.timeScale >= 1f;
    }

    static bool Up(GameObject? panel) => panel.IsAlive() && panel.activeSelf;

    /// <summary>Adds the component to the HUD, pressing the pause button of <paramref name="controls"/>.</summary>
    public static FocusPause Add(GameObject hud, GameObject controls)
    {
        var focus = hud.AddComponent<FocusPause>();
        focus.PauseButton = controls.transform.Find("PauseButton")?.gameObject.GetComponent<Button>();
        return focus;
    }
}
