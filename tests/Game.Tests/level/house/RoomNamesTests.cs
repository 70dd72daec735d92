using System.Numerics;

namespace Marbleton.Game.Tests.level.house;

/// <summary>The rooms as the player reads of them: on entering, on the map, and in the hints and objectives.</summary>
public class RoomNamesTests
{
    static readonly HousePlan Plan = HousePlan.LoadDefault();

    [Fact]
    public void Every_floor_of_the_plan_is_a_named_room_with_its_middle_inside_it()
    {
        var floors = new HashSet<char>();
        for (var y = 0; y < Plan.Height; y++)
            for (var x = 0; x < Plan.Width; x++)
                if (char.IsLower(Plan[x, y])) floors.Add(Plan[x, y]);
        Assert.All(floors, f => Assert.NotNull(RoomNames.Of(f)));
        Assert.Null(RoomNames.Of('#'));
        Assert.Null(RoomNames.Of('D'));
        foreach (var (room, at) in RoomNames.Centres(Plan))
            Assert.Equal(room, RoomNames.At(Plan, new Vector3(at.X, 0, at.Y)));
    }

    /// <summary>Where a level's words send the player: the thing stands in the room they name, by the name the HUD shows.</summary>
    [Theory]
    [InlineData(2, "Scissors", "Bedroom")]
    [InlineData(2, "SmallKeypickup", "Dining room")]
    [InlineData(3, "SmallKeypickup", "Living room")]
    [InlineData(4, "SmallKeypickup", "Bathroom")]
    [InlineData(5, "paintingPassword", "Dining room")]
    [InlineData(5, "SmallKeypickup", "Kitchen")]
    [InlineData(6, "SmallKeypickup", "Study")]
    [InlineData(7, "kitchenNote", "Kitchen")]
    [InlineData(8, "Book", "Bedroom")]
    [InlineData(10, "paintingPassword", "Living room")]
    [InlineData(10, "Mainkey", "Study")]
    public void The_hints_and_objectives_name_the_rooms_as_the_player_sees_them(int level, string thing, string room)
    {
        var entry = LevelsFile.LoadDefault().levels.Single(l => l.level == level);
        var items = ItemsFile.LoadDefault().levels.Single(l => l.level == level).items;
        var at = items.FirstOrDefault(i => i.name == thing)?.at ?? ClueFile.LoadDefault().clues.Single(c => c.id == thing).at;
        Assert.Equal(room, RoomNames.At(Plan, new Vector3(at[0], at[1], at[2])));
        Assert.Contains(room.ToLowerInvariant(), (entry.ObjectiveText + " " + entry.HintText).ToLowerInvariant());
    }
}
