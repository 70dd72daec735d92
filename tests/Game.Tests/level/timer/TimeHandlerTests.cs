using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The frame-time countdown that the HUD carries switched off in place of the level timer.</summary>
public class TimeHandlerTests
{
    [Fact]
    public void The_frame_countdown_counts_down_to_00_00_and_offers_the_video_there()
    {
        // Not a whole number, so the level timer's own step can never reach its time-up while it is off.
        using var rig = HudRig.Start(level: 2, levelTime: 2.5f);
        rig.Timer.enabled = false;
        var countdown = rig.Ui.TimerObject!.GetComponent<TimeHandler>()!;
        countdown.enabled = true;
        var label = rig.Ui.TimerObject.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        var shown = new List<string>();
        Assert.True(rig.Host.RunUntil(() =>
        {
            shown.Add(label.text);
            return !countdown.check;
        }, 60 * 5));
        shown.Add(label.text);

        var changes = shown.Where((s, i) => i == 0 || s != shown[i - 1]).SkipWhile(s => s != "00:02");
        Assert.Equal(["00:02", "00:01", "00:00"], changes);
        Assert.Equal(0f, countdown.timeLeft);
        Assert.True(rig.Ui.WatchVideoPannel!.activeInHierarchy);
        rig.Host.Frames(10);
        Assert.Equal("00:00", label.text);
    }
}
