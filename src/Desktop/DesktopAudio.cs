using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Marbleton.Platform;
using Raylib_cs;

namespace Marbleton.Desktop;

/// <summary>
/// Plays the engine's mix through raylib's audio device: the device thread pulls stereo frames
/// from <see cref="AudioSystem.Mix"/>. No device means silence and one log line.
/// </summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    const int Rate = 44100;
    static volatile AudioSystem? mixer;
    AudioStream stream;
    bool open;

    public static DesktopAudio? TryOpen(Engine engine)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                engine.Log.Warning("no audio device; the game runs without sound");
                return null;
            }
            var a = new DesktopAudio();
            Raylib.SetAudioStreamBufferSizeDefault(2048);
            a.stream = Raylib.LoadAudioStream(Rate, 32, 2);
            engine.Audio.OutputRate = Rate;
            mixer = engine.Audio;
            Raylib.SetAudioStreamCallback(a.stream, &Fill);
            Raylib.PlayAudioStream(a.stream);
            a.open = true;
            engine.Audio.HasDevice = true;
            return a;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            engine.Log.Warning($"no audio device ({e.Message}); the game runs without sound");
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
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
