namespace Marbleton.Platform;

/// <summary>
/// Hands a scene's <see cref="CellMap"/> to the host, which then merges static geometry by zone
/// and draws only the cells the camera can see. It lives and dies with the scene that built it.
/// </summary>
public sealed class RenderCells : Behaviour
{
    CellMap? cells;

    public CellMap? map
    {
        get => cells;
        set { cells = value; if (owner is not null && awoken) RenderWorld.Of(EngineOf).StaticVersion++; }
    }

    internal override void InternalAwake()
    {
        var w = RenderWorld.Of(EngineOf);
        w.Add(w.cellSources, this);
        w.StaticVersion++;
    }

    internal override void InternalDestroy()
    {
        var w = RenderWorld.Of(EngineOf);
        w.cellSources.Remove(this);
        w.StaticVersion++;
    }
}
