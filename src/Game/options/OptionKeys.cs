namespace Marbleton.Game;

/// <summary>
/// The preference-store keys of the player's options, all in one place. Fractions are kept as
/// whole hundredths (the store holds integers and text); switches as 0 or 1.
/// </summary>
public static class OptionKeys
{
    public const string MouseSensitivity = "Options.MouseSensitivity";
    public const string InvertY = "Options.InvertY";
    public const string FieldOfView = "Options.FieldOfView";
    public const string Brightness = "Options.Brightness";
    public const string MasterVolume = "Options.MasterVolume";
    public const string MusicVolume = "Options.MusicVolume";
    public const string EffectsVolume = "Options.EffectsVolume";
    public const string Fullscreen = "Options.Fullscreen";
    public const string VSync = "Options.VSync";
    public const string FrameCap = "Options.FrameCap";
    /// <summary>Int 0, 1 or 2: Low, Medium or High; written at the first start from the graphics found.</summary>
    public const string Quality = "Options.Quality";
    /// <summary>Int 0 or 1.</summary>
    public const string FilmGrain = "Options.FilmGrain";
    /// <summary>Hundredths: 100, 75 or 50.</summary>
    public const string RenderScale = "Options.RenderScale";
    public const string CameraShake = "Options.CameraShake";
    public const string HeadBob = "Options.HeadBob";
    public const string ChaseVignette = "Options.ChaseVignette";
    public const string PresenceSounds = "Options.PresenceSounds";
    public const string Difficulty = "Options.Difficulty";
    /// <summary>Int 0 or 1, read by the captions too; its name is shared, so it has no prefix.</summary>
    public const string Captions = "Captions";
    /// <summary>Int 0 or 1: the last three runs' recordings are kept in the data folder.</summary>
    public const string KeepRecentRuns = "Options.KeepRecentRuns";
    /// <summary>Int: 0 the desktop layout (key prompts), 1 the touch layout (on-screen buttons and joystick).</summary>
    public const string ControlsLayout = "Options.ControlsLayout";
    /// <summary>Int 1 once the first-run calibration and comfort choice has been offered.</summary>
    public const string FirstRunDone = "Options.FirstRunDone";
    /// <summary>Prefix of the rebound keys: "Binding.Door" holds the key's name, such as "E".</summary>
    public const string BindingPrefix = "Binding.";
}
