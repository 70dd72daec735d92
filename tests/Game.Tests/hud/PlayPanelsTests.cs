/*
 * Checks the panels a player opens during play, and the typed objective of the opening shot. Most
 * tests open a panel by click or key, then step the clock to just before and just after an
 * expected change, so a change that comes too early or too late fails. The step lengths add up
 * from the press, so altering one shifts every later check in that test.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The panels used during play: help strip, hint, in-play objective, inventory.</summary>
public class PlayPanelsTests
{
    [Fact]
    public void The_help_strip_comes_down_for_ten_seconds_and_its_button_waits_for_it()
    {
        using var rig = HudRig.Start(level: 2);
        rig.ToPlay();
        var strip = rig.Ui.HelpPanel!.GetComponent<RectTransform>()!;
        // Screen y grows downwards from 0 at the top, so a bottom edge at or below 0 in value
        // means the strip is wholly out of sight.
        Assert.True(UiLayout.ScreenQuad(strip).BottomLeft.Y <= 0, $"the strip starts above the screen, not at {UiLayout.ScreenQuad(strip)} {strip.transform.localPosition} {strip.transform.localScale}");
        rig.Host.Click("Controls/ControlUi/HelpButton");
        rig.Host.RunSeconds(0.7);
        var shown = UiLayout.ScreenQuad(strip);
        Assert.Equal(0f, shown.TopLeft.Y, 1);
        Assert.True(shown.BottomLeft.Y > 100);
        Assert.False(rig.Ui.Helpbtn!.interactable);
        rig.Host.RunSeconds(9.8); // 10.5 s after the press: on its way back
        Assert.False(rig.Ui.Helpbtn.interactable);
        // 10.8 s after the press the strip must be gone and its button usable again.
        rig.Host.RunSeconds(0.3);
        Assert.True(rig.Ui.Helpbtn.interactable);
        Assert.True(UiLayout.ScreenQuad(strip).BottomLeft.Y <= 0);
    }
}

public class PlayPanelsTimingTests
{
    [Fact]
    public void The_hint_shows_its_second_child_and_pauses_after_the_shrink_and_the_slide()
    {
        using var rig = HudRig.Start(level: 6);
        rig.ToPlay();
        rig.Host.Click("Controls/ControlUi/HintButton");
        Assert.Equal("Hint for level 6", rig.Ui.HintText!.text);
        // The back row and the slowed clock must arrive together, between 1.15 s and 1.30 s after
        // the click.
        rig.Host.RunSeconds(1.15);
        var back = rig.Ui.HintPanel!.transform.GetChild(1).gameObject;
        Assert.True(rig.Active(rig.Ui.HintPanel));
        Assert.False(back.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        rig.Host.RunSeconds(0.15);
        Assert.True(back.activeSelf);
        Assert.Equal(GameManager.PausedTimeScale, Time.timeScale);

        rig.Host.Click("Panels/HintPanel/BackRow/Back");
        // Read without stepping a frame: the click itself restores the clock, while the panel
        // takes until the later check to leave.
        Assert.Equal(1f, Time.timeScale);
        rig.Host.RunSeconds(1.3);
        Assert.False(rig.Active(rig.Ui.HintPanel));
        Assert.Equal(1f, rig.Hud.ControlUi.transform.localScale.X, 3);
    }

    [Fact]
    public void The_in_play_objective_pauses_once_its_card_has_grown_and_ok_unpauses_at_once()
    {
        using var rig = HudRig.Start(level: 3, objective: "Get out of the kitchen.");
        rig.ToPlay();
        rig.Host.PressKey(KeyCode.O);
        rig.Host.RunSeconds(0.4); // 0.25 s shrink of the controls, then 0.25 s of real-time growth
        Assert.True(rig.Active(rig.Ui.GameObjectivePanel));
        Assert.Equal(1f, Time.timeScale);
        // 0.4 s fell short of the 0.5 s total; 0.55 s is just past it.
        rig.Host.RunSeconds(0.15);
        Assert.Equal(GameManager.PausedTimeScale, Time.timeScale);
        Assert.Equal("Get out of the kitchen.", ObjectiveHandler.Instance!.ObjDesText!.text);

        rig.Host.PressKey(KeyCode.Return);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(rig.Active(rig.Ui.GameObjectivePanel)); // the card is still shrinking
        rig.Host.RunSeconds(0.6);
        Assert.False(rig.Active(rig.Ui.GameObjectivePanel));
        Assert.Equal(0f, rig.Director.CinematicLength);
        Assert.Equal(1f, rig.Hud.ControlUi.transform.localScale.X, 3);
    }

    [Fact]
    public void Only_the_inventory_button_that_fits_the_panel_can_be_pressed()
    {
        using var rig = HudRig.Start(level: 2);
        rig.ToPlay();
        rig.Host.PressKey(KeyCode.I);
        // During the slide neither button is active, and the same holds on the way back.
        Assert.False(rig.Active(rig.Ui.InventoryOpenBtn));
        Assert.False(rig.Active(rig.Ui.InventoryCloseBtn));
        rig.Host.RunSeconds(1.05);
        Assert.True(rig.Active(rig.Ui.InventoryCloseBtn));
        // Child 0 is the part that slides; the panel object itself is only switched on and off.
        Assert.Equal(HudAuthoring.InventoryOpenY, rig.Ui.InventoryPanel!.transform.GetChild(0).localPosition.Y, 1);
        rig.Host.PressKey(KeyCode.I);
        Assert.False(rig.Active(rig.Ui.InventoryCloseBtn));
        Assert.False(rig.Active(rig.Ui.InventoryOpenBtn));
        rig.Host.RunSeconds(1.05);
        Assert.False(rig.Active(rig.Ui.InventoryPanel));
        Assert.True(rig.Active(rig.Ui.InventoryOpenBtn));
    }

    [Fact]
    public void The_look_comes_back_as_the_inventory_closes_not_when_its_slide_ends()
    {
        using var rig = HudRig.Start(level: 2);
        rig.ToPlay();
        // One frame lets the cursor lock take effect before it is read.
        rig.Host.Frames(1);
        Assert.True(rig.Host.Engine.Input.CursorLocked);
        rig.Host.PressKey(KeyCode.I);
        rig.Host.RunSeconds(1.05);
        Assert.False(rig.Host.Engine.Input.CursorLocked); // the cursor is free to pick from it
        rig.Host.PressKey(KeyCode.I);
        rig.Host.Frames(2);
        Assert.True(rig.Active(rig.Ui.InventoryPanel)); // still sliding away
        Assert.True(rig.Host.Engine.Input.CursorLocked);
        rig.Host.RunSeconds(1.05);
        Assert.False(rig.Active(rig.Ui.InventoryPanel));
        Assert.True(rig.Host.Engine.Input.CursorLocked);
        // Opened again, it frees the cursor again.
        rig.Host.PressKey(KeyCode.I);
        // Two frames in, the slide has barely begun, so the cursor is freed at the start of
        // opening.
        rig.Host.Frames(2);
        Assert.False(rig.Host.Engine.Input.CursorLocked);
    }

    [Fact]
    public void A_touch_shows_the_whole_objective_but_a_later_write_types_to_the_end()
    {
        const string text = "Find the small key under the stairs.";
        using var rig = HudRig.Start(level: 2, objective: text);
        // There is no ToPlay here, because the typing happens during the opening shot.
        rig.Host.RunSeconds(0.6);
        var typed = ObjectiveHandler.Instance!._text!;
        // The text has 36 characters, so 1 to 35 means typing has begun but not finished. The
        // prefix check then shows the letters appear in order.
        Assert.InRange(typed.text.Length, 1, text.Length - 1);
        Assert.StartsWith(typed.text, text);
        rig.Host.Input.State.MouseButtons[0] = true;
        rig.Host.Frames(1);
        rig.Host.Input.State.MouseButtons[0] = false;
        Assert.Equal(text, typed.text);

        ObjectiveHandler.Instance.WriteText("Run.");
        // The same press that completed the first text is held for two frames here, and must not
        // complete this one.
        rig.Host.Input.State.MouseButtons[0] = true;
        rig.Host.Frames(2);
        rig.Host.Input.State.MouseButtons[0] = false;
        Assert.NotEqual("Run.", typed.text);
        rig.Host.RunSeconds(1);
        Assert.Equal("Run.", typed.text);
    }

    /// <summary>
    /// Every shipped objective is whole on the start-of-level panel, with time to read it before
    /// the opening shot ends, at a steady frame rate and at a slow one alike, and none is cut
    /// short by the panel's box.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void Every_objective_is_typed_whole_and_uncut_well_before_the_opening_shot_ends(int framesPerSecond)
    {
        // Build gives the same objective to every level record, so a fixed level will do for each
        // text. A missing objective is tested as an empty one.
        foreach (var objective in LevelsFile.LoadDefault().levels.Select(l => l.ObjectiveText ?? ""))
        {
            using var rig = HudRig.Start(level: 6, objective: objective);
            var typed = ObjectiveHandler.Instance!._text!;
            // Frames are stepped by hand to fix their length: 4 s is about 240 frames at 60 per
            // second but only about 80 at 20, so typing tied to frame count would show up here.
            for (var t = 0.0; t < 4.0; t += 1.0 / framesPerSecond) rig.World.Engine.Frame(1.0 / framesPerSecond);
            Assert.True(rig.Active(rig.Ui.ObjectivePannel), "the panel went before the shot ended");
            Assert.Equal(objective, typed.text);
            // Only findings that mention Typed count; the audit may report other things without
            // failing this test.
            Assert.DoesNotContain(Marbleton.Game.Ui.UiAudit.Inspect(rig.World.Engine, "objective"), f => f.Contains("Typed"));
        }
    }
}
