namespace Marbleton.Platform.Replay;

/// <summary>The first frame at which a replay went its own way, and what differed.</summary>
public sealed record Divergence(int Frame, string What)
{
    public override string ToString() => $"frame {Frame}: {What}";
}

/// <summary>
/// Plays a recording into an engine: the host asks <see cref="Next"/> for each frame, which puts
/// the recorded window state in place and gives the delta to step; the game then reads the
/// recorded input and outside events, and every recorded state hash is compared with the
/// replay's own. The first difference is kept in <see cref="Diverged"/> and ends the replay.
/// </summary>
public sealed class RunReplayer : RunTape, IDisposable
{
    sealed class PlaybackInput(RunReplayer owner) : IInputSource
    {
        public void Poll(InputFrame frame)
        {
            if (owner.current is { } f) f.Input.CopyTo(frame);
        }
    }

    readonly RecordReader reader;
    readonly PlaybackInput input;
    Queue<(string Channel, string Value)> due;
    FrameRecord? current;
    Engine? engine;

    public RunHeader Header => reader.Header;
    public Divergence? Diverged { get; private set; }
    /// <summary>How the recorded run ended; null for a recording cut off by a crash.</summary>
    public RunEnd? RecordedEnd => reader.End;
    public bool Truncated => reader.Truncated;
    /// <summary>The frame last handed out.</summary>
    public int Frame => current?.Frame ?? 0;
    public int ChecksMatched { get; private set; }
    /// <summary>The host's own doings between frames (the fullscreen key), done again at the same place.</summary>
    public Action<string>? HostEvent { get; set; }
    public override bool Replaying => true;

    public RunReplayer(RecordReader reader)
    {
        this.reader = reader;
        input = new PlaybackInput(this);
        due = new Queue<(string, string)>(reader.EventsBeforeFirstFrame);
    }

    public static RunReplayer Open(string path) => new(RecordReader.Open(path));

    /// <summary>Hooks the replay to the engine before the game is started on it.</summary>
    public void Attach(Engine e)
    {
        engine = e;
        e.Tape = this;
        e.Input.Source = input;
        e.ScreenWidth = Header.ScreenWidth;
        e.ScreenHeight = Header.ScreenHeight;
    }

    /// <summary>
    /// Puts the next recorded frame's window state in place and gives its delta; false at the end
    /// of the recording or once the replay has gone its own way.
    /// </summary>
    public bool Next(out double delta)
    {
        delta = 0;
        var e = engine ?? throw new InvalidOperationException("the replay is not attached to an engine");
        if (Diverged is not null) return false;
        if (due.Count > 0)
        {
            var (channel, value) = due.Peek();
            Diverge(Frame, $"the recorded run took {Describe(channel, value)} here; the replay did not ask for it");
            return false;
        }
        if (reader.Next() is not { } f) return false;
        current = f;
        due = new Queue<(string, string)>(f.Events);
        e.ScreenWidth = f.ScreenWidth;
        e.ScreenHeight = f.ScreenHeight;
        e.SetFocus(f.Focused);
        foreach (var h in f.HostEvents) HostEvent?.Invoke(h);
        delta = f.Delta;
        return true;
    }

    internal override void FrameStarting(Engine e, double realDelta)
    {
        // The devices are not the game's while a recording plays.
        if (e.Input.Source != input) e.Input.Source = input;
    }

    internal override void FrameEnded(Engine e)
    {
        if (Diverged is not null || current is not { } f) return;
        if (e.Clock.FrameCount != f.Frame) { Diverge(f.Frame, $"the replay is at frame {e.Clock.FrameCount}, the recording at {f.Frame}"); return; }
        if (f.Check is { } recorded)
        {
            var mine = StateHasher.Compute(e);
            if (mine.Total != recorded.Total)
            {
                var what = StateHash.Differences(recorded, mine);
                Diverge(f.Frame, "the state differs from the recording's" + (what.Count > 0 ? " in: " + string.Join(", ", what.Take(12)) + (what.Count > 12 ? $" and {what.Count - 12} more" : "") : ""));
                return;
            }
            ChecksMatched++;
        }
        var last = reader.AtLast;
        if (e.QuitRequested && !last)
            Diverge(f.Frame, $"the game quit here (exit {e.ExitCode}); the recorded run went on");
        else if (last && reader.End is { } end)
        {
            if (end.QuitByGame && !e.QuitRequested) Diverge(f.Frame, $"the recorded run quit here (exit {end.ExitCode}); the replay did not");
            else if (end.QuitByGame && e.ExitCode != end.ExitCode) Diverge(f.Frame, $"the game quit with exit {e.ExitCode}; the recorded run with {end.ExitCode}");
            else if (!end.QuitByGame && e.QuitRequested) Diverge(f.Frame, $"the game quit here (exit {e.ExitCode}); the recorded run was ended by its host");
        }
    }

    internal override string Read(string channel, Func<string> live)
    {
        if (due.Count > 0 && due.Peek().Channel == channel) return due.Dequeue().Value;
        Diverge(Frame, due.Count > 0
            ? $"the game read {channel}; the recorded run took {Describe(due.Peek().Channel, due.Peek().Value)} here"
            : $"the game read {channel}; the recorded run read nothing more from outside here");
        return live();
    }

    internal override string? Poll(string channel, Func<string?> live)
        => due.Count > 0 && due.Peek().Channel == channel ? due.Dequeue().Value : null;

    static string Describe(string channel, string value) => $"{channel} ({(value.Length > 60 ? value[..60] + "..." : value)})";

    void Diverge(int frame, string what) => Diverged ??= new Divergence(frame, what);

    public void Dispose()
    {
        if (engine is { } e && e.Tape == this) e.Tape = null;
        reader.Dispose();
    }
}
