namespace Marbleton.Platform;

/// <summary>
/// How much the renderer adds to the plain lit picture: Low the flashlight with no shadow, Medium its
/// shadow and the dust in its beam, High softer shadows and the bump of the house's surfaces.
/// </summary>
public enum RenderQuality { Low, Medium, High }

/// <summary>
/// How the host should present frames. The game sets these (from the player's options); the
/// desktop host applies them at the start of each frame and a headless host ignores them.
/// </summary>
public sealed class DisplaySettings
{
    public bool Fullscreen;
    public bool VSync = true;
    /// <summary>Frames per second the host waits down to; 0 leaves the rate to vsync or the machine.</summary>
    public int FrameCap = 60;
    /// <summary>Brightness as a display gamma: 1 is neutral, above 1 lifts the dark tones.</summary>
    public float Gamma = 1f;
    /// <summary>Fraction of the window's resolution the 3D view is drawn at (0.25 to 1); the UI is always drawn at full size.</summary>
    public float RenderScale = 1f;
    /// <summary>What the renderer draws beyond the plain picture (the player's Quality option).</summary>
    public RenderQuality Quality = RenderQuality.High;
    /// <summary>Film grain over the 3D view.</summary>
    public bool FilmGrain = true;
    /// <summary>The quality the host finds its graphics can afford, set when its window opens; null without one.</summary>
    public RenderQuality? SuggestedQuality;
    /// <summary>While set, a screenshot asked for on the command line waits: a staged picture is not ready yet.</summary>
    public bool HoldScreenshot;
    /// <summary>The game runs on a touch screen (set by the host): on-screen controls are its default.</summary>
    public bool TouchScreen;
    /// <summary>Raised by the host when the window gains (true) or loses (false) the input focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>For the host: reports a change of input focus.</summary>
    public void RaiseFocusChanged(bool focused) => FocusChanged?.Invoke(focused);
}
