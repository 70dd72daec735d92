using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Marbleton.Platform.Replay;

/// <summary>
/// One frame as the host gave it to the game: the real delta, the window's size and focus, what the
/// host itself did (the fullscreen key), and the device input the game read.
/// </summary>
public sealed class FrameRecord
{
    public int Frame;
    public double Delta;
    public int ScreenWidth, ScreenHeight;
    public bool Focused;
    public readonly List<string> HostEvents = new();
    public readonly InputFrame Input = new();
    /// <summary>What came from outside the game loop during this frame (and before the next), in order.</summary>
    public readonly List<(string Channel, string Value)> Events = new();
    public StateHash? Check;
}

/// <summary>How a recorded run ended: by the game's own quit (with its exit code), or by the host.</summary>
public readonly record struct RunEnd(int Frame, int ExitCode, bool QuitByGame);

/// <summary>
/// The recording's layout. A short plain prefix ("MHRUN" and the layout number), then one raw
/// deflate stream of records, each a tag byte and its fields (whole numbers as 7-bit varints,
/// text as length and UTF-8, floats as their exact bits):
/// H header (JSON text); F frame (a varint of flags saying which fields follow, each only when it
/// changed since the frame before, or for per-frame amounts when not zero); E an outside event
/// (channel, value); C a state hash (frame, total, then each section's name and hash); X the end
/// (frame, exit code, whether the game quit). The stream is flushed after every frame, so a run
/// that crashes leaves a readable recording up to its last frame.
/// </summary>
public static class Recording
{
    public const int FormatVersion = 1;
    public const int CheckEvery = 60;
    public const string Extension = ".mhrun";
    static readonly byte[] Magic = "MHRUN"u8.ToArray();

    internal const byte TagHeader = (byte)'H', TagFrame = (byte)'F', TagEvent = (byte)'E', TagCheck = (byte)'C', TagEnd = (byte)'X';

    [Flags]
    internal enum Has
    {
        Delta = 1, Screen = 2, Focus = 4, Keys = 8, Buttons = 16, Position = 32, MouseDelta = 64, Scroll = 128, Typed = 256, Pad = 512, HostEvents = 1024,
    }

    internal static void WritePrefix(Stream s) { s.Write(Magic); s.WriteByte(FormatVersion); }

    internal static void ReadPrefix(Stream s)
    {
        var head = new byte[Magic.Length + 1];
        var n = s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (n < head.Length || !head.AsSpan(0, Magic.Length).SequenceEqual(Magic)) throw new RecordingException("not a recording of a run");
        if (head[^1] != FormatVersion) throw new RecordingException($"a recording of layout {head[^1]}; this build reads layout {FormatVersion}");
    }
}

/// <summary>Writes records into a recording as the run goes.</summary>
public sealed class RecordWriter : IDisposable
{
    readonly Stream file;
    readonly DeflateStream deflate;
    readonly BinaryWriter w;
    // The previous frame, against which each frame writes only what changed.
    readonly FrameRecord last = new() { Delta = double.NaN, ScreenWidth = -1, ScreenHeight = -1 };
    bool disposed;

    public RecordWriter(Stream file)
    {
        this.file = file;
        Recording.WritePrefix(file);
        deflate = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true);
        w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true);
    }

    public void Header(RunHeader h) { w.Write(Recording.TagHeader); w.Write(h.ToJson()); }

    public void Frame(FrameRecord f)
    {
        var i = f.Input;
        var p = last.Input;
        var has = (Recording.Has)0;
        if (!f.Delta.Equals(last.Delta)) has |= Recording.Has.Delta;
        if (f.ScreenWidth != last.ScreenWidth || f.ScreenHeight != last.ScreenHeight) has |= Recording.Has.Screen;
        if (f.Focused != last.Focused) has |= Recording.Has.Focus;
        if (!i.Keys.SetEquals(p.Keys)) has |= Recording.Has.Keys;
        if (!i.MouseButtons.AsSpan().SequenceEqual(p.MouseButtons)) has |= Recording.Has.Buttons;
        if (i.MousePosition != p.MousePosition) has |= Recording.Has.Position;
        if (i.MouseDelta != Vector2.Zero) has |= Recording.Has.MouseDelta;
        if (i.Scroll != 0) has |= Recording.Has.Scroll;
        if (i.Typed.Count > 0) has |= Recording.Has.Typed;
        if (i.GamepadConnected != p.GamepadConnected || !i.PadButtons.SetEquals(p.PadButtons) || !i.PadAxes.AsSpan().SequenceEqual(p.PadAxes)) has |= Recording.Has.Pad;
        if (f.HostEvents.Count > 0) has |= Recording.Has.HostEvents;

        w.Write(Recording.TagFrame);
        w.Write7BitEncodedInt((int)has);
        if (has.HasFlag(Recording.Has.Delta)) WriteDelta(f.Delta);
        if (has.HasFlag(Recording.Has.Screen)) { w.Write7BitEncodedInt(f.ScreenWidth); w.Write7BitEncodedInt(f.ScreenHeight); }
        if (has.HasFlag(Recording.Has.Focus)) w.Write(f.Focused);
        if (has.HasFlag(Recording.Has.Keys))
        {
            w.Write7BitEncodedInt(i.Keys.Count);
            foreach (var k in i.Keys.Order()) w.Write7BitEncodedInt((int)k);
        }
        if (has.HasFlag(Recording.Has.Buttons)) w.Write((byte)((i.MouseButtons[0] ? 1 : 0) | (i.MouseButtons[1] ? 2 : 0) | (i.MouseButtons[2] ? 4 : 0)));
        if (has.HasFlag(Recording.Has.Position)) { w.Write(i.MousePosition.X); w.Write(i.MousePosition.Y); }
        if (has.HasFlag(Recording.Has.MouseDelta)) { w.Write(i.MouseDelta.X); w.Write(i.MouseDelta.Y); }
        if (has.HasFlag(Recording.Has.Scroll)) w.Write(i.Scroll);
        if (has.HasFlag(Recording.Has.Typed)) w.Write(new string(i.Typed.ToArray()));
        if (has.HasFlag(Recording.Has.Pad))
        {
            w.Write(i.GamepadConnected);
            w.Write7BitEncodedInt(i.PadButtons.Count);
            foreach (var b in i.PadButtons.Order()) w.Write7BitEncodedInt((int)b);
            foreach (var a in i.PadAxes) w.Write(a);
        }
        if (has.HasFlag(Recording.Has.HostEvents))
        {
            w.Write7BitEncodedInt(f.HostEvents.Count);
            foreach (var e in f.HostEvents) w.Write(e);
        }

        last.Delta = f.Delta;
        last.ScreenWidth = f.ScreenWidth;
        last.ScreenHeight = f.ScreenHeight;
        last.Focused = f.Focused;
        i.CopyTo(p);
    }

    /// <summary>A delta that is a whole number of microseconds (as the windowed host makes them) takes a few bytes; any other its 8.</summary>
    void WriteDelta(double d)
    {
        var us = Math.Round(d * 1e6);
        if (us >= 0 && us < int.MaxValue / 2 && us / 1e6 == d) { w.Write7BitEncodedInt((int)us << 1); return; }
        w.Write7BitEncodedInt(1);
        w.Write(d);
    }

    public void Event(string channel, string value) { w.Write(Recording.TagEvent); w.Write(channel); w.Write(value); }

    public void Check(StateHash h)
    {
        w.Write(Recording.TagCheck);
        w.Write7BitEncodedInt(h.Frame);
        w.Write(h.Total);
        w.Write7BitEncodedInt(h.Sections.Count);
        foreach (var (name, hash) in h.Sections) { w.Write(name); w.Write(hash); }
    }

    public void End(RunEnd e)
    {
        w.Write(Recording.TagEnd);
        w.Write7BitEncodedInt(e.Frame);
        w.Write(e.ExitCode);
        w.Write(e.QuitByGame);
    }

    /// <summary>Pushes everything so far to the file (a sync flush of the stream), so it survives a crash.</summary>
    public void Flush()
    {
        if (disposed) return;
        w.Flush();
        deflate.Flush();
        file.Flush();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        w.Dispose();
        deflate.Dispose();
        file.Flush();
        file.Dispose();
    }
}

/// <summary>
/// Reads a recording frame by frame. A recording cut off by a crash reads up to its last whole
/// frame; <see cref="Truncated"/> then says so.
/// </summary>
public sealed class RecordReader : IDisposable
{
    readonly Stream file;
    readonly DeflateStream inflate;
    readonly BinaryReader r;
    readonly FrameRecord last = new();
    FrameRecord? ahead;
    int frame;

    public RunHeader Header { get; }
    /// <summary>Outside events read before the first frame (while the game was being set up).</summary>
    public List<(string Channel, string Value)> EventsBeforeFirstFrame { get; } = new();
    public RunEnd? End { get; private set; }
    /// <summary>The recording stops without its end record: the recorded run crashed or was killed.</summary>
    public bool Truncated { get; private set; }
    public bool Finished { get; private set; }

    public RecordReader(Stream file)
    {
        this.file = file;
        try
        {
            Recording.ReadPrefix(file);
            inflate = new DeflateStream(file, CompressionMode.Decompress, leaveOpen: true);
            r = new BinaryReader(inflate, Encoding.UTF8, leaveOpen: true);
            if (r.ReadByte() != Recording.TagHeader) throw new RecordingException("the recording does not start with its header");
            Header = RunHeader.FromJson(r.ReadString());
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or System.Text.Json.JsonException or IOException)
        {
            file.Dispose();
            throw new RecordingException("the recording's header cannot be read: " + e.Message);
        }
        if (Header.Format != Recording.FormatVersion) throw new RecordingException($"a recording of layout {Header.Format}; this build reads layout {Recording.FormatVersion}");
        // Events before the first frame belong to the set-up; read up to the first frame.
        ahead = ReadBundle(EventsBeforeFirstFrame);
    }

    public static RecordReader Open(string path)
    {
        FileStream s;
        try { s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new RecordingException($"cannot open {path}: {e.Message}"); }
        return new RecordReader(s);
    }

    /// <summary>The next frame with its events and check, or null at the end of the recording.</summary>
    public FrameRecord? Next()
    {
        var f = ahead;
        if (f is null) { Finished = true; return null; }
        ahead = ReadBundle(f.Events, f);
        return f;
    }

    /// <summary>True when the frame just handed out is the last one.</summary>
    public bool AtLast => ahead is null;

    /// <summary>
    /// Reads records into <paramref name="events"/> (and a check into <paramref name="owner"/>) up
    /// to the next frame record, which it returns; null at the end.
    /// </summary>
    FrameRecord? ReadBundle(List<(string, string)> events, FrameRecord? owner = null)
    {
        try
        {
            while (true)
            {
                int tag = inflate.ReadByte();
                if (tag < 0) { Truncated = End is null; return null; }
                switch ((byte)tag)
                {
                    case Recording.TagFrame: return ReadFrame();
                    case Recording.TagEvent: events.Add((r.ReadString(), r.ReadString())); break;
                    case Recording.TagCheck:
                        var h = ReadCheck();
                        if (owner is not null) owner.Check = h;
                        break;
                    case Recording.TagEnd:
                        End = new RunEnd(r.Read7BitEncodedInt(), r.ReadInt32(), r.ReadBoolean());
                        break;
                    default: throw new InvalidDataException($"unknown record {tag}");
                }
            }
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            // Cut off mid-record: what came before stands.
            Truncated = End is null;
            return null;
        }
    }

    StateHash ReadCheck()
    {
        var h = new StateHash { Frame = r.Read7BitEncodedInt(), Total = r.ReadUInt64() };
        var n = r.Read7BitEncodedInt();
        for (var i = 0; i < n; i++) h.Sections.Add((r.ReadString(), r.ReadUInt32()));
        return h;
    }

    FrameRecord ReadFrame()
    {
        var has = (Recording.Has)r.Read7BitEncodedInt();
        var f = new FrameRecord { Frame = ++frame };
        var p = last.Input;
        var i = f.Input;
        p.CopyTo(i);
        i.MouseDelta = Vector2.Zero;
        i.Scroll = 0;
        i.Typed.Clear();
        f.Delta = last.Delta;
        f.ScreenWidth = last.ScreenWidth;
        f.ScreenHeight = last.ScreenHeight;
        f.Focused = last.Focused;
        if (has.HasFlag(Recording.Has.Delta))
        {
            var v = r.Read7BitEncodedInt();
            f.Delta = v == 1 ? r.ReadDouble() : (v >> 1) / 1e6;
        }
        if (has.HasFlag(Recording.Has.Screen)) { f.ScreenWidth = r.Read7BitEncodedInt(); f.ScreenHeight = r.Read7BitEncodedInt(); }
        if (has.HasFlag(Recording.Has.Focus)) f.Focused = r.ReadBoolean();
        if (has.HasFlag(Recording.Has.Keys))
        {
            i.Keys.Clear();
            var n = r.Read7BitEncodedInt();
            for (var k = 0; k < n; k++) i.Keys.Add((KeyCode)r.Read7BitEncodedInt());
        }
        if (has.HasFlag(Recording.Has.Buttons))
        {
            var b = r.ReadByte();
            i.MouseButtons[0] = (b & 1) != 0; i.MouseButtons[1] = (b & 2) != 0; i.MouseButtons[2] = (b & 4) != 0;
        }
        if (has.HasFlag(Recording.Has.Position)) i.MousePosition = new Vector2(r.ReadSingle(), r.ReadSingle());
        if (has.HasFlag(Recording.Has.MouseDelta)) i.MouseDelta = new Vector2(r.ReadSingle(), r.ReadSingle());
        if (has.HasFlag(Recording.Has.Scroll)) i.Scroll = r.ReadSingle();
        if (has.HasFlag(Recording.Has.Typed)) i.Typed.AddRange(r.ReadString());
        if (has.HasFlag(Recording.Has.Pad))
        {
            i.GamepadConnected = r.ReadBoolean();
            i.PadButtons.Clear();
            var n = r.Read7BitEncodedInt();
            for (var k = 0; k < n; k++) i.PadButtons.Add((GamepadButton)r.Read7BitEncodedInt());
            for (var a = 0; a < i.PadAxes.Length; a++) i.PadAxes[a] = r.ReadSingle();
        }
        if (has.HasFlag(Recording.Has.HostEvents))
        {
            var n = r.Read7BitEncodedInt();
            for (var k = 0; k < n; k++) f.HostEvents.Add(r.ReadString());
        }
        last.Delta = f.Delta;
        last.ScreenWidth = f.ScreenWidth;
        last.ScreenHeight = f.ScreenHeight;
        last.Focused = f.Focused;
        i.CopyTo(p);
        return f;
    }

    public void Dispose()
    {
        r?.Dispose();
        inflate?.Dispose();
        file.Dispose();
    }
}
