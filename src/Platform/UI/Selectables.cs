namespace Marbleton.Platform;

public enum SelectableState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>A UI element the pointer or the keyboard can act on.</summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    /// <summary>A key that presses this element while it is visible and uncovered; shown on it.</summary>
    public KeyCode hotkey = KeyCode.None;
    public GamepadButton? padButton;
    /// <summary>More keys and pad buttons that press it, not shown on it (a pop-up's close answers Esc and the key that opened it).</summary>
    public readonly List<KeyCode> extraHotkeys = new();
    public readonly List<GamepadButton> extraPadButtons = new();
    /// <summary>It closes a pop-up: its keys reach it before any button that opens something, so Esc closes the top pop-up and never opens the pause over it.</summary>
    public bool closesPopup;

    internal bool hovered, pressed;

    public SelectableState State
    {
        get
        {
            if (!IsInteractable) return SelectableState.Disabled;
            if (pressed) return SelectableState.Pressed;
            if (owner is not null && EngineOf.Ui.Selected == this) return SelectableState.Selected;
            return hovered ? SelectableState.Highlighted : SelectableState.Normal;
        }
    }

    public bool IsInteractable
    {
        get
        {
            if (!interactable || !isActiveAndEnabled) return false;
            for (var t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true, interactable: false }) return false;
            return true;
        }
    }

    internal virtual void PointerDown(System.Numerics.Vector2 canvasPoint) { }
    internal virtual void PointerDrag(System.Numerics.Vector2 canvasPoint) { }
    internal virtual void PointerClick() { }
    /// <summary>Enter or the gamepad's confirm button while selected.</summary>
    internal virtual void Submit() => PointerClick();
    /// <summary>False when Enter means nothing to this element, so the panel's Enter key still works.</summary>
    internal virtual bool TakesSubmit => true;
    /// <summary>Left or right while selected; true when used (sliders).</summary>
    internal virtual bool Nudge(int dir) => false;
}

public sealed class Button : Selectable
{
    public UiEvent onClick { get; } = new();

    internal override void PointerClick()
    {
        if (IsInteractable) onClick.Invoke();
    }
}

public sealed class Slider : Selectable
{
    float v;
    public float minValue = 0f;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UiEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => v;
        set
        {
            var nv = Math.Clamp(wholeNumbers ? MathF.Round(value) : value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (nv == v) return;
            v = nv;
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without calling listeners.</summary>
    public void SetValueWithoutNotify(float value)
        => v = Math.Clamp(wholeNumbers ? MathF.Round(value) : value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));

    public float normalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0 : (v - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    internal override void PointerDown(System.Numerics.Vector2 p) => PointerDrag(p);

    internal override void PointerDrag(System.Numerics.Vector2 canvasPoint)
    {
        if (!IsInteractable) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var local = UiLayout.CanvasToLocal(rt, canvasPoint);
        var size = UiLayout.Size(rt);
        var x0 = -rt.pivot.X * size.X;
        normalizedValue = size.X <= 0 ? 0 : (local.X - x0) / size.X;
    }

    internal override bool TakesSubmit => false;

    internal override bool Nudge(int dir)
    {
        if (!IsInteractable) return false;
        var step = wholeNumbers ? 1f : (maxValue - minValue) / 20f;
        value += dir * step;
        return true;
    }
}

/// <summary>A one-line text field with keyboard typing.</summary>
public sealed class InputField : Selectable
{
    string content = "";
    public int characterLimit;
    public Text? textComponent;
    public Text? placeholder;
    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onEndEdit { get; } = new();
    public bool isFocused { get; internal set; }

    public string text
    {
        get => content;
        set
        {
            var nv = value ?? "";
            if (characterLimit > 0 && nv.Length > characterLimit) nv = nv[..characterLimit];
            if (nv == content) return;
            content = nv;
            onValueChanged.Invoke(content);
        }
    }

    internal override void PointerClick()
    {
        if (IsInteractable) EngineOf.Ui.Focus(this);
    }

    internal void Type(IReadOnlyList<char> chars, bool backspace)
    {
        var s = content;
        if (backspace && s.Length > 0)
        {
            // Remove a whole surrogate pair, never half of one.
            var cut = s.Length >= 2 && char.IsLowSurrogate(s[^1]) && char.IsHighSurrogate(s[^2]) ? 2 : 1;
            s = s[..^cut];
        }
        foreach (var c in chars)
        {
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && s.Length >= characterLimit) break;
            s += c;
        }
        text = s;
    }

    internal void EndEdit()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(content);
    }
}
