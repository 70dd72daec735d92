/*
 * Checks that the desktop and touch layouts place and label the same HUD controls. Each test
 * starts a HudRig, waits for play, changes one thing such as an offered action, a binding, the
 * input device or the layout option, and steps a frame before reading positions and texts. That
 * frame matters, because the layout catches up with a change while the engine runs. Positions are
 * screen bounds whose y grows downwards.
 */
using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The controls layouts: the same buttons, keys and listeners, drawn as desktop prompts and caps or as touch buttons.</summary>
public class HudLayoutTests
{
    static (float x, float y, float w, float h) At(GameObject go) => UiLayout.ScreenQuad(go.GetComponent<RectTransform>()!).Bounds;
    static string TextOf(GameObject go, string path) => go.transform.Find(path)!.gameObject.GetComponent<Text>()!.text;

    /// <summary>
    /// Left-to-right order on screen. The desktop test pairs it with key names by position and the
    /// touch test computes x from the index, so reordering it breaks both.
    /// </summary>
    static readonly string[] Menu = ["PauseButton", "ObjectiveButton", "HintButton", "InventoryButton", "HelpButton"];

    [Fact]
    public void On_the_desktop_the_menu_is_one_row_of_small_caps_and_the_joystick_is_not_drawn()
    {
        using var rig = HudRig.Start(level: 2);
        rig.ToPlay();
        var controls = rig.Hud.ControlUi.transform;
        // Starting at 0 also requires the first cap to stand clear of the left edge.
        var lastRight = 0f;
        foreach (var (name, key) in Menu.Zip(new[] { "Esc", "O", "H", "I", "F1" }))
        {
            var b = controls.Find(name)!.gameObject;
            var (x, y, w, h) = At(b);
            Assert.Equal(HudLayout.CapHeight, h, 1);
            Assert.Equal(HudLayout.CapTop, y, 1);
            Assert.True(x > lastRight, $"{name} is not right of the cap before it");
            lastRight = x + w;
            Assert.Equal(key, TextOf(b, "Cap/CapKey"));
            Assert.False(b.transform.Find("Icon")!.gameObject.activeSelf);
            Assert.False(b.transform.Find("Key")!.gameObject.activeSelf);
        }
        Assert.False(controls.Find("Joystick")!.gameObject.activeSelf);
        Assert.False(controls.Find("JoystickKeys")!.gameObject.activeSelf);
    }

    [Fact]
    public void An_offered_action_is_a_prompt_under_the_crosshair_that_its_key_still_presses()
    {
        using var rig = HudRig.Start(level: 2);
        rig.ToPlay();
        var door = rig.Ui.OpenDoorBtn!;
        var presses = 0;
        // Counts real clicks on the button, so the key press below is proved to go through
        // onClick.
        door.GetComponent<Button>()!.onClick.AddListener(() => presses++);
        door.SetActive(true);
        rig.Host.Frames(1);

        var (x, y, w, h) = At(door);
        // x + w / 2 is the prompt's centre, so the prompt must stay centred on 640 whatever its
        // width.
        Assert.Equal(640f, x + w / 2, 1);
        Assert.True(y > 360 && y < 460, $"the prompt is at {y}, not under the crosshair");
        Assert.Equal("E", TextOf(door, "Prompt/PromptKey/Text"));
        Assert.Equal("Open the door", TextOf(door, "Prompt/PromptWords"));
        Assert.False(door.transform.Find("Icon")!.gameObject.activeSelf);
        rig.Host.PressKey(KeyCode.E);
        Assert.Equal(1, presses);

        // A second offer stacks under the first.
        rig.Ui.PickObjbtn!.SetActive(true);
        rig.Host.Frames(1);
        // y + h is the bottom edge of the door's prompt; the grab prompt may touch it but not
        // overlap it.
        Assert.True(At(rig.Ui.PickObjbtn).y >= y + h, "the grab prompt lies over the door's");
        Assert.Equal("Take it", TextOf(rig.Ui.PickObjbtn, "Prompt/PromptWords"));

        // The cap follows the bindings, and a pad in use shows its button.
        Assert.True(rig.World.Engine.Bindings.TryRebind(Controls.Door, KeyCode.Q, out _));
        rig.Host.Frames(1);
        Assert.Equal("Q", TextOf(door, "Prompt/PromptKey/Text"));
        rig.Host.Input.State.GamepadConnected = true;
        // The button is held for one frame and released before the labels are read, so the pad's
        // names must outlast the press until another device is used.
        rig.Host.Input.State.PadButtons.Add(GamepadButton.South);
        rig.Host.Frames(1);
        rig.Host.Input.State.PadButtons.Remove(GamepadButton.South);
        rig.Host.Frames(1);
        Assert.Equal("X", TextOf(door, "Prompt/PromptKey/Text"));
        Assert.Equal("Start", TextOf(rig.Hud.ControlUi.transform.Find("PauseButton")!.gameObject, "Cap/CapKey"));
        rig.Host.PressKey(KeyCode.K); // a key goes back to the keyboard's caps
        rig.Host.Frames(1);
        // Q rather than E: the rebinding made above survives the switch to the pad and back.
        Assert.Equal("Q", TextOf(door, "Prompt/PromptKey/Text"));
    }

    [Fact]
    public void The_touch_layout_puts_back_the_joystick_and_the_big_buttons_where_they_were_authored()
    {
        using var rig = HudRig.Start(level: 2);
        rig.ToPlay();
        var options = GameOptions.Current;
        options.ControlsLayout = ControlsLayout.Touch;
        // Setting the property is followed by Notify and a frame before the new layout is expected
        // on screen.
        options.Notify();
        rig.Host.Frames(1);
        var controls = rig.Hud.ControlUi.transform;
        Assert.True(controls.Find("Joystick")!.gameObject.activeSelf);
        for (var i = 0; i < Menu.Length; i++)
            Assert.Equal((20f + i * 94, 18f, 78f, 78f), At(controls.Find(Menu[i])!.gameObject));
        var door = rig.Ui.OpenDoorBtn!;
        door.SetActive(true);
        rig.Host.Frames(1);
        Assert.Equal((112f, 112f), (At(door).w, At(door).h));
        Assert.True(door.transform.Find("Icon")!.gameObject.activeSelf);
        Assert.False(door.transform.Find("Prompt")!.gameObject.activeSelf);

        // The door button is left active, so the way back is checked on a control that is already
        // showing.
        options.ControlsLayout = ControlsLayout.Desktop;
        options.Notify();
        rig.Host.Frames(1);
        Assert.False(controls.Find("Joystick")!.gameObject.activeSelf);
        Assert.True(door.transform.Find("Prompt")!.gameObject.activeSelf);
    }

    [Fact]
    public void The_guides_rest_counts_down_on_its_cap_on_the_game_clock()
    {
        GameObject? guide = null;
        // withHud runs while the scene is being built, so the guide button and its manager exist
        // before the first frame of the scene.
        using var rig = HudRig.Start(level: 2, withHud: hud =>
        {
            var canvas = hud.ControlUi.GetComponent<Canvas>()!;
            guide = UiKit.Button(canvas, TriggersAuthoring.GuideButtonName, TriggersAuthoring.GuideLabel, new Vector2(170, 60), Vector2.Zero, KeyCode.T).gameObject;
            var manager = new GameObject("DestinationFinderManager").AddComponent<DestinationFinderManager>();
            manager.destinationButton = guide;
        });
        rig.ToPlay();
        var rest = rig.Hud.ControlUi.transform.Find("GuideRest")!.gameObject;
        Assert.True(guide!.transform.Find("Cap")!.gameObject.activeSelf);
        Assert.False(rest.activeSelf);

        guide.SetActive(false); // as the manager does for its rest
        rig.Host.Frames(1);
        Assert.True(rest.activeSelf);
        Assert.Equal("12 s", TextOf(rest, "Countdown"));
        Assert.Equal(At(guide).x, At(rest).x, 1);
        rig.Host.RunSeconds(5);
        // 12 s less the 5 s just run leaves 7.
        Assert.Equal("7 s", TextOf(rest, "Countdown"));
        // About 7 s of the rest remain here, so the countdown must hide because the guide is back,
        // not because its time ran out.
        guide.SetActive(true);
        rig.Host.Frames(1);
        Assert.False(rest.activeSelf);
    }
}
