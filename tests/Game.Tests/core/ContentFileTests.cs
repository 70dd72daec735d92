/*
 * Checks that content files are read through one path with one error type: whatever is wrong with
 * the file, the caller gets a ContentError that starts with the content name. Files are written to
 * a temporary folder, read back with the locks parser, and then the shipped files are loaded for
 * real.
 */
using System.Text;

namespace Marbleton.Game.Tests;

/// <summary>The one way content files are read, and its one error policy.</summary>
public class ContentFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and Dispose
    /// removes it.
    /// </summary>
    readonly string dir = TestWorld.NewDataDir();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    const string Locks = """{"keypadCode":"417","passwords":["a"],"answer":"3","doorCode":"2580","question":"Q?"}""";

    string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The first three cases are made from their label and ignore the text. The last is well-formed
    /// JSON that the locks parser must still refuse.
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { "missing", "" },
        { "a folder", "" },
        { "too long", "" },
        { "not JSON", "{ locks" },
        { "not a locks document", """{"keypadCode":"41"}""" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_missing_unreadable_or_invalid_file_throws_one_content_error_naming_it(string what, string text)
    {
        // The long file is one byte over the limit; labels without an arm of their own write their
        // text to bad.json.
        var path = what switch
        {
            "missing" => Path.Combine(dir, "none.json"),
            "a folder" => Directory.CreateDirectory(Path.Combine(dir, "folder.json")).FullName,
            "too long" => Write("long.json", new byte[LocksFile.MaxFileBytes + 1]),
            _ => Write("bad.json", Encoding.UTF8.GetBytes(text)),
        };
        // The name given here is not the path on disk, and it is the name that the message must
        // open with.
        var e = Assert.Throws<ContentError>(() => ContentFile.Read(path, "content/puzzles/locks.json", LocksFile.MaxFileBytes, LocksFile.Parse));
        Assert.StartsWith("content/puzzles/locks.json: ", e.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_skipped_and_the_shipped_files_all_read()
    {
        // EF BB BF is the UTF-8 byte order mark; getting 417 back shows it did not upset the JSON
        // parser.
        var path = Write("bom.json", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Locks)]);
        Assert.Equal("417", ContentFile.Read(path, "locks", LocksFile.MaxFileBytes, LocksFile.Parse).keypadCode);

        Assert.Equal(10, LevelsFile.LoadDefault().levels.Length);
        Assert.True(HousePlan.LoadDefault().Width > 0);
        Assert.NotEmpty(HouseData.LoadDefault().props);
        Assert.NotEmpty(ItemsFile.LoadDefault().levels);
        Assert.NotEmpty(LocksFile.LoadDefault().passwords);
        Assert.NotEmpty(TriggersFile.LoadDefault().guideTargets);
        Assert.NotEmpty(ClueFile.LoadDefault().clues);
        Assert.NotEmpty(CaptionTable.Shipped().captions);
    }
}
