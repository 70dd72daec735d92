namespace Marbleton.Game;

/// <summary>
/// The level the gameplay scene is built for: made once, from the level selection, when "GamePlay"
/// is built, and handed to every piece of its authoring, so that none of them asks again.
/// </summary>
public sealed class LevelContext
{
    /// <summary>The level being built, counted from 1.</summary>
    public int Number { get; }
    /// <summary>The ten level records of content/levels.json.</summary>
    public LevelsFile Levels { get; }

    public LevelContext(int number, LevelsFile levels)
    {
        Number = number;
        Levels = levels;
    }

    /// <summary>The record of the level being built; null when the file has none for it.</summary>
    public LevelEntry? Entry => EntryOf(Number);

    /// <summary>Another level's record (level 8 keeps a catch position of its own).</summary>
    public LevelEntry? EntryOf(int level) => Levels.levels.FirstOrDefault(e => e.level == level);

    public bool Is(int level) => Number == level;
}
