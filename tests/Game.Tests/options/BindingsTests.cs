/*
 * Tests rebinding on the engine's bindings directly, through the options panel's keys page, and on
 * a button and a help text attached to actions. Each engine has its own bindings, so a restart is
 * played by disposing one world and opening another on the same data folder. The last test leaves
 * the keys aside and closes the options panel with the gamepad.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests.options;

/// <summary>Rebinding keys: clashes refused, what the buttons then answer and show, and the keys kept over a restart.</summary>
public class BindingsTests
{
    const string Keys = OptionsPanel.Path + "/Frame/Content/KeysPage";

    [Theory]
    [InlineData(Controls.Door, KeyCode.Q, true, "")]
    [InlineData(Controls.Door, KeyCode.E, true, "")]                        // its own key again
    [InlineData(Controls.Door, KeyCode.F, false, "Open a padlock")]         // another action's key
    [InlineData(Controls.Door, KeyCode.UpArrow, false, "Walk forward")]     // another action's alternate
    [InlineData(Controls.Door, KeyCode.RightAlt, false, "Free the cursor")]
    [InlineData(Controls.Door, KeyCode.Return, false, "kept for the menus")]
    [InlineData(Controls.Door, KeyCode.Alpha4, false, "kept for the menus")] // the digits type codes
    [InlineData(InputBindings.Run, KeyCode.G, false, "Grab an item")]
    [InlineData(Controls.Door, KeyCode.Backspace, false, "kept for the menus")]
    [InlineData(Controls.Erase, KeyCode.Backspace, true, "")]                // a reserved key is still its own default's
    public void A_key_another_action_has_is_refused_and_the_old_key_stays(string action, KeyCode key, bool accepted, string reason)
    {
        using var w = new MenuWorld();
        var b = w.Engine.Bindings;
        // Read before the attempt, because a refusal must leave exactly this key: offering F for
        // the door is refused and the door stays on E.
        var before = b.KeyOf(action);
        Assert.Equal(accepted, b.TryRebind(action, key, out var why));
        Assert.Contains(reason, why);
        Assert.Equal(accepted ? key : before, b.KeyOf(action));
    }

    [Fact]
    public void The_panel_rebinds_on_a_key_press_says_why_it_refuses_and_the_key_survives_a_restart()
    {
        var dir = TestWorld.NewDataDir();
        using (var w = new MenuWorld(dir))
        {
            var panel = w.OpenOptions();
            // Pages count from 0, so this is the fourth. It must be the one shown before its
            // buttons are clicked.
            panel.ShowPage(3);
            w.Host.Frames(1);
            var message = w.Get<Text>(Keys + "/Message");

            // The click makes the panel wait for a key, and the next key pressed is the one
            // offered to the action.
            w.Host.Click(Keys + "/BindDoor");
            w.Host.PressKey(KeyCode.F);
            Assert.Equal("F is refused: that key is already used for Open a padlock", message.text);
            Assert.Equal(KeyCode.E, w.Engine.Bindings.KeyOf(Controls.Door));
            Assert.Equal("E", w.Get<Text>(Keys + "/BindDoor/Label").text);

            w.Host.Click(Keys + "/BindDoor");
            w.Host.PressKey(KeyCode.Q);
            Assert.Equal(KeyCode.Q, w.Engine.Bindings.KeyOf(Controls.Door));
            Assert.Equal("Q", w.Get<Text>(Keys + "/BindDoor/Label").text);
            // Once a key is accepted the panel must stop waiting, or the next press would be taken
            // as another binding.
            Assert.False(panel.Rebinding is not null);
        }
        using var again = new MenuWorld(dir);
        Assert.Equal(KeyCode.Q, again.Engine.Bindings.KeyOf(Controls.Door));
        // The refused attempt must not have taken F from the action that holds it.
        Assert.Equal(KeyCode.F, again.Engine.Bindings.KeyOf(Controls.Lock));
    }

    [Fact]
    public void A_bound_button_answers_and_shows_the_new_key_and_help_text_follows()
    {
        using var w = new MenuWorld();
        w.World.Load("Buttons", () =>
        {
            var canvas = Ui.UiKit.Canvas("Canvas");
            var b = Ui.UiKit.Button(canvas, "Door", "Door", new System.Numerics.Vector2(200, 60), System.Numerics.Vector2.Zero, KeyCode.E);
            // The button is made with a fixed hotkey of E; attaching it to the action is what lets
            // its key and its key cap follow a rebind.
            BoundKey.Attach(b, Controls.Door);
            // Names in braces are replaced by the keys bound now; {Move} stands for all four
            // walking keys.
            BoundText.Attach(Ui.UiKit.Text(canvas, "Help", ""), "{Move} walk, {Door} door");
        });
        var clicks = 0;
        w.Get<Button>("Canvas/Door").onClick.AddListener(() => clicks++);
        // Both keys change after the button and the text were built, so what they show must be
        // refreshed, not just read once at creation.
        Assert.True(w.Engine.Bindings.TryRebind(Controls.Door, KeyCode.Q, out _));
        Assert.True(w.Engine.Bindings.TryRebind(InputBindings.MoveForward, KeyCode.Z, out _));

        // The old key is pressed first, then the new one; one click in all is expected.
        w.Host.PressKey(KeyCode.E);
        w.Host.PressKey(KeyCode.Q);
        Assert.Equal(1, clicks);
        Assert.Equal("Q", w.Get<Text>("Canvas/Door/Key/Text").text);
        // Only the forward key was changed, so A, S and D stay in the list.
        Assert.Equal("Z, A, S, D walk, Q door", w.Get<Text>("Canvas/Help").text);

        w.Engine.Bindings.ResetToDefaults();
        Assert.Equal("E", w.Get<Text>("Canvas/Door/Key/Text").text);
    }

    [Fact]
    public void The_pads_back_button_closes_the_options_panel_as_Esc_does()
    {
        using var w = new MenuWorld();
        var panel = w.OpenOptions();
        w.Host.Frames(1);
        w.Host.Input.State.GamepadConnected = true;
        // The button is down for one frame and up for the next, which gives the game one whole
        // press.
        w.Host.Input.State.PadButtons.Add(GamepadButton.East);
        w.Host.Frames(1);
        w.Host.Input.State.PadButtons.Remove(GamepadButton.East);
        w.Host.Frames(1);
        Assert.False(panel.IsOpen);
        Assert.NotNull(w.Host.Find("Canvas/MainPanel")); // the menu under it did not answer the same press
    }
}
