namespace Marbleton.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

/// <summary>Single-line diagnostics to standard output, to log.txt and to memory for tests.</summary>
public sealed class Log : IDisposable
{
    const int MaxKept = 20000;
    readonly List<LogLine> lines = new();
    readonly bool echo;
    StreamWriter? file;
    readonly object gate = new();

    public Log(string? filePath, bool echo = true, string? firstLine = null)
    {
        this.echo = echo;
        string? failure = null;
        if (filePath is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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
            var formatted = level switch
            {
                LogLevel.Warning => "warning: " + text,
                LogLevel.Error => "error: " + text,
                _ => text,
            };
            if (echo) Console.Out.WriteLine(formatted);
            try { file?.WriteLine(formatted); }
            catch (IOException) { file = null; }
        }
    }

    public bool Contains(string text) => Texts.Any(t => t == text);

    public void Dispose()
    {
        lock (gate) { file?.Dispose(); file = null; }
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
