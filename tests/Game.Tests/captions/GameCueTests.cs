/*
 * Plays the situations that set off warning cues and checks two records of each: the clip in the
 * host's audio log and the line in the caption strip. The first test uses the whole HUD for the
 * timer and the padlock, the second a level rig with only a strip and a friend. Captions are
 * switched on through the preference key before the cue is due.
 */
using System.Numerics;
using Marbleton.Platform;
using Marbleton.Game.Tests.level;

namespace Marbleton.Game.Tests.captions;

/// <summary>The game's own warning cues, heard and, with captions on, read in the HUD's strip.</summary>
public class GameCueTests
{
    static CaptionStrip Strip() => GameObject.FindObjectOfType<CaptionStrip>()!;

    [Fact]
    public void The_timer_running_low_and_a_refused_padlock_are_heard_and_captioned_in_the_hud()
    {
        // From 13 seconds the timer needs about four to read 00:09, well inside the eight allowed.
        using var rig = HudRig.Start(level: 2, levelTime: 13, before: _ => PlayerPrefs.SetInt(CaptionStrip.PrefKey, 1));
        // The warning sounds once, on the step that takes the timer under ten seconds.
        Assert.True(rig.Host.RunUntil(() => rig.TimerText == "00:09", 60 * 8));
        Assert.Single(rig.Host.Audio, e => e.Clip == "timer warning");
        Assert.Contains("[time is running out]", Strip().Shown);
        rig.Host.RunSeconds(2);
        // The timer is still under ten seconds here, so a warning repeated on each step would show
        // up as more entries.
        Assert.Single(rig.Host.Audio, e => e.Clip == "timer warning");

        var locks = rig.Ui.PinPanel!.GetComponent<LockSystem>()!;
        locks.KeypadCode = "123";
        locks.Code!.text = "999";
        locks.OKbtn();
        Assert.Single(rig.Host.Audio, e => e.Clip == "lock error");
        // The time warning may still be up, so the newest line is read from the end.
        Assert.Equal("[the padlock buzzes: wrong]", Strip().Shown[^1]);
    }

    [Fact]
    public void The_friend_calls_out_once_as_it_starts_to_hurry_and_the_caption_says_from_where()
    {
        using var rig = LevelRig.Create(7, r => CaptionStrip.Build(), playerAt: new Vector3(0, 0, 4));
        PlayerPrefs.SetInt(CaptionStrip.PrefKey, 1);
        rig.BakeFloor();
        var friend = FriendAuthoring.Build(null);
        rig.Director.Friend = friend;
        // With CompanionAi off, FriendScript is the one left to drive the friend.
        friend.GetComponent<CompanionAi>()!.enabled = false;
        var script = friend.GetComponent<FriendScript>()!;
        script.enabled = true;
        script.AreaToChase = 6f;
        friend.SetActive(true);
        rig.Host.Frames(3);
        Assert.True(script.SoundCheck);
        // Three frames have run, so a call made on each frame would be counted more than once.
        Assert.Single(rig.Host.Audio, e => e.Clip == "friend call");
        Assert.Equal(new[] { "[your friend calls out, behind you]" }, Strip().Shown);
    }
}
