using Marbleton.Game;
using Marbleton.Platform;
using Marbleton.Platform.Replay;

namespace Marbleton.Desktop;

/// <summary>
/// Recording runs from the command line. --record FILE records to FILE. A windowed run is always
/// recorded, to a file in the data folder's runs/ folder, so that "Report a problem" can send it:
/// with "Keep recent runs for bug reports" on, the last three are kept there; with it off (the
/// default) a run's file is removed when the run ends normally (one cut off by a crash stays, and
/// the oldest beyond three go at the next start).
/// </summary>
public static class RunRecording
{
    public const string RunsFolder = "runs";
    public const int KeptRuns = 3;

    /// <summary>What the run starts from; read before the engine opens the saves.</summary>
    public static RunHeader HeaderFor(RunOptions o)
    {
        var h = new RunHeader
        {
            Version = BuildInfo.Version,
            Commit = BuildInfo.Commit,
            StartedUtc = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ"),
            Seed = o.Seed,
            Scene = o.Scene,
            Level = o.Level,
            Autoplay = o.Autoplay,
            Headless = o.Headless,
            Settings = File.Exists(o.SettingsPath) ? File.ReadAllText(o.SettingsPath) : null,
        };
        h.TakePrefs(Path.Combine(o.DataDir, "prefs.json"));
        return h;
    }

    /// <summary>True when this run is recorded at all.</summary>
    public static bool Records(RunOptions o) => o.RecordPath is not null || (!o.Headless && o.ReplayPath is null && o.SoakHours is null && o.View is null);

    /// <summary>Starts the run's recorder; null and a message when --record's file cannot be written.</summary>
    public static RunRecorder? Start(Engine engine, RunOptions o, RunHeader header, out string? error)
    {
        error = null;
        var path = o.RecordPath;
        if (path is null)
        {
            var dir = Path.Combine(o.DataDir, RunsFolder);
            Prune(dir, KeptRuns - 1);
            var stamp = $"run-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            path = Path.Combine(dir, stamp + Recording.Extension);
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"{stamp}-{n}{Recording.Extension}");
        }
        try { return RunRecorder.Start(engine, header, path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (o.RecordPath is not null) { error = $"--record: cannot write {o.RecordPath}: {e.Message}"; return null; }
            // The game goes on unrecorded; a report then says so.
            engine.Log.Warning($"this run is not recorded: {e.Message}");
            return null;
        }
    }

    /// <summary>After the engine shut down: closes the file, and keeps or removes a run of the runs folder as the option says.</summary>
    public static void Finish(Engine engine, RunOptions o, RunRecorder? recorder)
    {
        if (recorder is null) return;
        recorder.Dispose();
        if (o.RecordPath is not null || recorder.FilePath is not { } path) return;
        if (GameOptions.Of(engine).KeepRecentRuns) Prune(Path.GetDirectoryName(path)!, KeptRuns);
        else TryDelete(path);
    }

    /// <summary>Removes the oldest recordings of a runs folder beyond <paramref name="keep"/>.</summary>
    public static void Prune(string dir, int keep)
    {
        if (!Directory.Exists(dir)) return;
        // Oldest first: by when each was last written to, then by name (which carries the start time).
        var files = Directory.GetFiles(dir, "run-*" + Recording.Extension)
            .OrderBy(File.GetLastWriteTimeUtc).ThenBy(f => f, StringComparer.Ordinal).ToList();
        for (var i = 0; i < files.Count - Math.Max(0, keep); i++) TryDelete(files[i]);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
