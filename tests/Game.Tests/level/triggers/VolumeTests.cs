/*
 * Tests two volume scripts: lvl3check, which completes level 3 some time after its second entry,
 * and oneTimeOneScript, which shows a message and changes the objective. The tests move the player
 * or an untagged crate into a volume at a shared position and check the state just before and just
 * after each delay. Comparing the two bodies shows which effects need the player: entries are
 * counted for both, but the message's tween and new objective come only with the player.
 */
using System.Numerics;
using Marbleton.Game.Tests.level;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.triggers;

public class VolumeTests
{
    static readonly Vector3 At = new(0, 1, 10);

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_level_3_end_volume_completes_4_s_after_its_second_entry_and_only_on_level_3(int level, bool completes)
    {
        lvl3check check = null!;
        GameObject crate = null!;
        using var rig = TriggerRig.Create(level, r =>
        {
            check = TriggerRig.Volume("Lvl3End", At).AddComponent<lvl3check>();
            // Untagged, to show that a body other than the player counts as an entry.
            crate = TriggerRig.Body(new GameObject("Crate"), "Untagged");
            crate.transform.position = new Vector3(20, 0, -20);
        });
        rig.Host.Frames(2);

        TriggerRig.MoveTo(rig, crate, At);
        Assert.Equal(1, check.Entries);
        // Longer than the 4 s wait, so a wait started by the first entry would have completed the
        // level by now.
        rig.Host.RunSeconds(5);
        Assert.False(rig.CompletePanel.activeSelf);

        TriggerRig.MoveTo(rig, rig.Player, At);
        Assert.Equal(2, check.Entries);
        // 3.8 s is just short of the wait and 4.2 s just past it. On level 4 both entries are
        // counted too, but the panel stays hidden.
        rig.Host.RunSeconds(3.8);
        Assert.False(rig.CompletePanel.activeSelf);
        rig.Host.RunSeconds(0.4);
        Assert.Equal(completes, rig.CompletePanel.activeSelf);
    }

    [Fact]
    public void Entries_after_the_second_complete_nothing_more()
    {
        lvl3check check = null!;
        using var rig = TriggerRig.Create(3, r => check = TriggerRig.Volume("Lvl3End", At).AddComponent<lvl3check>());
        rig.Host.Frames(2);
        // Each pass goes in and back out, as staying inside would not count again. Three passes
        // therefore give three entries.
        for (var i = 0; i < 3; i++)
        {
            TriggerRig.MoveTo(rig, rig.Player, At);
            TriggerRig.MoveTo(rig, rig.Player, new Vector3(0, 0, -15));
        }
        Assert.Equal(3, check.Entries);
        // Only the second entry's wait runs: one completion, shown once.
        rig.Host.RunSeconds(5);
        Assert.True(rig.CompletePanel.activeSelf);
    }

    static (LevelRig rig, GameObject text) Message(int level)
    {
        GameObject text = null!;
        var rig = TriggerRig.Create(level, r =>
        {
            text = new GameObject("SafePlaceText");
            // Scale and active state both start off, so a test can tell the panel being switched
            // on from the tween that grows it.
            text.transform.localScale = Vector3.Zero;
            text.SetActive(false);
            TriggerRig.Volume("SafeMessage", At).AddComponent<oneTimeOneScript>().text = text;
        });
        rig.Host.Frames(2);
        return (rig, text);
    }

    [Fact]
    public void The_player_in_the_message_volume_is_told_to_go_to_the_safe_place_and_may_then_complete_the_level()
    {
        var (rig, text) = Message(8);
        using var _ = rig;
        // Levels are counted from zero, so index 7 is level 8 and index 6, checked below, is its
        // neighbour.
        rig.Director.levels[7].ObjectiveText = "Find the key";
        TriggerRig.MoveTo(rig, rig.Player, At);
        Assert.True(text.activeSelf);
        Time.timeScale = 0f; // the message runs on real time
        // Entering the volume is not enough: the level may be completed only once the message has
        // grown in.
        Assert.False(rig.Director.FinalCheckLevel);

        rig.Host.RunSeconds(0.6);
        Assert.Equal(1f, text.transform.localScale.X, 3);
        Assert.Equal("Now GO to the safe place", rig.Director.levels[7].ObjectiveText);
        Assert.Equal("", rig.Director.levels[6].ObjectiveText);
        Assert.True(rig.Director.FinalCheckLevel);

        // 3.2 s after the pause the message is still up, and at 4.4 s it has shrunk to nothing and
        // been switched off.
        rig.Host.RunSeconds(2.6);
        Assert.True(text.activeSelf);
        rig.Host.RunSeconds(1.2);
        Assert.False(text.activeSelf);
        Assert.Equal(0f, text.transform.localScale.X, 3);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Another_object_in_the_message_volume_shows_the_panel_without_the_tween_or_the_objective()
    {
        var (rig, text) = Message(8);
        using var _ = rig;
        rig.Director.levels[7].ObjectiveText = "Find the key";
        var crate = TriggerRig.Body(new GameObject("Crate"), "Untagged");
        crate.transform.position = new Vector3(20, 0, -20);
        rig.Host.Frames(2);

        TriggerRig.MoveTo(rig, crate, At);
        // Longer than the 4.4 s in which the player's message is gone, so the panel still being
        // active shows that nothing hides it again for a crate.
        rig.Host.RunSeconds(5);
        Assert.True(text.activeSelf);
        Assert.Equal(0f, text.transform.localScale.X, 3);
        Assert.Equal("Find the key", rig.Director.levels[7].ObjectiveText);
        Assert.False(rig.Director.FinalCheckLevel);
    }
}
