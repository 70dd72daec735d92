namespace Marbleton.Game;

/// <summary>Every key the game keeps in the preference store.</summary>
public static class PrefKeys
{
    /// <summary>Text: the progress record as JSON. Absent on a first run.</summary>
    public const string GameData = "GameData";
    /// <summary>Integer: the highest level completed, written for reference only (nothing reads it).</summary>
    public const string LevelReached = "LevelReached";
    /// <summary>Integer: seconds since 1970-01-01 UTC of the last daily reward.</summary>
    public const string PreviousTime = "PreviousTime";
    /// <summary>Text "True" or "False": the sound manager's master switch.</summary>
    public const string SoundSettings = "sounds_settings_key";
    /// <summary>Text: the last good remote ad document as it arrived, applied at the next start.</summary>
    public const string RemoteAdConfig = "remote_ad_config";
}

/// <summary>The scenes the flow addresses by name.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string Loading = "Loading";
    /// <summary>The level selection.</summary>
    public const string Level = "Level";
    public const string GamePlay = "GamePlay";
    /// <summary>Asked for by the next-level button after the last level.</summary>
    public const string LevelSelection = "LevelSelection";
}
