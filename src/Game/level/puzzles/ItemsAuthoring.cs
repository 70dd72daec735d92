namespace Marbleton.Game;

/// <summary>Authors the items of the ten levels into the gameplay scene.</summary>
public static class ItemsAuthoring
{
    public static void Build(PuzzleContext ctx)
    {
    }
}
