using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

public static partial class HudAuthoring
{
    /// <summary>
    /// The keypad door's own panel: the digits entered, a keypad of 1-9, back and 0, OK and close.
    /// Its buttons call the level's keypad door (<see cref="UIManager.KeypadDoor"/>), set by the
    /// level's authoring; the number keys and the number pad type straight in.
    /// </summary>
    static void BuildKeypadDoor(Canvas canvas, UIManager ui)
    {
        var panel = Veil(canvas, "KeypadDoorPanel");
        var card = UiKit.Panel(panel, "Card", Anchor.Centre(560, 560));
        Title(card, "DOOR KEYPAD", 22, 34);
        UiKit.Text(card, "Ask", "Four digits open the lock", 20, TextAnchor.MiddleCenter, UiTheme.BoneDim, Anchor.TopStrip(26, 70, 30));
        var field = UiKit.Panel(card, "CodeField", Anchor.TopCentre(300, 64, 104), UiTheme.Track);
        var code = UiKit.Text(field, "Code", "", 36, TextAnchor.MiddleCenter, UiTheme.Bone);
        code.fontStyle = FontStyle.Bold;
        code.wrap = false;
        ui.KeypadDoorCode = code;

        var cells = KeypadCells();
        var ok = Wire(UiKit.Button(card, ObjectNames.Ok, "OK", KeypadKey, cells[11], KeyCode.Return, ButtonStyle.Primary), () => ui.KeypadDoor?.OKbtn());
        EraseButton(card, cells[9], code, ok);
        for (var i = 0; i < 11; i++)
        {
            if (i == 9) continue;
            var digit = i == 10 ? 0 : i + 1;
            var b = UiKit.Button(card, ObjectNames.Digit(digit), digit.ToString(System.Globalization.CultureInfo.InvariantCulture), KeypadKey, cells[i], KeyCode.Alpha0 + digit);
            // A clicked digit would stay selected and take Return as another press; hand Return to OK.
            Wire(b, () => { KeypadKeys.Click(); ui.KeypadDoor?.SetCode(digit); Engine.CurrentOrNull?.Ui.Select(ok); });
        }
        var keys = card.gameObject.AddComponent<KeypadKeys>();
        keys.Digit = d => ui.KeypadDoor?.SetCode(d);
        keys.Ok = () => ui.KeypadDoor?.OKbtn();
        keys.Code = code;
        keys.Backspace = false; // the Back button carries the key

        var close = Wire(UiKit.CloseButton(card, ObjectNames.Close, 56, Anchor.TopRight(56, 56, 14, 14)), () =>
        {
            ui.KeypadDoor?.ClosePinPanel();
            ScaleControlsBack(ui);
        });
        ClosesWith.Attach(close, Controls.Code);
        ui.KeypadDoorPanel = panel.gameObject;
    }

    /// <summary>
    /// A keypad's "Del": takes the last digit back, answering the erase key as it is bound now
    /// (the keypad's own key handling leaves that key to it, so one press erases one digit).
    /// Like a digit, it hands Return to OK: left selected, the next Enter would erase again.
    /// </summary>
    static void EraseButton(Component keypad, Vector2 cell, Text code, Button ok)
    {
        var b = Wire(UiKit.Button(keypad, "Back", "Del", KeypadKey, cell, KeyCode.Backspace),
            () => { KeypadKeys.Click(); KeypadKeys.Erase(code); Engine.CurrentOrNull?.Ui.Select(ok); });
        BoundKey.Attach(b, Controls.Erase);
    }

    static void ScaleControlsBack(UIManager ui)
    {
        // Without a door on the level nothing else would take the panel down.
        if (ui.KeypadDoor is null && ui.KeypadDoorPanel.IsAlive()) ui.KeypadDoorPanel.SetActive(false);
        UIManager.ScaleControls(1f);
    }

    /// <summary>The clue caption: a small plate at the foot of the screen, above the mode hint, hidden until a clue is in view.</summary>
    static void BuildClueCaption(Canvas play, UIManager ui)
    {
        var plate = UiKit.Panel(play, "ClueCaption", Anchor.BottomCentre(700, 60, 92), UiTheme.Panel.WithAlpha(0.9f));
        plate.raycastTarget = false;
        UiKit.Image(plate, "Icon", Art.Icon(Icon.Hint), UiTheme.Amber, Anchor.Left(30, 30, 18));
        var text = UiKit.Text(plate, "Text", "", 22, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Stretch(58, 4, 24, 4));
        plate.gameObject.SetActive(false);
        ui.ClueCaption = plate.gameObject;
    }
}
