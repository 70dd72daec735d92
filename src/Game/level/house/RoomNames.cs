using System.Numerics;

namespace Marbleton.Game;

/// <summary>
/// The rooms of the house as the player reads of them: the floor letters of the plan, the name the
/// HUD shows on entering a room and on the mini-map, and the one the hints and objectives use.
/// </summary>
public static class RoomNames
{
    static readonly Dictionary<char, string> names = new()
    {
        ['l'] = "Living room", ['h'] = "Hall", ['k'] = "Kitchen", ['c'] = "Corridor", ['d'] = "Dining room",
        ['b'] = "Bedroom", ['n'] = "Kids room", ['t'] = "Bathroom", ['s'] = "Study", ['g'] = "Garage",
        ['p'] = "Porch", ['y'] = "Yard",
    };

    /// <summary>Every room's name, as shown.</summary>
    public static IReadOnlyCollection<string> All => names.Values;

    /// <summary>The room a floor letter of the plan belongs to, or null for walls, doors and outside.</summary>
    public static string? Of(char floor) => names.GetValueOrDefault(floor);

    /// <summary>The room a world point stands in, or null.</summary>
    public static string? At(HousePlan plan, Vector3 world)
    {
        var (x, y) = plan.CellAt(world.X, world.Z);
        return Of(plan[x, y]);
    }

    /// <summary>Each room's middle on the ground (world x, z): the centre of its floor cells' bounds, the yard and porch left out.</summary>
    public static Dictionary<string, Vector2> Centres(HousePlan plan)
    {
        var bounds = new Dictionary<char, (int x0, int y0, int x1, int y1)>();
        for (var y = 0; y < plan.Height; y++)
            for (var x = 0; x < plan.Width; x++)
            {
                var c = plan[x, y];
                if (!names.ContainsKey(c) || c is 'y' or 'p') continue;
                bounds[c] = bounds.TryGetValue(c, out var b) ? (Math.Min(b.x0, x), Math.Min(b.y0, y), Math.Max(b.x1, x), Math.Max(b.y1, y)) : (x, y, x, y);
            }
        var centres = new Dictionary<string, Vector2>();
        foreach (var (c, b) in bounds)
        {
            var (centre, _) = plan.WorldRect(new CellRect(b.x0, b.y0, b.x1 - b.x0 + 1, b.y1 - b.y0 + 1));
            centres[names[c]] = centre;
        }
        return centres;
    }
}
