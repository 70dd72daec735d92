/*
 * Drives the HUD of level 3 through simulated key presses and checks which panels are up
 * afterwards. The theory and the offer test go through Open, which brings up one named pop-up and
 * hands back a live check: the pop-up must pass it before the closing key is pressed, and the
 * theory then wants it to fail. The last two tests work on the rig directly, one for a rebound
 * objective key and one for a help strip closed before its time. Simulated time has to run between
 * most key presses and the asserts, because panels take a while to come and go.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>Every pop-up of the level's HUD closes with Esc, and with the key that opened it.</summary>
public class PopupKeysTests
{
    /// <summary>Opens a pop-up the way a player would and waits until it is fully up; the check tells whether it is still there.</summary>
    static Func<bool> Open(HudRig rig, string popup)
    {
        // The lambdas returned below read the panel each time they are called, so one check serves
        // both before and after the closing key.
        var ui = rig.Ui;
        switch (popup)
        {
            // Handled before ToPlay because this panel belongs to the start of the level. Being
            // active is not enough here: a panel shrunk to a scale of 0.01 or less already counts
            // as closed.
            case "start objective":
                rig.Host.RunSeconds(0.4);
                return () => rig.Active(ui.ObjectivePannel) && ui.ObjectivePannel!.transform.localScale.X > 0.01f;
        }
        // The remaining pop-ups are opened from running play, so this must come before any of
        // their keys is pressed.
        rig.ToPlay();
        switch (popup)
        {
            case "objective":
                rig.Host.PressKey(KeyCode.O);
                rig.Host.RunSeconds(0.6);
                return () => rig.Active(ui.GameObjectivePanel);
            case "hint":
                rig.Host.PressKey(KeyCode.H);
                rig.Host.RunSeconds(1.4);
                return () => rig.Active(ui.HintPanel);
            case "inventory":
                rig.Host.PressKey(KeyCode.I);
                rig.Host.RunSeconds(1.1);
                return () => rig.Active(ui.InventoryPanel);
            case "help":
                rig.Host.PressKey(KeyCode.F1);
                rig.Host.RunSeconds(0.7);
                // The help strip is judged by its place and not by being active: it is up while
                // its lower left corner lies above y = 0 on the screen.
                var strip = ui.HelpPanel!.GetComponent<RectTransform>()!;
                return () => UiLayout.ScreenQuad(strip).BottomLeft.Y > 0;
            case "padlock":
                // Opened by a direct call, so the F and K rows of the theory test closing keys
                // only.
                ui.OnPinPanelOPen();
                rig.Host.RunSeconds(0.4);
                return () => rig.Active(ui.PinPanel);
            case "keypad door":
                // No key opens this one here either; the panel is switched on by hand after the
                // controls have been scaled to 0.
                UIManager.ScaleControls(0f);
                ui.KeypadDoorPanel!.SetActive(true);
                rig.Host.RunSeconds(0.4);
                return () => rig.Active(ui.KeypadDoorPanel);
            case "pause":
                rig.Host.PressKey(KeyCode.Escape);
                rig.Host.RunSeconds(1.2);
                return () => rig.Active(ui.PausePannel);
            case "options":
                // The options lie over the pause panel, so it takes two presses, and the 1.2 s
                // between them let the pause panel come up before the options key arrives.
                rig.Host.PressKey(KeyCode.Escape);
                rig.Host.RunSeconds(1.2);
                rig.Host.PressKey(OptionsEntry.Key);
                rig.Host.Frames(2);
                var options = rig.Host.Find(OptionsPanel.Path)!;
                // Fails at once if the options did not open. The object found above is kept, so
                // the returned check goes on following that same panel.
                Assert.True(options.activeInHierarchy);
                return () => options.activeInHierarchy;
            case "time-up offer":
                ui.WatchVideoPanel();
                rig.Host.RunSeconds(1.5);
                // The offer counts as up only while the failed panel is down, since declining it
                // leads from one to the other.
                return () => rig.Active(ui.WatchVideoPannel) && !rig.Active(ui.LevelFailedPannel);
            default:
                // A misspelt name in a test row ends here with that name in the message.
                throw new ArgumentException(popup);
        }
    }

    /// <summary>
    /// Each pop-up in the rows has an Escape row and at least one row with another key. The time-up
    /// offer is left to its own test, because closing it brings up the failed panel.
    /// </summary>
    [Theory]
    [InlineData("start objective", KeyCode.Escape)]
    [InlineData("start objective", KeyCode.O)]
    [InlineData("objective", KeyCode.Escape)]
    [InlineData("objective", KeyCode.O)]
    [InlineData("objective", KeyCode.Return)]
    [InlineData("hint", KeyCode.Escape)]
    [InlineData("hint", KeyCode.H)]
    [InlineData("inventory", KeyCode.Escape)]
    [InlineData("inventory", KeyCode.I)]
    [InlineData("help", KeyCode.Escape)]
    [InlineData("help", KeyCode.F1)]
    [InlineData("padlock", KeyCode.Escape)]
    [InlineData("padlock", KeyCode.F)]
    [InlineData("padlock", KeyCode.K)]
    [InlineData("keypad door", KeyCode.Escape)]
    [InlineData("keypad door", KeyCode.K)]
    [InlineData("pause", KeyCode.Escape)]
    [InlineData("pause", KeyCode.Return)]
    [InlineData("options", KeyCode.Escape)]
    [InlineData("options", KeyCode.O)]
    public void A_pop_up_closes_with_esc_and_with_the_key_that_opened_it(string popup, KeyCode key)
    {
        using var rig = HudRig.Start(level: 3);
        var up = Open(rig, popup);
        // Without this, a pop-up that never opened would pass the closing check below.
        Assert.True(up(), $"the {popup} did not open");
        rig.Host.PressKey(key);
        rig.Host.RunSeconds(1.5);
        Assert.False(up(), $"{key} left the {popup} up");
        // Esc closed what was on top and opened nothing in its place.
        if (popup is not ("pause" or "options")) Assert.False(rig.Active(rig.Ui.PausePannel), $"{key} paused over the {popup}");
        // One press may take away only the top layer: the options go and the pause panel stays.
        if (popup == "options") Assert.True(rig.Active(rig.Ui.PausePannel), "leaving the options leaves the pause panel under it");
    }

    [Fact]
    public void The_offer_declines_with_esc()
    {
        using var rig = HudRig.Start(level: 3);
        var up = Open(rig, "time-up offer");
        Assert.True(up());
        rig.Host.PressKey(KeyCode.Escape);
        // Waits for the failed panel instead of for the offer to vanish, because that panel is
        // what proves the decline.
        Assert.True(rig.Host.RunUntil(() => rig.Active(rig.Ui.LevelFailedPannel), 60 * 5), "Esc did not decline the offer");
    }

    [Fact]
    public void A_rebound_key_closes_what_it_opens_and_the_old_one_does_nothing()
    {
        using var rig = HudRig.Start(level: 3);
        rig.ToPlay();
        // When the rebind is turned down, its reason becomes the message of the failed assert.
        Assert.True(Controls.Of(rig.World.Engine).TryRebind(Controls.Objective, KeyCode.J, out var refusal), refusal);
        rig.Host.PressKey(KeyCode.J);
        rig.Host.RunSeconds(0.6);
        Assert.True(rig.Active(rig.Ui.GameObjectivePanel));
        // The old key is pressed while the panel is up: if O were still bound, it would close the
        // panel and the next assert would fail.
        rig.Host.PressKey(KeyCode.O);
        rig.Host.RunSeconds(0.6);
        Assert.True(rig.Active(rig.Ui.GameObjectivePanel));
        rig.Host.PressKey(KeyCode.J);
        rig.Host.RunSeconds(0.6);
        Assert.False(rig.Active(rig.Ui.GameObjectivePanel));
        // Closing the panel must also leave the game running at normal speed.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_help_strip_closed_early_lets_its_button_work_again_once_it_is_back()
    {
        using var rig = HudRig.Start(level: 3);
        rig.ToPlay();
        rig.Host.PressKey(KeyCode.F1);
        rig.Host.RunSeconds(2);
        // While the strip is up its button is locked; Esc has to unlock it ahead of the strip's
        // own time.
        Assert.False(rig.Ui.Helpbtn!.interactable);
        rig.Host.PressKey(KeyCode.Escape);
        rig.Host.RunSeconds(0.6);
        Assert.True(rig.Ui.Helpbtn.interactable);
        Assert.False(rig.Active(rig.Ui.HelpCloseBtn));
        // The strip's first run no longer takes it back up under a second one.
        rig.Host.PressKey(KeyCode.F1);
        // The second run starts 2.6 s after the first. The asserts put a run's length between 9
        // and 10.8 s, so a leftover of the first would pull the strip away 6.4 to 8.2 s into the
        // second, before this check at 9 s.
        rig.Host.RunSeconds(9);
        Assert.True(UiLayout.ScreenQuad(rig.Ui.HelpPanel!.GetComponent<RectTransform>()!).BottomLeft.Y > 0);
        rig.Host.RunSeconds(1.8);
        Assert.True(UiLayout.ScreenQuad(rig.Ui.HelpPanel.GetComponent<RectTransform>()!).BottomLeft.Y <= 0);
        // With the strip up, Esc pauses again.
        rig.Host.PressKey(KeyCode.Escape);
        Assert.True(rig.Active(rig.Ui.PausePannel));
    }
}
