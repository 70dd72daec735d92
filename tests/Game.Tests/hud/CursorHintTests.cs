/*
 * Plays a level through HudRig and follows HintShown, which is 1 when the hint is fully up and 0
 * when it is gone. InPlay starts each timing test with the cursor captured and the hint showing;
 * the tests then run the host's clock by CursorControl's own constants, so changed durations carry
 * through. The last test reads the help panel instead.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The "free the cursor" hint: up at the start of play, then gone, and back when it is called for.</summary>
public class CursorHintTests
{
    /// <summary>
    /// The caller owns the rig and must dispose it, hence the using var _ = rig in the tests.
    /// </summary>
    static (HudRig Rig, CursorControl Cursor) InPlay()
    {
        var rig = HudRig.Start(level: 2, levelTime: 120);
        rig.ToPlay();
        rig.Host.Frames(1);
        return (rig, rig.Ui.GetComponent<CursorControl>()!);
    }

    static string Words(CursorControl c) => c.ModeHint!.Hints[0].Words;

    [Fact]
    public void It_shows_when_play_begins_and_fades_out_after_eight_seconds_of_play()
    {
        var (rig, cursor) = InPlay();
        using var _ = rig;
        Assert.True(rig.Host.Engine.Input.CursorLocked);
        Assert.Equal((1f, "free the cursor"), (cursor.HintShown, Words(cursor)));
        rig.Host.RunSeconds(4);
        // A pause does not wear it out.
        rig.Host.Engine.SetFocus(false);
        rig.Host.RunSeconds(10);
        rig.Host.Click("Panels/PausePannel/ResumeSlot/Resume");
        Assert.Equal(1f, cursor.HintShown);
        // Four seconds of play are already spent, so this runs out the rest and stops halfway
        // through the fade; the paused ten do not count.
        rig.Host.RunSeconds(CursorControl.HintSeconds - 4 + CursorControl.FadeSeconds / 2);
        Assert.InRange(cursor.HintShown, 0.1f, 0.9f); // fading
        rig.Host.RunSeconds(CursorControl.FadeSeconds);
        Assert.Equal(0f, cursor.HintShown);
        Assert.False(cursor.ModeHint!.gameObject.activeSelf); // not drawn at all
        rig.Host.RunSeconds(30);
        Assert.Equal(0f, cursor.HintShown);
    }

    [Theory]
    [InlineData("click while the cursor is captured")]
    [InlineData("free the cursor and capture it again")]
    public void It_comes_back_for_a_few_seconds_when_it_is_called_for(string moment)
    {
        var (rig, cursor) = InPlay();
        using var _ = rig;
        // The opening hint must be gone first, or its return could not be told from its never
        // having left.
        rig.Host.RunSeconds(CursorControl.HintSeconds + CursorControl.FadeSeconds + 1);
        Assert.Equal(0f, cursor.HintShown);

        if (moment.StartsWith("click"))
        {
            // The press is held over a frame so that the game sees it before the release.
            rig.Host.Input.MouseEvent(0, true);
            rig.Host.Frames(1);
            rig.Host.Input.MouseEvent(0, false);
        }
        else
        {
            rig.Host.PressKey(CursorControl.PointerModeKey);
            rig.Host.Frames(1);
            Assert.False(rig.Host.Engine.Input.CursorLocked);
            // While the cursor is free the hint says how to get mouse look back, for as long as it is free.
            rig.Host.RunSeconds(20);
            Assert.Equal((1f, "mouse look"), (cursor.HintShown, Words(cursor)));
            rig.Host.PressKey(CursorControl.PointerModeKey);
        }
        rig.Host.Frames(1);
        Assert.True(rig.Host.Engine.Input.CursorLocked);
        Assert.Equal((1f, "free the cursor"), (cursor.HintShown, Words(cursor)));
        // A recalled hint lasts RemindSeconds, not HintSeconds; the extra 0.1 carries the clock
        // just past the end of the fade.
        rig.Host.RunSeconds(CursorControl.RemindSeconds + CursorControl.FadeSeconds + 0.1);
        Assert.Equal(0f, cursor.HintShown);
    }

    [Fact]
    public void The_help_strip_keeps_the_key()
    {
        using var rig = HudRig.Start(level: 2, levelTime: 120);
        // Passing true includes inactive objects, so the words are found even if the panel is
        // hidden.
        var words = rig.Ui.HelpPanel!.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
        Assert.Contains("free the cursor", words);
        Assert.Contains("Alt", words);
    }
}
