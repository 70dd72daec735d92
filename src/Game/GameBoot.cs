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
}

/// <summary>Registers the game's scenes with an engine and starts the first one.</summary>
public static class GameBoot
{
    public const string FirstScene = TestRoomScene.SceneName;

    static readonly ConditionalWeakTable<Engine, BootOptions> options = new();

    public static void RegisterScenes(Engine engine)
    {
        engine.Scenes.Register(TestRoomScene.SceneName, () => new TestRoomScene());
        engine.Scenes.Register(GamePlayScene.SceneName, () => new GamePlayScene());
    }

    /// <summary>Registers the scenes, keeps the options for the game to read and loads the first scene.</summary>
    public static void Start(Engine engine, BootOptions boot)
    {
        options.AddOrUpdate(engine, boot);
        RegisterScenes(engine);
        // --level goes straight into the gameplay scene, which makes the game-wide objects it lacks.
        engine.Scenes.LoadScene(boot.Scene ?? (boot.Level is not null ? GamePlayScene.SceneName : FirstScene));
    }

    /// <summary>The options the engine was started with (defaults when started otherwise).</summary>
    public static BootOptions OptionsOf(Engine engine) => options.TryGetValue(engine, out var o) ? o : new BootOptions();
}
