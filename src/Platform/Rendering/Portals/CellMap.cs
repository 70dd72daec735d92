using System.Numerics;

namespace Marbleton.Platform;

/// <summary>A region of the world that is drawn as a whole (a room): one or more axis-aligned boxes.</summary>
public sealed class Cell
{
    internal readonly List<int> portals = new();

    internal readonly Bounds[] boxes;

    internal Cell(int id, string name, Bounds[] boxes) { Id = id; Name = name; this.boxes = boxes; }

    public int Id { get; }
    public string Name { get; }
    public IReadOnlyList<Bounds> Boxes => boxes;
    /// <summary>Nothing roofs it (the yard, a porch): the sky shows only while such a cell does.</summary>
    public bool OpenToSky { get; set; }
    /// <summary>Indices of the portals that lead out of this cell.</summary>
    public IReadOnlyList<int> Portals => portals;

    public bool Contains(Vector3 p)
    {
        foreach (var b in boxes) if (b.Contains(p)) return true;
        return false;
    }
}

/// <summary>
/// A hole between two cells that one can see through: a doorway, a window, an open boundary. The
/// opening is projected to narrow the view; the volume (the doorway's depth in the wall, its
/// frame and threshold) owns the geometry that belongs to both sides. A portal with door leaves
/// is open while any leaf has turned at least <see cref="OpenAngle"/> from where it stood shut.
/// </summary>
public sealed class Portal
{
    readonly List<(Transform leaf, Quaternion shut)> leaves = new();

    internal Portal(int id, int a, int b, Bounds opening, Bounds volume) { Id = id; CellA = a; CellB = b; Opening = opening; Volume = volume; }

    public int Id { get; }
    public int CellA { get; }
    public int CellB { get; }
    public Bounds Opening { get; }
    public Bounds Volume { get; }
    /// <summary>Degrees a leaf must turn from shut before the room behind shows (a door ajar by 1.5° leaves a 4 cm gap).</summary>
    public float OpenAngle { get; set; } = 1.5f;
    public int LeafCount => leaves.Count;

    /// <summary>A door leaf (its hinge pivot) that closes this portal; its local rotation now is taken as shut.</summary>
    public void AddLeaf(Transform leaf) => leaves.Add((leaf, leaf.localRotation));

    /// <summary>Open with no leaves; else while any leaf is turned open enough or gone (nothing fills the hole then).</summary>
    public bool IsOpen
    {
        get
        {
            if (leaves.Count == 0) return true;
            foreach (var (leaf, shut) in leaves)
            {
                if (!leaf.IsAlive()) return true;
                if (MathX.Angle(leaf.localRotation, shut) >= OpenAngle) return true;
            }
            return false;
        }
    }

    public int Other(int cell) => cell == CellA ? CellB : CellA;
}

/// <summary>
/// The cells and portals of a level. Geometry is owned by zones: zone i below <see cref="CellCount"/>
/// is cell i, the zones after it are the portals' volumes, in order. Points in no cell belong to
/// the outside cell when there is one (the yard round a house, which needs no boxes of its own).
/// </summary>
public sealed class CellMap
{
    readonly List<Cell> cells = new();
    readonly List<Portal> portals = new();

    /// <summary>How far a face's test point is pushed out along its normal: a face belongs to the cell it faces.</summary>
    public const float FaceOffset = 0.05f;
    /// <summary>Geometry within this of a cell box also belongs to it (furniture backed against a wall).</summary>
    public const float OwnMargin = 0.1f;
    /// <summary>A camera in no cell (passing through a wall) starts from the cells this near.</summary>
    public const float StrayMargin = 0.6f;

    public IReadOnlyList<Cell> Cells => cells;
    public IReadOnlyList<Portal> Portals => portals;
    public int CellCount => cells.Count;
    public int ZoneCount => cells.Count + portals.Count;
    /// <summary>The cell of every point in no cell's box, or -1.</summary>
    public int OutsideCell { get; private set; } = -1;

    public Cell AddCell(string name, params Bounds[] boxes)
    {
        if (portals.Count > 0) throw new InvalidOperationException("cells are added before portals, so zone numbers stay put");
        var c = new Cell(cells.Count, name, boxes);
        cells.Add(c);
        return c;
    }

    /// <summary>A cell with no boxes of its own that holds everything outside the other cells.</summary>
    public Cell AddOutside(string name)
    {
        if (OutsideCell >= 0) throw new InvalidOperationException("a map has one outside cell");
        var c = AddCell(name);
        c.OpenToSky = true;
        OutsideCell = c.Id;
        return c;
    }

    public Portal AddPortal(int cellA, int cellB, Bounds opening, Bounds? volume = null)
    {
        if ((uint)cellA >= (uint)cells.Count || (uint)cellB >= (uint)cells.Count || cellA == cellB)
            throw new ArgumentException($"a portal joins two different cells of the map (got {cellA} and {cellB})");
        var p = new Portal(portals.Count, cellA, cellB, opening, volume ?? opening);
        portals.Add(p);
        cells[cellA].portals.Add(p.Id);
        cells[cellB].portals.Add(p.Id);
        return p;
    }

    public int ZoneOfPortal(int portal) => cells.Count + portal;

    /// <summary>The box round every cell and portal (the house, without the outside round it).</summary>
    public Bounds Extent
    {
        get
        {
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var c in cells) foreach (var b in c.boxes) { min = Vector3.Min(min, b.min); max = Vector3.Max(max, b.max); }
            foreach (var p in portals) { min = Vector3.Min(min, p.Volume.min); max = Vector3.Max(max, p.Volume.max); }
            return min.X > max.X ? default : Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The cell holding a point: the first whose box holds it, else the outside cell (or -1).</summary>
    public int CellAt(Vector3 p)
    {
        foreach (var c in cells) if (c.Contains(p)) return c.Id;
        return OutsideCell;
    }

    /// <summary>
    /// The zones that own geometry within a box: every portal volume and cell box it overlaps
    /// (within <see cref="OwnMargin"/> for cells), and the outside when it reaches beyond them
    /// (judged by its corners and middle).
    /// A box that overlaps nothing belongs to the outside; with no outside cell, to no zone.
    /// </summary>
    public void ZonesOf(Bounds box, List<int> into) => ZonesOf(box, into, null);

    /// <inheritdoc cref="ZonesOf(Bounds, List{int})"/>
    /// <param name="among">Only these zones are tried (those of a larger box that holds this one), or all when null.</param>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void ZonesOf(Bounds box, List<int> into, List<int>? among)
    {
        into.Clear();
        var contained = false;
        var n = among?.Count ?? ZoneCount;
        for (var k = 0; k < n; k++)
        {
            var z = among is null ? k : among[k];
            if (z == OutsideCell) continue; // it has no boxes
            if (z >= cells.Count)
            {
                var v = portals[z - cells.Count].Volume;
                if (!Overlaps(v, box, 0)) continue;
                into.Add(z);
                contained |= Inside(box, v, 0);
                continue;
            }
            foreach (var b in cells[z].boxes)
            {
                if (!Overlaps(b, box, OwnMargin)) continue;
                into.Add(z);
                contained |= Inside(box, b, OwnMargin);
                break;
            }
        }
        if (!contained && OutsideCell >= 0 && !into.Contains(OutsideCell) && !Covered(box, among)) into.Add(OutsideCell);
    }

    /// <summary>Whether the corners and the middle of a box each lie in some cell or portal volume (a rug across a doorway).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool Covered(Bounds box, List<int>? among)
    {
        var min = box.min; var max = box.max;
        for (var i = 0; i < 9; i++)
        {
            var p = i == 8 ? box.center : new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            if (!Owned(p, among)) return false;
        }
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool Owned(Vector3 p, List<int>? among)
    {
        var m = new Vector3(OwnMargin);
        var n = among?.Count ?? ZoneCount;
        for (var k = 0; k < n; k++)
        {
            var z = among is null ? k : among[k];
            if (z == OutsideCell) continue;
            if (z >= cells.Count) { if (portals[z - cells.Count].Volume.Contains(p)) return true; continue; }
            foreach (var b in cells[z].boxes)
                if (Bounds.FromMinMax(b.min - m, b.max + m).Contains(p)) return true;
        }
        return false;
    }

    static bool Overlaps(Bounds a, Bounds b, float margin)
    {
        Vector3 amin = a.min - new Vector3(margin), amax = a.max + new Vector3(margin), bmin = b.min, bmax = b.max;
        return amin.X < bmax.X && bmin.X < amax.X && amin.Y < bmax.Y && bmin.Y < amax.Y && amin.Z < bmax.Z && bmin.Z < amax.Z;
    }

    static bool Inside(Bounds inner, Bounds outer, float margin)
    {
        Vector3 omin = outer.min - new Vector3(margin), omax = outer.max + new Vector3(margin), imin = inner.min, imax = inner.max;
        return imin.X >= omin.X && imin.Y >= omin.Y && imin.Z >= omin.Z && imax.X <= omax.X && imax.Y <= omax.Y && imax.Z <= omax.Z;
    }

    /// <summary>The cells a view from this point starts in: the one holding it, both sides of a doorway it stands in.</summary>
    internal void StartCells(Vector3 eye, float near, List<int> into)
    {
        into.Clear();
        foreach (var c in cells) if (c.Contains(eye)) into.Add(c.Id);
        var inBox = into.Count > 0;
        var reach = new Vector3(near + 0.1f);
        foreach (var p in portals)
        {
            var o = p.Opening;
            if (!Bounds.FromMinMax(o.min - reach, o.max + reach).Contains(eye)) continue;
            inBox = true;
            if (!into.Contains(p.CellA)) into.Add(p.CellA);
            if (!into.Contains(p.CellB)) into.Add(p.CellB);
        }
        if (inBox) return;
        // Inside a wall (a camera gliding through it): the cells either side, and the outside.
        foreach (var c in cells)
            foreach (var b in c.boxes)
                if (Vector3.DistanceSquared(b.ClosestPoint(eye), eye) <= StrayMargin * StrayMargin) { into.Add(c.Id); break; }
        if (OutsideCell >= 0 && !into.Contains(OutsideCell)) into.Add(OutsideCell);
    }
}
