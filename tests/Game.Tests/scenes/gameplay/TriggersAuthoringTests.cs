/*
 * Boots single levels and checks their trigger volumes, the guide that leads the player to a
 * target, the ending of level 8 and the rope scene of level 2. Boot returns after three frames,
 * when the opening shot may still be running, so the tests that move the player or count lights
 * first wait for the player to become active. The handlers are reached through static instances,
 * which is why two worlds are never open at once.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.scenes.gameplay;

/// <summary>The triggers as the gameplay scene authors them from content/puzzles/triggers.json.</summary>
public class TriggersAuthoringTests
{
    static TestWorld Boot(int level)
    {
        var world = new TestWorld();
        GameBoot.Start(world.Engine, new BootOptions { Level = level, Headless = true });
        world.Host.Frames(3);
        return world;
    }

    [Theory]
    [InlineData(3, "Lvl3End")]
    [InlineData(8, "SafePlaceMessage")]
    [InlineData(8, "DestinationTrigger")]
    [InlineData(9, "SafePlaceMessage")]
    [InlineData(8, "LevelTrigger")]
    public void Each_level_gets_its_own_volumes_only(int level, string volume)
    {
        // Each volume is looked for on its own level and on one that must lack it: level 3 is set
        // against 4, DestinationTrigger against 1, and the other volumes against 7.
        using (var world = Boot(level)) Assert.NotNull(GameObject.Find(volume));
        // Every level from 2 on retargets the guide somewhere; level 1 does not.
        using (var other = Boot(level == 3 ? 4 : volume == "DestinationTrigger" ? 1 : 7)) Assert.Null(GameObject.Find(volume));
    }

    [Fact]
    public void The_guide_button_on_the_controls_calls_a_guide_before_the_player_and_locks_itself()
    {
        using var world = Boot(2);
        var manager = DestinationFinderManager.instance!;
        var file = TriggersFile.LoadDefault();
        Assert.Equal(10, manager.currentTarget.Length);
        // TargetOf takes the level's number while the file's list counts from 0, so level 2 is
        // entry 1. The three numbers of an entry are x, y and z.
        Assert.Equal(new Vector3(file.guideTargets[1][0], file.guideTargets[1][1], file.guideTargets[1][2]), manager.TargetOf(2)!.position);
        Assert.NotNull(manager.destinationButton!.GetComponent<Button>());
        Assert.Equal(KeyCode.T, manager.destinationButton.GetComponent<Button>()!.hotkey);

        manager.destinationButton.GetComponent<Button>()!.onClick.Invoke();
        world.Host.Frames(2);
        Assert.False(manager.destinationButton.activeSelf);
        var guide = GameObject.FindObjectOfType<DestinationFinder>();
        Assert.NotNull(guide);
        // Same asks for the very same transform, not just an equal position.
        Assert.Same(manager.TargetOf(2), guide!.Target);
    }

    [Fact]
    public void A_called_guide_walks_to_its_target_stops_and_goes_three_seconds_later_leaving_no_light_behind()
    {
        using var world = Boot(2);
        Assert.True(world.Host.RunUntil(() => GamePlayHandler.instance?.Player?.activeSelf == true, 60 * 12));
        static int Lights() => LevelKnowledge.All<Light>().Count();
        // Counted before the guide is called, so the scene's own lights cancel out and the guide's
        // light is the whole difference.
        var before = Lights();
        DestinationFinderManager.instance!.DestinationFinder();
        world.Host.Frames(2);
        var guide = GameObject.FindObjectOfType<DestinationFinder>()!;
        Assert.Equal(before + 1, Lights());

        Assert.True(world.Host.RunUntil(() => guide.Arrived, 60 * 30), $"the guide never arrived; it stands at {guide.transform.position}");
        // A little over three seconds, so the check does not fall on the very frame in which the
        // guide goes.
        world.Host.RunSeconds(3.2);
        // The variable still holds the guide after it has gone, so IsAlive has to be asked rather
        // than a test for null.
        Assert.False(guide.IsAlive());
        Assert.Null(GameObject.FindObjectOfType<DestinationFinder>());
        Assert.Equal(before, Lights());
    }

    [Fact]
    public void On_level_8_walking_up_to_the_book_does_not_let_the_level_end_but_taking_it_and_answering_its_question_does()
    {
        using var world = Boot(8);
        Assert.True(world.Host.RunUntil(() => GamePlayHandler.instance?.Player?.activeSelf == true, 60 * 12));
        var d = GamePlayHandler.instance!;
        var player = d.Player!;
        var book = d.CurrentLevel!.ItemInLevel.Single(i => i.name == PlayerManager.BookName);
        // The height is dropped to the floor first, then the player is placed 0.8 to the -Z side
        // of the book, near enough to grab it.
        var byBook = book.transform.position with { Y = 0 } + new Vector3(0, 0, -0.8f);
        var goal = GameObject.Find("LevelGoal8")!.transform.position with { Y = 0 };
        var complete = UIManager.Instance!.LevelCompletePannel!;
        var objective = d.CurrentLevel.ObjectiveText;
        // Sets the player down at once, without walking, and runs three frames so the scene can
        // react to the new place.
        void Go(Vector3 at)
        {
            player.transform.position = at;
            world.Host.Frames(3);
        }

        Go(byBook);
        world.Host.RunSeconds(1); // longer than the message's half-second tween
        Assert.False(d.FinalCheckLevel);
        Assert.Equal(objective, d.CurrentLevel.ObjectiveText);
        // The goal is tried with the book still lying there, and must not complete the level.
        Go(goal);
        Assert.False(complete.activeInHierarchy);

        Go(byBook);
        var manager = player.GetComponent<PlayerManager>()!;
        // Standing by the book has to raise grabItem before GrabItem is called. The item alone is
        // not enough here: its question is answered before the level may end.
        Assert.True(manager.grabItem);
        manager.GrabItem();
        var question = UIManager.Instance.PinPanel!.GetComponent<LockSystem>()!;
        question.QuestionAns!.text = LocksFile.LoadDefault().answer;
        question.OKquesbtn();
        world.Host.RunSeconds(1);
        // The second that has just run outlasts the message's tween, so the whole text is
        // compared.
        Assert.Equal(oneTimeOneScript.Message, d.CurrentLevel.ObjectiveText);
        Assert.True(d.FinalCheckLevel);
        Go(goal);
        Assert.True(complete.activeInHierarchy);
    }

    [Fact]
    public void On_level_two_the_rope_scene_carries_the_cutter()
    {
        using var world = Boot(2);
        var cutter = CutRope.instance;
        Assert.NotNull(cutter);
        Assert.Equal("RopeScene", cutter!.gameObject.name);
        cutter.ActiveCutfun();
        Assert.True(cutter.anim!.IsTriggerSet(CutRope.CutTrigger));
    }
}
