using Marbleton.Platform;

namespace Marbleton.Game;

public enum Difficulty { Easy, Normal, Hard }

/// <summary>How the HUD offers its controls: key prompts and small key caps, or on-screen touch buttons and a joystick.</summary>
public enum ControlsLayout { Desktop, Touch }

/// <summary>
/// The player's options: read from the preference store at start-up, applied to the engine (the
/// display, the mixer, the sound manager, the key map), and saved and applied again whenever the
/// options panel changes one. Out-of-range stored values are brought back into range.
/// </summary>
public sealed class GameOptions
{
    public const float MinSensitivity = 0.2f, MaxSensitivity = 6f, DefaultSensitivity = 2f;
    public const int MinFov = 60, MaxFov = 100, DefaultFov = 75;
    public const float MinGamma = 0.5f, MaxGamma = 2f;
    /// <summary>The frame caps offered; 0 is none.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };
    /// <summary>The render scales offered: the 3D view at full, three quarters or half the window's resolution.</summary>
    public static readonly float[] RenderScales = { 1f, 0.75f, 0.5f };

    public float MouseSensitivity = DefaultSensitivity;
    public bool InvertY;
    public int FieldOfView = DefaultFov;
    /// <summary>The display gamma: 1 neutral, above 1 brighter shadows.</summary>
    public float Brightness = 1f;
    public float MasterVolume = 1f, MusicVolume = 1f, EffectsVolume = 1f;
    public bool Fullscreen;
    public bool VSync = true;
    public int FrameCap = 60;
    /// <summary>The renderer's quality, chosen at the first start from the graphics found.</summary>
    public RenderQuality Quality = RenderQuality.High;
    /// <summary>A run's own quality (--quality), in force instead of <see cref="Quality"/> and never saved.</summary>
    public RenderQuality? RunQuality;
    public bool FilmGrain = true;
    /// <summary>The 3D view's share of the window's resolution; full by default on every renderer.</summary>
    public float RenderScale = 1f;
    public bool CameraShake = true;
    public bool HeadBob = true;
    /// <summary>The edges of the view darken while the clown chases.</summary>
    public bool ChaseVignette = true;
    /// <summary>A clown near and out of sight is heard: a giggle, a breath.</summary>
    public bool PresenceSounds = true;
    public Difficulty Difficulty = Difficulty.Normal;
    public bool Captions;
    /// <summary>Keep the last three runs' recordings for bug reports (off: a run's recording goes when it ends).</summary>
    public bool KeepRecentRuns;
    /// <summary>Desktop unless the game runs on a touch screen, until the player chooses.</summary>
    public ControlsLayout ControlsLayout;

    /// <summary>Raised after the options in force changed; the level's parts follow it.</summary>
    public event Action<GameOptions>? Changed;

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, GameOptions> live = new();

    /// <summary>The options in force on this engine: loaded from its store on first ask.</summary>
    public static GameOptions Of(Engine engine)
    {
        if (live.TryGetValue(engine, out var o)) return o;
        o = Load(engine.Prefs, engine.Display.TouchScreen);
        live.AddOrUpdate(engine, o);
        return o;
    }

    public static GameOptions Current => Of(Engine.Current);

    /// <summary>How much the clown's chase radius is scaled.</summary>
    public float ChaseScale => Difficulty switch { Difficulty.Easy => 0.75f, Difficulty.Hard => 1.25f, _ => 1f };

    public static GameOptions Load(PreferenceStore p, bool touchScreen = false)
    {
        var o = new GameOptions();
        o.MouseSensitivity = Math.Clamp(Hundredths(p, OptionKeys.MouseSensitivity, DefaultSensitivity), MinSensitivity, MaxSensitivity);
        o.InvertY = p.GetInt(OptionKeys.InvertY, 0) != 0;
        o.FieldOfView = Math.Clamp(p.GetInt(OptionKeys.FieldOfView, DefaultFov), MinFov, MaxFov);
        o.Brightness = Math.Clamp(Hundredths(p, OptionKeys.Brightness, 1f), MinGamma, MaxGamma);
        o.MasterVolume = Math.Clamp(Hundredths(p, OptionKeys.MasterVolume, 1f), 0f, 1f);
        o.MusicVolume = Math.Clamp(Hundredths(p, OptionKeys.MusicVolume, 1f), 0f, 1f);
        o.EffectsVolume = Math.Clamp(Hundredths(p, OptionKeys.EffectsVolume, 1f), 0f, 1f);
        o.Fullscreen = p.GetInt(OptionKeys.Fullscreen, 0) != 0;
        o.VSync = p.GetInt(OptionKeys.VSync, 1) != 0;
        var cap = p.GetInt(OptionKeys.FrameCap, 60);
        o.FrameCap = FrameCaps.Contains(cap) ? cap : 60;
        var q = p.GetInt(OptionKeys.Quality, (int)RenderQuality.High);
        o.Quality = Enum.IsDefined(typeof(RenderQuality), q) ? (RenderQuality)q : RenderQuality.High;
        o.FilmGrain = p.GetInt(OptionKeys.FilmGrain, 1) != 0;
        var scale = Hundredths(p, OptionKeys.RenderScale, 1f);
        o.RenderScale = RenderScales.Contains(scale) ? scale : 1f;
        o.CameraShake = p.GetInt(OptionKeys.CameraShake, 1) != 0;
        o.HeadBob = p.GetInt(OptionKeys.HeadBob, 1) != 0;
        o.ChaseVignette = p.GetInt(OptionKeys.ChaseVignette, 1) != 0;
        o.PresenceSounds = p.GetInt(OptionKeys.PresenceSounds, 1) != 0;
        var d = p.GetInt(OptionKeys.Difficulty, (int)Difficulty.Normal);
        o.Difficulty = Enum.IsDefined(typeof(Difficulty), d) ? (Difficulty)d : Difficulty.Normal;
        o.Captions = p.GetInt(OptionKeys.Captions, 0) != 0;
        o.KeepRecentRuns = p.GetInt(OptionKeys.KeepRecentRuns, 0) != 0;
        var layout = p.GetInt(OptionKeys.ControlsLayout, (int)(touchScreen ? ControlsLayout.Touch : ControlsLayout.Desktop));
        o.ControlsLayout = Enum.IsDefined(typeof(ControlsLayout), layout) ? (ControlsLayout)layout : ControlsLayout.Desktop;
        return o;
    }

    /// <summary>Writes the options into the store; <paramref name="flush"/> also writes the file (quitting writes it anyway).</summary>
    public void Save(PreferenceStore p, bool flush = true)
    {
        p.SetInt(OptionKeys.MouseSensitivity, ToHundredths(MouseSensitivity));
        p.SetInt(OptionKeys.InvertY, InvertY ? 1 : 0);
        p.SetInt(OptionKeys.FieldOfView, FieldOfView);
        p.SetInt(OptionKeys.Brightness, ToHundredths(Brightness));
        p.SetInt(OptionKeys.MasterVolume, ToHundredths(MasterVolume));
        p.SetInt(OptionKeys.MusicVolume, ToHundredths(MusicVolume));
        p.SetInt(OptionKeys.EffectsVolume, ToHundredths(EffectsVolume));
        p.SetInt(OptionKeys.Fullscreen, Fullscreen ? 1 : 0);
        p.SetInt(OptionKeys.VSync, VSync ? 1 : 0);
        p.SetInt(OptionKeys.FrameCap, FrameCap);
        p.SetInt(OptionKeys.Quality, (int)Quality);
        p.SetInt(OptionKeys.FilmGrain, FilmGrain ? 1 : 0);
        p.SetInt(OptionKeys.RenderScale, ToHundredths(RenderScale));
        p.SetInt(OptionKeys.CameraShake, CameraShake ? 1 : 0);
        p.SetInt(OptionKeys.HeadBob, HeadBob ? 1 : 0);
        p.SetInt(OptionKeys.ChaseVignette, ChaseVignette ? 1 : 0);
        p.SetInt(OptionKeys.PresenceSounds, PresenceSounds ? 1 : 0);
        p.SetInt(OptionKeys.Difficulty, (int)Difficulty);
        p.SetInt(OptionKeys.Captions, Captions ? 1 : 0);
        p.SetInt(OptionKeys.KeepRecentRuns, KeepRecentRuns ? 1 : 0);
        p.SetInt(OptionKeys.ControlsLayout, (int)ControlsLayout);
        Controls.Save(p, Engine.Current.Bindings);
        if (flush) p.Save();
    }

    /// <summary>
    /// Start-up: defines the game's actions, reads the rebound keys and the options, and applies them.
    /// The sound manager is made here only when a volume is below full, so a default start is unchanged.
    /// </summary>
    public static GameOptions Startup(Engine engine)
    {
        Controls.Define(engine.Bindings);
        Controls.Load(engine.Prefs, engine.Bindings);
        var o = Of(engine);
        o.Apply(engine, makeSoundManager: o.MusicVolume < 1f || o.EffectsVolume < 1f || o.MasterVolume < 1f);
        return o;
    }

    /// <summary>Puts the options into effect on the engine; a level's own parts follow <see cref="Changed"/>.</summary>
    public void Apply(Engine engine, bool makeSoundManager = true)
    {
        var d = engine.Display;
        d.Fullscreen = Fullscreen;
        d.VSync = VSync;
        d.FrameCap = FrameCap;
        d.RenderScale = RenderScale;
        d.Gamma = Brightness;
        d.Quality = RunQuality ?? Quality;
        d.FilmGrain = FilmGrain;
        engine.Audio.MasterVolume = MasterVolume;
        var sound = makeSoundManager ? SoundManager.instance : SoundManager.Existing;
        if (sound is not null)
        {
            sound.MusicVolume = MusicVolume;
            sound.EffectsVolume = EffectsVolume;
        }
    }

    /// <summary>
    /// At start, once the host has looked at its graphics: a first start takes the quality it
    /// suggests and saves it; <paramref name="forRun"/> (--quality) is put in force for this run only.
    /// </summary>
    public void SettleQuality(Engine engine, RenderQuality? forRun)
    {
        if (!engine.Prefs.HasKey(OptionKeys.Quality) && engine.Display.SuggestedQuality is { } suggested)
        {
            Quality = suggested;
            engine.Prefs.SetInt(OptionKeys.Quality, (int)Quality);
        }
        RunQuality = forRun;
        Apply(engine, makeSoundManager: false);
    }

    /// <summary>The next quality in the options' list; the player's choice ends a run's own.</summary>
    public void NextQuality()
    {
        Quality = (RenderQuality)(((int)(RunQuality ?? Quality) + 1) % 3);
        RunQuality = null;
    }

    /// <summary>Tells the level's parts that the options in force changed.</summary>
    public void Notify() => Changed?.Invoke(this);

    /// <summary>The comfort choice of the first run: no shake, no bob, a wider view, no darkening in a chase, no unseen clown.</summary>
    public void ComfortPreset()
    {
        CameraShake = false;
        HeadBob = false;
        FieldOfView = 90;
        ChaseVignette = false;
        PresenceSounds = false;
    }

    /// <summary>Applies these options to the player's controller and camera.</summary>
    public void ApplyTo(FirstPersonController? player, Camera? camera)
    {
        if (player.IsAlive())
        {
            player.mouseSensitivity = MouseSensitivity;
            player.invertY = InvertY;
            player.headBob = HeadBob;
        }
        if (camera.IsAlive()) camera.fieldOfView = FieldOfView;
    }

    static float Hundredths(PreferenceStore p, string key, float fallback)
        => p.HasKey(key) ? p.GetInt(key) / 100f : fallback;

    static int ToHundredths(float v) => (int)MathF.Round(v * 100f);
}
