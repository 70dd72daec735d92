/*
 * Tests three unrelated scene scripts: the car that stops its wheels, the rope cutter with its
 * shared instance, and the level 8 switch that enables a collider. Each test builds only the
 * objects its script needs through TriggerRig, sets their fields before the first frame, and then
 * runs time, calls the script or moves the player.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.triggers;

public class SceneScriptTests
{
    [Fact]
    public void The_cars_wheels_turn_for_ten_seconds_of_real_time_even_while_paused()
    {
        rotator wheel = null!;
        using var rig = TriggerRig.Create(5, r =>
        {
            var tier = new GameObject("Tier");
            wheel = tier.AddComponent<rotator>();
            wheel.Rotate = new Vector3(5, 0, 0);
            new GameObject("Car").AddComponent<carscript>().tiers = [tier];
        });
        // With game time stopped, only a wait on real time can end. The wheel must still be on at
        // 9.8 s and off at 10.2 s.
        Time.timeScale = 0f;
        rig.Host.RunSeconds(9.8);
        Assert.True(wheel.enabled);
        rig.Host.RunSeconds(0.4);
        Assert.False(wheel.enabled);
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_rope_cutter_fires_its_trigger_and_a_second_one_removes_the_first()
    {
        Animator anim = null!;
        CutRope first = null!;
        using var rig = TriggerRig.Create(2, r =>
        {
            var scene = new GameObject("RopeScene");
            anim = scene.AddComponent<Animator>();
            first = scene.AddComponent<CutRope>();
            first.anim = anim;
        });
        rig.Host.Frames(1);
        Assert.Same(first, CutRope.instance);
        // Called through the shared instance, as a caller without a reference to the component
        // would do it.
        CutRope.instance!.ActiveCutfun();
        Assert.True(anim.IsTriggerSet(CutRope.CutTrigger));

        // A second cutter destroys the first and stays alive, but the last assertion shows it does
        // not become the shared instance.
        var second = new GameObject("Second").AddComponent<CutRope>();
        rig.Host.Frames(1);
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        Assert.NotSame(second, CutRope.instance);
    }

    /// <summary>
    /// Both conditions are needed: the right level with the flag unset fails, and so does the flag
    /// set on level 7.
    /// </summary>
    [Theory]
    [InlineData(8, true, true)]
    [InlineData(8, false, false)]
    [InlineData(7, true, false)]
    public void The_level_8_switch_enables_its_collider_for_the_player_when_the_item_flag_was_set_at_start(
        int level, bool grabbed, bool enabled)
    {
        BoxCollider wall = null!;
        using var rig = TriggerRig.Create(level, r =>
        {
            var item = new GameObject("Item").AddComponent<GrabThingsScript>();
            // Set while the scene is being built, so it is already in place when the scripts
            // start.
            item.GrabMe = grabbed;
            wall = new GameObject("Wall").AddComponent<BoxCollider>();
            wall.enabled = false;
            TriggerRig.Volume("Switch", new Vector3(0, 1, 10)).AddComponent<LevelTrigger>().colider = wall;
        });
        rig.Host.Frames(2);
        TriggerRig.MoveTo(rig, rig.Player, new Vector3(0, 0, 10));
        Assert.Equal(enabled, wall.enabled);
    }
}
