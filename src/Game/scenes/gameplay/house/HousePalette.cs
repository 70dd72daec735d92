/*
 * Builds the shared materials of a house and answers which of them a wall or floor takes, looked
 * up by the plan's room letter. Field initialisers make the fixed materials first, then the
 * constructor turns each row of the house data into a RoomLook and settles the outside wall
 * covering. WallFacing and FloorOf read that table and fall back to the fixed materials where it
 * gives nothing, so both return a material with no house data at all. Prewarm needs no palette: it
 * runs the same texture requests as construction, in parallel and ahead of it.
 */
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>A room's materials as the house data describes them, and the tint of its lamps.</summary>
public sealed record RoomLook(Material? Wall, Material Floor, Material? Skirting, Color? Lamp);

/// <summary>
/// The house's materials, made once per build so that static pieces of one look merge. Each room
/// of the house data gets its own wall covering, floor and skirting; walls facing out take the
/// look of the outside ("y").
/// </summary>
public sealed class HousePalette
{
    /// <summary>
    /// tilesPerUnit counts texture repeats per world unit, so 0.6 here repeats the pattern about
    /// every 1.67 units; a smaller number stretches it.
    /// </summary>
    public readonly Material Wallpaper = new("wallpaper", new Color(0.82f, 0.78f, 0.72f), ProceduralTextures.Wallpaper()) { tilesPerUnit = 0.6f };
    /// <summary>
    /// Assigned in the constructor, since it may come from the data's 'y' row. WallFacing ends on
    /// it, so it must not be left null.
    /// </summary>
    public readonly Material Siding;
    /// <summary>
    /// The repeat is taken from the same pattern that CeilingTexture draws; change one and the
    /// other must follow, or the plaster is scaled wrongly.
    /// </summary>
    public readonly Material Plaster = new("plaster", Color.white, CeilingTexture())
    {
        tilesPerUnit = 1f / ProceduralTextures.FloorRepeat(FloorPattern.Plaster),
        worldAligned = true,
    };
    public readonly Material Roof = new("roof", new Color(0.16f, 0.14f, 0.14f), ProceduralTextures.Noise()) { tilesPerUnit = 0.4f };
    /// <summary>
    /// FloorOf's last resort: a letter with neither a data row nor a case of its own there, such as
    /// 'h' or 'd', gets these boards.
    /// </summary>
    public readonly Material Floorboards = new("floorboards", Color.white, ProceduralTextures.Floorboards()) { tilesPerUnit = 0.5f };
    /// <summary>
    /// Shares the Floorboards texture call and scale; only the tint sets it apart.
    /// </summary>
    public readonly Material DarkBoards = new("dark-boards", new Color(0.6f, 0.5f, 0.45f), ProceduralTextures.Floorboards()) { tilesPerUnit = 0.5f };
    public readonly Material Tiles = new("tiles", Color.white, ProceduralTextures.Tiles()) { tilesPerUnit = 0.7f };
    public readonly Material Carpet = new("carpet", new Color(0.36f, 0.12f, 0.12f), ProceduralTextures.Fabric()) { tilesPerUnit = 0.8f };
    public readonly Material KidsCarpet = new("kids-carpet", new Color(0.2f, 0.3f, 0.45f), ProceduralTextures.Fabric()) { tilesPerUnit = 0.8f };
    public readonly Material Concrete = new("concrete", new Color(0.42f, 0.42f, 0.4f), ProceduralTextures.Noise()) { tilesPerUnit = 0.25f };
    /// <summary>
    /// The yard's floor only while the data has no 'y' row, because FloorOf prefers a row's own
    /// floor.
    /// </summary>
    public readonly Material Grass = new("grass", new Color(0.17f, 0.23f, 0.14f), ProceduralTextures.Noise()) { tilesPerUnit = 0.3f };
    public readonly Material Dirt = new("dirt", new Color(0.16f, 0.13f, 0.1f), ProceduralTextures.Noise()) { tilesPerUnit = 0.2f };
    public readonly Material Wood = new("wood", Color.white, ProceduralTextures.Wood()) { tilesPerUnit = 0.8f };
    public readonly Material DarkWood = new("dark-wood", new Color(0.5f, 0.4f, 0.35f), ProceduralTextures.Wood()) { tilesPerUnit = 0.8f };
    public readonly Material DoorWood = new("door-wood", new Color(0.62f, 0.5f, 0.42f), ProceduralTextures.Wood()) { tilesPerUnit = 0.9f };
    public readonly Material FenceWood = new("fence-wood", new Color(0.35f, 0.3f, 0.26f), ProceduralTextures.Wood()) { tilesPerUnit = 0.7f };
    public readonly Material Brass = new("brass", new Color(0.7f, 0.55f, 0.25f));
    public readonly Material Steel = new("steel", new Color(0.5f, 0.52f, 0.55f), ProceduralTextures.Brushed()) { tilesPerUnit = 0.5f };
    public readonly Material GarageDoor = new("garage-door", new Color(0.5f, 0.5f, 0.48f), ProceduralTextures.Stripes(new Color(0.62f, 0.62f, 0.6f), new Color(0.5f, 0.5f, 0.48f), 8));
    public readonly Material Glass = new("window-glass", new Color(0.08f, 0.1f, 0.16f)) { emissionColor = new Color(0.05f, 0.07f, 0.13f) };
    public readonly Material Linen = new("linen", new Color(0.8f, 0.78f, 0.72f), ProceduralTextures.Fabric()) { tilesPerUnit = 1f };
    public readonly Material RedFabric = new("red-fabric", new Color(0.5f, 0.09f, 0.08f), ProceduralTextures.Fabric()) { tilesPerUnit = 1f };
    public readonly Material GreenFabric = new("green-fabric", new Color(0.18f, 0.33f, 0.22f), ProceduralTextures.Fabric()) { tilesPerUnit = 1f };
    public readonly Material BlueFabric = new("blue-fabric", new Color(0.2f, 0.27f, 0.46f), ProceduralTextures.Fabric()) { tilesPerUnit = 1f };
    public readonly Material Porcelain = new("porcelain", new Color(0.86f, 0.86f, 0.84f));
    public readonly Material Black = new("black", new Color(0.05f, 0.05f, 0.05f));
    public readonly Material CarPaint = new("car-paint", new Color(0.35f, 0.06f, 0.06f));
    public readonly Material Rubber = new("rubber", new Color(0.06f, 0.06f, 0.06f));
    public readonly Material Books = new("books", Color.white, ProceduralTextures.Stripes(new Color(0.45f, 0.12f, 0.1f), new Color(0.15f, 0.25f, 0.35f), 10));
    public readonly Material Picture = new("picture", new Color(0.3f, 0.32f, 0.4f), ProceduralTextures.Noise());
    public readonly Material Leaves = new("leaves", new Color(0.07f, 0.12f, 0.07f), ProceduralTextures.Noise()) { tilesPerUnit = 1f };
    public readonly Material Bark = new("bark", new Color(0.2f, 0.15f, 0.11f), ProceduralTextures.Wood());
    public readonly Material Toy = new("toy", new Color(0.8f, 0.6f, 0.1f));
    public readonly Material LampShade = new("lamp-shade", new Color(0.9f, 0.75f, 0.5f)) { emissionColor = new Color(0.45f, 0.32f, 0.15f) };
    public readonly Material ColdBulb = new("cold-bulb", new Color(0.7f, 0.8f, 0.9f)) { emissionColor = new Color(0.35f, 0.45f, 0.55f) };
    public readonly Material HobLight = new("hob-light", new Color(0.9f, 0.85f, 0.7f)) { emissionColor = new Color(0.5f, 0.45f, 0.32f) };
    public readonly Material CandleBulb = new("candle-bulb", new Color(0.95f, 0.85f, 0.6f)) { emissionColor = new Color(0.75f, 0.55f, 0.28f) };
    /// <summary>Painted plaster for the reveals of windows.</summary>
    public readonly Material Reveal = new("reveal", new Color(0.62f, 0.6f, 0.56f), ProceduralTextures.Noise()) { tilesPerUnit = 0.5f };

    /// <summary>
    /// Keyed by room letter. Lookups hand out the stored look itself, so pieces of one room share
    /// its material instances, which merging relies on.
    /// </summary>
    readonly Dictionary<char, RoomLook> rooms = new();

    /// <summary>
    /// Null data, or data whose rooms are null, leaves the table empty and the fixed materials
    /// serve everywhere.
    /// </summary>
    public HousePalette(HouseData? data = null)
    {
        // Each row gets a floor, while wall, skirting and lamp stay null when the row leaves them
        // out. If two rows carry the same letter, the later one replaces the earlier.
        foreach (var r in data?.rooms ?? [])
            rooms[r.Letter] = new RoomLook(WallMaterial(r), FloorMaterial(r),
                r.skirting is { } k ? new Material($"skirting-{r.room}", HouseRoom.Rgb(k), ProceduralTextures.Noise()) { tilesPerUnit = 0.8f } : null,
                r.lamp is { } l ? HouseRoom.Rgb(l) : null);
        // Must follow the loop, which fills in 'y'. A 'y' row without a wall pattern still
        // replaces the grass but leaves this default siding in place.
        Siding = rooms.TryGetValue('y', out var outside) && outside.Wall is { } w ? w
            : new Material("siding", new Color(0.42f, 0.44f, 0.46f), ProceduralTextures.Wood()) { tilesPerUnit = 0.5f };
    }

    /// <summary>
    /// Returns null for a row without a wall pattern, and WallFacing then covers that room's walls
    /// with Siding. Being static and free of palette state lets Prewarm call it from several
    /// threads.
    /// </summary>
    static Material? WallMaterial(HouseRoom r)
        => r.WallPattern is not { } pattern ? null
            : new Material($"wall-{r.room}", Color.white, ProceduralTextures.Wallpaper(pattern, HouseRoom.Rgb(r.paper), HouseRoom.Rgb(r.print), r.seed))
            {
                // One repeat spans WallHeight upwards, and the horizontal scale corrects that to
                // one per WallWidth. With a height of 3 and a width of 2, for example, 1/3 × 3/2
                // gives half a repeat per unit across.
                tilesPerUnit = 1f / ProceduralTextures.WallHeight,
                mainTextureScale = new System.Numerics.Vector2(ProceduralTextures.WallHeight / ProceduralTextures.WallWidth, 1),
                worldAligned = true,
            };

    /// <summary>
    /// The row's two colours go into the texture itself, so the material's own colour stays white.
    /// </summary>
    static Material FloorMaterial(HouseRoom r)
        => new($"floor-{r.room}", Color.white, ProceduralTextures.Floor(r.FloorPattern, HouseRoom.Rgb(r.floorDark), HouseRoom.Rgb(r.floorLight), r.seed, r.alongX))
        {
            // The repeat length depends on the pattern, so it is asked for with the same
            // FloorPattern the texture was drawn from.
            tilesPerUnit = 1f / ProceduralTextures.FloorRepeat(r.FloorPattern),
            worldAligned = true,
        };

    /// <summary>
    /// Plaster and Prewarm both come through here so that they request identical arguments; a
    /// colour changed in only one of them would prepare a texture the palette never asks for.
    /// </summary>
    static Texture2D CeilingTexture() => ProceduralTextures.Floor(FloorPattern.Plaster, new Color(0.44f, 0.42f, 0.39f), new Color(0.56f, 0.54f, 0.5f));

    /// <summary>Makes every room's textures side by side, so a level's load finds them made.</summary>
    public static void Prewarm(HouseData data)
        => Parallel.Invoke(() => CeilingTexture(), () => Parallel.ForEach(data.rooms, r => { WallMaterial(r); FloorMaterial(r); }));

    /// <summary>The look of a room letter of the plan, or null when the house data gives it none.</summary>
    public RoomLook? Room(char room) => rooms.TryGetValue(room, out var l) ? l : null;

    /// <summary>What the wall facing a floor letter is covered with: the room's own covering, or the outside's.</summary>
    public Material WallFacing(char floor) => Room(floor)?.Wall ?? Siding;

    /// <summary>The floor of a room letter of the plan.</summary>
    public Material FloorOf(char room) => Room(room)?.Floor ?? room switch
    {
        'k' or 't' => Tiles,
        'b' or 'l' => Carpet,
        'n' => KidsCarpet,
        'g' => Concrete,
        'y' => Grass,
        'p' or 'c' => DarkBoards,
        _ => Floorboards,
    };
}
