namespace Marbleton.Game;

/// <summary>A retargeting volume: where it stands and the safe place it sends the guide to.</summary>
public sealed class RetargetEntry
{
    public int level;
    public float[] at = [];
    public float[] safePlace = [];
}

/// <summary>A volume that belongs to one level.</summary>
public sealed class VolumeEntry
{
    public int level;
    public float[] at = [];
    /// <summary>Width, height, depth; 3 x 3 x 3 when left out.</summary>
    public float[] size = [];
    /// <summary>A message volume that wakes only once the question has been answered right.</summary>
    public bool afterAnswer;
}

/// <summary>Level 8's collision switch: its volume, and the box it would switch on.</summary>
public sealed class SwitchEntry
{
    public int level;
    public float[] at = [];
    public float[] wall = [];
}

/// <summary>content/puzzles/triggers.json: the guide's targets and every level's scripted volumes.</summary>
public sealed class TriggersFile
{
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The guide's target per level, entry n - 1 for level n.</summary>
    public float[][] guideTargets = [];
    public VolumeEntry[] levelEnds = [];
    public RetargetEntry[] retargets = [];
    public VolumeEntry[] messages = [];
    public SwitchEntry[] levelTriggers = [];
    public float[] carAt = [];

    public const string FileName = "puzzles/triggers.json";

    public static TriggersFile LoadDefault() => ContentFile.Load(FileName, MaxFileBytes, Parse);

    /// <summary>Reads the file; throws <see cref="FormatException"/> when it is not a triggers document.</summary>
    public static TriggersFile Parse(byte[] utf8)
    {
        var file = ContentFile.Json<TriggersFile>(utf8, MaxFileBytes, "triggers");
        if (file.guideTargets.Any(t => t.Length != 3)) throw new FormatException("triggers: a guide target needs x, y, z");
        if (file.levelEnds.Concat(file.messages).Any(v => v.level < 1 || v.at.Length != 3 || v.size.Length is not (0 or 3) || v.size.Any(x => !(x > 0))))
            throw new FormatException("triggers: a volume needs a level from 1 and x, y, z");
        if (file.retargets.Any(r => r.level < 1 || r.at.Length != 3 || r.safePlace.Length != 3))
            throw new FormatException("triggers: a retarget needs a level from 1, x, y, z and a safe place");
        if (file.levelTriggers.Any(t => t.level < 1 || t.at.Length != 3 || t.wall.Length != 3))
            throw new FormatException("triggers: a collision switch needs a level from 1, x, y, z and its box x, y, z");
        if (file.carAt.Length != 3) throw new FormatException("triggers: carAt needs x, y, z");
        return file;
    }
}
