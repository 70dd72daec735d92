/*
 * Moves bodies into trigger volumes in an ItemRig level and watches what the volumes do. A goal
 * opens the completion panel only for the player, and only once the director's FinalCheckLevel is
 * set, which grabbing the last item does. Its check is logged even when the level does not end.
 * The last test times the glint of an ActiveItem.
 */
using System.Numerics;
using Marbleton.Game.Tests.level;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.items;

public class GoalTests
{
    [Fact]
    public void The_goal_completes_the_level_only_after_the_last_item_and_logs_every_entry()
    {
        using var rig = ItemRig.Create(3, 1, (r, _) =>
            ItemRig.Volume("Goal", new Vector3(0, 1, 20)).AddComponent<LevelCompleteCheck>());
        rig.Host.Frames(2);
        var goal = new Vector3(0, 0, 20);

        ItemRig.WalkTo(rig, goal);
        Assert.False(rig.CompletePanel.activeSelf);
        Assert.Contains("final check False: itemsCount    0 .ItemInLevel.Length 1", rig.Host.LogTexts);

        // Leaves the goal, so that the next walk there is a new entry, and reaches Item0, which
        // stands at the origin.
        ItemRig.WalkTo(rig, Vector3.Zero);
        ItemRig.Manager(rig).GrabItem();
        Assert.True(rig.Director.FinalCheckLevel);
        ItemRig.WalkTo(rig, goal);
        Assert.True(rig.CompletePanel.activeSelf);
        Assert.Contains("final check True: itemsCount    1 .ItemInLevel.Length 1", rig.Host.LogTexts);
    }

    [Fact]
    public void Something_other_than_the_player_in_the_goal_completes_nothing()
    {
        using var rig = ItemRig.Create(3, 0, (r, _) =>
            ItemRig.Volume("Goal", new Vector3(0, 1, 20)).AddComponent<LevelCompleteCheck>());
        rig.Host.Frames(2);
        // Set by hand, as this level has no item to grab. Without it the panel would stay shut
        // whoever entered.
        rig.Director.FinalCheckLevel = true;
        var crate = ItemRig.Volume("Crate", new Vector3(0, 1, -30));
        crate.AddComponent<Rigidbody>().isKinematic = true;
        rig.Host.Frames(2);
        crate.transform.position = new Vector3(0, 1, 20);
        rig.Host.Frames(4);
        Assert.False(rig.CompletePanel.activeSelf);
        // The log line proves that the goal noticed the crate, so the closed panel is a refusal
        // and not a missed contact.
        Assert.Contains("final check True: itemsCount    0 .ItemInLevel.Length 0", rig.Host.LogTexts);
    }

    [Fact]
    public void A_sparkle_spot_glints_for_two_seconds_on_each_entry()
    {
        ActiveItem spot = null!;
        using var rig = ItemRig.Create(3, 0, (r, _) =>
        {
            spot = ItemRig.Volume("Spot", new Vector3(0, 1, 0)).AddComponent<ActiveItem>();
            spot.ActivePartical = new GameObject("Glint");
            spot.ActivePartical.SetActive(false);
        });
        rig.Host.Frames(2);
        ItemRig.WalkTo(rig, Vector3.Zero);
        Assert.True(spot.ActivePartical!.activeSelf);
        rig.Host.RunSeconds(1.8);
        Assert.True(spot.ActivePartical.activeSelf);
        // The two runs add up to 2.2 seconds after the walk, just past the glint's two.
        rig.Host.RunSeconds(0.4);
        Assert.False(spot.ActivePartical.activeSelf);
    }
}
