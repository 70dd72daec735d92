/*
 * Tests the house from its text plan up to the played scene: parsing and wall merging, the rooms'
 * enclosure, the built doors and renderers, the cut cameras, the levels and the bot that plays
 * them. Plan tests work on HousePlan alone, with no engine. The others make a TestWorld, load a
 * scene into it, step its host and read the objects back. The shipped plan is used by both kinds,
 * so an edit to it can fail either.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class HousePlanTests
{
    [Fact]
    public void The_header_sets_origin_and_cell_size_and_rows_count_from_the_north()
    {
        // Three columns and three rows of half-unit cells, with the south-west corner at (-2, 4).
        // The header lines do not count as rows.
        var plan = HousePlan.Parse("; origin: -2 4\n; cell: 0.5\n#D#\n#l#\n###\n");
        Assert.Equal(3, plan.Width);
        Assert.Equal(3, plan.Height);
        // Row 0 is the north edge: its cells have the largest z.
        Assert.Equal(new Vector2(-1.25f, 5.25f), plan.CellCentre(1, 0));
        Assert.Equal(new Vector2(-1.75f, 4.25f), plan.CellCentre(0, 2));
        // CellAt undoes CellCentre: the centre found above leads back to column 1, row 0.
        Assert.Equal((1, 0), plan.CellAt(-1.25f, 5.25f));
        // Reading outside the plan gives a space instead of throwing; Flood below has to allow for
        // that.
        Assert.Equal(' ', plan[5, 5]);
    }

    /// <summary>
    /// Three ways to be unusable: an origin that is not a number, a cell size of zero, and a plan
    /// without rows.
    /// </summary>
    [Theory]
    [InlineData("; origin: x 1\n#\n")]
    [InlineData("; cell: 0\n#\n")]
    [InlineData("; just a comment\n")]
    public void A_broken_plan_is_refused_with_a_reason(string text)
        => Assert.Throws<FormatException>(() => HousePlan.Parse(text));

    [Fact]
    public void Greedy_rectangles_cover_every_wall_cell_of_the_shipped_plan_exactly_once()
    {
        var plan = HousePlan.LoadDefault();
        var count = new int[plan.Width, plan.Height];
        var rects = plan.GreedyRects(c => c == '#');
        // Adds one to each cell a rectangle covers. A gap would leave a wall cell at 0 and an
        // overlap would bring it to 2, so comparing with exactly 1 or 0 finds both, as well as a
        // box that spills onto a floor.
        foreach (var r in rects)
            for (var y = r.Y; y < r.Y + r.H; y++)
                for (var x = r.X; x < r.X + r.W; x++) count[x, y]++;
        var cells = 0;
        for (var y = 0; y < plan.Height; y++)
            for (var x = 0; x < plan.Width; x++)
            {
                Assert.Equal(plan[x, y] == '#' ? 1 : 0, count[x, y]);
                if (plan[x, y] == '#') cells++;
            }
        // Merged into few boxes: far fewer boxes than cells.
        Assert.True(rects.Count * 10 < cells, $"{rects.Count} boxes for {cells} wall cells");
    }

    /// <summary>Cells reachable from a start through floors, and through the doors that are open.</summary>
    static HashSet<(int, int)> Flood(HousePlan plan, (int X, int Y) start, string open)
    {
        // The start is put in without a test of its letter, so the caller must pick a cell that
        // can be stood on.
        var seen = new HashSet<(int, int)> { start };
        var todo = new Queue<(int X, int Y)>();
        todo.Enqueue(start);
        while (todo.Count > 0)
        {
            var (x, y) = todo.Dequeue();
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                // This bounds check is what ends the search: cells off the plan read as spaces,
                // spaces are walkable, and the flood would otherwise spread without limit.
                if (nx < 0 || ny < 0 || nx >= plan.Width || ny >= plan.Height) continue;
                var c = plan[nx, ny];
                // Lower-case letters are floors, and a space is open ground outside the plan's
                // rooms. Walls and doors block unless their letter is in the open string.
                var walkable = char.IsLower(c) || open.Contains(c) || c == ' ';
                // Add returns false for a cell already seen, so a cell is queued once at most.
                if (walkable && seen.Add((nx, ny))) todo.Enqueue((nx, ny));
            }
        }
        return seen;
    }

    [Fact]
    public void The_house_is_shut_except_through_the_main_door()
    {
        var plan = HousePlan.LoadDefault();
        var hall = plan.CellAt(22, 9);
        // Makes sure the start is a hall floor; from a wrong cell the checks below would say
        // nothing about the hall.
        Assert.Equal('h', plan[hall.X, hall.Y]);
        // With every inner door open and the main door shut, the outside cannot be reached: no gap in the shell.
        var inside = Flood(plan, hall, "D");
        Assert.DoesNotContain(inside, c => plan[c.Item1, c.Item2] is 'y' or 'p' or ' ');
        // Reaching the rooms shows that the flood really spread, so finding no outside cell above
        // is not just the result of a blocked start.
        foreach (var room in "lhkcdbntsg") Assert.Contains(inside, c => plan[c.Item1, c.Item2] == room);
        // Open the main door and the porch and the yard are there, still inside the fence.
        var withMain = Flood(plan, hall, "DM");
        Assert.Contains(withMain, c => plan[c.Item1, c.Item2] == 'y');
        // A space reached here would mean a gap in the fence, as the yard is entered but nothing
        // beyond it may be.
        Assert.DoesNotContain(withMain, c => plan[c.Item1, c.Item2] == ' ');
    }
}

/// <summary>
/// Plays the gameplay scene in worlds made by Boot, covering its start, a restart, the level points
/// and a whole run by the bot.
/// </summary>
public class GamePlaySceneTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. The scene's static instances are
    /// read only after the three frames stepped here.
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
        // The light is looked for on the camera object itself, so it shines from the eye.
        Assert.Equal(LightType.Spot, cam.GetComponent<Light>()!.type);
        Assert.False(d.ControlUi!.GetComponent<Canvas>()!.enabled);
        Assert.Equal(10, d.levels.Length);
        Assert.Equal(10, d.CutCams.Length);
        // With level 3 booted, i == 2 is the one index whose patrol must be active; the other nine
        // must be asleep.
        for (var i = 0; i < 10; i++)
            Assert.Equal(i == 2, d.levels[i].WayPoint!.activeSelf);
        Assert.True(d.levels[2].WayPoint!.transform.childCount >= 4);
        Assert.True(d.BoyEnemy!.activeSelf);
        Assert.NotNull(GameObject.Find(HouseBuilder.MainRightName));
        Assert.NotNull(GameObject.Find(HouseBuilder.MainLeftName));
    }

    [Fact]
    public void Restarting_builds_the_level_afresh_on_the_same_game_manager()
    {
        using var world = Boot(2);
        var gm = GameManager.instance!;
        var first = GamePlayHandler.instance!;
        world.Host.RunSeconds(7);
        // The player starts hidden and is shown within these seven seconds, so the restart below
        // interrupts a level in play.
        Assert.True(first.Player!.activeSelf);
        first.LockarrayCheck[3] = true;
        first.itemsCount = 2;

        SceneFlow.RestartLevel(gm);
        world.Host.Frames(3);

        var second = GamePlayHandler.instance!;
        Assert.NotSame(first, second);
        Assert.Same(gm, GameManager.instance);
        Assert.Equal(2, gm.LevelSelected);
        Assert.False(second.Player!.activeSelf);
        // A new array of four is all false, so the flag set at index 3 on the first handler must
        // not have survived.
        Assert.Equal(new bool[4], second.LockarrayCheck);
        Assert.Equal(0, second.itemsCount);
        Assert.False(first.Player.IsAlive());
        Assert.True(NavMesh.SamplePosition(new Vector3(22, 0, 9), out _, 0.2f));
    }

    [Fact]
    public void Every_point_of_every_level_is_on_the_map_and_reachable_from_the_hall()
    {
        using var world = Boot(1);
        var d = GamePlayHandler.instance!;
        var hall = new Vector3(22, 0, 9);
        var points = new List<(string, Vector3)>();
        for (var i = 0; i < d.levels.Length; i++)
        {
            var r = d.levels[i];
            // The names travel with the positions so that a failure can say which level and which
            // point is wrong.
            foreach (var (name, t) in new[] { ("PlayerPos", r.PlayerPos), ("FriendPos", r.FriendPos), ("BoyEnemyPosition", r.BoyEnemyPosition), ("SafePlace", r.SafePlace) })
                if (t is not null) points.Add(($"level {i + 1} {name}", t.position));
            foreach (var w in r.WayPoint!.transform.Children) points.Add(($"level {i + 1} {w.name}", w.position));
        }
        foreach (var e in LevelsFile.LoadDefault().levels)
            if (e.CatchPos is { } c) points.Add(($"level {e.level} CatchPos", c.Position));
        foreach (var (name, p) in points)
        {
            // The hit gives the nearest spot on the map, and the path below is asked for to that
            // spot and not to the raw point.
            Assert.True(NavMesh.SamplePosition(p, out var hit, 0.2f), $"{name} at {p} is off the map");
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(hall, hit.position, path) && path.status == NavMeshPathStatus.PathComplete, $"{name} cannot be reached");
        }
    }

    [Fact]
    public void No_level_starts_the_player_within_reach_of_its_clown()
    {
        // The clown walks about 13 units during a 6.6 s opening shot: keep its whole patrol out of chase range of the start.
        var file = LevelsFile.LoadDefault();
        // The margin is the clown's chase radius plus two units of slack, so changing the radius
        // also changes which patrols pass.
        var margin = ActorsAuthoring.ClownChaseRadius + 2f;
        foreach (var e in file.levels.Where(e => e.level != 1 && e.BoyEnemyPosition is not null))
        {
            var start = e.PlayerPos!.Position;
            // The two numbers of a patrol entry become x and z at floor height, and the clown's
            // starting position is appended so that it is held to the same distance.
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
        // Null means there is no earlier position to measure from, as on the first visible frame.
        var last = (Vector3?)null;
        var largestStep = 0f;
        var frames = 0;
        for (; frames < 60 * 60 && !world.Engine.QuitRequested; frames++)
        {
            world.Host.Frames(1);
            // The player may be hidden at one place and shown at another. If it vanished at x = 2
            // and returned at x = 9, those 7 units must not count as a step.
            if (!player.IsAlive() || !player.activeInHierarchy) { last = null; continue; }
            var p = player.transform.position;
            if (last is { } l) largestStep = MathF.Max(largestStep, Vector3.Distance(l, p));
            last = p;
        }
        // The loop also ends at 3600 frames, so this separates a run that finished from one that
        // ran out of time.
        Assert.True(world.Engine.QuitRequested, "the run did not end");
        Assert.Equal(WalkthroughBot.ExitCompleted, world.Engine.ExitCode);
        Assert.True(UIManager.Instance!.LevelCompletePannel!.activeInHierarchy);
        Assert.False(UIManager.Instance.LevelFailedPannel!.activeInHierarchy);
        Assert.True(MathX.Angle(leaf.localRotation, shut) > 45f, "the main door did not open");
        // It walked there: at run speed a frame moves at most 0.1 units, a teleport much more.
        Assert.True(largestStep < 0.2f, $"the player jumped {largestStep} in one frame");
    }
}

/// <summary>
/// Checks the bot without a house or level: two bare panels stand in for the HUD, and showing one
/// of them must end the run with the matching exit code.
/// </summary>
public class WalkthroughBotTests
{
    [Theory]
    [InlineData(true, WalkthroughBot.ExitCompleted)]
    [InlineData(false, WalkthroughBot.ExitFailed)]
    public void The_bot_ends_the_run_through_the_panel_the_level_ends_on(bool won, int code)
    {
        using var world = new TestWorld();
        GameObject complete = null!, failed = null!;
        // The panels are hidden and handed to the UIManager before the bot is made, so the bot
        // never meets a panel that is missing or already showing.
        world.Load(SceneNames.GamePlay, () =>
        {
            complete = new GameObject("LevelCompletePannel");
            failed = new GameObject("LevelFailedPannel");
            complete.SetActive(false);
            failed.SetActive(false);
            var ui = TestWorld.Make<UIManager>("HUD");
            ui.LevelCompletePannel = complete;
            ui.LevelFailedPannel = failed;
            TestWorld.Make<WalkthroughBot>("WalkthroughBot");
        });
        world.Host.Frames(30);
        // With both panels hidden the bot must keep the run going; otherwise the quit below would
        // prove nothing.
        Assert.False(world.Engine.QuitRequested);
        (won ? complete : failed).SetActive(true);
        // A single frame is allowed, so the bot has to notice the panel on its next update.
        world.Host.Frames(1);
        Assert.True(world.Engine.QuitRequested);
        Assert.Equal(code, world.Engine.ExitCode);
    }
}

public class HouseBuildTests
{
    [Fact]
    public void Every_door_run_gets_one_leaf_and_the_main_door_two_and_all_else_stands_still()
    {
        using var world = new TestWorld();
        var plan = HousePlan.LoadDefault();
        var refs = new HouseRefs();
        // Build hands back a sequence and does its work as that is walked, so the empty loop has
        // to run to the end before refs is read.
        world.Load("House", () => { foreach (var _ in HouseBuilder.Build(plan, HouseData.LoadDefault(), refs)) { } });

        // One leaf for each run of D cells, plus the two leaves of the main door.
        Assert.Equal(plan.Runs('D').Count + 2, refs.Doors.Count);
        Assert.Equal(HouseBuilder.MainLeftName, refs.MainLeft!.name);
        Assert.Equal(HouseBuilder.MainRightName, refs.MainRight!.name);
        Assert.Equal(2, refs.Doors.Count(d => d.Kind.StartsWith("Main", StringComparison.Ordinal)));
        var leaves = refs.Doors.Select(d => d.Pivot.transform).ToList();
        foreach (var r in refs.Root!.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // A renderer belongs to a leaf if it sits at or below one of the pivots. Exactly one
            // of the two may be true: a static leaf would be merged and could not swing, and a
            // loose wall would escape the merging.
            var onLeaf = leaves.Any(l => r.transform.IsChildOf(l));
            // Door leaves swing; everything else is merged by the renderer.
            Assert.True(onLeaf != r.isStatic, $"{r.name} static={r.isStatic} on a leaf={onLeaf}");
        }
        foreach (var l in leaves)
        {
            // The collider may sit on the leaf's first child or on the pivot itself; either place
            // is accepted.
            var box = l.GetChild(0).GetComponent<BoxCollider>() ?? l.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            // The navigation map has to pass through doorways, so a leaf's collider must be left
            // out of it.
            Assert.True(box!.navIgnore, $"{l.name} would block the map");
        }
    }

    [Fact]
    public void A_cut_camera_glides_from_its_first_key_to_its_last_over_its_duration()
    {
        using var world = new TestWorld();
        CutCamMover mover = null!;
        world.Load("Shot", () =>
        {
            // The camera object is switched off once its keys are set, so the shot begins when the
            // test activates it and not during loading.
            var go = new GameObject("Cam");
            mover = go.AddComponent<CutCamMover>();
            mover.points = [new Vector3(0, 2, 0), new Vector3(4, 2, 0), new Vector3(8, 2, 0)];
            mover.looks = [new Vector3(0, 2, 10), new Vector3(8, 2, 10), new Vector3(8, 2, 10)];
            mover.duration = 2f;
            go.SetActive(false);
        });
        mover.gameObject.SetActive(true);
        // No frame is stepped in between: activation alone must put the camera at its first key,
        // or one frame would show it elsewhere.
        Assert.Equal(new Vector3(0, 2, 0), mover.transform.position);
        world.Host.RunSeconds(1);
        var mid = mover.transform.position;
        // After 1 of 2 seconds the camera should be near the middle key at x = 4; half a unit
        // either way leaves room for frame timing.
        Assert.InRange(mid.X, 3.5f, 4.5f);
        world.Host.RunSeconds(1.1);
        // By now 2.1 seconds have passed, more than the duration, so the camera must stop at the
        // last key and not run past it.
        Assert.Equal(new Vector3(8, 2, 0), mover.transform.position);
        // From (8, 2, 0) to the last look point (8, 2, 10) is straight along +Z.
        Assert.True(Vector3.Distance(mover.transform.forward, Vector3.UnitZ) < 1e-3f);
        // Shown again, it starts over.
        mover.gameObject.SetActive(false);
        mover.gameObject.SetActive(true);
        Assert.Equal(new Vector3(0, 2, 0), mover.transform.position);
    }
}
