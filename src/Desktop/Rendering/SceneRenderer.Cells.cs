using System.Numerics;
using Marbleton.Platform;
using PCamera = Marbleton.Platform.Camera;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// Cells and portals: a view of a scene with a cell map draws the static zones it can see through
/// open portals, each culled by the part of the screen its cell shows in, and the moving parts
/// standing in those zones. The map's picture is made of everything and is not tested.
/// </summary>
public sealed partial class SceneRenderer
{
    readonly CellView cellView = new();
    Frustum[] zoneFrustums = [];
    bool[] zoneFrustumMade = [];
    readonly List<int> zoneScratch = new();
    Matrix4x4 viewProj;
    Frustum viewFrustum;
    CellMap? activeCells;

    /// <summary>Off draws every zone the frustum holds (the benchmark's cull-ratio compares the two).</summary>
    public bool CellCulling { get; set; } = true;
    /// <summary>Triangles sent in the last view.</summary>
    public int Triangles { get; private set; }
    /// <summary>Triangles sent since the renderer was made, over every view.</summary>
    public long TotalTriangles { get; private set; }
    /// <summary>When set, each main view also counts the triangles it would send with no cell test (the frustum's alone).</summary>
    public bool CountUnculled { get; set; }
    public long TotalUnculledTriangles { get; private set; }
    /// <summary>The merged meshes the last main view drew, by index in <see cref="StaticBatchesDrawn"/>'s set.</summary>
    public IReadOnlyList<int> StaticBatchesDrawn => staticDrawn;
    readonly List<int> staticDrawn = new();
    /// <summary>The static merge in use, for tools that replay what was drawn.</summary>
    public StaticBatchSet? StaticBatches => batches;
    /// <summary>The cells the last main view saw (empty when it had no cell map).</summary>
    public IReadOnlyList<int> VisibleCells => cellView.All ? Array.Empty<int>() : cellView.VisibleCells;

    /// <summary>Runs the cell test for a camera's view (a view without a map, or not cut by it, sees every zone).</summary>
    void BeginCells(RenderWorld world, PCamera cam, Matrix4x4 vp, Frustum frustum, bool test)
    {
        viewProj = vp;
        viewFrustum = frustum;
        var map = world.Cells;
        activeCells = test && CellCulling && map is not null && batches?.Cells == map ? map : null;
        cellView.Compute(activeCells, cam.transform.position, vp, cam.nearClipPlane);
        if (activeCells is null) return;
        if (zoneFrustums.Length != activeCells.ZoneCount)
        {
            zoneFrustums = new Frustum[activeCells.ZoneCount];
            zoneFrustumMade = new bool[activeCells.ZoneCount];
        }
        else Array.Clear(zoneFrustumMade);
    }

    /// <summary>A view that sees every zone its frustum holds, leaving the last cell test's result (the main view's) alone.</summary>
    void BeginUncut(Matrix4x4 vp, Frustum frustum)
    {
        viewProj = vp;
        viewFrustum = frustum;
        activeCells = null;
    }

    void EndCells() => activeCells = null;

    /// <summary>Whether a sphere in a zone shows: the zone is seen, and the sphere is in the part of the view it shows through.</summary>
    bool ZoneShows(int zone, Vector3 centre, float radius)
    {
        if (activeCells is null || zone < 0 || zone >= zoneFrustums.Length) return viewFrustum.Intersects(centre, radius);
        if (!cellView.IsZoneVisible(zone)) return false;
        if (!zoneFrustumMade[zone])
        {
            zoneFrustums[zone] = new Frustum(viewProj, cellView.ZoneRect(zone));
            zoneFrustumMade[zone] = true;
        }
        return zoneFrustums[zone].Intersects(centre, radius);
    }

    /// <summary>A moving part shows when any zone its bounding box reaches shows it.</summary>
    bool MovingShows(Vector3 centre, float radius)
    {
        if (!viewFrustum.Intersects(centre, radius)) return false;
        if (activeCells is null) return true;
        activeCells.ZonesOf(new Bounds(centre, new Vector3(radius * 2)), zoneScratch);
        if (zoneScratch.Count == 0) return true;
        foreach (var z in zoneScratch) if (ZoneShows(z, centre, radius)) return true;
        return false;
    }

    void CountTriangles(int n)
    {
        Triangles += n;
        TotalTriangles += n;
    }
}
