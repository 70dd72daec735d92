using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Clicks an on-screen button as the mouse would: the pointer goes to the button's centre, presses
/// and lifts over two frames through the injected input. While mouse look holds the cursor it
/// first frees it with the pointer-mode key, and gives it back after.
/// </summary>
public sealed class ClickOn : BotStep
{
    readonly Func<GameObject?> find;
    readonly string what;
    int phase;
    bool freed;
    Vector2 at;
    Vector2? lastCentre;

    public ClickOn(string what, Func<GameObject?> find) { this.what = what; this.find = find; }

    public override float Timeout => 8f;
    public override string Describe() => "click " + what;

    internal override void Tick(WalkthroughBot bot, GameObject player)
    {
        bot.Move(0);
        var input = Engine.Current.Input;
        switch (phase)
        {
            case 0:
                if (input.CursorLocked)
                {
                    if (!freed) { input.Injected.Tap(CursorControl.PointerModeKey); freed = true; }
                    return;
                }
                var go = find();
                if (!go.IsAlive() || !go.activeInHierarchy || go.GetComponent<RectTransform>() is not { } rt || go.GetComponent<Selectable>() is not { } sel) return;
                var centre = UiLayout.ScreenQuad(rt).Center;
                // A panel still growing in moves its buttons: click once it stands still and nothing covers the button.
                var still = lastCentre is { } last && Vector2.Distance(last, centre) < 0.5f;
                lastCentre = centre;
                if (!still || Engine.Current.Ui.SelectableAt(centre) != sel) return;
                at = centre;
                input.Injected.Point(at, down: true);
                phase = 1;
                break;
            case 1:
                input.Injected.Point(at, down: false);
                phase = 2;
                break;
            case 2:
                input.Injected.ReleasePointer();
                if (freed && !input.CursorLocked) input.Injected.Tap(CursorControl.PointerModeKey);
                Done = true;
                break;
        }
    }
}

/// <summary>Types text through the keyboard path into whatever field has the focus.</summary>
public sealed class TypeText : BotStep
{
    readonly string text;
    readonly Func<bool> ready;
    int frames;

    public TypeText(string text, Func<bool> ready) { this.text = text; this.ready = ready; }

    public override float Timeout => 5f;
    public override string Describe() => "type the answer";

    internal override void Tick(WalkthroughBot bot, GameObject player)
    {
        bot.Move(0);
        if (frames == 0)
        {
            if (!ready()) return;
            Engine.Current.Input.Injected.Type(text);
        }
        // One frame to reach the field, one for the field to show it.
        if (++frames >= 2) Done = true;
    }
}

/// <summary>Taps a key for one frame, as the keyboard would.</summary>
public sealed class TapKey : BotStep
{
    readonly KeyCode key;
    readonly string what;
    bool tapped;

    public TapKey(KeyCode key, string what) { this.key = key; this.what = what; }

    public override string Describe() => $"press [{key}] ({what})";

    internal override void Tick(WalkthroughBot bot, GameObject player)
    {
        bot.Move(0);
        if (tapped) { Done = true; return; }
        Engine.Current.Input.Injected.Tap(key);
        tapped = true;
    }
}
