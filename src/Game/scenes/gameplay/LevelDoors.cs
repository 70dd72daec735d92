using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Which kind each house door is on a level: the level's own door entries (levels.json) win;
/// every other door is the plain working door the house data makes it.
/// </summary>
public static class LevelDoors
{
    /// <summary>The level's door entry whose cell lies in the leaf's run, if any.</summary>
    public static LevelDoor? EntryFor(HouseDoorLeaf leaf, HousePlan plan, LevelEntry? level)
        => level?.doors.FirstOrDefault(d => leaf.Holds(plan, d.at[0], d.at[1]));

    public static DoorKind KindOf(HouseDoorLeaf leaf, HousePlan plan, LevelEntry? level)
    {
        if (EntryFor(leaf, plan, level) is { } door) return Enum.Parse<DoorKind>(door.kind);
        return Enum.TryParse<DoorKind>(leaf.Kind, out var k) ? k : DoorKind.Single;
    }

    /// <summary>Makes every leaf of the house a door of its kind on this level, and records the gated ones.</summary>
    public static void Make(HouseRefs house, LevelEntry? level)
    {
        foreach (var d in house.Doors)
        {
            var entry = house.Plan is null ? null : EntryFor(d, house.Plan, level);
            DoorAuthoring.MakeDoor(d.Pivot, entry is null ? KindOf(d, house.Plan!, null) : Enum.Parse<DoorKind>(entry.kind));
            if (entry is not null) house.Gated.Add((d, entry));
        }
    }
}
