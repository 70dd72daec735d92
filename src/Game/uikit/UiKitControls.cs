using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Ui;

public static partial class UiKit
{
    const float KeyCapHeight = 24f;

    /// <summary>
    /// A text button placed by its centre relative to the parent's centre. Its background image is
    /// the target graphic; child 0 is its "Label", and a hotkey adds a "Key" cap (with a "Text"
    /// child) at its right end showing the key.
    /// </summary>
    public static Button Button(Component parent, string name, string label, Vector2 size, Vector2 position,
        KeyCode hotkey = KeyCode.None, ButtonStyle style = ButtonStyle.Normal)
    {
        var (button, bg) = ButtonBase(parent, name, Anchor.Centre(size, position), style, hotkey);
        var fontSize = (int)MathF.Round(Math.Clamp(size.Y * 0.42f, 16f, 32f));
        var keyW = hotkey == KeyCode.None ? 0 : KeyCapWidth(KeyLabel(hotkey));
        // Keep the label centred on the button unless that would run it into the key cap.
        var side = keyW == 0 ? 12f : keyW + 18f;
        var fitsCentred = size.X - 2 * side >= label.Length * fontSize * 0.56f;
        var text = Text(bg, "Label", label, fontSize, TextAnchor.MiddleCenter, LabelColour(style),
            fitsCentred ? Anchor.Stretch(side, 4, side, 4) : Anchor.Stretch(12, 4, side, 4));
        text.fontStyle = FontStyle.Bold;
        text.wrap = false;
        if (hotkey != KeyCode.None) KeyCap(bg, hotkey, Anchor.Right(keyW, KeyCapHeight, 10));
        return button;
    }

    /// <summary>
    /// A square button showing an icon (white art tinted bone), with an optional label under the
    /// icon. Children: "Icon", then "Label" if given, then the "Key" cap. The cap never lies on the
    /// icon: without a label it sits at the foot of the button under the icon; with one it hangs
    /// above the button's top-right corner.
    /// </summary>
    public static Button IconButton(Component parent, string name, Sprite icon, float size, Vector2 position,
        KeyCode hotkey = KeyCode.None, string? label = null, ButtonStyle style = ButtonStyle.Normal)
    {
        var (button, bg) = ButtonBase(parent, name, Anchor.Centre(size, size, position.X, position.Y), style, hotkey);
        var pad = size * 0.2f;
        var capped = hotkey != KeyCode.None && label is null;
        var iconPlace = label is not null ? Anchor.Stretch(pad, pad * 0.7f, pad, size * 0.34f)
            : capped ? Anchor.Stretch(pad, pad * 0.6f, pad, KeyCapHeight + 6f)
            : Anchor.Stretch(pad);
        Image(bg, "Icon", icon, LabelColour(style), iconPlace);
        if (label is not null)
        {
            var t = Text(bg, "Label", label, (int)Math.Clamp(size * 0.17f, 12f, 22f), TextAnchor.MiddleCenter, LabelColour(style),
                Anchor.BottomStrip(size * 0.3f, 2, 4));
            t.wrap = false;
        }
        if (hotkey != KeyCode.None)
        {
            var keyW = KeyCapWidth(KeyLabel(hotkey));
            KeyCap(bg, hotkey, capped
                ? Anchor.BottomCentre(keyW, KeyCapHeight, 4)
                : new Anchor(Vector2.One, Vector2.One, new(1, 0), new(keyW, KeyCapHeight), new(0, 4)));
        }
        return button;
    }

    /// <summary>
    /// A round-cornered close button with a cross, pressed by Esc; its Esc cap stands to its left,
    /// clear of the cross.
    /// </summary>
    public static Button CloseButton(Component parent, string name, float size, Anchor place)
    {
        var b = IconButton(parent, name, Art.Icon(Ui.Icon.Close), size, Vector2.Zero, KeyCode.Escape);
        if (b.transform.Find("Icon")?.gameObject.GetComponent<Image>() is { } icon) Place(icon, Anchor.Stretch(size * 0.2f));
        if (b.transform.Find("Key")?.gameObject.GetComponent<Image>() is { } cap)
            Place(cap, new Anchor(new(0, 0.5f), new(0, 0.5f), new(1, 0.5f), cap.GetComponent<RectTransform>()!.sizeDelta, new(-6, 0)));
        Place(b, place);
        return b;
    }

    /// <summary>Swaps the icon of a button made by <see cref="IconButton"/> (for on/off switches).</summary>
    public static void SetIcon(Button button, Sprite icon)
    {
        var img = button.transform.Find("Icon")?.gameObject.GetComponent<Image>()
            ?? throw new ArgumentException($"{button.name} has no icon", nameof(button));
        img.sprite = icon;
    }

    /// <summary>
    /// A horizontal slider: "Background" track, "Fill Area/Fill" and "Handle Area/Handle". The whole
    /// rectangle catches the pointer; the fill and handle follow the value when the UI is drawn.
    /// </summary>
    public static Slider Slider(Component parent, string name, Vector2 size, Vector2 position,
        float min = 0, float max = 1, float value = 0, bool wholeNumbers = false)
    {
        var rt = Element(parent, name, Anchor.Centre(size, position));
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.clear; // the grab area is taller than the track
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.minValue = min; slider.maxValue = max; slider.wholeNumbers = wholeNumbers;
        var knob = size.Y;
        var trackH = MathF.Max(6f, size.Y * 0.3f);
        Track(rt, knob / 2, trackH, out var fill);
        var handleArea = Group(rt, "Handle Area", Anchor.Stretch(knob / 2, 0, knob / 2, 0));
        var handle = Image(handleArea, "Handle", ImageShape.Circle, UiTheme.Bone, Anchor.Centre(knob, knob));
        handle.outline = UiTheme.BorderWidth;
        handle.outlineColor = UiTheme.Blood;
        handle.raycastTarget = true;
        slider.fillRect = fill.GetComponent<RectTransform>();
        slider.handleRect = handle.GetComponent<RectTransform>();
        slider.targetGraphic = handle;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// A bar that shows progress without taking input: a slider with a "Background" track and a
    /// "Fill Area/Fill" but no handle, whose graphics catch no pointer (so it is never pressed,
    /// focused or drawn as disabled). Set its value to move the fill.
    /// </summary>
    public static Slider ProgressBar(Component parent, string name, Anchor place, float min = 0, float max = 1, float value = 0)
    {
        var rt = Element(parent, name, place);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.minValue = min; slider.maxValue = max;
        Track(rt, 0, -1, out var fill);
        fill.color = UiTheme.BloodBright;
        slider.fillRect = fill.GetComponent<RectTransform>();
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// A one-line text field: the background is the target graphic, "Text" shows what was typed and
    /// "Placeholder" shows the hint while the field is empty and not being edited.
    /// </summary>
    public static InputField InputField(Component parent, string name, string placeholder, Vector2 size, Vector2 position,
        int characterLimit = 0)
    {
        var rt = Element(parent, name, Anchor.Centre(size, position));
        var bg = rt.gameObject.AddComponent<Image>();
        bg.shape = ImageShape.RoundedRectangle;
        bg.cornerRadius = UiTheme.ButtonRadius * 0.7f;
        bg.color = UiTheme.Track;
        bg.outline = UiTheme.BorderWidth;
        bg.outlineColor = UiTheme.Border;
        var field = rt.gameObject.AddComponent<InputField>();
        field.characterLimit = characterLimit;
        field.targetGraphic = bg;
        var fontSize = (int)MathF.Round(Math.Clamp(size.Y * 0.45f, 16f, 30f));
        var text = Text(rt, "Text", "", fontSize, TextAnchor.MiddleLeft, UiTheme.Bone, Anchor.Stretch(16, 4, 16, 4));
        text.wrap = false;
        var hint = Text(rt, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft, UiTheme.Muted, Anchor.Stretch(16, 4, 16, 4));
        hint.wrap = false;
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    /// <summary>How a key is written on its cap: its name, "E", "Enter", "Esc", "F1"; every cap in the game is drawn with it.</summary>
    public static string KeyLabel(KeyCode key)
    {
        var word = key switch
        {
            KeyCode.None => "",
            >= KeyCode.A and <= KeyCode.Z => key.ToString(),
            >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
            >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num" + (key - KeyCode.Keypad0),
            KeyCode.Return or KeyCode.KeypadEnter => "Enter",
            KeyCode.Escape => "Esc",
            KeyCode.Backspace => "Bksp",
            KeyCode.Delete => "Del",
            KeyCode.PageUp => "PgUp",
            KeyCode.PageDown => "PgDn",
            KeyCode.UpArrow => "Up",
            KeyCode.DownArrow => "Down",
            KeyCode.LeftArrow => "Left",
            KeyCode.RightArrow => "Right",
            KeyCode.LeftShift or KeyCode.RightShift => "Shift",
            KeyCode.LeftControl or KeyCode.RightControl => "Ctrl",
            KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
            KeyCode.Minus => "-",
            KeyCode.Equals => "=",
            KeyCode.Comma => ",",
            KeyCode.Period => ".",
            KeyCode.Slash => "/",
            KeyCode.Semicolon => ";",
            KeyCode.Quote => "'",
            KeyCode.LeftBracket => "[",
            KeyCode.RightBracket => "]",
            KeyCode.Backslash => "\\",
            KeyCode.BackQuote => "`",
            _ => key.ToString(),
        };
        return word;
    }

    static (Button button, Image background) ButtonBase(Component parent, string name, Anchor place, ButtonStyle style, KeyCode hotkey)
    {
        var rt = Element(parent, name, place);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.shape = ImageShape.RoundedRectangle;
        bg.cornerRadius = UiTheme.ButtonRadius;
        bg.outline = UiTheme.BorderWidth;
        (bg.color, bg.outlineColor) = style switch
        {
            ButtonStyle.Primary => (UiTheme.Blood, UiTheme.BloodBright),
            ButtonStyle.Accent => (UiTheme.AmberDim, UiTheme.Amber),
            // A breath of fill: a shape with nothing to fill is not drawn at all, border included.
            ButtonStyle.Ghost => (UiTheme.Bone.WithAlpha(0.04f), UiTheme.BoneDim.WithAlpha(0.55f)),
            _ => (UiTheme.PanelRaised, UiTheme.Border),
        };
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.hotkey = hotkey;
        return (button, bg);
    }

    static Color LabelColour(ButtonStyle style) => style == ButtonStyle.Ghost ? UiTheme.BoneDim : UiTheme.Bone;

    /// <summary>The width of a key cap with this label, at the caps' usual size.</summary>
    public static float KeyCapWidth(string label) => KeyCapWidthFor(label, UiTheme.KeySize);

    /// <summary>A cap's width for its label at a font size: the measured name with a margin, never narrower than it is tall.</summary>
    public static float KeyCapWidthFor(string label, int fontSize)
        => MathF.Max(KeyCapHeightFor(fontSize), TextWidth(label, fontSize, bold: true) + 12f);

    public static float KeyCapHeightFor(int fontSize) => MathF.Round(fontSize * 1.6f);

    static void KeyCap(Component parent, KeyCode key, Anchor place) => KeyCapLabel(parent, KeyLabel(key), UiTheme.KeySize, place);

    /// <summary>A key cap named "Key" with a "Text" child: the one look of a key anywhere in the game.</summary>
    public static Image KeyCapLabel(Component parent, string label, int fontSize, Anchor place)
    {
        var cap = Image(parent, "Key", ImageShape.RoundedRectangle, UiTheme.KeyCap, place);
        cap.cornerRadius = 6f;
        cap.outline = 1.5f;
        cap.outlineColor = UiTheme.BoneDim.WithAlpha(0.5f);
        var t = Text(cap, "Text", label, fontSize, TextAnchor.MiddleCenter, UiTheme.BoneDim);
        t.fontStyle = FontStyle.Bold;
        t.wrap = false;
        t.shadow = false;
        return cap;
    }

    /// <summary>A rounded "Background" track with a "Fill Area/Fill" that the slider stretches to its value.</summary>
    static void Track(RectTransform rt, float inset, float height, out Image fill)
    {
        var vertical = height < 0 ? Anchor.Stretch(inset, 0, inset, 0) : new Anchor(new(0, 0.5f), new(1, 0.5f), new(0.5f), new(-2 * inset, height), Vector2.Zero);
        var track = Image(rt, "Background", ImageShape.RoundedRectangle, UiTheme.Track, vertical);
        track.cornerRadius = 8f;
        track.outline = 1.5f;
        track.outlineColor = UiTheme.Border;
        var area = Group(rt, "Fill Area", vertical);
        fill = Image(area, "Fill", ImageShape.RoundedRectangle, UiTheme.Blood, new Anchor(Vector2.Zero, new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero));
        fill.cornerRadius = 8f;
    }
}
