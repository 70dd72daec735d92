using System.IO.Compression;
using System.Numerics;
using System.Text;
using Marbleton.Game.Ui;
using Marbleton.Platform;
using Marbleton.Platform.Replay;

namespace Marbleton.Game;

/// <summary>
/// "Report a problem" on the pause panel: one zip in the data folder with the run's recording so
/// far, the log and a picture of the window, and a line on the panel that says where it is. What
/// cannot be had (no window to take a picture of, a run that is not recorded) is said in the zip's
/// README.txt instead.
/// </summary>
public static class ProblemReport
{
    public const KeyCode Key = KeyCode.P;
    public const string RecordingEntry = "run" + Recording.Extension, LogEntry = "log.txt", ScreenshotEntry = "screenshot.png", ReadmeEntry = "README.txt";

    /// <summary>Adds the button beside the pause card's Options button, and the line under the card that tells where the report went.</summary>
    public static Button AddToPause(UIManager ui)
    {
        var panel = ui.PausePannel!;
        var card = panel.transform.Find("BG")!.gameObject.GetComponent<RectTransform>()!;
        var b = UiKit.Button(card, "ReportProblem", "Report a problem", HudAuthoring.PauseFootButton,
            new Vector2(HudAuthoring.PauseFootX, HudAuthoring.PauseFootY), Key);
        // Under the card, between it and its key hints.
        var info = UiKit.Text(panel.GetComponent<RectTransform>()!, "ReportInfo", "", 18, TextAnchor.MiddleCenter, UiTheme.BoneDim,
            Anchor.Centre(1000, 26, 0, -HudAuthoring.PauseCard.Y / 2 - 16));
        if (panel.transform.Find("Keys")?.gameObject.GetComponent<KeyHintRow>() is { } keys)
        {
            keys.Hints = [.. keys.Hints, KeyHint.Key("report a problem", Key)];
            keys.Refresh();
        }
        b.onClick.AddListener(() =>
        {
            info.text = "Writing the report...";
            Write(Engine.Current, (path, error) =>
                info.text = path is not null ? "Report written to " + path : "The report could not be written: " + error);
        });
        return b;
    }

    /// <summary>Takes a picture of the next frame (when the host can), then writes the zip; <paramref name="done"/> gets its path or why it failed.</summary>
    public static void Write(Engine engine, Action<string?, string?> done)
    {
        void Finish(byte[]? png)
        {
            try
            {
                var path = WriteZip(engine, png);
                engine.Log.Info($"problem report written to {path}");
                done(path, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Warning($"problem report not written: {e.Message}");
                done(null, e.Message);
            }
        }
        if (engine.Host is IScreenCapture capture) capture.CaptureNextFrame(Finish);
        else Finish(null);
    }

    /// <summary>Writes the zip now, with <paramref name="png"/> as its picture (null: none to be had).</summary>
    public static string WriteZip(Engine engine, byte[]? png)
    {
        var now = WallClock.Current.UtcNow;
        var path = Path.Combine(engine.DataDir, $"report-{now:yyyyMMdd-HHmmss}.zip");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(engine.DataDir, $"report-{now:yyyyMMdd-HHmmss}-{n}.zip");

        var readme = new StringBuilder();
        readme.AppendLine("Marbleton House: a problem report");
        var recorder = RunRecorder.Of(engine);
        if (recorder is not null) readme.AppendLine($"build: {recorder.Header.Build}");
        readme.AppendLine($"written: {now:yyyy-MM-dd HH:mm:ss} UTC, at frame {engine.Clock.FrameCount}, in scene \"{engine.Scenes.ActiveSceneName}\"");
        readme.AppendLine();

        var tmp = path + ".tmp";
        using (var zip = ZipFile.Open(tmp, ZipArchiveMode.Create))
        {
            var recording = recorder is null ? null : ReadRecording(recorder);
            if (recording is not null)
            {
                Add(zip, RecordingEntry, recording);
                readme.AppendLine($"{RecordingEntry}: this run's recording up to the report; play it again with the same build: MarbletonHouse --replay {RecordingEntry}");
            }
            else readme.AppendLine("no recording: this run is not being recorded (a windowed run always is; a headless one only with --record)");

            Add(zip, LogEntry, ReadLog(engine));
            readme.AppendLine($"{LogEntry}: this run's log");

            if (png is not null)
            {
                Add(zip, ScreenshotEntry, png);
                readme.AppendLine($"{ScreenshotEntry}: the window when the report was written");
            }
            else readme.AppendLine(engine.Host.IsHeadless
                ? "no screenshot: this run has no window (headless)"
                : "no screenshot: the window's picture could not be read");

            Add(zip, ReadmeEntry, Encoding.UTF8.GetBytes(readme.ToString()));
        }
        File.Move(tmp, path);
        return path;
    }

    static byte[]? ReadRecording(RunRecorder recorder)
    {
        if (recorder.FilePath is not { } file) return null;
        recorder.Flush();
        return ReadShared(file);
    }

    static byte[] ReadLog(Engine engine)
    {
        var file = Path.Combine(engine.DataDir, "log.txt");
        if (File.Exists(file)) return ReadShared(file);
        // A run that keeps no log file: the lines it holds.
        var text = new StringBuilder();
        foreach (var l in engine.Log.Lines) text.AppendLine(l.Level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + l.Text);
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>Reads a file that is still being written.</summary>
    static byte[] ReadShared(string file)
    {
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        using var e = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
        e.Write(bytes);
    }
}
