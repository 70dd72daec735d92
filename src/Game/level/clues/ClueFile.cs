using System.Text.Json;

namespace Marbleton.Game;

/// <summary>One clue prop as the designers place it: what it says, what it gives away, where it is and on which levels.</summary>
public sealed class ClueEntry
{
    public string id = "";
    public ClueKind kind;
    public string text = "";
    /// <summary>"clockface" (a look box over a prop that is always there) or "note" (a paper pinned to a wall).</summary>
    public string prop = "note";
    /// <summary>Middle of the prop, x, y, z.</summary>
    public float[] at = [];
    /// <summary>Turn about +Y: the side it faces.</summary>
    public float rot;
    public int[] levels = [];
}

/// <summary>content/puzzles/clues.json: the clue props of the ten levels.</summary>
public sealed class ClueFile
{
    public const int MaxFileBytes = 64 * 1024;

    public ClueEntry[] clues = [];

    public const string FileName = "puzzles/clues.json";

    public static ClueFile LoadDefault() => ContentFile.Load(FileName, MaxFileBytes, Parse);

    static readonly JsonSerializerOptions Options = new(SafeJson.FieldOptions) { Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() } };

    /// <summary>Reads the file; throws <see cref="FormatException"/> when it is not a clues document.</summary>
    public static ClueFile Parse(byte[] utf8)
    {
        var file = ContentFile.Json<ClueFile>(utf8, MaxFileBytes, "clues", Options);
        foreach (var c in file.clues)
        {
            if (c is null || c.id.Length == 0 || c.text.Length == 0) throw new FormatException("clues: a clue needs an id and a text");
            if (c.at is not { Length: 3 }) throw new FormatException($"clues: {c.id} needs a position x, y, z");
            if (c.prop is not ("note" or "clockface")) throw new FormatException($"clues: {c.id} has an unknown prop {c.prop}");
        }
        return file;
    }

    public IEnumerable<ClueEntry> OnLevel(int level) => clues.Where(c => c.levels.Contains(level));
}
