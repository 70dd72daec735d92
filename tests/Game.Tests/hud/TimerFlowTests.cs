using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The level timer on the HUD: its label, its red, and the two time-ups around the rewarded video.</summary>
public class TimerFlowTests
{
    const string OfferLine = "Rewarded [anel Active";

    /// <summary>Steps until the label changes, and returns the new text (each step is 1 s plus a frame).</summary>
    static string NextLabel(HudRig rig)
    {
        var before = rig.TimerText;
        Assert.True(rig.Host.RunUntil(() => rig.TimerText != before, 90), $"the timer stuck at {before}");
        return rig.TimerText;
    }

    [Fact]
    public void A_sixty_second_level_counts_down_turns_red_at_nine_offers_the_video_and_then_fails()
    {
        using var rig = HudRig.Start(level: 2, levelTime: 60);
        rig.Host.Frames(1);
        Assert.Equal("00:59", rig.TimerText);
        Assert.NotEqual(TimerScript.Red, rig.Timer.text!.color);

        var seen = new List<string> { "00:59" };
        while (rig.TimerText != "00:01") seen.Add(NextLabel(rig));
        Assert.Equal(Enumerable.Range(1, 59).Reverse().Select(s => $"00:{s:00}"), seen);
        // 58 steps of one second and a frame, from the first frame of the scene.
        Assert.InRange(rig.World.Engine.Clock.Time, 58.9, 60.2);

        // Red from 00:09 on: the step that wrote 00:10 left the colour alone.
        Assert.Equal(TimerScript.Red, rig.Timer.text!.color);
        Assert.False(rig.Active(rig.Ui.WatchVideoPannel));

        // The time-up comes a second after 00:01: the offer, the controls off, then paused.
        rig.Host.RunSeconds(0.9);
        Assert.False(rig.Active(rig.Ui.WatchVideoPannel));
        Assert.True(rig.Host.RunUntil(() => rig.Active(rig.Ui.WatchVideoPannel), 30));
        Assert.Equal(1, rig.World.Count(OfferLine));
        Assert.False(rig.Hud.ControlUi.GetComponent<Canvas>()!.enabled);
        rig.Host.RunSeconds(0.8); // the card, then its two buttons grow in before the pause
        Assert.Equal(GameManager.PausedTimeScale, Time.timeScale);
        Assert.Equal("00:01", rig.TimerText);

        // The watched video: back to play with 80 s; the label shows 01:19 first and stays red.
        rig.Game.OnWatchVideoReward();
        rig.Host.Frames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(rig.Active(rig.Ui.WatchVideoPannel));
        Assert.True(rig.Hud.ControlUi.GetComponent<Canvas>()!.enabled);
        Assert.Equal("01:19", rig.TimerText);
        Assert.Equal(TimerScript.Red, rig.Timer.text!.color);

        // The second time-up fails the level without a second offer.
        Assert.True(rig.Host.RunUntil(() => rig.Active(rig.Ui.LevelFailedPannel), 60 * 85));
        Assert.Equal("00:01", rig.TimerText);
        Assert.Equal(1, rig.World.Count(OfferLine));
        Assert.False(rig.Active(rig.Ui.WatchVideoPannel));
        Assert.Equal(GameManager.PausedTimeScale, Time.timeScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5.5f)]
    public void A_time_that_never_lands_on_one_brings_no_offer(float levelTime)
    {
        using var rig = HudRig.Start(level: 3, levelTime: levelTime);
        rig.Host.RunSeconds(levelTime + 4);
        Assert.False(rig.Active(rig.Ui.WatchVideoPannel));
        Assert.False(rig.Active(rig.Ui.LevelFailedPannel));
        Assert.True(rig.Timer.timeLeft <= 0);
        Assert.Equal(0, rig.World.Count(OfferLine));
    }

    [Fact]
    public void Declining_the_offer_shows_the_failed_panel_with_the_game_running()
    {
        using var rig = HudRig.Start(level: 4, levelTime: 3);
        Assert.True(rig.Host.RunUntil(() => rig.Active(rig.Ui.WatchVideoPannel), 60 * 5));
        rig.Host.RunSeconds(0.5);
        rig.Host.Click("Panels/WatchVideoPannel/Card/Nothanks");
        rig.Host.RunSeconds(0.3);
        Assert.False(rig.Active(rig.Ui.WatchVideoPannel));
        Assert.True(rig.Active(rig.Ui.LevelFailedPannel));
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains("ShowInterstitial(True)", rig.Ads.Calls);
        // Player (the level has a start point), clown and friend are gone.
        Assert.False(rig.Director.Player.IsAlive());
        Assert.False(rig.Director.BoyEnemy.IsAlive());
    }

    [Fact]
    public void Closing_the_offer_takes_its_own_animation_and_then_fails_the_level()
    {
        using var rig = HudRig.Start(level: 4, levelTime: 3);
        Assert.True(rig.Host.RunUntil(() => rig.Active(rig.Ui.WatchVideoPannel), 60 * 5));
        rig.Host.RunSeconds(0.5);
        var raised = 0;
        rig.Ui.OnLevelFailedEvent.AddListener(() => raised++);
        rig.Host.Click("Panels/WatchVideoPannel/Card/Close");
        rig.Host.RunSeconds(0.5);
        Assert.Equal(0, raised);
        rig.Host.RunSeconds(0.15);
        Assert.Equal(1, raised);
        Assert.True(rig.Active(rig.Ui.LevelFailedPannel));
        Assert.Equal(1f, Time.timeScale);
    }
}
