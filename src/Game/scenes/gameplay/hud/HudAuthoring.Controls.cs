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
    /// look area, the crosshair, the joystick, the menu buttons, the action buttons and the mode hint.
    /// </summary>
    static GameObject BuildControls(UIManager ui)
    {
        var root = UiKit.Canvas("Controls", ControlsSort);
        var layer = UiKit.Element(root, "ControlUi", Anchor.Stretch());
        var canvas = layer.gameObject.AddComponent<Canvas>();
        canvas.enabled = false;

        // Drag anywhere on the right of the screen to look around (behind every button).
        var look = UiKit.Element(layer, "LookArea", new Anchor(new(0.42f, 0), new(1, 0.82f), new(0.5f), Vector2.Zero, Vector2.Zero));
        var lookHit = look.gameObject.AddComponent<Image>();
        lookHit.color = Color.clear;
        look.gameObject.AddComponent<LookArea>();

        var cross = UiKit.Image(layer, "Crosshair", ImageShape.Circle, Color.white, Anchor.Centre(10, 10));
        cross.outline = 1.5f;
        cross.outlineColor = new Color(0, 0, 0, 0.7f);
        ui.Crosshair = cross;

        BuildJoystick(layer);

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
        }
        buttons[0].onClick.AddListener(ui.OnGamePausePannelShow); // the pause panel's animator is added with the panel
        buttons[1].onClick.AddListener(ui.OnGameObjectiveBtnClick);
        buttons[2].onClick.AddListener(ui.OnHintPanelShow);
        buttons[3].onClick.AddListener(ui.OPenInventoryPanelClick);
        buttons[4].onClick.AddListener(ui.Help);
        ui.InventoryOpenBtn = buttons[3].gameObject;
        ui.Helpbtn = buttons[4];

        // Action buttons, right of the middle: shown only when there is something to act on.
        ui.OpenDoorBtn = ActionButton(layer, "DoorButton", Icon.Exit, KeyCode.E, "Door", new Vector2(-150, -30), DoorButtonName, Controls.Door);
        ui.LockButton = ActionButton(layer, "LockButton", Icon.Lock, KeyCode.F, "Lock", new Vector2(-150, -170), LockButtonName, Controls.Lock);
        ui.PickObjbtn = ActionButton(layer, "GrabButton", Icon.Hand, KeyCode.G, "Grab", new Vector2(-290, -170), null, Controls.Grab);
        ui.PinButton = ActionButton(layer, "PinButton", Icon.Key, KeyCode.K, "Code", new Vector2(-290, -30), null, Controls.Code);
        ui.PinButton.GetComponent<Button>()!.onClick.AddListener(ui.OnPinPanelOPen);

        var hint = UiKit.Text(layer, "ModeHint", "", 16, TextAnchor.MiddleCenter, UiTheme.BoneDim.WithAlpha(0.8f), Anchor.BottomCentre(360, 26, 10));
        hint.wrap = false;
        return layer.gameObject;
    }

    static void BuildJoystick(Component layer)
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
        var keys = UiKit.Text(layer, "JoystickKeys", "{Move}  walk", 16, TextAnchor.MiddleCenter, UiTheme.BoneDim.WithAlpha(0.85f),
            Anchor.BottomLeft(size + 40, 24, 44, 26));
        keys.wrap = false;
        BoundText.Attach(keys, keys.text);
    }

    /// <summary>An icon button that starts hidden; with a virtual button name it presses that button.</summary>
    static GameObject ActionButton(Component layer, string name, Icon icon, KeyCode key, string label, Vector2 fromRightMiddle, string? virtualButton, string action)
    {
        var b = UiKit.IconButton(layer, name, Art.Icon(icon), 112, Vector2.Zero, key, label, ButtonStyle.Primary);
        BoundKey.Attach(b, action);
        UiKit.Place(b, Anchor.Right(112, 112, -fromRightMiddle.X - 56, fromRightMiddle.Y));
        if (virtualButton is not null) b.gameObject.AddComponent<VirtualButtonPress>().buttonName = virtualButton;
        b.gameObject.SetActive(false);
        return b.gameObject;
    }
}
