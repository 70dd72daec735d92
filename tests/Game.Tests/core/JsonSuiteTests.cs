/*
 * Feeds the same raw bytes to SafeJson and to the readers of progress, remote ad configuration,
 * settings, shipped-style ad configuration and preferences, to check that they judge them alike.
 * The cases come from the Hostile table, whose text Bytes turns into raw bytes, and from
 * JsonSuite, where the first letter of the file name gives the kind. Both theories end in
 * EveryLoader, which holds the rules for each kind.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

/// <summary>Every reader of outside JSON against hostile text: accept what must be accepted (y), refuse what must be refused (n), survive the rest (i).</summary>
public class JsonSuiteTests
{
    /// <summary>
    /// The repository's own table, which always runs. Text is written as it stands, except that \xHH
    /// is one raw byte (for text that is not valid UTF-8).
    /// </summary>
    public static TheoryData<char, string, string> Hostile => new()
    {
        { 'y', "an empty object", "{}" },
        { 'y', "a record", "{\"LevelCompleted\":3,\"PlayerName\":\"Ann\"}" },
        { 'y', "an escaped surrogate pair", "{\"PlayerName\":\"\\ud83d\\ude00\"}" },
        { 'y', "white space round it", " \t\r\n{\"a\":[1,2]} \n" },
        { 'y', "nesting of 64", new string('[', 64) + new string(']', 64) },
        { 'y', "a lone number", "12" },
        { 'n', "cut short", "{\"LevelCompleted\":3," },
        { 'n', "a trailing comma", "{\"a\":1,}" },
        { 'n', "a comment", "{\"a\":1 /* two */}" },
        { 'n', "single quotes", "{'a':1}" },
        { 'n', "NaN", "{\"a\":NaN}" },
        { 'n', "a leading zero", "{\"a\":01}" },
        { 'n', "garbage after it", "{\"a\":1}x" },
        { 'n', "two documents", "{}{}" },
        { 'n', "a raw control character in a string", "{\"a\":\"b\u0001c\"}" },
        { 'n', "a raw newline in a string", "[\"a\nb\"]" },
        { 'n', "a bad escape", "[\"\\q\"]" },
        { 'n', "a short unicode escape", "[\"\\u12\"]" },
        { 'n', "a NUL outside a string", "[1]\0" },
        { 'n', "a key that is no string", "{1:2}" },
        { 'n', "invalid UTF-8", "[\"\\xFF\"]" },
        { 'n', "an overlong encoding", "[\"\\xC0\\xAF\"]" },
        { 'n', "a surrogate encoded in UTF-8", "[\"\\xED\\xA0\\x80\"]" },
        { 'n', "UTF-8 cut in the middle of a character", "[\"\\xE2\\x82\"]" },
        { 'n', "nesting of 65", new string('[', 65) + new string(']', 65) },
        { 'n', "nesting of 100000", new string('[', 100000) },
        { 'n', "only a byte order mark", "\\xEF\\xBB\\xBF" },
        { 'n', "a single space", " " },
        { 'i', "a lone surrogate escape", "[\"\\ud800\"]" },
        { 'i', "a number too big for anything", "[1e99999]" },
        { 'i', "a byte order mark before an object", "\\xEF\\xBB\\xBF{}" },
        { 'i', "UTF-16 with its mark", "\\xFF\\xFE[\\x00]\\x00" },
    };

    /// <summary>
    /// Regex.Split keeps the separators because the pattern is a capture group, so escapes and
    /// plain text arrive in their order. For example ["\xC0\xAF"] splits into [" then \xC0, an
    /// empty part, \xAF and "], giving the bytes 5B 22 C0 AF 22 5D. The hex digits must be upper
    /// case to match.
    /// </summary>
    static byte[] Bytes(string text)
    {
        var bytes = new List<byte>();
        foreach (var part in Regex.Split(text, @"(\\x[0-9A-F]{2})"))
        {
            if (part.Length == 4 && part.StartsWith("\\x")) bytes.Add(byte.Parse(part[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
            else bytes.AddRange(Encoding.UTF8.GetBytes(part));
        }
        return bytes.ToArray();
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Every_loader_accepts_or_refuses_each_hostile_text_cleanly(char kind, string label, string text)
    {
        // The label only identifies the row in the test output; this check makes use of the
        // parameter and demands that each row has one.
        Assert.False(string.IsNullOrEmpty(label));
        EveryLoader(Bytes(text), kind);
    }

    /// <summary>
    /// The name must start with y, n or i. Another letter would match none of the conditions in
    /// EveryLoader, and the case would check only that nothing throws.
    /// </summary>
    [JsonSuiteTheory]
    [MemberData(nameof(JsonSuite.Cases), MemberType = typeof(JsonSuite))]
    public void Every_loader_accepts_or_refuses_each_case_of_the_shared_suite_cleanly(string file)
        => EveryLoader(JsonSuite.Read(file), file[0]);

    static void EveryLoader(byte[] bytes, char kind)
    {
        // The cap is 1048576 bytes. The longest row of the table has 100000, so its nesting or
        // missing end refuses it, not its size.
        using var doc = SafeJson.TryParse(bytes, 1 << 20, out _);
        if (kind == 'y') Assert.NotNull(doc);
        if (kind == 'n') Assert.Null(doc);

        // The readers run before the kind is looked at, so an i case still shows that none of them
        // throws.
        var progress = GameDataFormat.ParseUtf8(bytes);
        var remote = RemoteAdConfig.ParseBody<ServerDataAds>(bytes);
        var settings = GameSettings.Parse(bytes, out _);
        var ads = MonetizationData.Parse(bytes, out _);
        var store = Marbleton.Platform.PreferenceStore.Parse(bytes, out _, out _);
        if (kind == 'n')
        {
            var empty = bytes.Length == 0; // no text at all is a first run / no document, as for a missing value
            // The table has no empty text, as even the single space is one byte, so the empty
            // branch serves the shared suite.
            Assert.Equal(empty ? GameDataReadStatus.Empty : GameDataReadStatus.NotJson, progress.Status);
            Assert.Equal(empty ? RemoteDocumentStatus.NoDocument : RemoteDocumentStatus.Invalid, remote.Status);
            Assert.Null(settings);
            Assert.Null(ads);
            Assert.False(store);
        }
        // Valid JSON need not be a valid record: 12 passes the parser but holds no progress. So a
        // y case rules out only NotJson, and the other readers are not held to a result.
        if (kind == 'y') Assert.NotEqual(GameDataReadStatus.NotJson, progress.Status);

        // The preference store holds text: the same case as a stored string takes the string path.
        var stored = GameDataFormat.Parse(Encoding.UTF8.GetString(bytes));
        // Compared for y alone, because GetString replaces invalid bytes with U+FFFD: the refused
        // bytes of ["\xFF"] become a well-formed string on this path.
        if (kind == 'y') Assert.Equal(progress.Status, stored.Status);
    }
}
