using System.Numerics;

namespace Marbleton.Platform;

/// <summary>A rectangle of the screen in normalised device coordinates (-1 to 1 on both axes, y up).</summary>
public readonly record struct ScreenRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly ScreenRect Full = new(-1, -1, 1, 1);
    public static readonly ScreenRect Empty = new(1, 1, -1, -1);

    public bool IsEmpty => MinX >= MaxX || MinY >= MaxY;

    public ScreenRect Intersect(ScreenRect o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    public ScreenRect Union(ScreenRect o)
        => IsEmpty ? o : o.IsEmpty ? this : new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    public bool Contains(ScreenRect o) => o.IsEmpty || (o.MinX >= MinX && o.MinY >= MinY && o.MaxX <= MaxX && o.MaxY <= MaxY);
}

/// <summary>
/// What one camera sees of a <see cref="CellMap"/>: starting in the camera's cell with the whole
/// screen, each open portal in view is projected, cut to the rectangle it was seen through, and
/// the cell behind it is seen within what is left. A cell seen along several paths keeps the
/// bounding rectangle of them all. Made once per view and reused, so a frame allocates nothing.
/// </summary>
public sealed class CellView
{
    /// <summary>Portals in a row one view can look through (a line of open doors is rarely more than four).</summary>
    public const int MaxDepth = 12;

    CellMap? map;
    Matrix4x4 vp;
    bool[] visible = [];
    ScreenRect[] rects = [];
    List<ScreenRect>[] entries = [];
    bool[] onPath = [];
    // Per portal this frame: 0 unknown, 1 open and projected, 2 shut or out of view.
    byte[] portalState = [];
    ScreenRect[] portalRects = [];
    readonly List<int> visibleCells = new();
    readonly List<int> starts = new();

    /// <summary>True when there was no map to test (draw everything).</summary>
    public bool All { get; private set; } = true;
    public IReadOnlyList<int> VisibleCells => visibleCells;

    /// <summary>Runs the test for a camera at <paramref name="eye"/> with its view-projection matrix (row vectors, clip depth -1 to 1).</summary>
    public void Compute(CellMap? cells, Vector3 eye, Matrix4x4 viewProjection, float nearClip)
    {
        map = cells;
        vp = viewProjection;
        visibleCells.Clear();
        All = cells is null || cells.CellCount == 0;
        if (All) return;
        Size(cells!);
        Array.Clear(visible);
        Array.Clear(onPath);
        Array.Clear(portalState);
        foreach (var e in entries) e.Clear();
        cells!.StartCells(eye, nearClip, starts);
        if (starts.Count == 0) { All = true; return; }
        foreach (var c in starts) Visit(c, ScreenRect.Full, 0);
        for (var z = 0; z < visible.Length; z++)
            if (visible[z] && z < cells.CellCount) visibleCells.Add(z);
        // A portal's own volume shows from either side.
        for (var p = 0; p < cells.Portals.Count; p++)
        {
            var portal = cells.Portals[p];
            var z = cells.ZoneOfPortal(p);
            var r = ScreenRect.Empty;
            if (visible[portal.CellA]) r = r.Union(rects[portal.CellA]);
            if (visible[portal.CellB]) r = r.Union(rects[portal.CellB]);
            visible[z] = !r.IsEmpty;
            rects[z] = r;
        }
    }

    /// <summary>Whether the sky can show: a cell open to it is seen (always, with no map to test).</summary>
    public bool SeesSky
    {
        get
        {
            if (All) return true;
            foreach (var c in visibleCells) if (map!.Cells[c].OpenToSky) return true;
            return false;
        }
    }

    public bool IsCellVisible(int cell) => All || (uint)cell < (uint)visible.Length && visible[cell];
    /// <summary>Whether a zone (a cell, or a portal's volume) shows; a zone outside the map (-1) always does.</summary>
    public bool IsZoneVisible(int zone) => All || zone < 0 || zone >= visible.Length || visible[zone];
    /// <summary>The part of the screen a zone can show in (the whole screen when there is no test).</summary>
    public ScreenRect ZoneRect(int zone) => All || zone < 0 || zone >= rects.Length ? ScreenRect.Full : visible[zone] ? rects[zone] : ScreenRect.Empty;
    public ScreenRect CellRect(int cell) => ZoneRect(cell);

    void Size(CellMap m)
    {
        var zones = m.ZoneCount;
        if (visible.Length != zones)
        {
            visible = new bool[zones];
            rects = new ScreenRect[zones];
        }
        if (entries.Length != m.CellCount)
        {
            entries = new List<ScreenRect>[m.CellCount];
            for (var i = 0; i < entries.Length; i++) entries[i] = new List<ScreenRect>();
        }
        if (onPath.Length != m.Portals.Count)
        {
            onPath = new bool[m.Portals.Count];
            portalState = new byte[m.Portals.Count];
            portalRects = new ScreenRect[m.Portals.Count];
        }
    }

    void Visit(int cell, ScreenRect r, int depth)
    {
        // Seen before through a rectangle holding this one: all that lies beyond was seen then.
        var seen = entries[cell];
        foreach (var e in seen) if (e.Contains(r)) return;
        seen.Add(r);
        rects[cell] = visible[cell] ? rects[cell].Union(r) : r;
        visible[cell] = true;
        if (depth >= MaxDepth) return;
        var exits = map!.Cells[cell].portals;
        for (var k = 0; k < exits.Count; k++)
        {
            var pi = exits[k];
            if (onPath[pi]) continue;
            var pr = PortalRect(pi);
            if (pr.IsEmpty) continue;
            var through = pr.Intersect(r);
            if (through.IsEmpty) continue;
            onPath[pi] = true;
            Visit(map.Portals[pi].Other(cell), through, depth + 1);
            onPath[pi] = false;
        }
    }

    ScreenRect PortalRect(int pi)
    {
        switch (portalState[pi])
        {
            case 1: return portalRects[pi];
            case 2: return ScreenRect.Empty;
        }
        var p = map!.Portals[pi];
        var r = p.IsOpen ? Project(p.Opening, vp) : ScreenRect.Empty;
        portalState[pi] = r.IsEmpty ? (byte)2 : (byte)1;
        portalRects[pi] = r;
        return r;
    }

    static readonly (int a, int b)[] Edges =
    {
        (0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7),
    };

    /// <summary>
    /// The screen rectangle of the part of a box in front of the near plane (cut to the screen):
    /// its corners in front, and where its edges cross the near plane. Empty when all of it is behind.
    /// </summary>
    public static ScreenRect Project(Bounds box, Matrix4x4 viewProjection)
    {
        Span<Vector4> c = stackalloc Vector4[8];
        var min = box.min; var max = box.max;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            c[i] = Vector4.Transform(new Vector4(p, 1), viewProjection);
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var any = false;
        void Take(Vector4 q)
        {
            var w = MathF.Max(q.W, 1e-6f);
            var x = q.X / w; var y = q.Y / w;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
            any = true;
        }
        // In front of the near plane: z >= -w in clip space.
        for (var i = 0; i < 8; i++) if (c[i].Z + c[i].W >= 0) Take(c[i]);
        foreach (var (a, b) in Edges)
        {
            float da = c[a].Z + c[a].W, db = c[b].Z + c[b].W;
            if ((da >= 0) == (db >= 0)) continue;
            Take(Vector4.Lerp(c[a], c[b], da / (da - db)));
        }
        if (!any) return ScreenRect.Empty;
        return new ScreenRect(x0, y0, x1, y1).Intersect(ScreenRect.Full);
    }
}
