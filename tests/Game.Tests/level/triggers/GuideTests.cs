/*
 * Tests the guide that walks from the player to the current level's target, and the volumes that
 * change that target. Create builds the level, bakes the floor and returns the pieces as a Guide
 * record. A test then calls the manager's DestinationFinder to spawn a guide and finds it with
 * Walking. The manager reads its target from currentTarget, which DesitantionTrigger overwrites
 * when the player enters its volume. Each test owns the rig inside the record and must dispose it.
 */
using System.Numerics;
using Marbleton.Game.Tests.level;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.triggers;

public class GuideTests
{
    sealed record Guide(LevelRig Rig, DestinationFinderManager Manager, GameObject Button, Transform[] Targets);

    /// <summary>
    /// A level 2 on a baked floor with two targets: entry 1 (level 2's) and a spare safe place. The
    /// guide floats <paramref name="height"/> above the floor its targets lie on (the scene's floats 1).
    /// </summary>
    static Guide Create(Vector3 target, Vector3? playerAt = null, float height = 0f)
    {
        DestinationFinderManager manager = null!;
        GameObject button = null!;
        Transform[] targets = [];
        var rig = TriggerRig.Create(2, r =>
        {
            var template = new GameObject("GuideTemplate");
            // Set on the template so that the guides made from it float at the same height.
            template.AddComponent<NavMeshAgent>().baseOffset = height;
            template.AddComponent<DestinationFinder>();
            // Kept inactive so it does not walk off itself and Walking does not return it. The
            // off-map test relies on this when it expects no guide at all.
            template.SetActive(false);
            button = new GameObject("DestinationButton");
            targets =
            [
                Primitive.Empty("Target1", null, Vector3.Zero).transform,
                Primitive.Empty("Target2", null, target).transform,
                Primitive.Empty("SafePlace", null, new Vector3(-20, 0, 20)).transform,
            ];
            manager = new GameObject("Finder").AddComponent<DestinationFinderManager>();
            manager.destinationFinderTemplate = template;
            manager.player = r.Player;
            manager.destinationButton = button;
            // Level 2 uses entry 1. The safe place is left out, so it can only become a target
            // through a retargeting volume.
            manager.currentTarget = [targets[0], targets[1]];
        }, playerAt);
        // The floor has to be baked before a guide is asked for, or its agent would have nothing
        // to walk on.
        rig.BakeFloor();
        rig.Host.Frames(2);
        return new Guide(rig, manager, button, targets);
    }

    static DestinationFinder? Walking() => GameObject.FindObjectOfType<DestinationFinder>();

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_guide_called_beside_its_target_stops_at_once_and_goes_a_little_over_three_seconds_later(float height)
    {
        // The target lies beside the player's start, so the guide has arrived as soon as it
        // appears.
        var g = Create(new Vector3(0, 0, -14), height: height);
        using var _ = g.Rig;
        g.Manager.DestinationFinder();
        g.Rig.Host.Frames(2);

        var guide = Walking();
        Assert.NotNull(guide);
        Assert.True(guide!.Arrived);
        var at = guide.transform.position;
        // The guide must still stand there at 2.8 s and be gone at 3.3 s, which brackets the
        // removal a little past three seconds.
        g.Rig.Host.RunSeconds(2.8);
        Assert.True(guide.IsAlive());
        Assert.True(Vector3.Distance(at, guide.transform.position) < 0.3f);
        g.Rig.Host.RunSeconds(0.5);
        Assert.False(guide.IsAlive());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_far_guide_walks_to_its_level_target_and_the_button_is_locked_for_twelve_seconds_of_game_time(float height)
    {
        var g = Create(new Vector3(15, 0, 15), height: height);
        using var _ = g.Rig;
        g.Manager.DestinationFinder();
        g.Rig.Host.Frames(2);
        var guide = Walking()!;
        Assert.Same(g.Targets[1], guide.Target);
        Assert.False(guide.Arrived);
        Assert.False(g.Button.activeSelf);

        // Fails if the guide has not arrived within 60 * 20 = 1200 steps.
        Assert.True(g.Rig.Host.RunUntil(() => guide.Arrived, 60 * 20));
        Assert.True(LevelRig.Flat(guide.transform.position, g.Targets[1].position) < 1.2f);
        // The floor is at y = 0, so the guide's height must equal its offset, to two decimals.
        Assert.Equal(height, guide.transform.position.Y, 2);

        // Paused, the lock does not run down.
        Time.timeScale = 0f;
        // Longer than the whole twelve-second lock, so a lock counted in real time would have
        // ended here and shown the button.
        g.Rig.Host.RunSeconds(15);
        Assert.False(g.Button.activeSelf);
        Time.timeScale = 1f;
        // 13 s of game time is more than the full lock, so the button is due back however long the
        // walk took.
        g.Rig.Host.RunSeconds(13);
        Assert.True(g.Button.activeSelf);
    }

    [Fact]
    public void A_guide_off_the_walkable_map_removes_itself_in_its_first_frame()
    {
        // The player stands far outside the baked floor, so the guide called from there has no
        // walkable ground under it.
        var g = Create(new Vector3(15, 0, 15), playerAt: new Vector3(200, 0, 200));
        using var _ = g.Rig;
        g.Manager.DestinationFinder();
        g.Rig.Host.Frames(3);
        Assert.Null(Walking());
    }

    [Fact]
    public void After_the_player_passes_a_retargeting_volume_the_next_guide_walks_to_the_new_target()
    {
        var g = Create(new Vector3(15, 0, 15));
        using var _ = g.Rig;
        g.Manager.DestinationFinder();
        g.Rig.Host.Frames(2);
        var first = Walking()!;

        // Added while the first guide is already walking, to show that a retarget changes the
        // table but not the guide under way.
        var trigger = TriggerRig.Volume("Retarget", new Vector3(0, 1, 5)).AddComponent<DesitantionTrigger>();
        trigger.SafePlace = g.Targets[2];
        trigger.index = 1;
        g.Rig.Host.Frames(2);
        TriggerRig.MoveTo(g.Rig, g.Rig.Player, new Vector3(0, 0, 5));
        Assert.Same(g.Targets[2], g.Manager.currentTarget[1]);
        Assert.Same(g.Targets[1], first.Target);

        // Removed so that Walking can only find the next guide. The frames that follow let the
        // destruction take effect.
        EngineObject.Destroy(first.gameObject);
        g.Rig.Host.Frames(2);
        // The manager is called directly, so the button being locked does not stand in the way.
        g.Manager.DestinationFinder();
        g.Rig.Host.Frames(2);
        Assert.Same(g.Targets[2], Walking()!.Target);
    }

    /// <summary>
    /// The table has two entries, so valid indexes are 0 and 1; these are the nearest values on
    /// either side. Both entries must be unchanged after the player has passed through.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_retargeting_volume_with_an_index_past_the_table_changes_nothing(int index)
    {
        var g = Create(new Vector3(15, 0, 15));
        using var _ = g.Rig;
        var trigger = TriggerRig.Volume("Retarget", new Vector3(0, 1, 5)).AddComponent<DesitantionTrigger>();
        trigger.SafePlace = g.Targets[2];
        trigger.index = index;
        g.Rig.Host.Frames(2);
        TriggerRig.MoveTo(g.Rig, g.Rig.Player, new Vector3(0, 0, 5));
        Assert.Equal([g.Targets[0], g.Targets[1]], g.Manager.currentTarget);
    }
}
