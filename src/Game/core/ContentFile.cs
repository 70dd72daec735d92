using System.Text.Json;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>A content file that cannot be used: missing, unreadable, too long or not a valid document.</summary>
public sealed class ContentError(string message, Exception? inner = null) : FormatException(message, inner);

/// <summary>
/// Reads the data files the designers ship under content/ beside the binaries (the house plan and
/// data, the level records, the puzzles, the captions), all in the same way and under one error
/// policy. A content file is part of the build, so one that is missing, unreadable, not a plain
/// file, longer than its cap or not a valid document is a broken build: <see cref="Load"/> throws a
/// <see cref="ContentError"/> naming the file and what is wrong, and no built-in values stand in
/// for it. A scene whose build it stops logs it as one error line. A reader that can do without its
/// file catches the <see cref="ContentError"/> and says so in one warning (the captions, the bot's
/// codes). The build's settings (settings.json, the ad record) are not content: they fall back to
/// built-in values, see <see cref="GameSettings.Load"/>.
/// </summary>
public static class ContentFile
{
    /// <summary>Where a content file is shipped, by its path under content/.</summary>
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "content", name);

    /// <summary>Reads content/<paramref name="name"/>, at most <paramref name="maxBytes"/> long and without a byte order mark, and parses it.</summary>
    public static T Load<T>(string name, int maxBytes, Func<byte[], T> parse) => Read(PathOf(name), "content/" + name, maxBytes, parse);

    /// <summary><see cref="Load"/> on a file anywhere; its errors start with <paramref name="label"/>.</summary>
    internal static T Read<T>(string path, string label, int maxBytes, Func<byte[], T> parse)
    {
        byte[] bytes;
        try { bytes = Utf8Bom.Strip(PlainFile.Read(path, maxBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentError($"{label}: {e.Message}", e);
        }
        try { return parse(bytes); }
        catch (FormatException e) when (e is not ContentError)
        {
            throw new ContentError($"{label}: {e.Message}", e);
        }
    }

    /// <summary>
    /// A JSON content document mapped onto <typeparamref name="T"/> (public fields by default), under
    /// the limits of <see cref="SafeJson"/>. Throws a <see cref="FormatException"/> whose text starts
    /// with <paramref name="what"/>.
    /// </summary>
    public static T Json<T>(byte[] utf8, int maxBytes, string what, JsonSerializerOptions? options = null) where T : class
    {
        using var doc = SafeJson.TryParse(utf8, maxBytes, out var error) ?? throw new FormatException($"{what}: {error}");
        try { return doc.RootElement.Deserialize<T>(options ?? SafeJson.FieldOptions) ?? throw new FormatException($"{what}: null"); }
        catch (JsonException e) { throw new FormatException($"{what}: {e.Message}"); }
    }
}
