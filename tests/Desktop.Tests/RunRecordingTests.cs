using Marbleton.Game;
using Marbleton.Platform;
using Marbleton.Platform.Replay;

namespace Marbleton.Desktop.Tests;

/// <summary>The runs folder of windowed runs: a run's file goes when it ends, unless the option keeps the last three.</summary>
public class RunRecordingTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("mh-runs-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    string Runs => Path.Combine(dir, RunRecording.RunsFolder);

    /// <summary>A windowed run from start to end, with the option as given; the file names left in the runs folder.</summary>
    string[] PlayOne(bool keep)
    {
        using var host = new HeadlessHost(Path.Combine(dir, "data"));
        var o = new RunOptions { DataDir = dir, SettingsPath = Path.Combine(dir, "settings.json") };
        Assert.True(RunRecording.Records(o)); // windowed and not asked to record: recorded all the same
        var recorder = RunRecording.Start(host.Engine, o, new RunHeader(), out var error);
        Assert.Null(error);
        GameOptions.Of(host.Engine).KeepRecentRuns = keep;
        host.Frames(3);
        recorder!.End(0, quitByGame: false);
        RunRecording.Finish(host.Engine, o, recorder);
        return Directory.GetFiles(Runs).Select(Path.GetFileName).Order().ToArray()!;
    }

    [Fact]
    public void With_the_option_off_a_runs_recording_goes_when_it_ends()
    {
        Assert.Empty(PlayOne(keep: false));
    }

    [Fact]
    public void With_the_option_on_the_last_three_are_kept()
    {
        var seen = new List<string[]>();
        var made = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            var before = seen.LastOrDefault() ?? [];
            seen.Add(PlayOne(keep: true));
            made.Add(Assert.Single(seen[^1].Except(before)));
        }
        Assert.Equal(new[] { 1, 2, 3, 3, 3 }, seen.Select(s => s.Length));
        // The newest three: the first two runs are gone.
        Assert.Equal(made.Skip(2).Order(), seen[4]);
    }

    [Fact]
    public void A_headless_run_is_recorded_only_when_asked_and_a_replay_never()
    {
        Assert.False(RunRecording.Records(new RunOptions { DataDir = dir, SettingsPath = "", Headless = true }));
        Assert.True(RunRecording.Records(new RunOptions { DataDir = dir, SettingsPath = "", Headless = true, RecordPath = "x" }));
        Assert.False(RunRecording.Records(new RunOptions { DataDir = dir, SettingsPath = "", ReplayPath = "x" }));
    }
}
