namespace Marbleton.Platform;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad }

/// <summary>
/// Draws one primitive with a material. Static renderers may be merged by the host with others of
/// the same look; move or recolour one at run time and the merge is rebuilt.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    Material mat = new("Default");
    PrimitiveType shape = PrimitiveType.Cube;
    bool staticFlag;

    // Which merge this renderer is part of, and what it looked like then.
    internal int batchSetId;
    internal int batchedTransformVersion;
    internal int batchedMaterialVersion;

    public PrimitiveType primitive { get => shape; set { if (shape == value) return; shape = value; if (staticFlag) Touch(); } }
    public Material material { get => mat; set { mat = value ?? throw new ArgumentNullException(nameof(value)); if (staticFlag) Touch(); } }
    public Material sharedMaterial { get => material; set => material = value; }
    /// <summary>
    /// A small moving part whose facets no one sees (a button, a finger): where the host merges
    /// moving parts it draws the primitive's coarse mesh, a quarter of the triangles.
    /// </summary>
    public bool lowDetail { get; set; }

    public bool isStatic
    {
        get => staticFlag;
        set { if (staticFlag == value) return; staticFlag = value; Touch(); }
    }

    void Touch() { if (owner is not null) RenderWorld.Of(EngineOf).StaticVersion++; }

    internal override void InternalAwake()
    {
        var w = RenderWorld.Of(EngineOf);
        w.Add(w.renderers, this);
        if (staticFlag) w.StaticVersion++;
    }

    internal override void InternalDestroy()
    {
        var w = RenderWorld.Of(EngineOf);
        w.renderers.Remove(this);
        if (staticFlag) w.StaticVersion++;
    }
}
