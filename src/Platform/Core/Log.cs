using System.Text;

namespace Marbleton.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

/// <summary>How log.txt is kept: its size, and the room it leaves on the disk for saves.</summary>
public sealed class LogFileOptions
{
    /// <summary>At this size log.txt becomes log.txt.1 (replacing the older one) and a new log.txt starts.</summary>
    public long RotateBytes { get; init; } = 1024 * 1024;
    /// <summary>Below this much free space the file takes no more lines: saves need the room more.</summary>
    public long ReserveBytes { get; init; } = 4 * 1024 * 1024;
    /// <summary>Free bytes on the disk of the given folder, or null when unknown. Tests give a small disk.</summary>
    public Func<string, long?> FreeSpace { get; init; } = DiskFreeSpace;

    static long? DiskFreeSpace(string dir)
    {
        try { return new DriveInfo(dir).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }
}

/// <summary>
/// Single-line diagnostics to memory (for tests, every line), and to standard output and log.txt.
/// The two outputs are written by background writers with bounded queues, so a slow disk or a pipe
/// that nobody reads never holds up the game: lines they cannot take are counted and reported. A
/// line repeated (alone or as a group of a few) is written once, followed by "… repeated N times".
/// </summary>
public sealed class Log : IDisposable
{
    const int MaxKept = 20000;
    /// <summary>Lines each output may hold waiting; beyond it, lines are dropped and counted.</summary>
    public const int QueueCapacity = 10000;

    readonly List<LogLine> lines = new();
    readonly object gate = new();
    readonly RepeatFolder fold = new();
    readonly List<string> folded = new();
    readonly LineWriter? console;
    readonly LineWriter? fileWriter;
    readonly LogFile? file;
    bool consoleDropReported;
    bool disposed;

    public Log(string? filePath, bool echo = true) : this(filePath, echo ? Console.Out : null) { }

    /// <param name="echoTo">Where lines are echoed (standard output in the game); null for nowhere.</param>
    /// <param name="firstLine">The line the log opens with (the build's version), before anything else.</param>
    public Log(string? filePath, TextWriter? echoTo, LogFileOptions? fileOptions = null, string? firstLine = null)
    {
        if (echoTo is not null) console = new LineWriter("log to standard output", new TextSink(echoTo), QueueCapacity);
        string? failure = null;
        if (filePath is not null)
        {
            try
            {
                file = new LogFile(filePath, fileOptions ?? new LogFileOptions());
                fileWriter = new LineWriter("log to file", file, QueueCapacity);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                failure = $"log file {filePath} cannot be written: {e.Message}";
            }
        }
        if (firstLine is not null) Write(LogLevel.Info, firstLine);
        if (failure is not null) Write(LogLevel.Warning, failure);
    }

    /// <summary>Frame number stamped on new lines; the engine keeps it current.</summary>
    public Func<int>? FrameSource { get; set; }

    public IReadOnlyList<LogLine> Lines { get { lock (gate) return lines.ToArray(); } }
    public IEnumerable<string> Texts => Lines.Select(l => l.Text);
    public int ErrorCount { get; private set; }
    /// <summary>Lines standard output could not take in time (nothing reading it), dropped instead of waited for.</summary>
    public long DroppedFromOutput => console?.Dropped ?? 0;
    /// <summary>Lines that have not reached standard output: dropped, or still waiting for it.</summary>
    public long NotWrittenToOutput => console?.NotWritten ?? 0;
    /// <summary>Lines log.txt could not take in time.</summary>
    public long DroppedFromFile => fileWriter?.Dropped ?? 0;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Exception(Exception e, string where)
        => Write(LogLevel.Error, $"{e.GetType().Name} in {where}: {e.Message} {FirstFrame(e)}".TrimEnd());

    static string FirstFrame(Exception e)
    {
        var st = e.StackTrace;
        if (string.IsNullOrEmpty(st)) return "";
        var first = st.Split('\n')[0].Trim();
        return $"[{first}]";
    }

    static string Format(LogLevel level, string text) => level switch
    {
        LogLevel.Warning => "warning: " + text,
        LogLevel.Error => "error: " + text,
        _ => text,
    };

    public void Write(LogLevel level, string text)
    {
        // One entry is one line, whatever the caller passed.
        text = text.Replace("\r", "").Replace('\n', ' ');
        var line = new LogLine(level, text, FrameSource?.Invoke() ?? 0);
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            if (lines.Count >= MaxKept) lines.RemoveRange(0, MaxKept / 4);
            lines.Add(line);
            if (disposed) return;
            fold.Add(Format(level, text), folded);
            Post();
        }
    }

    void Post()
    {
        foreach (var l in folded)
        {
            if (console?.Post(l) == false && !consoleDropReported)
            {
                consoleDropReported = true;
                const string note = "standard output is not taking the log's lines in time (nothing reads it?); they are counted and dropped there, log.txt keeps them";
                lines.Add(new LogLine(LogLevel.Warning, note, FrameSource?.Invoke() ?? 0));
                fileWriter?.Post(Format(LogLevel.Warning, note));
            }
            fileWriter?.Post(l);
        }
        folded.Clear();
    }

    public bool Contains(string text) => Texts.Any(t => t == text);

    /// <summary>
    /// Gives up the log's disk space for a save that found the disk full: the old file goes and the
    /// current one is emptied. True when anything was freed.
    /// </summary>
    public bool ReleaseDiskSpace() => file?.ReleaseSpace() ?? false;

    /// <summary>Waits (a bounded time) until both outputs have written what they were given.</summary>
    public void Flush()
    {
        console?.Drain(TimeSpan.FromSeconds(2));
        fileWriter?.Drain(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            fold.Flush(folded);
            Post();
        }
        // Standard output may never be read: it gets a short wait, and what it missed is told to the file.
        console?.Drain(TimeSpan.FromSeconds(2));
        lock (gate)
        {
            disposed = true;
            if (NotWrittenToOutput > 0)
            {
                var note = $"{NotWrittenToOutput} log lines were not written to standard output: it did not take them in time";
                lines.Add(new LogLine(LogLevel.Warning, note, FrameSource?.Invoke() ?? 0));
                fileWriter?.Post(Format(LogLevel.Warning, note));
            }
        }
        fileWriter?.Drain(TimeSpan.FromSeconds(10));
        console?.Close();
        fileWriter?.Close();
        file?.Close();
    }
}

/// <summary>
/// Folds repeats: a line equal to the one before, or a group of up to <see cref="MaxGroup"/> lines
/// that comes round again (the look-at's two lines a frame), is written once and then counted.
/// Every line keeps its own text; the count follows as "… repeated N times" when the run ends,
/// and every <see cref="ReportEvery"/> rounds while it goes on.
/// </summary>
internal sealed class RepeatFolder
{
    public const int MaxGroup = 8;
    public const int ReportEvery = 3600;

    readonly List<string> history = new();
    List<string>? group;
    int matched;

    public void Add(string line, List<string> output)
    {
        if (group is not null)
        {
            if (group[matched % group.Count] == line)
            {
                matched++;
                Remember(line);
                if (matched == ReportEvery * group.Count) { output.Add(Summary(group.Count, ReportEvery)); matched = 0; }
                return;
            }
            Flush(output);
        }
        for (var p = 1; p <= history.Count; p++)
        {
            if (history[^p] != line) continue;
            group = history.GetRange(history.Count - p, p);
            matched = 1;
            Remember(line);
            return;
        }
        output.Add(line);
        Remember(line);
    }

    /// <summary>Ends a run of repeats: its count, then any lines of an unfinished round.</summary>
    public void Flush(List<string> output)
    {
        if (group is null) return;
        var rounds = matched / group.Count;
        if (rounds > 0)
        {
            output.Add(Summary(group.Count, rounds));
            // A count only ever stands for lines written out just above it, never across another count.
            history.Clear();
        }
        for (var i = 0; i < matched % group.Count; i++)
        {
            output.Add(group[i]);
            if (rounds > 0) Remember(group[i]);
        }
        group = null;
        matched = 0;
    }

    void Remember(string line)
    {
        history.Add(line);
        if (history.Count > MaxGroup) history.RemoveAt(0);
    }

    static string Summary(int groupSize, int rounds)
    {
        var times = rounds == 1 ? "once" : $"{rounds} times";
        return groupSize == 1 ? $"… repeated {times}" : $"… the last {groupSize} lines repeated {times}";
    }
}

internal interface ILineSink
{
    /// <summary>Writes the lines in order, calling <paramref name="lineDone"/> after each one.</summary>
    void Write(IReadOnlyList<string> lines, Action lineDone);
}

/// <summary>Writes lines to its sink on a thread of its own; a full queue drops lines (counted), it never waits.</summary>
internal sealed class LineWriter
{
    readonly Queue<string> queue = new();
    readonly List<string> batch = new();
    readonly string name;
    readonly ILineSink sink;
    readonly int capacity;
    Thread? thread;
    long dropped, unreported, accepted, done;
    bool busy, closing;

    public LineWriter(string name, ILineSink sink, int capacity)
    {
        this.name = name;
        this.sink = sink;
        this.capacity = capacity;
    }

    public long Dropped => Interlocked.Read(ref dropped);
    /// <summary>Lines given to this writer that its sink has not taken: dropped, queued, or stuck in the sink.</summary>
    public long NotWritten => Interlocked.Read(ref dropped) + Interlocked.Read(ref accepted) - Interlocked.Read(ref done);

    /// <summary>Queues a line; false when the queue was full and the line was dropped.</summary>
    public bool Post(string line)
    {
        lock (queue)
        {
            if (closing) return true;
            if (queue.Count >= capacity)
            {
                Interlocked.Increment(ref dropped);
                unreported++;
                return false;
            }
            queue.Enqueue(line);
            Interlocked.Increment(ref accepted);
            if (thread is null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = name };
                thread.Start();
            }
            Monitor.PulseAll(queue);
            return true;
        }
    }

    void Run()
    {
        while (true)
        {
            long lost;
            lock (queue)
            {
                busy = false;
                Monitor.PulseAll(queue);
                while (queue.Count == 0 && !closing) Monitor.Wait(queue);
                if (queue.Count == 0) return;
                busy = true;
                while (queue.Count > 0) batch.Add(queue.Dequeue());
                lost = unreported;
                unreported = 0;
            }
            if (lost > 0) sink.Write([$"warning: {lost} log lines were dropped here: this output did not take them in time"], () => { });
            sink.Write(batch, () => Interlocked.Increment(ref done));
            batch.Clear();
        }
    }

    /// <summary>Waits until what was queued is written; false when that took longer than <paramref name="timeout"/>.</summary>
    public bool Drain(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (queue)
        {
            while (queue.Count > 0 || busy)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(queue, left);
            }
            return true;
        }
    }

    public void Close()
    {
        lock (queue) { closing = true; Monitor.PulseAll(queue); }
    }
}

/// <summary>Standard output (or a writer given by a test); a broken pipe ends it quietly.</summary>
internal sealed class TextSink(TextWriter writer) : ILineSink
{
    bool broken;

    public void Write(IReadOnlyList<string> lines, Action lineDone)
    {
        if (broken) return;
        try
        {
            foreach (var l in lines) { writer.WriteLine(l); lineDone(); }
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { broken = true; }
    }
}

/// <summary>
/// log.txt: rotated to log.txt.1 at its size limit; paused (lines counted) while the disk has less
/// free space than the reserve kept for saves, or after a write failed; emptied when a save needs its room.
/// </summary>
internal sealed class LogFile : ILineSink
{
    const long CheckEveryBytes = 16 * 1024;

    readonly string path;
    readonly string dir;
    readonly LogFileOptions options;
    readonly object gate = new();
    StreamWriter? writer;
    long length;
    long sinceCheck = CheckEveryBytes; // the first line checks
    bool paused;
    long skipped;
    bool closed;

    public LogFile(string path, LogFileOptions options)
    {
        this.path = path;
        this.options = options;
        dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        writer = Open(FileMode.Create);
    }

    public string OldPath => path + ".1";

    StreamWriter Open(FileMode mode)
    {
        var fs = new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        length = fs.Length;
        return new StreamWriter(fs, new UTF8Encoding(false));
    }

    public void Write(IReadOnlyList<string> lines, Action lineDone)
    {
        lock (gate)
        {
            if (closed) return;
            foreach (var l in lines) { WriteOne(l); lineDone(); }
            Try(() => writer?.Flush());
        }
    }

    void WriteOne(string line)
    {
        var size = Encoding.UTF8.GetByteCount(line) + 1;
        sinceCheck += size;
        if (sinceCheck >= CheckEveryBytes) CheckSpace();
        if (paused || writer is null) { skipped++; return; }
        if (length + size > options.RotateBytes && length > 0 && !Rotate()) { skipped++; return; }
        if (Try(() => writer.WriteLine(line))) length += size;
        else skipped++;
    }

    void CheckSpace()
    {
        sinceCheck = 0;
        var free = options.FreeSpace(dir);
        var short_ = free is { } f && f < options.ReserveBytes;
        if (short_ && !paused)
        {
            Try(() => { writer?.WriteLine($"warning: log.txt stops here: the disk has less than {options.ReserveBytes} bytes free, and saves come first"); writer?.Flush(); });
            paused = true;
            skipped = 0;
            return;
        }
        if (short_ || !paused) return;
        // Room again: go on where the file left off.
        if (writer is null && !Try(() => writer = Open(FileMode.Append))) return;
        paused = false;
        if (skipped > 0) Try(() => writer!.WriteLine($"warning: {skipped} log lines were not written to log.txt while the disk was short of space"));
        skipped = 0;
    }

    bool Rotate()
    {
        return Try(() =>
        {
            writer!.Dispose();
            writer = null;
            File.Move(path, OldPath, overwrite: true);
            writer = Open(FileMode.Create);
        });
    }

    /// <summary>Runs a file operation; a failure pauses the file until the next space check finds room.</summary>
    bool Try(Action a)
    {
        try { a(); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            try { writer?.Dispose(); } catch (Exception e2) when (e2 is IOException or ObjectDisposedException) { }
            writer = null;
            paused = true;
            return false;
        }
    }

    public bool ReleaseSpace()
    {
        lock (gate)
        {
            if (closed) return false;
            var freed = false;
            try
            {
                if (File.Exists(OldPath)) { File.Delete(OldPath); freed = true; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            try { writer?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            writer = null;
            try
            {
                if (File.Exists(path) && new FileInfo(path).Length > 0) freed = true;
                writer = Open(FileMode.Create);
                writer.WriteLine("warning: log.txt was emptied to make room for a save");
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { writer = null; }
            // Written again only once the disk has its reserve back.
            paused = true;
            skipped = 0;
            sinceCheck = CheckEveryBytes;
            return freed;
        }
    }

    public void Close()
    {
        lock (gate)
        {
            closed = true;
            try { writer?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            writer = null;
        }
    }
}

/// <summary>The familiar logging calls, routed to the running engine's log.</summary>
public static class Debug
{
    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);

    static void Write(LogLevel level, object? message)
    {
        var text = message?.ToString() ?? "Null";
        if (Engine.CurrentOrNull is { } e) e.Log.Write(level, text);
        else Console.Out.WriteLine(text);
    }
}
