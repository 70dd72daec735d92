/*
 * Checks the shipped level, lock, item and clue data for agreement with each other and with the
 * house. The first tests compare the loaded files directly, pairing the clue kinds a level asks
 * for with those it offers and searching the player's texts for codes. One test feeds malformed
 * JSON to the parser. The last three boot level 1 headless, run three frames and query its
 * navigation map for places and patrols of the other levels too. Apart from those booted worlds,
 * the tests share just the four static files, which they only read.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The shipped level content against itself: every code has its clue on the level, nothing gives a code away, everything can be reached.</summary>
public class LevelContentTests
{
    /// <summary>
    /// Loaded once for the whole class, so a file that fails to load fails every test here, not
    /// just those that use it.
    /// </summary>
    static readonly LevelsFile Levels = LevelsFile.LoadDefault();
    static readonly LocksFile Locks = LocksFile.LoadDefault();
    static readonly ItemsFile Items = ItemsFile.LoadDefault();
    static readonly ClueFile Clues = ClueFile.LoadDefault();

    /// <summary>
    /// Single makes a level with no item record, or with two, throw instead of passing as a level
    /// without items.
    /// </summary>
    static string[] ItemNames(int level) => Items.levels.Single(l => l.level == level).items.Select(i => i.name).ToArray();

    /// <summary>The kinds of clue a level needs: one per code its doors and items ask for.</summary>
    static IEnumerable<ClueKind> Needed(LevelEntry e)
    {
        foreach (var d in e.doors)
        {
            if (d.kind == LevelDoor.KeypadDoor) yield return ClueKind.DoorCode;
            if (d.kind != LevelDoor.Padlocked) continue;
            // Anything but lock1 and lock2 counts as the question lock. That holds because the
            // parser refuses unknown names such as "lock4", as the bad-entry test shows.
            yield return d.@lock switch { "lock1" => ClueKind.KeypadCode, "lock2" => ClueKind.Password, _ => ClueKind.Question };
        }
        // The book asks the question by itself, so a level can need it without a lock3 door. Both
        // may yield it, and the duplicate is harmless.
        if (ItemNames(e.level).Contains(PlayerManager.BookName)) yield return ClueKind.Question;
    }

    /// <summary>The kinds of clue a level offers: its clue props, the painting's note and the question the panel itself asks.</summary>
    static HashSet<ClueKind> Offered(LevelEntry e)
    {
        var kinds = Clues.OnLevel(e.level).Select(c => c.kind).ToHashSet();
        // The painting's note is not in the clue file, so the item's presence stands for the
        // password clue. That the note really holds the password is checked separately against
        // PasswordText.
        if (ItemNames(e.level).Contains(PlayerManager.PaintingName)) kinds.Add(ClueKind.Password);
        if (e.doors.Any(d => d.@lock == "lock3") || ItemNames(e.level).Contains(PlayerManager.BookName)) kinds.Add(ClueKind.Question);
        return kinds;
    }

    [Fact]
    public void Every_code_a_level_asks_for_has_its_clue_on_that_level()
    {
        var asked = 0;
        foreach (var e in Levels.levels)
            foreach (var kind in Needed(e))
            {
                asked++;
                Assert.True(Offered(e).Contains(kind), $"level {e.level} asks for a {kind} but shows no clue for it");
            }
        // Without this floor the test would pass on empty door lists, as the loop would then
        // assert nothing.
        Assert.True(asked >= 8, "the levels ask for fewer codes than the design");
    }

    [Fact]
    public void Each_clue_tells_its_code_and_the_house_holds_the_answer_to_the_question()
    {
        var clock = Clues.clues.Single(c => c.kind == ClueKind.KeypadCode);
        // Keeps only the digits, so a clock text with "4:17" gives "417". Any other digit in the
        // text would join the result and break the match.
        Assert.Equal(Locks.keypadCode, Regex.Replace(clock.text, "[^0-9]", ""));
        Assert.Contains(Locks.doorCode, Clues.clues.Single(c => c.kind == ClueKind.DoorCode).text);
        Assert.Contains(Locks.passwords[0], PlayerManager.PasswordText);
        // "How many beds ...": count them in the house.
        Assert.Contains("beds", Locks.question);
        // A bunk bed is two beds to sleep in.
        var beds = HouseData.LoadDefault().props.Sum(p => p.kind switch { "bed" or "kidbed" => 1, "bunkbed" => 2, _ => 0 });
        // One bed, one kidbed and one bunkbed would make "4". The answer is compared as text, so
        // it must be written in plain digits, not as a word.
        Assert.Equal(Locks.answer, beds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void No_objective_or_hint_gives_a_code_or_answer_away()
    {
        // The keypad code is digits only, so a search for it would miss the same number written as
        // a clock time. The "4:17" entry covers that form.
        var secrets = new[] { Locks.keypadCode, Locks.doorCode, "4:17" }.Concat(Locks.passwords).ToArray();
        foreach (var e in Levels.levels)
            foreach (var text in new[] { e.ObjectiveText, e.HintText })
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"level {e.level} lacks a text");
                foreach (var s in secrets)
                    Assert.DoesNotContain(s.ToLowerInvariant(), text.ToLowerInvariant());
                // The answer is a short number, so it is matched as a whole word: a "4" would be
                // found in "4 beds" but not in "14".
                Assert.DoesNotMatch(@"\b" + Regex.Escape(Locks.answer) + @"\b", text);
            }
    }

    [Fact]
    public void Every_door_entry_names_a_door_of_the_house()
    {
        var plan = HousePlan.LoadDefault();
        foreach (var e in Levels.levels)
            foreach (var d in e.doors)
            {
                var (x, y) = plan.CellAt(d.at[0], d.at[1]);
                Assert.True(plan[x, y] is 'D' or 'M', $"level {e.level}: {d.kind} at {d.at[0]}, {d.at[1]} is not on a door");
                // The optional from point must lie on a cell that is not blank in the plan.
                if (d.from is { } from) Assert.NotEqual(' ', plan[plan.CellAt(from[0], from[1]).X, plan.CellAt(from[0], from[1]).Y]);
            }
        // The main door opens on levels 5 and 10 by "lock2" alone.
        Assert.Equal([5, 10], Levels.levels.Where(e => e.doors.Any(d => d.@lock == "lock2")).Select(e => e.level));
    }

    /// <summary>
    /// In order, the cases are a position with one coordinate, an unknown kind, an unknown lock,
    /// and a padlocked door with no from point.
    /// </summary>
    [Theory]
    [InlineData("""{"levels":[{"level":1,"doors":[{"at":[1],"kind":"KeyDoor"}]}]}""")]
    [InlineData("""{"levels":[{"level":1,"doors":[{"at":[1,2],"kind":"Trapdoor"}]}]}""")]
    [InlineData("""{"levels":[{"level":1,"doors":[{"at":[1,2],"kind":"Padlocked","lock":"lock4","from":[1,1]}]}]}""")]
    [InlineData("""{"levels":[{"level":1,"doors":[{"at":[1,2],"kind":"Padlocked","lock":"lock1"}]}]}""")]
    public void A_bad_door_entry_is_refused(string json)
        => Assert.Throws<FormatException>(() => LevelsFile.Parse(System.Text.Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void Every_item_goal_and_clue_can_be_reached_on_the_map()
    {
        using var world = new TestWorld();
        GameBoot.Start(world.Engine, new BootOptions { Level = 1, Headless = true });
        world.Host.Frames(3);
        var hall = new Vector3(22, 0, 9);
        var places = new List<(string What, Vector3 At, float Reach)>();
        foreach (var l in Items.levels)
        {
            // The grab volume is 2.4 wide; the player's body is 0.35 round.
            foreach (var i in l.items) places.Add(($"level {l.level} {i.name}", new Vector3(i.at[0], 0, i.at[2]), 1.4f));
            if (l.goal is { } g) places.Add(($"level {l.level} goal", new Vector3(g[0], 0, g[2]), 1.4f));
        }
        foreach (var c in Clues.clues) places.Add(($"clue {c.id}", new Vector3(c.at[0], 0, c.at[2]), LookAtAuthoring.LookReach - 0.5f));
        foreach (var (what, at, reach) in places)
        {
            Assert.True(NavMesh.SamplePosition(at, out var hit, reach), $"{what} at {at} is off the map");
            // The sample above measures in three dimensions from height 0. This one measures
            // across the floor only and is strict, so a hit exactly at reach fails.
            Assert.True(new Vector2(hit.position.X - at.X, hit.position.Z - at.Z).Length() < reach, $"{what} is out of reach of the map");
            var path = new NavMeshPath();
            // A partial path stops short of the place, so finding a path is not enough: it must be
            // complete from the hall.
            Assert.True(NavMesh.CalculatePath(hall, hit.position, path) && path.status == NavMeshPathStatus.PathComplete, $"{what} cannot be reached");
        }
    }

    [Fact]
    public void Every_guide_target_lies_within_arrival_of_the_map_so_a_guide_can_get_there()
    {
        using var world = new TestWorld();
        GameBoot.Start(world.Engine, new BootOptions { Level = 1, Headless = true });
        world.Host.Frames(3);
        var triggers = TriggersFile.LoadDefault();
        var hall = new Vector3(22, 0, 9);
        // Guide targets carry no level number; their index gives it, entry 0 being level 1.
        // Retargets name their own level.
        var targets = triggers.guideTargets.Select((t, i) => ($"level {i + 1}'s first target", t))
            .Concat(triggers.retargets.Select(r => ($"a level {r.level} retarget", r.safePlace)));
        foreach (var (what, t) in targets)
        {
            var at = new Vector3(t[0], t[1], t[2]);
            Assert.True(NavMesh.SamplePosition(at, out var hit, DestinationFinder.ArriveDistance), $"{what} at {at} is off the map");
            // Allows only 80% of the arrival distance, leaving a fifth as margin for a guide that
            // stops a little short of the map point.
            Assert.True(new Vector2(hit.position.X - at.X, hit.position.Z - at.Z).Length() < DestinationFinder.ArriveDistance * 0.8f, $"{what} at {at} is too far from the map");
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(hall, hit.position, path) && path.status == NavMeshPathStatus.PathComplete, $"{what} cannot be reached");
        }
    }

    [Fact]
    public void No_patrol_walks_through_a_door_its_level_keeps_shut()
    {
        using var world = new TestWorld();
        GameBoot.Start(world.Engine, new BootOptions { Level = 1, Headless = true });
        world.Host.Frames(3);
        var plan = HousePlan.LoadDefault();
        foreach (var e in Levels.levels.Where(e => e.doors.Length > 0))
        {
            // The cells of every door run the level gates.
            var gated = e.doors.Select(d => plan.CellAt(d.at[0], d.at[1])).Select(c => Run(plan, c.X, c.Y)).ToArray();
            var way = e.WayPoint.Select(w => new Vector3(w[0], 0, w[1])).ToArray();
            // The modulo closes the loop: with four way points, leg 3 runs from the last back to
            // the first.
            for (var i = 0; i < way.Length; i++)
            {
                var path = new NavMeshPath();
                Assert.True(NavMesh.CalculatePath(way[i], way[(i + 1) % way.Length], path), $"level {e.level}: patrol leg {i} has no path");
                for (var c = 1; c < path.corners.Length; c++)
                    for (var t = 0f; t <= 1f; t += 0.02f)
                    {
                        // Steps of 0.02 split each straight stretch into fiftieths, so a 10-unit
                        // stretch is tested every 0.2 units. Longer stretches are sampled more
                        // coarsely.
                        var p = Vector3.Lerp(path.corners[c - 1], path.corners[c], t);
                        var cell = plan.CellAt(p.X, p.Z);
                        Assert.False(gated.Any(g => g.Contains(cell)), $"level {e.level}: patrol leg {i} crosses a gated door at {p}");
                    }
            }
        }
    }

    /// <summary>The cells of the door run holding a cell (its door characters, joined along the run).</summary>
    static HashSet<(int X, int Y)> Run(HousePlan plan, int x, int y)
    {
        var ch = plan[x, y];
        var cells = new HashSet<(int, int)>();
        var todo = new Stack<(int X, int Y)>([(x, y)]);
        while (todo.Count > 0)
        {
            var c = todo.Pop();
            // Add returns false for a cell already taken, which keeps neighbours from pushing each
            // other forever. Only the starting character spreads, so a 'D' run stops at an
            // adjoining 'M'.
            if (plan[c.X, c.Y] != ch || !cells.Add(c)) continue;
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) }) todo.Push((c.X + dx, c.Y + dy));
        }
        return cells;
    }
}
