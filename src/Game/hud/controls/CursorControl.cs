using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Mouse look captures the cursor during play and frees it whenever a panel, an ad or the opening
/// shot is up. <see cref="PointerModeKey"/> frees it during play too, for the on-screen joystick,
/// look area and buttons; pressing it again captures it again.
/// </summary>
public sealed class CursorControl : MonoBehaviour
{
    public const KeyCode PointerModeKey = KeyCode.LeftAlt;

    public UIManager? Hud;
    /// <summary>The mode hint on the controls: the key's cap, then "free the cursor" or "mouse look".</summary>
    public Ui.KeyHintRow? ModeHint;
    public bool pointerMode;
    bool? shownMode;

    protected override void Update()
    {
        if (Controls.Down(Controls.FreeCursor)) pointerMode = !pointerMode;
    }

    protected override void LateUpdate()
    {
        var play = InPlay();
        Engine.Current.Input.CursorLocked = play && !pointerMode;
        if (ModeHint is not null && shownMode != pointerMode)
        {
            shownMode = pointerMode;
            ModeHint.Hints = [Ui.KeyHint.Of(pointerMode ? "mouse look" : "free the cursor", Controls.FreeCursor)];
            ModeHint.Refresh();
        }
    }

    protected override void OnDisable() => Engine.Current.Input.CursorLocked = false;

    /// <summary>True while the player walks the house: the controls are shown and nothing covers the view.</summary>
    public bool InPlay()
    {
        var controls = GamePlayHandler.instance?.ControlUi;
        if (!controls.IsAlive() || !HudPointer.Shown(controls)) return false;
        var hud = Hud.IsAlive() ? Hud : UIManager.Instance;
        if (hud is not null && hud.IsAlive())
        {
            if (hud.LevelEnded) return false;
            foreach (var panel in new[] { hud.GameObjectivePanel, hud.HintPanel, hud.PinPanel, hud.KeypadDoorPanel, hud.PausePannel, hud.LevelCompletePannel,
                         hud.LevelFailedPannel, hud.WatchVideoPannel, hud.RateUsPanel, hud.InventoryPanel, hud.CameraImg })
                if (panel.IsAlive() && panel.activeInHierarchy) return false;
        }
        return !AdShowing();
    }

    static bool AdShowing()
    {
        var overlay = GameObject.Find("AdOverlay");
        if (!overlay.IsAlive()) return false;
        foreach (var name in new[] { "Interstitial", "RewardedVideo" })
            if (overlay.transform.Find(name) is { } t && t.gameObject.activeSelf) return true;
        return false;
    }
}
