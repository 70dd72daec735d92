using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Registers the game's scenes with an engine and names the first one.</summary>
public static class GameBoot
{
    public const string FirstScene = "TestRoom";

    public static void RegisterScenes(Engine engine)
    {
        engine.Scenes.Register("TestRoom", () => new DelegateScene("TestRoom", () => { }));
    }
}
