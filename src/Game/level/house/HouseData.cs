using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The props and lights of the house, read from content/house/house.json.</summary>
public sealed class HouseData
{
    public const string FileName = "house/house.json";
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>How each room looks, by its plan letter; "y" is the outside of the house.</summary>
    public HouseRoom[] rooms = [];
    public HouseLight[] lights = [];
    public HouseProp[] props = [];
    /// <summary>Doors that are not plain single doors, found by any cell of their run.</summary>
    public HouseDoor[] doors = [];

    public static HouseData LoadDefault() => ContentFile.Load(FileName, MaxFileBytes, Parse);

    /// <summary>Reads the data; throws <see cref="FormatException"/> when it is not a house document.</summary>
    public static HouseData Parse(byte[] utf8)
    {
        var data = ContentFile.Json<HouseData>(utf8, MaxFileBytes, "house data");
        foreach (var r in data.rooms ?? []) r.Check();
        foreach (var l in data.lights ?? [])
            if (l.color.Length is not (0 or 3)) throw new FormatException($"house data: light {l.name}: a colour is r, g, b");
        return data;
    }

    /// <summary>The look of a room letter, or null when the data has none.</summary>
    public HouseRoom? Room(char letter) => rooms.FirstOrDefault(r => r.Letter == letter);
}

/// <summary>A point light: warm lamps and cold moonlight through the windows.</summary>
public sealed class HouseLight
{
    public string name = "Light";
    /// <summary>x, y, z.</summary>
    public float[] at = [0, 2, 0];
    /// <summary>r, g, b; left out, the light takes the lamp tint of the room it stands in.</summary>
    public float[] color = [];
    public float intensity = 1f;
    public float range = 8f;
    /// <summary>A ceiling lamp whose bulb fails for a moment now and then.</summary>
    public bool flicker;
}

/// <summary>
/// The look of one room of the plan: its wall covering (a pattern printed in two colours), its
/// floor, its skirting and the tint of its lamps, and the one kind of prop that no other room has.
/// </summary>
public sealed class HouseRoom
{
    /// <summary>The room's floor letter in the plan.</summary>
    public string room = "";
    public string name = "";
    /// <summary>A wall pattern (Stripes, Damask, Flowers, ...), or null for a room with no walls of its own.</summary>
    public string? wall;
    /// <summary>The wall's ground and print colours, r, g, b.</summary>
    public float[] paper = [0.5f, 0.5f, 0.5f];
    public float[] print = [0.6f, 0.6f, 0.6f];
    /// <summary>A floor pattern (Boards, Parquet, Checker, ...).</summary>
    public string floor = "Boards";
    /// <summary>The floor's dark and light colours, r, g, b.</summary>
    public float[] floorDark = [0.25f, 0.15f, 0.08f];
    public float[] floorLight = [0.5f, 0.33f, 0.2f];
    /// <summary>Boards and parquet run along x instead of z.</summary>
    public bool alongX;
    /// <summary>The skirting's colour, or none for a room without.</summary>
    public float[]? skirting;
    /// <summary>The tint of the room's lamps, r, g, b.</summary>
    public float[]? lamp;
    /// <summary>The prop kind that marks this room and stands in no other.</summary>
    public string? landmark;
    public int seed;

    public char Letter => room.Length == 1 ? room[0] : '?';

    public WallPattern? WallPattern => wall is null ? null : Enum.Parse<WallPattern>(wall, ignoreCase: true);
    public FloorPattern FloorPattern => Enum.Parse<FloorPattern>(floor, ignoreCase: true);

    /// <summary>Throws <see cref="FormatException"/> for a room entry that cannot be built.</summary>
    internal void Check()
    {
        var what = $"house data: room {(name.Length > 0 ? name : room)}";
        if (room.Length != 1) throw new FormatException($"{what}: the room is one plan letter");
        if (wall is not null && !Named<WallPattern>(wall)) throw new FormatException($"{what}: no wall pattern {wall}");
        if (!Named<FloorPattern>(floor)) throw new FormatException($"{what}: no floor pattern {floor}");
        foreach (var (field, c) in new[] { ("paper", paper), ("print", print), ("floorDark", floorDark), ("floorLight", floorLight), ("skirting", skirting), ("lamp", lamp) })
            if (c is not null && c.Length != 3) throw new FormatException($"{what}: {field} is r, g, b");
    }

    static bool Named<T>(string s) where T : struct, Enum
        => !char.IsAsciiDigit(s.FirstOrDefault()) && s.FirstOrDefault() != '-' && Enum.TryParse<T>(s, ignoreCase: true, out _);

    internal static Color Rgb(float[] c) => new(c[0], c[1], c[2]);
}

/// <summary>A piece of furniture or a fixture, by kind; it faces +Z before its turn.</summary>
public sealed class HouseProp
{
    public string kind = "box";
    public string? name;
    /// <summary>x, z on the floor, or x, y, z for things that hang or stand raised.</summary>
    public float[] at = [0, 0];
    /// <summary>Turn about +Y in degrees.</summary>
    public float rot;
    /// <summary>Width, height, depth where the kind takes a size.</summary>
    public float[]? size;
    /// <summary>A palette material name where the kind takes one.</summary>
    public string? material;
    /// <summary>Whether a plain box blocks (other kinds decide for themselves).</summary>
    public bool solid = true;

    public Vector3 Position => at.Length >= 3 ? new Vector3(at[0], at[1], at[2]) : new Vector3(at.ElementAtOrDefault(0), 0, at.ElementAtOrDefault(1));
    public Vector3 Size(Vector3 fallback) => size is { Length: >= 3 } s ? new Vector3(s[0], s[1], s[2]) : fallback;
}

public sealed class HouseDoor
{
    /// <summary>x, z of a cell of the door's run.</summary>
    public float[] at = [0, 0];
    /// <summary>Single, KeyDoor, KeypadDoor or Locked.</summary>
    public string kind = "Single";
    public string? name;
}
