using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Mouse look captures the cursor during play and frees it whenever a panel, an ad or the opening
/// shot is up. <see cref="PointerModeKey"/> frees it during play too, for the on-screen joystick,
/// look area and buttons; pressing it again captures it again.
/// The hint for that key is learnt once: it shows for the first <see cref="HintSeconds"/> of play
/// and fades; it stays up while the cursor is free (it says how to get mouse look back), and comes
/// back for <see cref="RemindSeconds"/> when the cursor is captured again or the player clicks while
/// it is captured, the click of someone reaching for a button the captured cursor cannot press.
/// The help strip (F1) lists the key for good.
/// </summary>
public sealed class CursorControl : MonoBehaviour
{
    public const KeyCode PointerModeKey = KeyCode.LeftAlt;
    /// <summary>Seconds of play the hint is up at the start of a level, before it fades.</summary>
    public const float HintSeconds = 8f;
    /// <summary>Seconds it is up again when it is called for.</summary>
    public const float RemindSeconds = 4f;
    public const float FadeSeconds = 1f;

    public UIManager? Hud;
    /// <summary>The mode hint on the controls: the key's cap, then "free the cursor" or "mouse look".</summary>
    public Ui.KeyHintRow? ModeHint;
    public bool pointerMode;
    bool? shownMode;
    /// <summary>Seconds of play the hint has left, its fade included.</summary>
    float hintLeft = HintSeconds + FadeSeconds;
    CanvasGroup? hintGroup;

    protected override void Update()
    {
        if (Controls.Down(Controls.FreeCursor))
        {
            pointerMode = !pointerMode;
            if (!pointerMode) Remind();
        }
    }

    protected override void LateUpdate()
    {
        var play = InPlay();
        var input = Engine.Current.Input;
        if (play && input.CursorLocked && input.GetMouseButtonDown(0)) Remind();
        input.CursorLocked = play && !pointerMode;
        if (ModeHint is null) return;
        if (shownMode != pointerMode)
        {
            shownMode = pointerMode;
            ModeHint.Hints = [Ui.KeyHint.Of(pointerMode ? "mouse look" : "free the cursor", Controls.FreeCursor)];
            ModeHint.Refresh();
        }
        // Only play wears the hint out: the opening shot, a panel or an ad keep its time.
        if (play && !pointerMode) hintLeft = MathF.Max(0f, hintLeft - Time.unscaledDeltaTime);
        ShowHint(pointerMode ? 1f : MathX.Clamp01(hintLeft / FadeSeconds));
    }

    void Remind() => hintLeft = MathF.Max(hintLeft, RemindSeconds + FadeSeconds);

    void ShowHint(float alpha)
    {
        var go = ModeHint!.gameObject;
        hintGroup ??= go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        hintGroup.alpha = alpha;
        // Faded out, it is not drawn at all.
        if (go.activeSelf != alpha > 0f) go.SetActive(alpha > 0f);
    }

    /// <summary>How much of the cursor hint shows, 0 (gone) to 1.</summary>
    public float HintShown => ModeHint is { } h && h.gameObject.activeInHierarchy ? hintGroup?.alpha ?? 1f : 0f;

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
                if (panel.IsAlive() && panel.activeInHierarchy && !(panel == hud.InventoryPanel && hud.InventoryClosing)) return false;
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
