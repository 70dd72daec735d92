namespace Marbleton.Game;

/// <summary>Authors the triggers of the ten levels into the gameplay scene.</summary>
public static class TriggersAuthoring
{
    public static void Build(PuzzleContext ctx)
    {
    }
}
