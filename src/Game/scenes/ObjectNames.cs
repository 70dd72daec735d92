namespace Marbleton.Game;

/// <summary>
/// The names the authoring gives to objects that are looked up by name elsewhere (the walkthrough
/// bot finds its way through them, as a player would by sight). Authoring and lookups both use these.
/// </summary>
public static class ObjectNames
{
    /// <summary>The time-up offer's button that declines more time.</summary>
    public const string NoThanks = "Nothanks";
    /// <summary>The confirm button of every code panel and card.</summary>
    public const string Ok = "OK";
    /// <summary>The close button of a panel.</summary>
    public const string Close = "Close";
    /// <summary>The padlock panel's numeric keypad group.</summary>
    public const string Keypad = "Keypad";
    /// <summary>The level's padlocks, carrying <see cref="LevelLocks"/>.</summary>
    public const string Locks = "Locks";
    /// <summary>Level 3's garage volume, which ends the level.</summary>
    public const string Level3End = "Lvl3End";
    /// <summary>The house's door pivots.</summary>
    public const string Doors = "Doors";
    /// <summary>The leaf under a door pivot (a pivot without one is a lintel or a frame).</summary>
    public const string Leaf = "Leaf";

    // Items named in content/puzzles/items.json that have a look of their own.
    public const string Scissors = "Scissors", Doll = "Doll", MusicBox = "MusicBox", Candle = "Candle", MainKey = "Mainkey";

    /// <summary>A keypad's key for one digit.</summary>
    public static string Digit(int digit) => "Digit" + digit.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The goal volume of a level.</summary>
    public static string LevelGoal(int level) => "LevelGoal" + level;
}
