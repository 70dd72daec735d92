using System.Text.Json;

namespace Marbleton.Game;

/// <summary>
/// The player's saved progress. One instance exists for the whole run and everything that needs the
/// progress holds that same instance; loading changes the values inside it, never the instance.
/// The field order is the stored order.
/// </summary>
public sealed class GameData
{
    public int LevelCompleted;
    public int TotalScores;
    public string PlayerName = "";
    public bool SetPlayerName;
    public bool FirstTime;
    public bool NameCheck;

    /// <summary>The record as authored for a fresh install: marked as fresh, so the first-run reset clears it.</summary>
    public static GameData CreateBuiltIn() => new() { FirstTime = true };

    /// <summary>
    /// The first-run reset the start-up scene runs 1 s after it starts: a fresh record is cleared and
    /// stops being fresh. Nothing is saved here; the next save stores the cleared record.
    /// </summary>
    public void FirstRunReset()
    {
        if (!FirstTime) return;
        LevelCompleted = 0;
        TotalScores = 0;
        PlayerName = "";
        SetPlayerName = false;
        FirstTime = false;
        NameCheck = false;
    }

    /// <summary>Adds points to the score; it stops at the ends of an int instead of wrapping round.</summary>
    public void AddScore(int points) => TotalScores = (int)Math.Clamp((long)TotalScores + points, int.MinValue, int.MaxValue);

    internal void CopyFrom(GameData other)
    {
        LevelCompleted = other.LevelCompleted;
        TotalScores = other.TotalScores;
        PlayerName = other.PlayerName;
        SetPlayerName = other.SetPlayerName;
        FirstTime = other.FirstTime;
        NameCheck = other.NameCheck;
    }
}

public enum GameDataReadStatus
{
    /// <summary>No text, or a JSON null: a first run.</summary>
    Empty,
    Loaded,
    /// <summary>The text is not JSON (or too long, or not valid Unicode).</summary>
    NotJson,
    /// <summary>Valid JSON that is not a progress record: not an object, or a member of the wrong type.</summary>
    WrongShape,
}

public readonly record struct GameDataRead(GameDataReadStatus Status, GameData? Record, string Error);

/// <summary>The stored form: the serializer's defaults, one compact object with the fields in order.</summary>
public static class GameDataFormat
{
    /// <summary>Far above any real record; a longer text is refused unread.</summary>
    public const int MaxTextBytes = 1024 * 1024;
    /// <summary>A save never writes a text the loader would refuse: a longer name is cut to this.</summary>
    public const int MaxSavedNameLength = 256;

    public static string Serialize(GameData data) => JsonSerializer.Serialize(data, SafeJson.FieldOptions);

    /// <summary>
    /// A name the stored form can carry: lone surrogates (which no reader accepts back) become U+FFFD
    /// and an absurdly long name is cut, never inside a surrogate pair.
    /// </summary>
    public static string StorableName(string? name, out bool cut)
    {
        cut = false;
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new System.Text.StringBuilder(Math.Min(name.Length, MaxSavedNameLength + 1));
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            var pair = char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]);
            var width = pair ? 2 : 1;
            if (sb.Length + width > MaxSavedNameLength) { cut = true; break; }
            if (pair) { sb.Append(c).Append(name[i + 1]); i++; }
            else sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return sb.ToString();
    }

    public static GameDataRead Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return new(GameDataReadStatus.Empty, null, "");
        var bytes = SafeJson.TryEncode(text, MaxTextBytes, out var error);
        return bytes is null ? new(GameDataReadStatus.NotJson, null, error) : ParseUtf8(bytes);
    }

    public static GameDataRead ParseUtf8(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty) return new(GameDataReadStatus.Empty, null, "");
        using var doc = SafeJson.TryParse(utf8, MaxTextBytes, out var error);
        if (doc is null) return new(GameDataReadStatus.NotJson, null, error);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return new(GameDataReadStatus.Empty, null, "");
        if (root.ValueKind != JsonValueKind.Object) return new(GameDataReadStatus.WrongShape, null, $"a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object");
        var record = SafeJson.TryMap<GameData>(root, SafeJson.FieldOptions, out error);
        if (record is null) return new(GameDataReadStatus.WrongShape, null, error);
        if (record.PlayerName is null) return new(GameDataReadStatus.WrongShape, null, "PlayerName is null");
        return new(GameDataReadStatus.Loaded, record, "");
    }
}
