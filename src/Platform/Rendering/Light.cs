namespace Marbleton.Platform;

public enum LightType { Point, Spot }

/// <summary>
/// A point or spot light. The renderer lights the scene with one spot (the flashlight: a spot light
/// on the active camera's object) and, for each thing it draws, up to eight point lights whose
/// range reaches it.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Distance in units at which the light has faded to nothing.</summary>
    public float range = 10f;
    /// <summary>Full cone angle in degrees; light falls off between the inner and this angle.</summary>
    public float spotAngle = 50f;
    public float innerSpotAngle = 28f;

    internal override void InternalAwake() { var w = RenderWorld.Of(EngineOf); w.Add(w.lights, this); }
    internal override void InternalDestroy() => RenderWorld.Of(EngineOf).lights.Remove(this);
}

/// <summary>A night sky around the camera: generated stars and a moon, turned about the vertical axis.</summary>
public sealed class SkyDome : Behaviour
{
    /// <summary>Turn about +Y in degrees; a sky-turning behaviour drives it.</summary>
    public float rotation;
    public Color tint = Color.white;
    public Texture2D? texture;

    /// <summary>The texture the host draws: the given one, or the generated night sky.</summary>
    public Texture2D Texture => texture ??= ProceduralTextures.NightSky();

    internal override void InternalAwake() { var w = RenderWorld.Of(EngineOf); w.Add(w.skies, this); }
    internal override void InternalDestroy() => RenderWorld.Of(EngineOf).skies.Remove(this);
}
