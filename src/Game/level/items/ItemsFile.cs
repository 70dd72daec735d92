namespace Marbleton.Game;

/// <summary>One item to take: its object's name (which picks its effect) and where it lies.</summary>
public sealed class ItemEntry
{
    public string name = "";
    public float[] at = [];
    /// <summary>Turn about +Y in degrees (a painting faces away from its wall).</summary>
    public float rot;
}

/// <summary>A level's items and the point its goal volume stands on.</summary>
public sealed class LevelItems
{
    public int level;
    public float[]? goal;
    public ItemEntry[] items = [];
}

/// <summary>Where level 2's rope scene is played: the chair the player starts tied to.</summary>
public sealed class RopeSceneEntry
{
    public float[] chairAt = [];
}

/// <summary>content/puzzles/items.json: every level's items and goal volume.</summary>
public sealed class ItemsFile
{
    public const int MaxFileBytes = 64 * 1024;

    public LevelItems[] levels = [];
    public RopeSceneEntry ropeScene = new();

    public const string FileName = "puzzles/items.json";

    public static ItemsFile LoadDefault() => ContentFile.Load(FileName, MaxFileBytes, Parse);

    /// <summary>Reads the file; throws <see cref="FormatException"/> when it is not an items document.</summary>
    public static ItemsFile Parse(byte[] utf8)
    {
        var file = ContentFile.Json<ItemsFile>(utf8, MaxFileBytes, "items");
        foreach (var l in file.levels)
        {
            if (l.level < 1) throw new FormatException("items: level numbers start at 1");
            if (l.goal is not null && l.goal.Length != 3) throw new FormatException($"items: level {l.level} goal needs x, y, z");
            foreach (var i in l.items)
                if (i.at.Length != 3 || i.name.Length == 0) throw new FormatException($"items: level {l.level} item needs a name and x, y, z");
        }
        if (file.ropeScene.chairAt.Length != 3) throw new FormatException("items: ropeScene.chairAt needs x, y, z");
        return file;
    }
}
