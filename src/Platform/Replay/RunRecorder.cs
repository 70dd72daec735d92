namespace Marbleton.Platform.Replay;

/// <summary>
/// Records a run as it goes: each frame's delta, window state and device input (read where the
/// game reads it, before in-process input such as the walkthrough bot's is merged in, since that
/// is played again by the game itself), every outside event, and a state hash every
/// <see cref="Recording.CheckEvery"/> frames. The file is flushed after every frame.
/// </summary>
public sealed class RunRecorder : RunTape, IDisposable
{
    /// <summary>Stands between the host's devices and the game, and hands the recorder what was read.</summary>
    sealed class RecordingInput(RunRecorder owner) : IInputSource
    {
        public IInputSource? Inner;

        public void Poll(InputFrame frame)
        {
            if (Inner is not null) Inner.Poll(frame);
            else
            {
                // As the engine does with no device: nothing is held.
                frame.Keys.Clear();
                Array.Clear(frame.MouseButtons);
                frame.PadButtons.Clear();
            }
            owner.InputRead(frame);
        }
    }

    readonly RecordWriter writer;
    readonly RecordingInput input;
    readonly FrameRecord frame = new();
    readonly List<string> hostEvents = new();
    readonly Engine engine;
    bool awaitingInput;
    int lastCheck = -1;
    bool ended, endWritten, disposed;

    public RunHeader Header { get; }
    /// <summary>The file being written, or null when writing to a stream.</summary>
    public string? FilePath { get; }
    public int Frames { get; private set; }
    public override bool Replaying => false;

    public RunRecorder(Engine engine, RunHeader header, Stream output, string? path = null)
    {
        this.engine = engine;
        Header = header;
        FilePath = path;
        input = new RecordingInput(this);
        writer = new RecordWriter(output);
        engine.Tape = this;
    }

    bool headerWritten;

    /// <summary>
    /// The header goes out with the first record, so it carries the window's size as the game
    /// first saw it (the window opens after the recorder starts, before the game does).
    /// </summary>
    void EnsureHeader()
    {
        if (headerWritten) return;
        headerWritten = true;
        Header.ScreenWidth = engine.ScreenWidth;
        Header.ScreenHeight = engine.ScreenHeight;
        writer.Header(Header);
    }

    /// <summary>Starts recording to a new file (its folder is made).</summary>
    public static RunRecorder Start(Engine engine, RunHeader header, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var s = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete);
        return new RunRecorder(engine, header, s, full);
    }

    /// <summary>The recorder of this engine's run, if it is being recorded.</summary>
    public static RunRecorder? Of(Engine engine) => engine.Tape as RunRecorder;

    /// <summary>Something the host did between frames (the fullscreen key); played back before the next frame.</summary>
    public void HostEvent(string what) => hostEvents.Add(what);

    internal override void FrameStarting(Engine e, double realDelta)
    {
        var source = e.Input.Source;
        if (source != input)
        {
            input.Inner = source;
            e.Input.Source = input;
        }
        frame.Delta = realDelta;
        frame.ScreenWidth = e.ScreenWidth;
        frame.ScreenHeight = e.ScreenHeight;
        frame.Focused = e.HasFocus;
        frame.HostEvents.Clear();
        frame.HostEvents.AddRange(hostEvents);
        hostEvents.Clear();
        awaitingInput = true;
    }

    void InputRead(InputFrame read)
    {
        if (!awaitingInput || ended) return;
        awaitingInput = false;
        read.CopyTo(frame.Input);
        EnsureHeader();
        writer.Frame(frame);
    }

    internal override void FrameEnded(Engine e)
    {
        if (ended) return;
        Frames = e.Clock.FrameCount;
        if (Frames % Header.CheckEvery == 0) Check(e);
        writer.Flush();
    }

    void Check(Engine e)
    {
        lastCheck = e.Clock.FrameCount;
        writer.Check(StateHasher.Compute(e));
    }

    internal override string Read(string channel, Func<string> live)
    {
        var v = live();
        if (!ended) { EnsureHeader(); writer.Event(channel, v); }
        return v;
    }

    internal override string? Poll(string channel, Func<string?> live)
    {
        var v = live();
        if (v is not null && !ended) { EnsureHeader(); writer.Event(channel, v); }
        return v;
    }

    /// <summary>Pushes what is recorded so far to the file (a problem report copies it).</summary>
    public void Flush() => writer.Flush();

    /// <summary>
    /// Writes how the run ended, with a last state hash: call after the last frame and before the
    /// engine shuts down. What shutting down reads from outside is still recorded, until <see cref="Dispose"/>.
    /// </summary>
    public void End(int exitCode, bool quitByGame)
    {
        if (ended || endWritten) return;
        endWritten = true;
        EnsureHeader();
        if (lastCheck != engine.Clock.FrameCount && engine.Clock.FrameCount > 0) Check(engine);
        writer.End(new RunEnd(engine.Clock.FrameCount, exitCode, quitByGame));
        writer.Flush();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ended = true;
        EnsureHeader();
        if (engine.Tape == this) engine.Tape = null;
        if (engine.Input.Source == input) engine.Input.Source = input.Inner;
        writer.Dispose();
    }
}
