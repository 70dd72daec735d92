/*
 * Checks the shipped house data against the shipped plan, so that a player can tell rooms apart by
 * sight. Neighbours walks the plan's cells to find which indoor rooms open on one another, and
 * WallOf and LampOf turn a room's look into text that can be compared. Further tests ask for a
 * wall pattern and a landmark unique to each indoor room, and for a FormatException with a telling
 * message on bad JSON.
 */
using System.Text;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The rooms' looks in the shipped house data: every room told apart from those it opens on.</summary>
public class HouseLookTests
{
    static readonly HousePlan Plan = HousePlan.LoadDefault();
    static readonly HouseData Data = HouseData.LoadDefault();
    /// <summary>
    /// The plan letters of the indoor floors. The porch 'p' and the yard 'y' are left out, so
    /// neither ever forms a pair in Neighbours.
    /// </summary>
    const string Indoors = "lhkcdbntsg";

    /// <summary>Pairs of rooms one can see from one into the other: a door between them, or floors meeting with no wall.</summary>
    static HashSet<(char, char)> Neighbours(HousePlan plan)
    {
        var pairs = new HashSet<(char, char)>();
        void Add(char a, char b)
        {
            if (a == b || !Indoors.Contains(a) || !Indoors.Contains(b)) return;
            // The smaller letter goes first, so a doorway met from either side is one entry. That
            // is why the test looks for ('c', 'h') and not ('h', 'c').
            pairs.Add(a < b ? (a, b) : (b, a));
        }
        for (var y = 0; y < plan.Height; y++)
            for (var x = 0; x < plan.Width; x++)
            {
                var c = plan[x, y];
                if (c is 'D' or 'M')
                {
                    // Both axes are tried without asking which way the door faces: walls and other
                    // door cells are not indoor letters, so Add drops them.
                    Add(plan[x - 1, y], plan[x + 1, y]);
                    Add(plan[x, y - 1], plan[x, y + 1]);
                }
                // Looking right and down is enough, since two touching cells are met from the left
                // or upper one. Past the last column or row the plan gives a blank, which Add
                // drops.
                Add(c, plan[x + 1, y]);
                Add(c, plan[x, y + 1]);
            }
        return pairs;
    }

    static string WallOf(HouseRoom r) => $"{r.WallPattern} {string.Join(",", r.paper)} {string.Join(",", r.print)}";
    /// <summary>
    /// A room with no lamp gives an empty text, so two such rooms count as having the same lamp.
    /// </summary>
    static string LampOf(HouseRoom r) => string.Join(",", r.lamp ?? []);

    [Fact]
    public void No_two_rooms_that_share_a_doorway_share_both_their_walls_and_their_lamps()
    {
        var pairs = Neighbours(Plan);
        // The plan's doorways as the house has them: the hall opens on five rooms and the porch.
        Assert.Contains(('c', 'h'), pairs);
        Assert.Contains(('h', 'k'), pairs);
        Assert.Contains(('n', 's'), pairs);
        // Guards the loop below, which would pass without checking anything if the walk found no
        // pairs.
        Assert.True(pairs.Count >= 11, $"only {pairs.Count} doorways found");
        foreach (var (a, b) in pairs)
        {
            HouseRoom ra = Data.Room(a)!, rb = Data.Room(b)!;
            // Neighbours may share their walls or their lamps; only both together fail.
            Assert.False(WallOf(ra) == WallOf(rb) && LampOf(ra) == LampOf(rb), $"{ra.name} and {rb.name} share a doorway, their walls and their lamps");
        }
    }

    [Fact]
    public void Every_room_has_its_own_look_and_a_landmark_that_stands_in_it_alone()
    {
        var patterns = new HashSet<WallPattern?>();
        foreach (var letter in Indoors)
        {
            var room = Data.Room(letter);
            Assert.True(room is not null, $"no look for room {letter}");
            Assert.NotNull(room!.WallPattern);
            Assert.NotNull(room.lamp);
            Assert.True(patterns.Add(room.WallPattern), $"{room.name} repeats another room's wall pattern");
            Assert.False(string.IsNullOrEmpty(room.landmark), $"{room.name} has no landmark");
            Assert.Contains(room.landmark, Furniture.Kinds);
            // Each prop of the landmark's kind is traced from its position to a plan cell and that
            // cell's letter, so a second one in another room fails the test.
            var rooms = Data.props.Where(p => p.kind == room.landmark).Select(p =>
            {
                var (x, y) = Plan.CellAt(p.Position.X, p.Position.Z);
                return Plan[x, y];
            }).ToList();
            // Needed before the check on all of them, which an empty list would pass.
            Assert.True(rooms.Count > 0, $"{room.name}'s landmark {room.landmark} is nowhere");
            Assert.All(rooms, r => Assert.Equal(letter, r));
        }
        // Each floor letter of the plan, outside included, has its look.
        foreach (var letter in Indoors + "py") Assert.NotNull(Data.Room(letter));
    }

    [Theory]
    [InlineData("""{"rooms":[{"room":"h","wall":"Polkadots"}]}""", "no wall pattern")]
    [InlineData("""{"rooms":[{"room":"h","wall":"3"}]}""", "no wall pattern")]
    [InlineData("""{"rooms":[{"room":"h","floor":"Lava"}]}""", "no floor pattern")]
    [InlineData("""{"rooms":[{"room":"hk","wall":"Damask"}]}""", "one plan letter")]
    [InlineData("""{"rooms":[{"room":"h","lamp":[1,0.5]}]}""", "lamp is r, g, b")]
    [InlineData("""{"lights":[{"name":"L","color":[1]}]}""", "r, g, b")]
    public void A_room_or_light_that_cannot_be_built_is_refused(string json, string reason)
    {
        // Each row has one defect and a piece of the message it must cause, so a refusal for some
        // other reason does not count. A pattern given as a digit in quotes is refused like an
        // unknown name.
        var e = Assert.Throws<FormatException>(() => HouseData.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(reason, e.Message);
    }
}
