/*
 * Checks that LocksFile loads the default locks data with the expected values, and that Parse
 * throws a FormatException for malformed input.
 */
using System.Text;

namespace Marbleton.Game.Tests.level.locks;

public class LocksFileTests
{
    [Fact]
    public void The_shipped_file_reads_and_keeps_the_three_password_forms()
    {
        var f = LocksFile.LoadDefault();
        Assert.Equal(["Marbleton", "marbleton", "MARBLETON"], f.passwords);
        Assert.Equal("3", f.answer);
        // Only the closing question mark is pinned, so the wording can change without breaking the
        // test.
        Assert.EndsWith("?", f.question);
    }

    /// <summary>
    /// The cases cover a two-digit keypad code, a letter in that code, a three-digit door code, a
    /// two-character answer, an empty password list, a blank question, and a root that is an array
    /// instead of an object.
    /// </summary>
    [Theory]
    [InlineData("""{"keypadCode":"41","passwords":["a"],"answer":"3","doorCode":"2580","question":"Q?"}""")]
    [InlineData("""{"keypadCode":"41a","passwords":["a"],"answer":"3","doorCode":"2580"}""")]
    [InlineData("""{"keypadCode":"417","passwords":["a"],"answer":"3","doorCode":"258"}""")]
    [InlineData("""{"keypadCode":"417","passwords":["a"],"answer":"33","doorCode":"2580"}""")]
    [InlineData("""{"keypadCode":"417","passwords":[],"answer":"3","doorCode":"2580"}""")]
    [InlineData("""{"keypadCode":"417","passwords":["a"],"answer":"3","doorCode":"2580","question":" "}""")]
    [InlineData("""[1,2]""")]
    public void A_bad_locks_file_is_refused(string json) =>
        Assert.Throws<FormatException>(() => LocksFile.Parse(Encoding.UTF8.GetBytes(json)));
}
