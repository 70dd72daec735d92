/*
 * Boots the game headless on level 2, pauses it and clicks the report button, then opens the zip
 * it wrote and checks what is inside. The theory runs once with a run recorder and once without,
 * which decides whether the zip holds a recording entry and what the readme says about it. The
 * path of the zip must also appear on the pause panel and in the host's log.
 */
using System.IO.Compression;
using Marbleton.Platform;
using Marbleton.Platform.Ads;
using Marbleton.Platform.Replay;

namespace Marbleton.Game.Tests;

/// <summary>The pause panel's "Report a problem": one zip in the data folder, and where it is, on the panel.</summary>
public class ProblemReportTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void It_writes_the_recording_the_log_and_says_headless_there_is_no_screenshot(bool recorded)
    {
        using var world = new TestWorld();
        var e = world.Engine;
        // Started before GameBoot so that the boot frames are recorded too, which the frame count
        // at the end relies on. It stays open until the test ends, so the report copies a
        // recording that is still being written. Without recording it is null, and using skips the
        // dispose.
        using var recorder = recorded ? RunRecorder.Start(e, new RunHeader { Version = "9.9", Commit = "abc" }, Path.Combine(e.DataDir, "runs", "run.mhrun")) : null;
        GameBoot.Start(e, new BootOptions { Level = 2, Headless = true });
        // The controls' canvas is enabled only once the opening shot is over, so this waits for
        // real play before Esc is pressed.
        Assert.True(world.Host.RunUntil(() => GamePlayHandler.instance?.ControlUi?.GetComponent<Canvas>() is { enabled: true }, 60 * 15));
        world.Host.PressKey(KeyCode.Escape);
        // The pause brings an interstitial over the panel; headless it closes itself.
        Assert.True(world.Host.RunUntil(() => !AdSimulation.For(e).IsShowingAd && world.Host.Find("Panels/PausePannel/BG/ReportProblem") is { } b && b.transform.lossyScale.X > 0.99f, 60 * 10));

        world.Host.Click("Panels/PausePannel/BG/ReportProblem");

        var zips = Directory.GetFiles(e.DataDir, "report-*.zip");
        // One click must give exactly one zip; a second file or none fails here.
        var path = Assert.Single(zips);
        Assert.Equal("Report written to " + path, world.Host.Find("Panels/PausePannel/ReportInfo")!.GetComponent<Text>()!.text);
        Assert.Contains($"problem report written to {path}", world.Host.LogTexts);
        using var zip = ZipFile.OpenRead(path);
        // Both sides are sorted before they are compared, so the order of the entries in the zip
        // does not matter.
        var names = zip.Entries.Select(x => x.FullName).Order().ToArray();
        var readme = new StreamReader(zip.GetEntry(ProblemReport.ReadmeEntry)!.Open()).ReadToEnd();
        Assert.Contains("no screenshot: this run has no window (headless)", readme);
        Assert.Contains("scene \"GamePlay\"", new StreamReader(zip.GetEntry(ProblemReport.LogEntry)!.Open()).ReadToEnd());
        if (recorded)
        {
            Assert.Equal(new[] { ProblemReport.ReadmeEntry, ProblemReport.LogEntry, ProblemReport.RecordingEntry }.Order(), names);
            Assert.Contains("build: 9.9 (commit abc)", readme);
            // The recording so far, readable up to the report's frame.
            var copy = new MemoryStream();
            // A compressed entry can only be read forward, so it is unpacked into memory and the
            // reader gets a stream it can seek in.
            zip.GetEntry(ProblemReport.RecordingEntry)!.Open().CopyTo(copy);
            using var reader = new RecordReader(new MemoryStream(copy.ToArray()));
            var frames = 0;
            while (reader.Next() is not null) frames++;
            Assert.Equal(e.Clock.FrameCount - 1, frames); // every frame before the click, which the test makes between frames
        }
        else
        {
            // Without a recorder the recording entry is left out altogether, and the readme gives
            // the reason.
            Assert.Equal(new[] { ProblemReport.ReadmeEntry, ProblemReport.LogEntry }.Order(), names);
            Assert.Contains("no recording: this run is not being recorded", readme);
        }
    }
}
