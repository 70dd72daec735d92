/*
 * Boots the gameplay scene headless at a chosen level, checks its items against the items file,
 * then plays level two from the first item to the win. Boot starts the game and hands back a
 * running world, which the test must dispose. After that the tests reach the scene through the
 * static GamePlayHandler and UIManager instances, so Boot has to come first.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.scenes.gameplay;

/// <summary>The items as the gameplay scene authors them from content/puzzles/items.json.</summary>
public class ItemsAuthoringTests
{
    static TestWorld Boot(int level)
    {
        var world = new TestWorld();
        GameBoot.Start(world.Engine, new BootOptions { Level = level, Headless = true });
        world.Host.Frames(3);
        return world;
    }

    [Fact]
    public void Every_level_lists_its_items_from_the_file_and_only_the_selected_levels_are_out()
    {
        var file = ItemsFile.LoadDefault();
        using var world = Boot(7);
        var d = GamePlayHandler.instance!;
        foreach (var l in file.levels)
        {
            // Levels count from 1 and the array from 0, so level 7 is read at index 6. The names
            // are compared in order.
            var listed = d.levels[l.level - 1].ItemInLevel;
            Assert.Equal(l.items.Select(i => i.name), listed.Select(i => i.name));
            Assert.All(listed, i => Assert.Equal(l.level == 7, i.activeSelf));
            Assert.All(listed, i => Assert.Equal(GrabThingsScript.ItemTag, i.tag));
        }
        Assert.NotNull(GameObject.Find("LevelGoal7"));
        Assert.Null(GameObject.Find("LevelGoal6"));
    }

    [Fact]
    public void On_level_two_the_key_is_taken_with_the_grab_button_and_the_goal_then_wins_the_level()
    {
        using var world = Boot(2);
        var d = GamePlayHandler.instance!;
        var ui = UIManager.Instance!;
        var manager = d.Player!.GetComponent<PlayerManager>()!;
        world.Host.RunSeconds(7);
        d.BoyEnemy!.SetActive(false); // the clown's patrol would catch the player at the key
        Assert.True(d.Player.activeSelf);
        Assert.True(manager.Hands!.activeSelf);

        // The scissors first (they cut the ropes), then the key: the last one lets the goal end the level.
        var items = d.levels[1].ItemInLevel;
        Assert.Equal(["Scissors", PlayerManager.SmallKeyName], items.Select(i => i.name));
        foreach (var item in items)
        {
            // Checked before each pick-up: still false after the scissors, so taking one of the
            // two items is not enough.
            Assert.False(d.FinalCheckLevel);
            // Only X and Z come from the item, which keeps the player on the floor whatever height
            // the item lies at.
            d.Player.transform.position = new Vector3(item.transform.position.X, 0, item.transform.position.Z);
            world.Host.Frames(4);
            Assert.True(ui.PickObjbtn!.activeSelf);
            ui.PickObjbtn.GetComponent<Button>()!.onClick.Invoke();
            Assert.False(item.activeSelf);
        }
        Assert.True(d.LockarrayCheck[PlayerManager.SmallKeyFlag]);
        Assert.True(d.FinalCheckLevel);

        world.Host.RunSeconds(7); // the rope scene puts the hands away
        Assert.False(manager.Hands.activeSelf);
        var goal = GameObject.Find("LevelGoal2")!.transform.position;
        d.Player.transform.position = new Vector3(goal.X, 0, goal.Z);
        world.Host.Frames(4);
        Assert.True(ui.LevelCompletePannel!.activeSelf);
    }
}
