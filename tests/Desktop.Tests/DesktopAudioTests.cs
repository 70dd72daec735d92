using Marbleton.Platform;

namespace Marbleton.Desktop.Tests;

/// <summary>The audio device's edge: a machine without one, and a device that pulls the mix.</summary>
public unsafe class DesktopAudioTests
{
    sealed class FakeBackend : IAudioBackend
    {
        public Func<bool> Open = () => true;
        public int Rate;
        public delegate* unmanaged[Cdecl]<void*, uint, void> Fill;
        public int Closed;
        public bool OpenDevice() => Open();
        public void StartStream(int rate, delegate* unmanaged[Cdecl]<void*, uint, void> fill) { Rate = rate; Fill = fill; }
        public void Close() => Closed++;
    }

    static Engine NewEngine() => new(new EngineOptions
    {
        DataDir = Directory.CreateTempSubdirectory("mh-audio-").FullName, Host = new HeadlessServices(), EchoLog = false, LogToFile = false,
    });

    public static TheoryData<string, Func<bool>> NoDevice() => new()
    {
        { "the device does not open", () => false },
        { "the sound library is missing", () => throw new DllNotFoundException("libasound.so.2") },
    };

    [Theory]
    [MemberData(nameof(NoDevice))]
    public void Without_a_device_the_game_is_silent_and_says_so_in_exactly_one_line(string label, Func<bool> open)
    {
        var engine = NewEngine();
        var backend = new FakeBackend { Open = open };
        Assert.Null(DesktopAudio.TryOpen(engine, backend));
        Assert.False(engine.Audio.HasDevice);
        var line = Assert.Single(engine.Log.Lines);
        Assert.True(line.Level == LogLevel.Warning && line.Text.StartsWith(DesktopAudio.NoDeviceLine), label);
        Assert.Equal(0, backend.Closed);
        engine.Frame(1 / 60.0); // the game goes on
        engine.Shutdown();
    }

    [Fact]
    public void A_device_pulls_the_engines_mix_and_is_closed_once()
    {
        var engine = NewEngine();
        var backend = new FakeBackend();
        var audio = DesktopAudio.TryOpen(engine, backend);
        Assert.NotNull(audio);
        Assert.True(engine.Audio.HasDevice);
        Assert.Equal(DesktopAudio.Rate, backend.Rate);
        Assert.Empty(engine.Log.Lines);
        var buffer = new float[256];
        Array.Fill(buffer, 0.5f);
        fixed (float* p = buffer) backend.Fill(p, 128); // nothing plays: the mix is silence
        Assert.All(buffer, s => Assert.Equal(0f, s));
        audio.Dispose();
        audio.Dispose();
        Assert.Equal(1, backend.Closed);
        engine.Shutdown();
    }
}
