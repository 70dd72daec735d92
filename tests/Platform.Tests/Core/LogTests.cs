/*
 * Checks the log's three destinations: the list in memory, the file, and an echo writer standing
 * for standard output. Memory keeps each line, while the file and the echo fold repeated lines
 * into counts. Writing goes through bounded queues, so callers do not wait for a slow output, and
 * lines that find no room are counted as dropped. Tests dispose the log before reading the written
 * results, since that brings out what is still pending.
 */
using System.Text;

namespace Marbleton.Platform.Tests.Core;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each gets its own directory and no
    /// log files mix.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("marbleton-log-").FullName;
    string LogPath => Path.Combine(dir, "log.txt");

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static string[] Repeat(int times, params string[] lines) => Enumerable.Repeat(lines, times).SelectMany(l => l).ToArray();

    /// <summary>
    /// Each row holds a label, the lines logged and the lines expected out. In "a count never
    /// reaches over another", the second a, b, c becomes a count; the next c is then written
    /// afresh, because a count line now stands before it, and only the last c is folded. The long
    /// run adds up as 1 + 3600 + 3600 + 1 = 7202.
    /// </summary>
    public static TheoryData<string, string[], string[]> Folds => new()
    {
        { "a line every frame", Repeat(601, "WallOut check"), ["WallOut check", "… repeated 600 times"] },
        { "the look-at's two lines a frame", Repeat(300, "DoorIn check", "3rd check"), ["DoorIn check", "3rd check", "… the last 2 lines repeated 299 times"] },
        { "no repeats", ["a", "b", "c"], ["a", "b", "c"] },
        { "a group that does not come round", ["a", "b", "a", "c"], ["a", "b", "a", "c"] },
        { "a repeat, then something else", ["a", "a", "b"], ["a", "… repeated once", "b"] },
        { "a count never reaches over another", ["a", "b", "c", "a", "b", "c", "c", "c"], ["a", "b", "c", "… the last 3 lines repeated once", "c", "… repeated once"] },
        { "a round cut short", ["a", "b", "a", "b", "a", "c"], ["a", "b", "… the last 2 lines repeated once", "a", "c"] },
        { "a long run is counted as it goes", Repeat(7202, "x"), ["x", "… repeated 3600 times", "… repeated 3600 times", "… repeated once"] },
    };

    [Theory]
    [MemberData(nameof(Folds))]
    public void Repeated_lines_are_written_once_with_a_count_and_each_keeps_its_text(string label, string[] written, string[] shown)
    {
        var echo = new StringWriter();
        var log = new Log(LogPath, echo);
        foreach (var l in written) log.Info(l);
        Assert.Equal(written, log.Texts); // in memory every line stays
        // Several rows end in the middle of a repeat, so the last count appears only once the log
        // is closed.
        log.Dispose();
        var lines = echo.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(shown.SequenceEqual(lines), $"{label}: {string.Join(" | ", lines)}");
        Assert.Equal(shown, File.ReadAllLines(LogPath));
    }

    [Fact]
    public void The_file_turns_over_at_a_megabyte_keeping_one_old_file()
    {
        var log = new Log(LogPath, echoTo: null);
        var written = 0;
        // This is enough text to fill a one-megabyte file twice, so an older file must have been
        // discarded for just two to remain.
        while (written < 2_600_000)
        {
            for (var i = 0; i < 2000; i++)
            {
                // The running number makes each line different, which keeps folding from shrinking
                // the output.
                var line = $"look-at line {written,10}: Door_{written}In check";
                log.Info(line);
                written += line.Length + 1;
            }
            log.Flush(); // keeps within the writer's queue
        }
        log.Dispose();
        Assert.Equal(new[] { "log.txt", "log.txt.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        // The old file must be nearly full, which shows that the turnover came at the limit and
        // not early.
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 900_000, 1024 * 1024);
        Assert.InRange(new FileInfo(LogPath).Length, 1, 1024 * 1024);
        Assert.Equal(0, log.DroppedFromFile);
        Assert.EndsWith(log.Texts.Last(), File.ReadAllLines(LogPath).Last());
    }

    /// <summary>A pipe that nobody reads: every write waits (at most two minutes, so a fault fails the test instead of hanging it).</summary>
    sealed class StuckOutput : TextWriter
    {
        public readonly ManualResetEventSlim Released = new();
        /// <summary>
        /// Volatile because the log's writer sets it while the test's own thread reads it.
        /// </summary>
        public volatile bool TimedOut;
        public override Encoding Encoding => Encoding.UTF8;
        public override void Write(char value) { }
        public override void WriteLine(string? value) { if (!Released.Wait(TimeSpan.FromMinutes(2))) TimedOut = true; }
    }

    [Fact]
    public void Standard_output_that_nobody_reads_never_holds_up_the_game_and_what_it_missed_is_counted()
    {
        var stuck = new StuckOutput();
        var log = new Log(null, stuck);
        // The writer takes at most one queue's worth before it sticks; the rest cannot all wait.
        var count = 2 * Log.QueueCapacity + 100;
        for (var i = 0; i < count; i++) log.Info($"line {i}");
        Assert.False(stuck.TimedOut); // every call returned while the output took nothing
        // The stuck writer holds between nothing and one queue's worth, and another queue's worth
        // waits. Drops therefore lie between count - 2 × capacity = 100 and count - capacity =
        // capacity + 100.
        Assert.InRange(log.DroppedFromOutput, 100, Log.QueueCapacity + 100);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("standard output is not taking the log's lines"));
        log.Dispose();
        // Read before the output is released, because the freed writer could still finish lines
        // and change the number.
        var missed = log.NotWrittenToOutput;
        stuck.Released.Set();
        Assert.Equal(count, missed); // none got through: dropped, queued, or stuck in the first write
        Assert.Contains($"{missed} log lines were not written to standard output: it did not take them in time", log.Texts);
    }
}
