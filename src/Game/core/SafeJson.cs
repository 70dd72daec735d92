using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Marbleton.Game;

/// <summary>
/// The limits every reader of outside JSON text keeps (the progress record, the remote ad document,
/// the build's data files): a size cap, strict UTF-8, nesting of at most 64, no comments or trailing
/// commas. Failures come back as text, never as an exception.
/// </summary>
public static class SafeJson
{
    public const int MaxDepth = 64;

    static readonly JsonDocumentOptions documentOptions = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>The serializer's defaults, reading public fields too, with the depth cap.</summary>
    public static readonly JsonSerializerOptions FieldOptions = new() { IncludeFields = true, MaxDepth = MaxDepth };

    public static readonly JsonSerializerOptions PropertyOptions = new() { MaxDepth = MaxDepth };

    /// <summary>Parses UTF-8 bytes into a document; null with a reason when they are not JSON.</summary>
    public static JsonDocument? TryParse(ReadOnlySpan<byte> utf8, int maxBytes, out string error)
    {
        error = "";
        if (utf8.Length > maxBytes) { error = $"longer than {maxBytes} bytes"; return null; }
        if (!Utf8.IsValid(utf8)) { error = "not valid UTF-8"; return null; }
        try
        {
            return JsonDocument.Parse(utf8.ToArray(), documentOptions);
        }
        catch (JsonException e)
        {
            error = Short(e);
            return null;
        }
        catch (ArgumentException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Encodes text for <see cref="TryParse"/>; lone surrogates are refused.</summary>
    public static byte[]? TryEncode(string text, int maxBytes, out string error)
    {
        error = "";
        if (text.Length > maxBytes) { error = $"longer than {maxBytes} bytes"; return null; }
        try
        {
            return new UTF8Encoding(false, true).GetBytes(text);
        }
        catch (EncoderFallbackException)
        {
            error = "not valid Unicode text";
            return null;
        }
    }

    /// <summary>Maps a parsed document onto a type; null with a reason when a member has the wrong type.</summary>
    public static T? TryMap<T>(JsonElement element, JsonSerializerOptions options, out string error) where T : class
    {
        error = "";
        try
        {
            return element.Deserialize<T>(options);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException or FormatException)
        {
            error = e is JsonException je ? Short(je) : e.Message;
            return null;
        }
    }

    static string Short(JsonException e)
    {
        var m = e.Message;
        var cut = m.IndexOf(" LineNumber", StringComparison.Ordinal);
        var text = cut > 0 ? m[..cut].TrimEnd(' ', '|', '.') : m;
        return e.Path is { Length: > 0 } path ? $"{text} at {path}" : text;
    }
}
