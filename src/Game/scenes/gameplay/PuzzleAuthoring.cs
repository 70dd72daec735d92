using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>What the gameplay scene hands to the authoring of each level's items, locks and triggers.</summary>
public sealed record PuzzleContext(
    LevelContext Level,
    GamePlayHandler Director,
    Levels[] Records,
    HouseRefs House,
    Transform LevelProps,
    HudRefs Hud,
    GameObject Player,
    GameObject Clown,
    GameObject Friend);

/// <summary>Adds the props of every level's puzzles to the gameplay scene, inactive until their level needs them.</summary>
public static class PuzzleAuthoring
{
    public static void Build(PuzzleContext ctx)
    {
        ItemsAuthoring.Build(ctx);
        LocksAuthoring.Build(ctx);
        CluesAuthoring.Build(ctx);
        TriggersAuthoring.Build(ctx);
    }
}
