/*
 * Holds the items file to its format and the shipped copy to the levels' needs. Malformed JSON, a
 * wrong number of coordinates, an empty name or a level 0 must end in a FormatException, and the
 * shipped file must list the expected items.
 */
namespace Marbleton.Game.Tests.level.items;

public class ItemsFileTests
{
    /// <summary>
    /// Closes the JSON that the rows leave open and supplies a rope scene, so that a row is refused
    /// for its own defect and not for a missing scene.
    /// </summary>
    const string Rope = """, "ropeScene": { "chairAt": [1, 0, 1] } }""";

    [Theory]
    [InlineData("""{ "levels": [ { "level": 0, "goal": [0, 0, 0], "items": [] } ]""" + Rope)]
    [InlineData("""{ "levels": [ { "level": 2, "goal": [0, 0], "items": [] } ]""" + Rope)]
    [InlineData("""{ "levels": [ { "level": 2, "goal": [0, 0, 0], "items": [ { "name": "", "at": [0, 0, 0] } ] } ]""" + Rope)]
    [InlineData("""{ "levels": [ { "level": 2, "goal": [0, 0, 0], "items": [ { "name": "Book", "at": [0, 0] } ] } ]""" + Rope)]
    [InlineData("""{ "levels": [] }""")]
    [InlineData("""not json""")]
    public void A_malformed_items_file_is_refused(string json) =>
        Assert.Throws<FormatException>(() => ItemsFile.Parse(System.Text.Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void The_shipped_file_places_the_small_key_painting_and_book_where_the_objectives_ask()
    {
        var file = ItemsFile.LoadDefault();
        string[] Names(int level) => file.levels.Single(l => l.level == level).items.Select(i => i.name).ToArray();
        // The comparison is ordered: levels 1 to 10, each once and ascending. The names below are
        // held to their order too.
        Assert.Equal(Enumerable.Range(1, 10), file.levels.Select(l => l.level));
        Assert.Equal(["Scissors", PlayerManager.SmallKeyName], Names(2));
        Assert.Equal([PlayerManager.PaintingName, PlayerManager.SmallKeyName], Names(5));
        Assert.Equal(["Doll", "MusicBox", "Candle"], Names(7));
        Assert.Equal([PlayerManager.BookName], Names(8));
        Assert.Equal([PlayerManager.PaintingName, "Mainkey"], Names(10));
        Assert.Empty(Names(1));
        Assert.Empty(Names(9));
        // Level 3 ends through its garage volume alone: a goal volume would end it with the key.
        Assert.Null(file.levels.Single(l => l.level == 3).goal);
    }
}
