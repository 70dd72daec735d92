using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

public static partial class HudAuthoring
{
    /// <summary>The virtual buttons the door and lock buttons press.</summary>
    public const string DoorButtonName = "Door", LockButtonName = "Lock";

    /// <summary>
    /// The on-screen controls: a nested canvas "ControlUi" (disabled at start) under their own root,
    /// so that scaling ControlUi shrinks them all towards the middle. Children in draw order: the
    /// look area, the crosshair, the joystick, the menu buttons, the action buttons, the line a
    /// shut door says and the mode hint. The layer keeps its corners clear of the ad banners; the
    /// crosshair and the prompts under it stay at the screen's middle. <see cref="HudLayout"/> puts
    /// them in the touch or the desktop layout.
    /// </summary>
    static GameObject BuildControls(UIManager ui)
    {
        var root = UiKit.Canvas("Controls", ControlsSort);
        var layer = UiKit.Element(root, "ControlUi", Anchor.Stretch());
        var canvas = layer.gameObject.AddComponent<Canvas>();
        canvas.enabled = false;
        layer.fitFreeArea = true;
        var layout = layer.gameObject.AddComponent<HudLayout>();

        // Drag anywhere on the right of the screen to look around (behind every button).
        var look = UiKit.Element(layer, "LookArea", new Anchor(new(0.42f, 0), new(1, 0.82f), new(0.5f), Vector2.Zero, Vector2.Zero));
        look.ignoreFreeArea = true;
        var lookHit = look.gameObject.AddComponent<Image>();
        lookHit.color = Color.clear;
        look.gameObject.AddComponent<LookArea>();

        var cross = UiKit.Image(layer, "Crosshair", ImageShape.Circle, Color.white, Anchor.Centre(10, 10));
        cross.rectTransform!.ignoreFreeArea = true;
        cross.outline = 1.5f;
        cross.outlineColor = new Color(0, 0, 0, 0.7f);
        ui.Crosshair = cross;

        BuildJoystick(layer, layout);

        // Menu row, top left.
        var menu = new (string name, Icon icon, KeyCode key, string action)[]
        {
            ("PauseButton", Icon.Pause, KeyCode.Escape, Controls.Pause),
            ("ObjectiveButton", Icon.Objective, KeyCode.O, Controls.Objective),
            ("HintButton", Icon.Hint, KeyCode.H, Controls.Hint),
            ("InventoryButton", Icon.Inventory, KeyCode.I, Controls.Inventory),
            ("HelpButton", Icon.Info, KeyCode.F1, Controls.Help),
        };
        var buttons = new Button[menu.Length];
        for (var i = 0; i < menu.Length; i++)
        {
            var (name, icon, key, action) = menu[i];
            buttons[i] = UiKit.IconButton(layer, name, Art.Icon(icon), 78, Vector2.Zero, key); // the icon and its key say enough
            UiKit.Place(buttons[i], Anchor.TopLeft(78, 78, 20 + i * 94, 18));
            BoundKey.Attach(buttons[i], action);
            layout.AddMenu(buttons[i], Art.Icon(icon), i);
        }
        buttons[0].onClick.AddListener(ui.OnGamePausePannelShow); // the pause panel's animator is added with the panel
        buttons[1].onClick.AddListener(ui.OnGameObjectiveBtnClick);
        buttons[2].onClick.AddListener(ui.OnHintPanelShow);
        buttons[3].onClick.AddListener(ui.OPenInventoryPanelClick);
        buttons[4].onClick.AddListener(ui.Help);
        ui.InventoryOpenBtn = buttons[3].gameObject;
        ui.Helpbtn = buttons[4];

        // Action buttons, right of the middle: shown only when there is something to act on.
        ui.OpenDoorBtn = ActionButton(layer, layout, "DoorButton", Icon.Exit, KeyCode.E, "Door", new Vector2(-150, -30), DoorButtonName, Controls.Door, DoorWords);
        ui.LockButton = ActionButton(layer, layout, "LockButton", Icon.Lock, KeyCode.F, "Lock", new Vector2(-150, -170), LockButtonName, Controls.Lock, () => "Open the padlock");
        ui.PickObjbtn = ActionButton(layer, layout, "GrabButton", Icon.Hand, KeyCode.G, "Grab", new Vector2(-290, -170), null, Controls.Grab, GrabWords);
        ui.PinButton = ActionButton(layer, layout, "PinButton", Icon.Key, KeyCode.K, "Code", new Vector2(-290, -30), null, Controls.Code, () => "Type the door code");
        ui.PinButton.GetComponent<Button>()!.onClick.AddListener(ui.OnPinPanelOPen);

        // What a door that will not open says, in the prompts' first row, on a plate as the prompts are.
        var lockedPlace = Anchor.Centre(520, HudLayout.PromptHeight, 0, HudLayout.PromptTop);
        var plate = UiKit.Image(layer, "LockedPlate", ImageShape.RoundedRectangle, HudLayout.PromptColour, lockedPlace);
        plate.rectTransform!.ignoreFreeArea = true;
        plate.cornerRadius = UiTheme.ButtonRadius;
        plate.outline = UiTheme.BorderWidth;
        plate.outlineColor = HudLayout.PromptOutline;
        plate.gameObject.SetActive(false);
        var locked = UiKit.Text(layer, "LockedLine", "", 19, TextAnchor.MiddleCenter, UiTheme.Bone, lockedPlace);
        locked.rectTransform!.ignoreFreeArea = true;
        locked.wrap = false;
        locked.gameObject.AddComponent<TextPlate>().Plate = plate;
        locked.gameObject.SetActive(false);
        layout.LockedLine = locked;

        // The guide's cap while it rests (the guide's button is authored with the level's puzzles).
        var rest = UiKit.Image(layer, "GuideRest", ImageShape.RoundedRectangle, HudLayout.CapColour, Anchor.TopLeft(90, HudLayout.CapHeight));
        rest.cornerRadius = UiTheme.ButtonRadius;
        rest.outline = UiTheme.BorderWidth;
        rest.outlineColor = UiTheme.BoneDim.WithAlpha(0.3f);
        UiKit.Image(rest, "CapIcon", Art.Icon(Icon.Star), UiTheme.Muted, Anchor.Left(22, 22, 9));
        layout.GuideRestText = UiKit.Text(rest, "Countdown", "", UiTheme.KeySize, TextAnchor.MiddleLeft, UiTheme.Muted, Anchor.Stretch(37, 2, 6, 2));
        layout.GuideRestText.fontStyle = FontStyle.Bold;
        layout.GuideRestText.wrap = false;
        rest.gameObject.SetActive(false);
        layout.GuideRest = rest.gameObject;

        // How to free the cursor for the buttons: bottom left on the desktop, bottom middle beside the joystick on touch.
        var hint = UiKit.KeyHints(layer, "ModeHint", Anchor.BottomLeft(300, 30, 20, 14), 15);
        hint.WordsColour = UiTheme.BoneDim.WithAlpha(0.85f);
        layout.Placed.Add((hint.GetComponent<RectTransform>()!, Anchor.BottomCentre(300, 30, 14), Anchor.BottomLeft(300, 30, 20, 14)));
        return layer.gameObject;
    }

    static string DoorWords()
    {
        // The look-at's door in view: a leaf that stands open closes.
        var seen = LookAt()?.Seen;
        var door = seen.IsAlive() ? seen.GetComponent<OpenRespectiveDoor>() : null;
        return door is not null && door.NextPressCloses ? "Close the door" : "Open the door";
    }

    static string GrabWords()
    {
        var item = Pickup()?.GrabObj;
        return item.IsAlive() ? "Take the " + ItemNames.Of(item.name) : "Take it";
    }

    static ChangeDot? LookAt() => GamePlayHandler.instance?.Player is { } p && p.IsAlive() ? p.GetComponentInChildren<ChangeDot>() : null;
    static PlayerManager? Pickup() => GamePlayHandler.instance?.Player is { } p && p.IsAlive() ? p.GetComponent<PlayerManager>() : null;

    static void BuildJoystick(Component layer, HudLayout layout)
    {
        const float size = 196;
        var ring = UiKit.Image(layer, "Joystick", ImageShape.Circle, UiTheme.Panel.WithAlpha(0.45f), Anchor.BottomLeft(size, size, 64, 56));
        ring.outline = 3;
        ring.outlineColor = UiTheme.BoneDim.WithAlpha(0.45f);
        ring.raycastTarget = true;
        var knob = UiKit.Image(ring, "Knob", ImageShape.Circle, UiTheme.Bone.WithAlpha(0.55f), Anchor.Centre(82, 82));
        knob.outline = 2;
        knob.outlineColor = UiTheme.Blood;
        var stick = ring.gameObject.AddComponent<Joystick>();
        stick.Knob = knob.rectTransform;
        stick.Range = (size - 82) / 2;
        var keys = UiKit.KeyHints(layer, "JoystickKeys", Anchor.BottomLeft(size + 40, 30, 44, 20), 15, KeyHint.Move("walk"));
        keys.WordsColour = UiTheme.BoneDim.WithAlpha(0.85f);
        layout.TouchOnly.Add(ring.gameObject);
        layout.TouchOnly.Add(keys.gameObject);
    }

    /// <summary>An icon button that starts hidden; with a virtual button name it presses that button.</summary>
    static GameObject ActionButton(Component layer, HudLayout layout, string name, Icon icon, KeyCode key, string label, Vector2 fromRightMiddle,
        string? virtualButton, string action, Func<string> words)
    {
        var b = UiKit.IconButton(layer, name, Art.Icon(icon), 112, Vector2.Zero, key, label, ButtonStyle.Primary);
        BoundKey.Attach(b, action);
        UiKit.Place(b, Anchor.Right(112, 112, -fromRightMiddle.X - 56, fromRightMiddle.Y));
        if (virtualButton is not null) b.gameObject.AddComponent<VirtualButtonPress>().buttonName = virtualButton;
        layout.AddAction(b, words);
        b.gameObject.SetActive(false);
        return b.gameObject;
    }
}
