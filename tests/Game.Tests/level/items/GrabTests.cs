/*
 * Covers what a press of the grab button does, from coming near an item to the level being ready
 * to finish. Walking into an item's volume sets the manager's grabItem and GrabObj and shows the
 * button; GrabItem then hides the item, lowers itemToSteal, raises the director's itemsCount and
 * sets FinalCheckLevel when nothing is left. The list in the director's level record decides how
 * many items are needed, while items outside it can still be picked up. Tests position the player
 * with WalkTo before they press.
 */
using System.Numerics;
using Marbleton.Game.Tests.level;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.items;

public class GrabTests
{
    /// <summary>
    /// Runs two frames before handing the rig over, after which itemToSteal holds the number of
    /// listed items and Hands has been kept or put away for the level.
    /// </summary>
    static LevelRig Started(int level, int listed, Action<LevelRig, PlayerManager>? build = null)
    {
        var rig = ItemRig.Create(level, listed, build);
        rig.Host.Frames(2);
        return rig;
    }

    [Fact]
    public void An_empty_item_list_makes_the_button_do_nothing_not_even_a_sound()
    {
        using var rig = Started(3, 0, (r, _) => ItemRig.Item("Stray", new Vector3(0, 1, 0)));
        var manager = ItemRig.Manager(rig);
        ItemRig.WalkTo(rig, Vector3.Zero);
        // Nearness alone sets this, though Stray is in no list. The press that follows does
        // nothing because the list is empty, not because the item is out of reach.
        Assert.True(manager.grabItem);

        manager.GrabItem();
        Assert.True(manager.grabItem);
        Assert.True(GameObject.Find("Stray")!.activeSelf);
        Assert.False(rig.Director.FinalCheckLevel);
        Assert.Equal(0, rig.Director.itemsCount);
        Assert.Equal(0, ItemRig.Played(rig, ItemRig.GrabClip));
    }

    [Fact]
    public void The_button_comes_up_near_an_item_goes_on_leaving_and_comes_back_on_return()
    {
        using var rig = Started(3, 1);
        var manager = ItemRig.Manager(rig);
        Assert.Equal(1, manager.itemToSteal);
        // Level records are indexed from zero, so level 3 is levels[2].
        var item = rig.Director.levels[2].ItemInLevel[0];

        ItemRig.WalkTo(rig, Vector3.Zero);
        Assert.True(manager.grabItem);
        Assert.True(manager.GrabButton!.activeSelf);
        Assert.Same(item, manager.GrabObj);
        Assert.Contains("ready to Steal item", rig.Host.LogTexts);

        ItemRig.WalkTo(rig, new Vector3(0, 0, -15));
        Assert.False(manager.grabItem);
        Assert.False(manager.GrabButton.activeSelf);
        // GrabObj keeps the last item after the player has left, so it does not tell whether
        // anything is in reach; grabItem does.
        Assert.Same(item, manager.GrabObj);

        ItemRig.WalkTo(rig, Vector3.Zero);
        Assert.True(manager.GrabButton.activeSelf);
    }

    [Fact]
    public void Each_grab_counts_the_item_and_the_last_one_lets_the_level_finish()
    {
        using var rig = Started(3, 2);
        var manager = ItemRig.Manager(rig);
        var items = rig.Director.levels[2].ItemInLevel;

        ItemRig.WalkTo(rig, items[0].transform.position);
        manager.GrabItem();
        Assert.False(items[0].activeSelf);
        Assert.False(manager.GrabButton!.activeSelf);
        // With two items listed, itemToSteal goes 2, 1, 0 while itemsCount goes 0, 1, 2, and
        // FinalCheckLevel waits for the zero.
        Assert.Equal(1, manager.itemToSteal);
        Assert.Equal(1, rig.Director.itemsCount);
        Assert.False(rig.Director.FinalCheckLevel);
        Assert.Equal(1, ItemRig.Played(rig, ItemRig.GrabClip));

        ItemRig.WalkTo(rig, items[1].transform.position);
        manager.GrabItem();
        Assert.Equal(0, manager.itemToSteal);
        Assert.Equal(2, rig.Director.itemsCount);
        Assert.True(rig.Director.FinalCheckLevel);
        Assert.Contains("item Grabbed", rig.Host.LogTexts);
    }

    [Fact]
    public void A_press_with_nothing_in_reach_only_plays_the_sound()
    {
        using var rig = Started(3, 1);
        var manager = ItemRig.Manager(rig);
        // The player still stands at z -15, well outside Item0's volume, which reaches 1.5 from
        // the origin. The sound plays all the same, unlike with an empty list.
        manager.GrabItem();
        Assert.Equal(1, manager.itemToSteal);
        Assert.Equal(0, rig.Director.itemsCount);
        Assert.True(rig.Director.levels[2].ItemInLevel[0].activeSelf);
        Assert.Equal(1, ItemRig.Played(rig, ItemRig.GrabClip));
    }

    [Fact]
    public void More_grabs_than_listed_items_go_below_zero_and_the_level_stays_finishable()
    {
        using var rig = Started(3, 1, (r, _) => ItemRig.Item("Extra", new Vector3(20, 1, 0)));
        var manager = ItemRig.Manager(rig);
        ItemRig.WalkTo(rig, Vector3.Zero);
        manager.GrabItem();
        Assert.True(rig.Director.FinalCheckLevel);

        ItemRig.WalkTo(rig, new Vector3(20, 0, 0));
        manager.GrabItem();
        // One listed item and two grabs take the count 1, 0, -1. The flag set at zero must survive
        // the step below it.
        Assert.Equal(-1, manager.itemToSteal);
        Assert.Equal(2, rig.Director.itemsCount);
        Assert.True(rig.Director.FinalCheckLevel);
    }

    [Theory]
    [InlineData(PlayerManager.SmallKeyName, true)]
    [InlineData("Vase", false)]
    public void Only_the_small_key_marks_the_key_as_held(string name, bool held)
    {
        // The build step runs after the rig has filled the list, so this assignment replaces it
        // and the item can carry the name under test.
        using var rig = Started(4, 0, (r, _) =>
            r.Director.levels[3].ItemInLevel = [ItemRig.Item(name, new Vector3(0, 1, 0))]);
        ItemRig.WalkTo(rig, Vector3.Zero);
        ItemRig.Manager(rig).GrabItem();
        Assert.Equal(held, rig.Director.LockarrayCheck[PlayerManager.SmallKeyFlag]);
        // OneLock has its own constant for the flag, so a held key must show under that index as
        // well as the manager's.
        Assert.Equal(held, rig.Director.LockarrayCheck[OneLock.SmallKeyFlag]);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_hands_stay_only_on_level_two_and_only_there_a_grab_cuts_the_ropes(int level, bool level2)
    {
        Animator rope = null!;
        using var rig = Started(level, 1, (r, m) =>
        {
            m.Hands = new GameObject("Hands");
            // The rope scene is built for level 3 too, so an unset trigger there comes from the
            // level and not from a missing CutRope.
            var scene = new GameObject("RopeScene");
            rope = scene.AddComponent<Animator>();
            scene.AddComponent<CutRope>().anim = rope;
        });
        var manager = ItemRig.Manager(rig);
        Assert.Equal(level2, manager.Hands!.activeSelf);
        ItemRig.WalkTo(rig, Vector3.Zero);
        manager.GrabItem();
        Assert.Equal(level2, rope.IsTriggerSet(CutRope.CutTrigger));
    }
}
