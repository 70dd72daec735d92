using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>A point in levels.json: feet position and a turn about +Y.</summary>
public sealed class LevelPoint
{
    public float[] at = [0, 0, 0];
    public float rot;

    public Vector3 Position => at.Length >= 3 ? new Vector3(at[0], at[1], at[2]) : new Vector3(at.ElementAtOrDefault(0), 0, at.ElementAtOrDefault(1));
}

/// <summary>One key of an opening shot's glide: where the camera is and what it looks at.</summary>
public sealed class CutCamKey
{
    public float[] at = [0, 1.7f, 0];
    public float[] look = [0, 1.5f, 1];
}

/// <summary>One level as the designers write it in content/levels.json.</summary>
public sealed class LevelEntry
{
    public int level;
    public LevelPoint? PlayerPos;
    public LevelPoint? FriendPos;
    public LevelPoint? BoyEnemyPosition;
    public LevelPoint? SafePlace;
    /// <summary>
    /// Where a wrong answer at this level's padlock or book puts the clown: beside the place the
    /// player stands to use it, within the catch distance of all of it, so the catch follows at once.
    /// </summary>
    public LevelPoint? CatchPos;
    /// <summary>Patrol points, x and z, walked in this order.</summary>
    public float[][] WayPoint = [];
    public string ObjectiveText = "";
    public string HintText = "";
    public float LevelTime;
    /// <summary>Names of level props under "LevelProps".</summary>
    public string[] ItemInLevel = [];
    public CutCamKey[] CutCam = [];
    /// <summary>The doors this level gates; every other door is a plain working door.</summary>
    public LevelDoor[] doors = [];
    /// <summary>A stormy night: rain on the windows and thunder far off.</summary>
    public bool rain;
    /// <summary>The hall clock has stopped on this level (its story says so): it does not tick.</summary>
    public bool clockStopped;
}

/// <summary>
/// A door gated on one level, named by a cell of its run (x, z). A padlocked door names its
/// padlock ("lock1", "lock2" or "lock3") and the side the player comes from (a point x, z in
/// that room), where the padlock hangs.
/// </summary>
public sealed class LevelDoor
{
    public const string KeyDoor = "KeyDoor", KeypadDoor = "KeypadDoor", Padlocked = "Padlocked", Locked = "Locked";
    public static readonly string[] Kinds = [KeyDoor, KeypadDoor, Padlocked, Locked];

    public float[] at = [];
    public string kind = "";
    public string? @lock;
    public float[]? from;

    public Vector2 Cell => new(at[0], at[1]);
}

/// <summary>The whole file: the ten levels.</summary>
public sealed class LevelsFile
{
    public const string FileName = "levels.json";
    public const int MaxFileBytes = 1024 * 1024;

    public LevelEntry[] levels = [];

    public static LevelsFile LoadDefault() => ContentFile.Load(FileName, MaxFileBytes, Parse);

    /// <summary>Reads the file; throws <see cref="FormatException"/> when it is not a levels document.</summary>
    public static LevelsFile Parse(byte[] utf8)
    {
        var file = ContentFile.Json<LevelsFile>(utf8, MaxFileBytes, "levels");
        for (var i = 0; i < file.levels.Length; i++)
        {
            var e = file.levels[i];
            if (e is null || e.level != i + 1) throw new FormatException($"levels: entry {i} must be level {i + 1}");
            if (!(e.LevelTime >= 0) || float.IsInfinity(e.LevelTime)) throw new FormatException($"levels: level {e.level} has a bad LevelTime");
            foreach (var d in e.doors)
            {
                if (d is null || d.at is not { Length: 2 } || Array.IndexOf(LevelDoor.Kinds, d.kind) < 0)
                    throw new FormatException($"levels: level {e.level} has a door without a cell x, z or a known kind");
                if (d.kind == LevelDoor.Padlocked && (Array.IndexOf(LocksFile.PadlockNames, d.@lock) < 0 || d.from is not { Length: 2 }))
                    throw new FormatException($"levels: level {e.level} has a padlocked door without lock1, lock2 or lock3 and the side it is met from");
            }
        }
        return file;
    }

    /// <summary>A scene point as an empty object under <paramref name="parent"/>; null stays unset.</summary>
    public static Transform? Point(LevelPoint? p, string name, Transform parent)
        => p is null ? null : Primitive.Empty(name, parent, p.Position, new Vector3(0, p.rot, 0)).transform;

    /// <summary>
    /// The director's records: start points as empty objects, the patrol group of "Way" points
    /// (inactive), and the items found by name among <paramref name="levelProps"/>.
    /// </summary>
    public Levels[] ToRecords(Transform pointsRoot, Transform? levelProps)
    {
        var records = new Levels[levels.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            var e = levels[i];
            var group = Primitive.Empty($"Level{e.level}", pointsRoot).transform;
            var way = Primitive.Empty($"WayPoints{e.level}", group);
            for (var w = 0; w < e.WayPoint.Length; w++)
            {
                var xz = e.WayPoint[w];
                if (xz.Length < 2) continue;
                var point = Primitive.Empty($"Way{w}", way.transform, new Vector3(xz[0], 0, xz[1]));
                point.tag = "Way";
            }
            way.SetActive(false);
            var items = new List<GameObject>();
            foreach (var name in e.ItemInLevel)
            {
                var found = levelProps?.Find(name);
                if (found is null) { Engine.Current.Log.Warning($"level {e.level}: no level prop named {name}"); continue; }
                items.Add(found.gameObject);
            }
            records[i] = new Levels
            {
                PlayerPos = Point(e.PlayerPos, "PlayerPos", group),
                FriendPos = Point(e.FriendPos, "FriendPos", group),
                BoyEnemyPosition = Point(e.BoyEnemyPosition, "BoyEnemyPosition", group),
                SafePlace = Point(e.SafePlace, "SafePlace", group),
                WayPoint = way,
                ObjectiveText = e.ObjectiveText,
                HintText = e.HintText,
                LevelTime = e.LevelTime,
                ItemInLevel = items.ToArray(),
            };
        }
        return records;
    }
}
