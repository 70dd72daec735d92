namespace Marbleton.Game;

/// <summary>Authors the locks of the ten levels into the gameplay scene.</summary>
public static class LocksAuthoring
{
    public static void Build(PuzzleContext ctx)
    {
    }
}
