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
/// Plays the engine's mix through the audio device: the device thread pulls stereo frames from
/// <see cref="AudioSystem.Mix"/>. No device means silence and exactly one log line.
/// </summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    public const int Rate = 44100;
    public const string NoDeviceLine = "no audio device; the game runs without sound";
    static volatile AudioSystem? mixer;
    readonly IAudioBackend backend;
    bool open;

    DesktopAudio(IAudioBackend backend) { this.backend = backend; }

    public static DesktopAudio? TryOpen(Engine engine) => TryOpen(engine, new RaylibAudioBackend());

    public static DesktopAudio? TryOpen(Engine engine, IAudioBackend backend)
    {
        try
        {
            if (!backend.OpenDevice())
            {
                engine.Log.Warning(NoDeviceLine);
                return null;
            }
            var a = new DesktopAudio(backend);
            engine.Audio.OutputRate = Rate;
            mixer = engine.Audio;
            backend.StartStream(Rate, &Fill);
            a.open = true;
            engine.Audio.HasDevice = true;
            return a;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            mixer = null;
            engine.Log.Warning($"{NoDeviceLine} ({e.Message})");
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (mixer is { } m) m.Mix(span); else span.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape onto the device thread; a failed mix is a moment of silence.
            span.Clear();
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        mixer = null;
        backend.Close();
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
