using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Marbleton.Platform;
using Raylib_cs;

namespace Marbleton.Desktop;

/// <summary>The sound device under <see cref="DesktopAudio"/>; tests put a machine without one behind it.</summary>
public interface IAudioBackend
{
    /// <summary>Opens the device; false when there is none.</summary>
    bool OpenDevice();
    /// <summary>Starts pulling stereo float frames at <paramref name="rate"/> from the callback.</summary>
    unsafe void StartStream(int rate, delegate* unmanaged[Cdecl]<void*, uint, void> fill);
    void Close();
}

/// <summary>
/// Plays the engine's mix through the audio device. The engine mixes on the main thread, frame by
/// frame, into a <see cref="DeviceFeed"/>; the device thread only takes samples from it. So the
/// device plays exactly what <c>--audio-out</c> writes. No device means silence and exactly one log line.
/// </summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    public const int Rate = AudioSystem.SampleRate;
    public const string NoDeviceLine = "no audio device; the game runs without sound";
    static volatile DeviceFeed? feed;
    readonly IAudioBackend backend;
    readonly Engine engine;
    readonly DeviceFeed own = new();
    bool open;

    DesktopAudio(Engine engine, IAudioBackend backend) { this.engine = engine; this.backend = backend; }

    public static DesktopAudio? TryOpen(Engine engine) => TryOpen(engine, new RaylibAudioBackend());

    public static DesktopAudio? TryOpen(Engine engine, IAudioBackend backend)
    {
        DesktopAudio? a = null;
        try
        {
            if (!backend.OpenDevice())
            {
                engine.Log.Warning(NoDeviceLine);
                return null;
            }
            a = new DesktopAudio(engine, backend);
            feed = a.own;
            engine.Audio.AddSink(a.own);
            backend.StartStream(Rate, &Fill);
            a.open = true;
            engine.Audio.HasDevice = true;
            return a;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            feed = null;
            if (a is not null) engine.Audio.RemoveSink(a.own);
            engine.Log.Warning($"{NoDeviceLine} ({e.Message})");
            return null;
        }
    }

    /// <summary>What the device is given; tests read its figures.</summary>
    public DeviceFeed Feed => own;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (feed is { } f) f.Read(span); else span.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape onto the device thread; a failed read is a moment of silence.
            span.Clear();
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        engine.Audio.RemoveSink(own);
        engine.Audio.HasDevice = false;
        feed = null;
        backend.Close();
    }
}

/// <summary>
/// The queue between the main thread, which writes each frame's mix, and the device thread, which
/// reads as the sound card asks. The device starts (and, after running dry, restarts) only once a
/// margin is queued; each time it runs dry the margin grows by a frame's worth, up to a limit, so
/// a slow machine settles on a latency it can keep. Too much queued (the device stalled) is cut
/// back to the margin, so the sound never lags far behind the picture.
/// </summary>
public sealed class DeviceFeed : IAudioSink
{
    public const int StartMargin = AudioSystem.SampleRate / 20;     // 50 ms
    public const int MarginStep = AudioSystem.SampleRate / 60;      // one frame at 60 Hz
    public const int MaxMargin = AudioSystem.SampleRate / 5;        // 200 ms
    const int Capacity = AudioSystem.SampleRate;                    // frames

    readonly object gate = new();
    readonly float[] ring = new float[Capacity * 2];
    int readAt, count; // in frames
    bool playing;

    public int Margin { get; private set; } = StartMargin;
    public int Underruns { get; private set; }
    public int Queued { get { lock (gate) return count; } }

    public void Write(ReadOnlySpan<float> stereo)
    {
        lock (gate)
        {
            var frames = stereo.Length / 2;
            if (frames > Capacity) { stereo = stereo[^(Capacity * 2)..]; frames = Capacity; }
            if (count + frames > Margin + MaxMargin) Drop(count + frames - Margin);
            var writeAt = (readAt + count) % Capacity;
            for (var i = 0; i < frames; i++)
            {
                var j = (writeAt + i) % Capacity;
                ring[2 * j] = stereo[2 * i];
                ring[2 * j + 1] = stereo[2 * i + 1];
            }
            count += frames;
        }
    }

    public void Read(Span<float> stereo)
    {
        lock (gate)
        {
            var frames = stereo.Length / 2;
            if (!playing && count >= Margin) playing = true;
            var n = playing ? Math.Min(frames, count) : 0;
            for (var i = 0; i < n; i++)
            {
                var j = (readAt + i) % Capacity;
                stereo[2 * i] = ring[2 * j];
                stereo[2 * i + 1] = ring[2 * j + 1];
            }
            stereo[(2 * n)..].Clear();
            readAt = (readAt + n) % Capacity;
            count -= n;
            if (playing && n < frames)
            {
                playing = false;
                Underruns++;
                Margin = Math.Min(MaxMargin, Margin + MarginStep);
            }
        }
    }

    void Drop(int frames)
    {
        frames = Math.Min(frames, count);
        readAt = (readAt + frames) % Capacity;
        count -= frames;
    }
}

/// <summary>The <c>--audio-out</c> file: a sink of the engine's mix from the first frame to the last.</summary>
public static class AudioOut
{
    /// <summary>Opens the file and adds it to the mix; false with the reason when it cannot be created. No path: nothing to do.</summary>
    public static bool TryOpen(Engine engine, string? path, out WavWriter? wav, out string? error)
    {
        wav = null;
        error = null;
        if (path is null) return true;
        try
        {
            wav = WavWriter.Create(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"--audio-out: cannot write {path}: {e.Message}";
            return false;
        }
        engine.Audio.AddSink(wav);
        return true;
    }

    /// <summary>Closes the file; a file that could not be written in full turns a successful run's code into 7, with the reason.</summary>
    public static int Finish(WavWriter? wav, int code, TextWriter stderr)
    {
        if (wav is null) return code;
        wav.Dispose();
        if (wav.Error is null) return code;
        stderr.WriteLine($"error: --audio-out: the sound file is incomplete: {wav.Error}");
        return code == CommandLine.ExitOk ? CommandLine.ExitAudioOutFailed : code;
    }
}

/// <summary>raylib's device. Its own warning and the sound library's complaints on a machine without sound are kept quiet: the game says it once.</summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    AudioStream stream;
    bool streaming;

    public bool OpenDevice()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            using (QuietStandardError.Begin()) Raylib.InitAudioDevice();
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        return Raylib.IsAudioDeviceReady();
    }

    public void StartStream(int rate, delegate* unmanaged[Cdecl]<void*, uint, void> fill)
    {
        Raylib.SetAudioStreamBufferSizeDefault(2048);
        stream = Raylib.LoadAudioStream((uint)rate, 32, 2);
        Raylib.SetAudioStreamCallback(stream, fill);
        Raylib.PlayAudioStream(stream);
        streaming = true;
    }

    public void Close()
    {
        if (streaming)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streaming = false;
        }
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Points the process's standard error at /dev/null for a moment (native libraries write there directly).</summary>
static class QuietStandardError
{
    public static IDisposable Begin()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return new Restore(-1);
        try
        {
            var saved = dup(2);
            var devNull = open("/dev/null", 1 /* O_WRONLY */);
            if (saved < 0 || devNull < 0) { if (saved >= 0) close(saved); if (devNull >= 0) close(devNull); return new Restore(-1); }
            dup2(devNull, 2);
            close(devNull);
            return new Restore(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return new Restore(-1); }
    }

    sealed class Restore(int saved) : IDisposable
    {
        public void Dispose()
        {
            if (saved < 0) return;
            dup2(saved, 2);
            close(saved);
        }
    }

    [DllImport("libc")] static extern int dup(int fd);
    [DllImport("libc")] static extern int dup2(int from, int to);
    [DllImport("libc")] static extern int close(int fd);
    [DllImport("libc", EntryPoint = "open")] static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
}
