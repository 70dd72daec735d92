using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The options panel's behaviour: shows the options in force, applies each change at once (the
/// level follows through <see cref="GameOptions.Changed"/>) and puts it in the store, writes the
/// file when the panel closes (or the game quits), and
/// rebinds keys: press an action's key button, then the new key; a key another action has is
/// refused with a message and the old key stays. No tweens: the panel also opens with the game
/// clock stopped, from the pause panel.
/// </summary>
public sealed class OptionsPanelHandler : MonoBehaviour
{
    public readonly List<GameObject> Pages = new();
    public readonly List<Button> Tabs = new();
    public readonly List<Action<GameOptions>> Refreshers = new();
    public readonly Dictionary<string, Text> KeyLabels = new();
    public Text? Message;
    public CalibrationPicture Calibration = null!;
    public CanvasGroup? Group;
    /// <summary>Called after the panel has closed (the opener takes the focus back).</summary>
    public Action? Closed;

    /// <summary>The action waiting for its new key, if any.</summary>
    public string? Rebinding { get; private set; }
    int rebindFrom;
    int page;

    public GameOptions Options => GameOptions.Of(Engine.Current);
    public bool IsOpen => gameObject.activeSelf;
    GameOptions? watched;
    bool applying;

    // An option changed elsewhere while the panel is up (F11 flips the window) shows here at once.
    protected override void OnEnable()
    {
        watched = Options;
        watched.Changed += OnOptionsChanged;
    }

    protected override void OnDisable()
    {
        if (watched is not null) watched.Changed -= OnOptionsChanged;
        watched = null;
    }

    void OnOptionsChanged(GameOptions o)
    {
        if (!applying) Refresh(); // the panel's own changes are shown already; a slider being dragged is left alone
    }

    public void Open()
    {
        gameObject.SetActive(true);
        Refresh();
        ShowPage(page);
    }

    public void Close()
    {
        CancelRebind();
        Options.Save(Engine.Current.Prefs);
        gameObject.SetActive(false);
        Closed?.Invoke();
    }

    public void ShowPage(int index)
    {
        page = Math.Clamp(index, 0, Pages.Count - 1);
        for (var i = 0; i < Pages.Count; i++) Pages[i].SetActive(i == page);
        // The page shown keeps its tab lit once the focus moves on to the page's own controls.
        for (var i = 0; i < Tabs.Count; i++)
            if (Tabs[i].targetGraphic is Image bg)
                (bg.color, bg.outlineColor) = i == page ? (UiTheme.Blood, UiTheme.BloodBright) : (UiTheme.PanelRaised, UiTheme.Border);
        if (page < Tabs.Count) Engine.Current.Ui.Select(Tabs[page]);
    }

    public void Refresh()
    {
        foreach (var r in Refreshers) r(Options);
        RefreshKeys();
    }

    /// <summary>A control changed an option: put it into effect at once.</summary>
    public void Changed()
    {
        var o = Options;
        o.Apply(Engine.Current);
        o.Save(Engine.Current.Prefs, flush: false); // a dragged slider changes every frame; the file is written on closing
        applying = true;
        try { o.Notify(); }
        finally { applying = false; }
        Calibration.Show(o.Brightness);
    }

    public void BeginRebind(string action)
    {
        Rebinding = action;
        rebindFrom = Engine.Current.Clock.FrameCount + 1; // the key or click that chose it is not the new key
        if (Group is not null) Group.interactable = false; // no hotkey or focus move while a key is awaited
        var label = Engine.Current.Bindings.Find(action)?.Label ?? action;
        Say($"Press the new key for {label} (Esc cancels)");
        if (KeyLabels.TryGetValue(action, out var t)) t.text = "...";
    }

    /// <summary>Binds the key to the action being rebound; false (and the message says why) when refused.</summary>
    public bool Rebind(KeyCode key)
    {
        if (Rebinding is not { } action) return false;
        var bindings = Engine.Current.Bindings;
        var label = bindings.Find(action)?.Label ?? action;
        var ok = bindings.TryRebind(action, key, out var why);
        Say(ok ? $"{label}: {UiKit.KeyLabel(key)}" : $"{UiKit.KeyLabel(key)} is refused: {why}");
        EndRebind();
        if (ok) Options.Save(Engine.Current.Prefs);
        return ok;
    }

    public void CancelRebind()
    {
        if (Rebinding is null) return;
        Say("Nothing changed");
        EndRebind();
    }

    void EndRebind()
    {
        Rebinding = null;
        if (Group is not null) Group.interactable = true;
        RefreshKeys();
    }

    public void ResetKeys()
    {
        Engine.Current.Bindings.ResetToDefaults();
        Options.Save(Engine.Current.Prefs);
        Say("Every key is back to its default");
        RefreshKeys();
    }

    protected override void Update()
    {
        if (Rebinding is null || Engine.Current.Clock.FrameCount < rebindFrom) return;
        var input = Engine.Current.Input;
        if (input.GetKeyDown(KeyCode.Escape) || input.GetPadButtonDown(GamepadButton.East)) { CancelRebind(); return; }
        foreach (var k in input.KeysDown) { Rebind(k); return; }
    }

    void RefreshKeys()
    {
        var b = Engine.Current.Bindings;
        foreach (var (action, label) in KeyLabels)
        {
            if (action == Rebinding) continue;
            var binding = b.Find(action);
            if (binding is null) continue;
            var main = UiKit.KeyLabel(binding.Key);
            var alt = binding.Alternates.Count > 0 && UiKit.KeyLabel(binding.Alternates[0]) is var a && a != main ? " / " + a : "";
            label.text = main + alt;
        }
    }

    void Say(string text)
    {
        if (Message is not null) Message.text = text;
    }
}
