/*
 * Boots the gameplay scene headless at a chosen level and checks its starting state, its restart,
 * the placing of its level points and a full automatic run. Boot returns a world already stepped
 * three frames, which the test owns and disposes. Tests reach the running scene through static
 * instances such as GamePlayHandler.instance, so these have to be read after Boot, and again after
 * a restart.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class GamePlaySceneTests
{
    /// <summary>
    /// Levels are numbered from 1 here, while the levels array counts from 0. The three frames let
    /// the scene finish starting before a test looks at it.
    /// </summary>
    static TestWorld Boot(int level, bool autoplay = false)
    {
        var world = new TestWorld();
        GameBoot.Start(world.Engine, new BootOptions { Level = level, Autoplay = autoplay, Headless = true });
        world.Host.Frames(3);
        return world;
    }

    [Fact]
    public void The_scene_starts_with_the_player_hidden_and_every_other_levels_patrol_asleep()
    {
        using var world = Boot(3);
        var d = GamePlayHandler.instance!;
        Assert.Equal(SceneNames.GamePlay, world.Engine.Scenes.ActiveSceneName);
        Assert.False(d.Player!.activeSelf);
        Assert.Equal("Player", d.Player.tag);
        Assert.NotNull(d.Player.GetComponent<CharacterController>());
        Assert.NotNull(d.Player.GetComponent<FirstPersonController>());
        var cam = d.Player.transform.GetChild(0).gameObject;
        Assert.NotNull(cam.GetComponent<Camera>());
        // The flashlight is held off the eye, right and low, so the shadows it casts can be seen.
        var torch = cam.GetComponentsInChildren<Light>(includeInactive: true).Single();
        Assert.Equal(LightType.Spot, torch.type);
        Assert.True(torch.transform.localPosition.X > 0.15f && torch.transform.localPosition.Y < -0.15f);
        Assert.False(d.ControlUi!.GetComponent<Canvas>()!.enabled);
        Assert.Equal(10, d.levels.Length);
        Assert.Equal(10, d.CutCams.Length);
        // Level 3 sits at index 2, so that patrol alone may be awake.
        for (var i = 0; i < 10; i++)
            Assert.Equal(i == 2, d.levels[i].WayPoint!.activeSelf);
        Assert.True(d.levels[2].WayPoint!.transform.childCount >= 4);
        Assert.True(d.BoyEnemy!.activeSelf);
        Assert.NotNull(GameObject.Find(HouseBuilder.MainRightName));
        Assert.NotNull(GameObject.Find(HouseBuilder.MainLeftName));
    }

    [Fact]
    public void The_level_being_played_stays_the_one_built_when_the_selection_changes_during_play()
    {
        // The next-level button raises the selection a frame before the scene goes; nothing of the
        // running level may follow it.
        using var world = Boot(3);
        var gm = GameManager.instance!;
        var d = GamePlayHandler.instance!;
        var data = SharedRecords.Progress;
        // Progress starts one short of the level being played. Completing level 3 must raise it to
        // 3; had the new selection been followed, it would become 6.
        data.LevelCompleted = 2;
        // The opening shot is over by then, so the selection changes during play and not during
        // the start.
        world.Host.RunSeconds(7);
        gm.LevelSelected = 6;

        Assert.Equal(3, d.Level);
        Assert.Same(d.levels[2], d.CurrentLevel);
        UIManager.Instance!.OnLevelCompletePannelShow();
        world.Host.Frames(1);
        Assert.Equal(3, data.LevelCompleted);
    }

    [Fact]
    public void Restarting_builds_the_level_afresh_on_the_same_game_manager()
    {
        using var world = Boot(2);
        var gm = GameManager.instance!;
        var first = GamePlayHandler.instance!;
        world.Host.RunSeconds(7);
        Assert.True(first.Player!.activeSelf);
        // Dirties the running level, so that values carried over by the restart would show in the
        // second handler.
        first.LockarrayCheck[3] = true;
        first.itemsCount = 2;

        SceneFlow.RestartLevel(gm);
        world.Host.Frames(3);

        // The static instance has to be read again, because the restart replaces the handler while
        // the game manager stays.
        var second = GamePlayHandler.instance!;
        Assert.NotSame(first, second);
        Assert.Same(gm, GameManager.instance);
        Assert.Equal(2, gm.LevelSelected);
        Assert.False(second.Player!.activeSelf);
        Assert.Equal(new bool[4], second.LockarrayCheck);
        Assert.Equal(0, second.itemsCount);
        // The old player must be destroyed, not merely hidden, and the reference held here still
        // lets that be asked.
        Assert.False(first.Player.IsAlive());
        // The hall must be on the navigation map again after the rebuild, or nothing could walk in
        // the restarted level.
        Assert.True(NavMesh.SamplePosition(new Vector3(22, 0, 9), out _, 0.2f));
    }

    [Fact]
    public void Every_point_of_every_level_is_on_the_map_and_reachable_from_the_hall()
    {
        using var world = Boot(1);
        // One boot is enough, as the handler holds the points of all ten levels and not just those
        // of level 1.
        var d = GamePlayHandler.instance!;
        var hall = new Vector3(22, 0, 9);
        var points = new List<(string, Vector3)>();
        for (var i = 0; i < d.levels.Length; i++)
        {
            var r = d.levels[i];
            foreach (var (name, t) in new[] { ("PlayerPos", r.PlayerPos), ("FriendPos", r.FriendPos), ("BoyEnemyPosition", r.BoyEnemyPosition), ("SafePlace", r.SafePlace) })
                if (t is not null) points.Add(($"level {i + 1} {name}", t.position));
            foreach (var w in r.WayPoint!.transform.Children) points.Add(($"level {i + 1} {w.name}", w.position));
        }
        // Catch positions are read from the levels file and join the same list, so they meet the
        // same two checks.
        foreach (var e in LevelsFile.LoadDefault().levels)
            if (e.CatchPos is { } c) points.Add(($"level {e.level} CatchPos", c.Position));
        foreach (var (name, p) in points)
        {
            // The map may be at most 0.2 units from the point; a larger radius could snap a point
            // inside a wall to the floor beside it.
            Assert.True(NavMesh.SamplePosition(p, out var hit, 0.2f), $"{name} at {p} is off the map");
            var path = new NavMeshPath();
            // The status is checked as well as the result, because a partial path that stops short
            // of the point does not count as reachable.
            Assert.True(NavMesh.CalculatePath(hall, hit.position, path) && path.status == NavMeshPathStatus.PathComplete, $"{name} cannot be reached");
        }
    }

    [Fact]
    public void No_level_starts_the_player_within_reach_of_its_clown()
    {
        // The clown walks about 13 units during a 6.6 s opening shot: keep its whole patrol out of chase range of the start.
        var file = LevelsFile.LoadDefault();
        // Two units are added to the chase radius, so a clown at its nearest patrol point still
        // has to come closer before it can give chase.
        var margin = ClownAuthoring.ChaseRadius + 2f;
        // Level 1 and levels without a clown position are exempt.
        foreach (var e in file.levels.Where(e => e.level != 1 && e.BoyEnemyPosition is not null))
        {
            var start = e.PlayerPos!.Position;
            // A patrol entry holds x and z only; y is set to 0. The clown's own starting position
            // is tested along with them.
            var points = e.WayPoint.Select(w => new Vector3(w[0], 0, w[1])).Append(e.BoyEnemyPosition!.Position);
            foreach (var p in points)
                Assert.True(Vector3.Distance(start, p) > margin, $"level {e.level}: patrol point {p} is {Vector3.Distance(start, p):0.0} from the start");
            Assert.True(e.WayPoint.Length >= 4, $"level {e.level} has {e.WayPoint.Length} patrol points");
        }
    }

    [Fact]
    public void Autoplay_on_level_1_opens_the_main_door_is_caught_and_ends_on_the_level_complete_panel()
    {
        using var world = Boot(1, autoplay: true);
        var d = GamePlayHandler.instance!;
        var player = d.Player!;
        var leaf = GameObject.Find(HouseBuilder.MainRightName)!.transform;
        var shut = leaf.localRotation;
        var last = (Vector3?)null;
        var largestStep = 0f;
        var frames = 0;
        // At most 3600 frames, so a bot that gets stuck fails the test instead of hanging it.
        for (; frames < 60 * 60 && !world.Engine.QuitRequested; frames++)
        {
            world.Host.Frames(1);
            // Forgetting the last position while the player is hidden or gone keeps its next
            // appearance elsewhere from counting as a jump.
            if (!player.IsAlive() || !player.activeInHierarchy) { last = null; continue; }
            var p = player.transform.position;
            if (last is { } l) largestStep = MathF.Max(largestStep, Vector3.Distance(l, p));
            last = p;
        }
        Assert.True(world.Engine.QuitRequested, "the run did not end");
        // The exit code tells a completed level from a failed one; the panels below must agree
        // with it.
        Assert.Equal(WalkthroughBot.ExitCompleted, world.Engine.ExitCode);
        Assert.True(UIManager.Instance!.LevelCompletePannel!.activeInHierarchy);
        Assert.False(UIManager.Instance.LevelFailedPannel!.activeInHierarchy);
        Assert.True(MathX.Angle(leaf.localRotation, shut) > 45f, "the main door did not open");
        // It walked there: at run speed a frame moves at most 0.1 units, a teleport much more.
        Assert.True(largestStep < 0.2f, $"the player jumped {largestStep} in one frame");
    }
}
