using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The pause panel: its timeline on the clock, and a resume that undoes the timer, the sound and the clock.</summary>
public class PauseFlowTests
{
    const string Pause = "Controls/ControlUi/PauseButton";
    const string Resume = "Panels/PausePannel/ResumeSlot/Resume";

    [Fact]
    public void The_clock_stops_dead_only_a_second_after_pause_and_resume_undoes_all_three()
    {
        using var rig = HudRig.Start(level: 2, levelTime: 120);
        rig.ToPlay();
        rig.Host.RunSeconds(1);
        rig.Ads.Calls.Clear();

        rig.Host.Click(Pause);
        Assert.True(rig.Active(rig.Ui.PausePannel));
        Assert.True(rig.Timer.LevelCompleteOrFailed);
        Assert.True(AudioListener.pause);
        Assert.False(rig.Hud.ControlUi.GetComponent<Canvas>()!.enabled);
        Assert.Equal(1f, Time.timeScale);

        rig.Host.RunSeconds(0.3); // the controls have shrunk: paused, and the pause ads
        Assert.Equal(GameManager.PausedTimeScale, Time.timeScale);
        Assert.Equal(new[] { "ShowBigBanner(True,1)", "ShowBanner(True,4)", "ShowBigBanner(True,1)", "ShowBanner(True,4)", "ShowInterstitial(True)" }, rig.Ads.Calls);

        rig.Host.RunSeconds(0.6); // the card and two buttons are in, the last still growing
        Assert.Equal(GameManager.PausedTimeScale, Time.timeScale);
        var menu = rig.Host.Find(Resume.Replace("ResumeSlot/Resume", "MenuSlot/MainMenu"))!;
        Assert.True(menu.transform.localScale.X < 1f);

        rig.Host.RunSeconds(0.15);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1f, menu.transform.localScale.X, 3);
        Assert.Contains("HELLOOO", rig.Host.LogTexts);

        // Nothing moves on the game clock now: the timer holds.
        var held = rig.TimerText;
        rig.Host.RunSeconds(3);
        Assert.Equal(held, rig.TimerText);

        rig.Host.Click(Resume);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(rig.Timer.LevelCompleteOrFailed);
        Assert.False(AudioListener.pause);
        Assert.False(rig.Active(rig.Ui.PausePannel));
        Assert.True(rig.Hud.ControlUi.GetComponent<Canvas>()!.enabled);
        rig.Host.RunSeconds(1.5);
        Assert.Equal(1f, Time.timeScale);
        Assert.NotEqual(held, rig.TimerText);
        Assert.Equal(1f, rig.Hud.ControlUi.transform.localScale.X, 3);
    }

    [Theory]
    [InlineData(0.55)] // the resume button is in, the other two still growing
    [InlineData(0.85)]
    public void A_resume_inside_the_opening_second_is_not_undone_by_the_opening(double after)
    {
        using var rig = HudRig.Start(level: 2, levelTime: 120);
        rig.ToPlay();
        rig.Host.Click(Pause);
        rig.Host.RunSeconds(after);
        rig.Host.Click(Resume);
        rig.Host.RunSeconds(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(rig.Active(rig.Ui.PausePannel));
        Assert.False(rig.Timer.LevelCompleteOrFailed);

        // A pause straight after a resume is not cut short by the closing animation still running.
        rig.Host.Click(Resume.Replace("Panels/PausePannel/ResumeSlot/Resume", Pause));
        rig.Host.RunSeconds(0.6);
        rig.Host.Click(Resume);
        rig.Host.RunSeconds(0.3);
        rig.Host.Click(Pause);
        rig.Host.RunSeconds(1.3);
        Assert.True(rig.Active(rig.Ui.PausePannel));
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Escape_pauses_and_escape_resumes()
    {
        using var rig = HudRig.Start(level: 5, levelTime: 120);
        rig.ToPlay();
        rig.Host.PressKey(KeyCode.Escape);
        Assert.True(rig.Active(rig.Ui.PausePannel));
        rig.Host.RunSeconds(1.2);
        Assert.Equal(0f, Time.timeScale);
        rig.Host.PressKey(KeyCode.Escape);
        Assert.False(rig.Active(rig.Ui.PausePannel));
        Assert.Equal(1f, Time.timeScale);
    }
}
