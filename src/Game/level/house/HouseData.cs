using System.Numerics;

namespace Marbleton.Game;

/// <summary>The props and lights of the house, read from content/house/house.json.</summary>
public sealed class HouseData
{
    public const string FileName = "house/house.json";
    public const int MaxFileBytes = 1024 * 1024;

    public HouseLight[] lights = [];
    public HouseProp[] props = [];
    /// <summary>Doors that are not plain single doors, found by any cell of their run.</summary>
    public HouseDoor[] doors = [];

    public static HouseData LoadDefault() => ContentFile.Load(FileName, MaxFileBytes, Parse);

    /// <summary>Reads the data; throws <see cref="FormatException"/> when it is not a house document.</summary>
    public static HouseData Parse(byte[] utf8) => ContentFile.Json<HouseData>(utf8, MaxFileBytes, "house data");
}

/// <summary>A point light: warm lamps and cold moonlight through the windows.</summary>
public sealed class HouseLight
{
    public string name = "Light";
    /// <summary>x, y, z.</summary>
    public float[] at = [0, 2, 0];
    /// <summary>r, g, b.</summary>
    public float[] color = [1, 0.8f, 0.6f];
    public float intensity = 1f;
    public float range = 8f;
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
