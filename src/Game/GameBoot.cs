using System.Runtime.CompilerServices;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>What the command line asked of the game; the host passes it on untouched.</summary>
public sealed class BootOptions
{
    /// <summary>A scene to open instead of the first one.</summary>
    public string? Scene { get; init; }
    /// <summary>A level (1 to 10) to go straight into.</summary>
    public int? Level { get; init; }
    public int? Seed { get; init; }
    /// <summary>Let the walkthrough bot play; such a run ends by itself.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The build's settings file (the shipped settings.json unless replaced).</summary>
    public string? SettingsPath { get; init; }
    public bool Headless { get; init; }
    /// <summary>The renderer's quality for this run only (--quality), not saved.</summary>
    public RenderQuality? Quality { get; init; }
    /// <summary>For screenshots (--view): where the player stands once the level hands it control.</summary>
    public ShotView.Pose? View { get; init; }
    /// <summary>A staged picture for a screenshot (<see cref="ScreenshotStage"/>), or null.</summary>
    public string? Stage { get; init; }
}

/// <summary>Registers the game's scenes with an engine and starts the first one.</summary>
public static class GameBoot
{
    public const string FirstScene = StartupScene.SceneName;

    static readonly ConditionalWeakTable<Engine, BootOptions> options = new();

    /// <summary>Registers the scenes, and reads and applies the player's options and keys, which every scene expects in force.</summary>
    public static void RegisterScenes(Engine engine)
    {
        GameOptions.Startup(engine);
        Ui.BannerArea.Install(engine);
        var scenes = engine.Scenes;
        scenes.Register(StartupScene.SceneName, () => new StartupScene());
        scenes.Register(SceneNames.MainMenu, () => new MainMenuScene());
        scenes.Register(SceneNames.Loading, () => new LoadingScene());
        scenes.Register(SceneNames.Level, () => new LevelScene());
        scenes.Register(GamePlayScene.SceneName, () => new GamePlayScene());
    }

    /// <summary>
    /// Registers the scenes, keeps the options for the game to read and starts: the start-up scene,
    /// or, for --scene and --level, the game-wide managers with the saved record and then that scene
    /// (--level alone opens "GamePlay" on that level).
    /// </summary>
    public static void Start(Engine engine, BootOptions boot)
    {
        engine.MakeCurrent();
        options.AddOrUpdate(engine, boot);
        if (boot.SettingsPath is not null) GameSettings.Current = GameSettings.Load(boot.SettingsPath, engine.Log);
        RegisterScenes(engine);
        GameOptions.Of(engine).SettleQuality(engine, boot.Quality);
        var target = boot.Scene ?? (boot.Level is not null ? SceneNames.GamePlay : null);
        if (target is null || target == FirstScene)
        {
            engine.Scenes.LoadScene(FirstScene);
            return;
        }
        StartupManagers.CreateAndOpen(GameSettings.Current, target, boot.Level);
    }

    /// <summary>The options the engine was started with (defaults when started otherwise).</summary>
    public static BootOptions OptionsOf(Engine engine) => options.TryGetValue(engine, out var o) ? o : new BootOptions();
}
