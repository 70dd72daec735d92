/*
 * Checks the path from the engine's mix to an audio device and to a WAV file, without real sound
 * hardware. DesktopAudio.TryOpen connects an engine to a fake backend, and the test then plays the
 * device's part by calling the stored fill callback between engine frames. DeviceFeed holds the
 * queue between the two sides. The last test makes the file output fail and follows the error into
 * the exit code.
 */
using Marbleton.Platform;

namespace Marbleton.Desktop.Tests;

/// <summary>The audio device's edge: a machine without one, and a device that pulls the mix.</summary>
public unsafe class DesktopAudioTests
{
    /// <summary>
    /// Open is a delegate so that a test can make the device refuse or throw. The other members
    /// record what was asked of the backend.
    /// </summary>
    sealed class FakeBackend : IAudioBackend
    {
        public Func<bool> Open = () => true;
        public int Rate;
        /// <summary>
        /// Takes the buffer and a count of stereo frames, not floats: a call for 360 fills 720
        /// values.
        /// </summary>
        public delegate* unmanaged[Cdecl]<void*, uint, void> Fill;
        public int Closed;
        public bool OpenDevice() => Open();
        public void StartStream(int rate, delegate* unmanaged[Cdecl]<void*, uint, void> fill) { Rate = rate; Fill = fill; }
        public void Close() => Closed++;
    }

    /// <summary>
    /// Every engine gets a data folder of its own, and its log goes neither to the console nor to a
    /// file, so tests read the lines from engine.Log.
    /// </summary>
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
        // The label is the assertion's message, so a failure tells which kind of missing device
        // broke.
        Assert.True(line.Level == LogLevel.Warning && line.Text.StartsWith(DesktopAudio.NoDeviceLine), label);
        // A device that never opened must not be closed.
        Assert.Equal(0, backend.Closed);
        engine.Frame(1 / 60.0); // the game goes on
        engine.Shutdown();
    }

    [Fact]
    public void The_device_plays_exactly_what_the_engine_mixed_once_a_margin_is_queued_and_is_closed_once()
    {
        var engine = NewEngine();
        var backend = new FakeBackend();
        var audio = DesktopAudio.TryOpen(engine, backend);
        Assert.NotNull(audio);
        Assert.True(engine.Audio.HasDevice);
        Assert.Equal(48000, backend.Rate);
        Assert.Empty(engine.Log.Lines);
        var heard = new AudioCapture();
        engine.Audio.AddSink(heard);
        var src = new GameObject("Radio").AddComponent<AudioSource>();
        // 150 Hz for one second is a whole number of cycles, so the loop joins without a jump.
        src.clip = AudioClip.Synthesize("hum", 1f, t => 0.3f * MathF.Sin(2 * MathF.PI * 150 * t), 48000);
        src.loop = true;
        src.Play();

        var played = new List<float>();
        var buffer = new float[360 * 2];
        void Pull()
        {
            fixed (float* p = buffer) backend.Fill(p, 360);
            played.AddRange(buffer);
        }
        engine.Frame(1 / 60.0);
        Pull(); // 800 frames queued, under the 50 ms margin: the device waits in silence
        Assert.All(buffer, s => Assert.Equal(0f, s));
        // The silence played while waiting is not part of the mix, so it is dropped before the
        // comparison.
        played.Clear();
        for (var i = 0; i < 60; i++)
        {
            engine.Frame(1 / 60.0);
            // By the first pull four engine frames are queued, 3,200 sample frames, which is past
            // the margin of 2,400 (50 ms at 48,000 a second).
            if (i >= 2) { Pull(); Pull(); } // 720 frames a frame, a little slower than the game: nothing runs dry
        }
        Assert.Equal(0, audio.Feed.Underruns);
        // Weaves left and right together, the order in which the device receives them. The mix is
        // longer than what was played (48,800 frames against 41,760), so only its start is
        // compared.
        var mixed = heard.Left().Zip(heard.Right(), (l, r) => new[] { l, r }).SelectMany(x => x).ToArray();
        Assert.Equal(mixed[..played.Count], played);
        Assert.Contains(played, s => s != 0f);

        // A device that asks faster than the game mixes runs dry, and waits for a longer margin.
        for (var i = 0; i < 60; i++) Pull();
        // The 60 pulls ask for 21,600 frames when at most 7,040 are left. Running dry counts once;
        // the silent pulls that follow are waiting, not further underruns.
        Assert.Equal(1, audio.Feed.Underruns);
        Assert.Equal(DeviceFeed.StartMargin + DeviceFeed.MarginStep, audio.Feed.Margin);

        audio.Dispose();
        audio.Dispose();
        Assert.Equal(1, backend.Closed);
        Assert.False(engine.Audio.HasDevice);
        engine.Shutdown();
    }

    [Fact]
    public void A_device_that_stalls_is_not_left_seconds_behind_the_picture()
    {
        var feed = new DeviceFeed();
        for (var i = 0; i < 120; i++) feed.Write(new float[800 * 2]); // two seconds and nobody reading
        // The lower bound matters too: old sound is dropped to limit the delay, but the queue is
        // not emptied.
        Assert.InRange(feed.Queued, 1, DeviceFeed.StartMargin + DeviceFeed.MaxMargin);
    }

    /// <summary>
    /// Tests the length before each write, so the header gets through and the next write fails like
    /// a full disk.
    /// </summary>
    sealed class FullDisk : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length >= WavWriter.HeaderBytes) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void A_sound_file_that_could_not_be_written_in_full_fails_a_run_that_otherwise_succeeded()
    {
        var wav = new WavWriter(new FullDisk());
        wav.Write(new float[1600]);
        var err = new StringWriter();
        // Writing the samples does not throw here; the failure comes out in Finish, which turns a
        // successful code into the audio one.
        Assert.Equal(CommandLine.ExitAudioOutFailed, AudioOut.Finish(wav, CommandLine.ExitOk, err));
        Assert.Equal("error: --audio-out: the sound file is incomplete: No space left on device", err.ToString().Trim());
        var failed = new WavWriter(new FullDisk());
        failed.Write(new float[2]);
        Assert.Equal(3, AudioOut.Finish(failed, 3, new StringWriter())); // the run's own failure wins
        // A null writer means no sound file was asked for, and the run's code passes through
        // unchanged.
        Assert.Equal(CommandLine.ExitOk, AudioOut.Finish(null, CommandLine.ExitOk, err));

        var engine = NewEngine();
        var dir = Directory.CreateTempSubdirectory("mh-wav-").FullName;
        // Missing parent folders are not created, so opening fails with a reason and no writer.
        Assert.False(AudioOut.TryOpen(engine, Path.Combine(dir, "no", "such", "dir.wav"), out var none, out var why));
        Assert.Null(none);
        Assert.StartsWith("--audio-out: cannot write ", why);
        engine.Shutdown();
    }
}
