using System.Diagnostics;
using System.Numerics;
using Marbleton.Platform.Replay;

namespace Marbleton.Desktop.Tests;

/// <summary>
/// The real program, headless: a run recorded with --record plays again with --replay to the same
/// state hashes, exit code and log lines; a changed input or another build's recording does not.
/// tools/replay-levels.sh does the same for all ten levels.
/// </summary>
public class ReplayRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("mh-replay-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    async Task<(int code, string stdout, string stderr)> Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MarbletonHouse.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // Another test sets the timing marks in this process for a moment; their lines are not the game's log.
        start.Environment.Remove(TimingMarks.Variable);
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(180)); // a hang guard only
        try { await p.WaitForExitAsync(bound.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the program did not exit"); }
        return (p.ExitCode, await stdout, await stderr);
    }

    async Task<(string file, int code, string stdout)> Record(int level, params string[] more)
    {
        var file = Path.Combine(dir, $"level-{level}.mhrun");
        var (code, stdout, stderr) = await Run(["--headless", "--level", $"{level}", "--autoplay", "--seed", "1", "--record", file,
            "--data-dir", Path.Combine(dir, $"data-{level}"), .. more]);
        Assert.True(code is 0 or 4, stderr);
        return (file, code, stdout);
    }

    /// <summary>Reads a recording and writes it again, changed.</summary>
    static void Rewrite(string file, Action<RunHeader>? header = null, Action<FrameRecord>? frame = null)
    {
        var bytes = File.ReadAllBytes(file);
        using var reader = new RecordReader(new MemoryStream(bytes));
        using var writer = new RecordWriter(new FileStream(file, FileMode.Create));
        header?.Invoke(reader.Header);
        writer.Header(reader.Header);
        foreach (var (c, v) in reader.EventsBeforeFirstFrame) writer.Event(c, v);
        while (reader.Next() is { } f)
        {
            frame?.Invoke(f);
            writer.Frame(f);
            foreach (var (c, v) in f.Events) writer.Event(c, v);
            if (f.Check is { } h) writer.Check(h);
        }
        if (reader.End is { } end) writer.End(end);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public async Task A_bot_run_replayed_headless_matches_every_state_hash_and_prints_the_same_log(int level)
    {
        var (file, code, stdout) = await Record(level);
        var replay = await Run("--headless", "--replay", file);

        Assert.Equal(code, replay.code);
        Assert.Matches(@"^replay: matched the recording to its end at frame \d+ \(\d+ state checks\); exit 0 as recorded", replay.stderr);
        Assert.Equal(stdout, replay.stdout);
        Assert.Contains("bot: level complete", stdout);
    }

    [Fact]
    public async Task One_changed_input_stops_the_replay_at_that_frame_with_exit_7()
    {
        var (file, _, _) = await Record(2, "--seconds", "20");
        // A look to the side in the middle of play, on a frame the recording checks.
        Rewrite(file, frame: f => { if (f.Frame == 900) f.Input.MouseDelta += new Vector2(40, 0); });
        var (code, _, stderr) = await Run("--headless", "--replay", file);

        Assert.Equal(CommandLine.ExitReplayDiverged, code);
        Assert.StartsWith("replay: the run went its own way at frame 900: the state differs from the recording's in: ", stderr);
        Assert.Contains("object Player", stderr);
    }

    [Fact]
    public async Task A_recording_of_another_build_says_so_and_is_not_played()
    {
        var (file, _, _) = await Record(1, "--seconds", "2");
        Rewrite(file, header: h => h.Version = "0.9.1");
        var (code, stdout, stderr) = await Run("--headless", "--replay", file);

        Assert.Equal(CommandLine.ExitUsage, code);
        Assert.StartsWith($"error: --replay: {file} was recorded by Marbleton House 0.9.1 (commit {BuildInfo.Commit}); this is {BuildInfo.Version} (commit {BuildInfo.Commit})", stderr);
        Assert.Equal("", stdout); // the game was not started
    }

    [Fact]
    public async Task A_file_that_is_not_a_recording_is_a_usage_error()
    {
        var file = Path.Combine(dir, "notes.mhrun");
        File.WriteAllText(file, "my notes");
        var (code, _, stderr) = await Run("--headless", "--replay", file);

        Assert.Equal(CommandLine.ExitUsage, code);
        Assert.Equal($"error: --replay: {file}: not a recording of a run", stderr.Trim());
    }
}
