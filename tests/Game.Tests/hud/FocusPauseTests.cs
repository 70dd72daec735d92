/*
 * Checks that losing window focus during play gives the same pause as the pause button, and that
 * it changes nothing at other moments. Each test drives a HudRig and then reads the settled
 * result: PauseBy produces one pause by either route, and Settle turns the game's state into a
 * Paused record. Records compare by value, so a single equality covers clock, sound, timer, panel,
 * controls, ads and audio events together.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>Losing the window's focus in play pauses as the pause button does; elsewhere it does nothing.</summary>
public class FocusPauseTests
{
    const string Pause = "Controls/ControlUi/PauseButton";

    /// <summary>What a pause leaves behind, once its panel has settled.</summary>
    sealed record Paused(float TimeScale, bool AudioPaused, bool TimerStopped, bool PanelUp, bool ControlsOn, string Ads, string Audio);

    static Paused Settle(HudRig rig)
    {
        // The pause opening takes about a second to bring the clock to 0, so 1.5 s lets it finish
        // before anything is read.
        rig.Host.RunSeconds(1.5);
        // Events are joined into one string because a record would compare a list by reference,
        // not by content.
        var audio = string.Join(",", rig.Host.Audio.Where(e => e.Kind is AudioEventKind.GlobalPause or AudioEventKind.OneShot).Select(e => e.Kind + ":" + e.Clip));
        return new Paused(Time.timeScale, AudioListener.pause, rig.Timer.LevelCompleteOrFailed, rig.Active(rig.Ui.PausePannel),
            rig.Hud.ControlUi.GetComponent<Canvas>()!.enabled, string.Join(",", rig.Ads.Calls), audio);
    }

    static Paused PauseBy(bool focusLoss)
    {
        using var rig = HudRig.Start(level: 2, levelTime: 120);
        rig.ToPlay();
        rig.Host.RunSeconds(1);
        // Start-up ads and sounds go first, so the record holds only what the pause itself caused.
        rig.Ads.Calls.Clear();
        rig.Host.Engine.Audio.ClearEvents();
        if (focusLoss) rig.Host.Engine.SetFocus(false);
        else rig.Host.Click(Pause);
        return Settle(rig);
    }

    [Fact]
    public void Losing_focus_in_play_ends_exactly_where_the_pause_button_does()
    {
        var byButton = PauseBy(focusLoss: false);
        // Absolute values come first; otherwise two runs that both failed to pause would still
        // compare equal.
        Assert.Equal(0f, byButton.TimeScale);
        Assert.True(byButton.AudioPaused && byButton.TimerStopped && byButton.PanelUp && !byButton.ControlsOn);
        Assert.Equal(byButton, PauseBy(focusLoss: true));
    }

    [Fact]
    public void Getting_the_focus_back_does_not_resume_and_the_timer_holds()
    {
        using var rig = HudRig.Start(level: 2, levelTime: 120);
        rig.ToPlay();
        rig.Host.Engine.SetFocus(false);
        rig.Host.RunSeconds(1.5);
        var held = rig.TimerText;
        rig.Host.Engine.SetFocus(true);
        rig.Host.RunSeconds(3);
        Assert.True(rig.Active(rig.Ui.PausePannel));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.Equal(held, rig.TimerText);

        rig.Host.Click("Panels/PausePannel/ResumeSlot/Resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
    }

    public enum Moment { OpeningShot, LevelComplete, LevelFailed, Offer, AlreadyPaused }

    [Theory]
    [InlineData(Moment.OpeningShot)]
    [InlineData(Moment.LevelComplete)]
    [InlineData(Moment.LevelFailed)]
    [InlineData(Moment.Offer)]
    [InlineData(Moment.AlreadyPaused)]
    public void Losing_focus_outside_play_leaves_everything_as_it_was(Moment moment)
    {
        using var rig = HudRig.Start(level: 3, levelTime: 120);
        if (moment != Moment.OpeningShot) rig.ToPlay();
        else rig.Host.RunSeconds(2);
        switch (moment)
        {
            case Moment.LevelComplete: rig.Ui.OnLevelCompletePannelShow(); break;
            case Moment.LevelFailed: rig.Ui.OnLevelFailedPannelShow(); break;
            case Moment.Offer: rig.Ui.WatchVideoPanel(); break;
            case Moment.AlreadyPaused: rig.Host.Click(Pause); break;
        }
        rig.Host.RunSeconds(1.5);
        var before = Settle(rig);
        // Only the ad calls are cleared, hence the Ads = "" in the expected record. Audio events
        // stay, so a new global pause or one-shot sound would lengthen the string and fail.
        rig.Ads.Calls.Clear();

        rig.Host.Engine.SetFocus(false);
        var after = Settle(rig);
        Assert.Equal(before with { Ads = "" }, after);
        // Catches a second pause in AlreadyPaused, which could leave the same state behind.
        Assert.DoesNotContain("Focus lost: paused", rig.Host.LogTexts);
    }
}
