using System.Runtime.CompilerServices;

namespace Marbleton.Platform;

/// <summary>
/// What one engine has to draw: renderers, lights, cameras, skies and particle systems. Components
/// join when they are awoken and leave when destroyed; the host reads these lists every frame.
/// </summary>
public sealed class RenderWorld
{
    static readonly ConditionalWeakTable<Engine, RenderWorld> worlds = new();

    internal readonly List<MeshRenderer> renderers = new();
    internal readonly List<Light> lights = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<SkyDome> skies = new();
    internal readonly List<ParticleSystem> particleSystems = new();
    internal readonly List<RenderCells> cellSources = new();
    /// <summary>A static merge started while the scene was being built, and what it was made from.</summary>
    internal (StaticBatcher.Snapshot snapshot, Task<List<StaticBatch>> merge)? prepared;

    public static RenderWorld Of(Engine engine) => worlds.GetValue(engine, _ => new RenderWorld());

    public RenderSettingsData Settings { get; } = new();
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Set by a host that draws this world (a window); a headless one leaves it off, and nothing is made for drawing.</summary>
    public bool Drawn { get; set; }

    /// <summary>Bumped when a static renderer joins or leaves, so merged geometry can be rebuilt.</summary>
    public int StaticVersion { get; internal set; }

    /// <summary>The scene's cells and portals, when it has them: the newest scene's map wins.</summary>
    public CellMap? Cells
    {
        get { for (var i = cellSources.Count - 1; i >= 0; i--) if (cellSources[i].map is { } m) return m; return null; }
    }

    /// <summary>The first enabled sky on an active object, if any.</summary>
    public SkyDome? Sky
    {
        get { foreach (var s in skies) if (s.isActiveAndEnabled) return s; return null; }
    }

    /// <summary>
    /// The camera that draws to the window: enabled, on an active object, without a target texture,
    /// with the highest depth; of equal depths the one authored last wins.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
            {
                if (!c.isActiveAndEnabled || c.targetTexture is not null) continue;
                if (best is null || c.depth > best.depth || (c.depth == best.depth && c.gameObject.order > best.gameObject.order)) best = c;
            }
            return best;
        }
    }

    /// <summary>Drawn with the world by every camera: all but the first-person layer.</summary>
    public static bool InWorldPass(MeshRenderer r) => r.gameObject.layer != LayerMask.FirstPerson;

    /// <summary>
    /// What a camera draws over its finished world: the enabled first-person renderers it carries
    /// (on its object or below). Another camera (the map, a cut-scene's) draws none of them.
    /// </summary>
    public IEnumerable<MeshRenderer> FirstPersonOf(Camera cam)
    {
        var list = new List<MeshRenderer>();
        FirstPersonOf(cam, list);
        return list;
    }

    /// <summary>The same, added to a list the caller keeps (each frame's, without an allocation).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FirstPersonOf(Camera cam, List<MeshRenderer> into)
    {
        foreach (var r in renderers)
            if (r.isActiveAndEnabled && !InWorldPass(r) && r.transform.IsChildOf(cam.transform)) into.Add(r);
    }

    /// <summary>Enabled cameras that draw into a texture, lowest depth first.</summary>
    public IEnumerable<Camera> TextureCameras
        => cameras.Where(c => c.isActiveAndEnabled && c.targetTexture is not null).OrderBy(c => c.depth);

    /// <summary>
    /// The flashlight: the first enabled spot light on the given camera's object or below it;
    /// failing that, the first enabled spot light anywhere.
    /// </summary>
    public Light? FlashlightFor(Camera? cam)
    {
        Light? any = null;
        foreach (var l in lights)
        {
            if (l.type != LightType.Spot || !l.isActiveAndEnabled) continue;
            if (cam is not null && l.transform.IsChildOf(cam.transform)) return l;
            any ??= l;
        }
        return any;
    }

    internal void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
}

/// <summary>Scene-wide light and fog, per engine.</summary>
public sealed class RenderSettingsData
{
    public Color ambientLight = new(0.05f, 0.05f, 0.065f);
    public bool fog = true;
    public Color fogColor = new(0.015f, 0.015f, 0.022f);
    /// <summary>Exponential fog: the share of light left after d units is exp(-density * d).</summary>
    public float fogDensity = 0.07f;
    /// <summary>0 to 1: how much the edges of the view darken. A scene sets a subtle base; the game may deepen it for a while.</summary>
    public float vignette;
    /// <summary>0 to 1: how much danger the view shows (the clown's chase); the renderer darkens the view's edges by it.</summary>
    public float danger;
}

/// <summary>The familiar static access to the running engine's light and fog settings.</summary>
public static class RenderSettings
{
    static RenderSettingsData S => RenderWorld.Of(Engine.Current).Settings;
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static float vignette { get => S.vignette; set => S.vignette = Math.Clamp(value, 0f, 1f); }
    public static float danger { get => S.danger; set => S.danger = Math.Clamp(value, 0f, 1f); }
}
