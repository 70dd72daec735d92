using System.Text.Json;

namespace Marbleton.Platform.Replay;

/// <summary>
/// What a recorded run started from, written once at the head of the recording: the build that
/// made it, the command line's choices, the build's settings file and the stored progress, so the
/// replay starts from exactly the same place on any machine and in any data folder.
/// </summary>
public sealed class RunHeader
{
    /// <summary>The layout of the recording itself; a reader refuses one it does not know.</summary>
    public int Format { get; set; } = Recording.FormatVersion;
    public string Version { get; set; } = "";
    public string Commit { get; set; } = "";
    /// <summary>When the run started, for people reading the file; the game never reads it.</summary>
    public string StartedUtc { get; set; } = "";
    public int? Seed { get; set; }
    public string? Scene { get; set; }
    public int? Level { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>The recorded run had no window: the game plays differently (ads end themselves, no first-run panel).</summary>
    public bool Headless { get; set; }
    /// <summary>The settings file in force, whole (null when there was none).</summary>
    public string? Settings { get; set; }
    /// <summary>The preference file at the start, in base 64 (null when there was none): progress and options.</summary>
    public string? Prefs { get; set; }
    /// <summary>Its previous good copy, which the game falls back to when the file cannot be read.</summary>
    public string? PrefsBackup { get; set; }
    /// <summary>The window's size when the game started (each frame records its own after that).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    /// <summary>Frames between two state hashes.</summary>
    public int CheckEvery { get; set; } = Recording.CheckEvery;

    static readonly JsonSerializerOptions json = new() { WriteIndented = false };

    public string ToJson() => JsonSerializer.Serialize(this, json);

    public static RunHeader FromJson(string text)
        => JsonSerializer.Deserialize<RunHeader>(text, json) ?? throw new RecordingException("the recording's header is empty");

    /// <summary>The build named as people read it.</summary>
    public string Build => $"{(Version.Length > 0 ? Version : "unknown")} (commit {(Commit.Length > 0 ? Commit : "unknown")})";

    /// <summary>Reads the preference file and its backup as they are on disk now.</summary>
    public void TakePrefs(string prefsPath)
    {
        Prefs = ReadBase64(prefsPath);
        PrefsBackup = ReadBase64(prefsPath + ".bak");
    }

    /// <summary>Puts the recorded preference files into a data folder, as they were at the start.</summary>
    public void PutPrefs(string prefsPath)
    {
        Write(prefsPath, Prefs);
        Write(prefsPath + ".bak", PrefsBackup);
    }

    static string? ReadBase64(string path)
    {
        try { return File.Exists(path) ? Convert.ToBase64String(File.ReadAllBytes(path)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static void Write(string path, string? base64)
    {
        if (base64 is null) { File.Delete(path); return; }
        File.WriteAllBytes(path, Convert.FromBase64String(base64));
    }
}

/// <summary>A recording that cannot be read: not one, damaged, or of a layout this build does not know.</summary>
public sealed class RecordingException(string message) : Exception(message);
