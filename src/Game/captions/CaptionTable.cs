using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>What a caption adds to its words: nothing, where the sound came from, or how near it was.</summary>
public enum CaptionSay { Plain, Direction, Distance }

/// <summary>One captioned sound: the clip's name, the words shown, and at most one line per <c>every</c> seconds.</summary>
public sealed class CaptionEntry
{
    public string clip = "";
    public string text = "";
    /// <summary>"direction", "distance" or empty.</summary>
    public string say = "";
    public float every;

    public CaptionSay Say => say switch
    {
        "direction" => CaptionSay.Direction,
        "distance" => CaptionSay.Distance,
        _ => CaptionSay.Plain,
    };
}

/// <summary>content/captions.json: the captions of the sounds that matter, keyed by clip name.</summary>
public sealed class CaptionTable
{
    public const int MaxFileBytes = 32 * 1024;

    public CaptionEntry[] captions = [];
    /// <summary>Within this distance (units) a sound is "close", beyond it "far".</summary>
    public float closeWithin = 8f;
    /// <summary>A sound played quieter than this (0 to 1, after the master volume) is too faint to caption.</summary>
    public float quietest = 0.02f;
    public float holdSeconds = 3f;
    public float fadeSeconds = 1f;

    Dictionary<string, CaptionEntry>? byClip;

    public const string FileName = "captions.json";

    static readonly Lazy<CaptionTable?> shipped = new(() =>
    {
        try { return ContentFile.Load(FileName, MaxFileBytes, Parse); }
        catch (ContentError e) { loadError = e.Message; return null; }
    });
    static string? loadError;

    /// <summary>The shipped table; without it (missing or broken file) captions stay empty and one warning is logged.</summary>
    public static CaptionTable Shipped()
    {
        if (shipped.Value is { } t) return t;
        Debug.LogWarning("captions: " + loadError);
        return new CaptionTable();
    }

    public CaptionEntry? For(string clipName)
    {
        byClip ??= captions.GroupBy(c => c.clip).ToDictionary(g => g.Key, g => g.First());
        return byClip.GetValueOrDefault(clipName);
    }

    /// <summary>Reads the file; throws <see cref="FormatException"/> when it is not a captions document.</summary>
    public static CaptionTable Parse(byte[] utf8)
    {
        var table = ContentFile.Json<CaptionTable>(utf8, MaxFileBytes, "captions");
        table.captions ??= [];
        foreach (var c in table.captions)
        {
            if (c is null || string.IsNullOrWhiteSpace(c.clip) || string.IsNullOrWhiteSpace(c.text)) throw new FormatException("captions: every caption needs a clip and a text");
            if (c.say is not ("" or "direction" or "distance")) throw new FormatException($"captions: {c.clip}: say must be direction or distance");
            if (!float.IsFinite(c.every) || c.every < 0) throw new FormatException($"captions: {c.clip}: every must be zero or more seconds");
        }
        if (!(table.quietest is > 0f and <= 1f)) throw new FormatException("captions: quietest must be above 0 and at most 1");
        if (!(table.closeWithin > 0) || !(table.holdSeconds > 0) || !(table.fadeSeconds >= 0) || !float.IsFinite(table.holdSeconds + table.fadeSeconds + table.closeWithin))
            throw new FormatException("captions: closeWithin and holdSeconds must be positive, fadeSeconds zero or more");
        return table;
    }
}
