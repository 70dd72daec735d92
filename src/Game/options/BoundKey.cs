using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>A part of the interface redrawn whenever a key is rebound, and when it is shown again.</summary>
public abstract class FollowsBindings : MonoBehaviour
{
    InputBindings? bindings;

    public abstract void Refresh();

    protected override void Awake()
    {
        bindings = Engine.Current.Bindings;
        bindings.Changed += Refresh;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (bindings is not null) bindings.Changed -= Refresh;
    }
}

/// <summary>
/// Keeps a button's key and pad button, and the key cap drawn on it, on the action's current
/// binding, so a rebound key is what the button shows and answers at once.
/// </summary>
public sealed class BoundKey : FollowsBindings
{
    public string action = "";

    public static BoundKey Attach(Button button, string action)
    {
        var k = button.gameObject.AddComponent<BoundKey>();
        k.action = action;
        k.Refresh();
        return k;
    }

    public override void Refresh()
    {
        var b = Controls.Of(Engine.Current).Find(action);
        if (b is null || GetComponent<Button>() is not { } button) return;
        button.hotkey = b.Key;
        button.padButton = b.Pad;
        if (transform.Find("Key") is not { } cap) return;
        var label = Ui.UiKit.KeyLabel(b.Key);
        if (cap.Find("Text")?.gameObject.GetComponent<Text>() is { } t) t.text = label;
        if (cap.gameObject.GetComponent<RectTransform>() is { } rt)
            rt.sizeDelta = new System.Numerics.Vector2(Ui.UiKit.KeyCapWidth(label), rt.sizeDelta.Y);
    }
}

/// <summary>
/// A label whose key names follow the bindings: "{Door}" in the template is written as the Door
/// action's key name ("E"); "{Move}" as the four walking keys ("W, A, S, D"). Hints meant to be
/// read at a glance draw their keys as caps instead (<see cref="Ui.KeyHintRow"/>).
/// </summary>
public sealed class BoundText : FollowsBindings
{
    public string template = "";
    Text? label;

    public static BoundText Attach(Text text, string template)
    {
        var b = text.gameObject.AddComponent<BoundText>();
        b.template = template;
        b.Refresh();
        return b;
    }

    public override void Refresh()
    {
        label ??= GetComponent<Text>();
        if (label is null) return;
        label.text = Format(Controls.Of(Engine.Current), template);
    }

    public static string Format(InputBindings b, string template)
    {
        var s = template.Replace("{Move}", string.Join(", ", new[] { InputBindings.MoveForward, InputBindings.MoveLeft, InputBindings.MoveBack, InputBindings.MoveRight }
            .Select(a => Ui.UiKit.KeyLabel(b.KeyOf(a)))));
        foreach (var binding in b.All) s = s.Replace("{" + binding.Action + "}", Ui.UiKit.KeyLabel(binding.Key));
        return s;
    }
}

/// <summary>
/// The keys that close a pop-up besides the one shown on its close button: Esc (and the pad's
/// back button), and the keys and pad buttons of the actions that open it, following the
/// bindings, so the key that opens a panel also closes it. It marks the button as a pop-up's
/// close, whose keys come before those of the buttons under the pop-up.
/// </summary>
public sealed class ClosesWith : FollowsBindings
{
    /// <summary>The actions that open the pop-up.</summary>
    public string[] actions = Array.Empty<string>();
    /// <summary>An opening key that is no action's (the options button's O).</summary>
    public KeyCode openKey = KeyCode.None;
    /// <summary>Keys the button answers besides Esc and the opening keys, kept through a rebinding.</summary>
    public KeyCode[] alsoKeys = Array.Empty<KeyCode>();

    public static ClosesWith Attach(Button button, params string[] actions) => Attach(button, KeyCode.None, actions);

    public static ClosesWith Attach(Button button, KeyCode openKey, params string[] actions)
    {
        var c = button.gameObject.AddComponent<ClosesWith>();
        c.actions = actions;
        c.openKey = openKey;
        c.Refresh();
        return c;
    }

    public override void Refresh()
    {
        if (GetComponent<Button>() is not { } button) return;
        button.closesPopup = true;
        button.extraHotkeys.Clear();
        button.extraPadButtons.Clear();
        void Add(KeyCode k)
        {
            if (k != KeyCode.None && k != button.hotkey && !button.extraHotkeys.Contains(k)) button.extraHotkeys.Add(k);
        }
        Add(KeyCode.Escape);
        Add(openKey);
        foreach (var k in alsoKeys) Add(k);
        var bindings = Controls.Of(Engine.Current);
        foreach (var action in actions)
        {
            if (bindings.Find(action) is not { } b) continue;
            Add(b.Key);
            if (b.Pad is { } pad && pad != button.padButton && !button.extraPadButtons.Contains(pad)) button.extraPadButtons.Add(pad);
        }
    }
}
