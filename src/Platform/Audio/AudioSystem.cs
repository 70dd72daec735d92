namespace Marbleton.Platform;

public enum AudioEventKind { Play, OneShot, Stop, Pause, UnPause, GlobalPause, GlobalResume }

/// <summary>One thing the audio did, recorded for tests.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Source, string? Clip, float Volume, bool Loop, double RealTime);

/// <summary>
/// The engine's sound: the playing voices, what they did (<see cref="Events"/>, for tests) and the
/// mix. Each frame, on the main thread, it renders exactly the frames of audio that the frame's real
/// time holds (round(48000 x delta), carrying the remainder) and hands them to every sink: the
/// device, a WAV file, a test. With no sink nothing is mixed and voices only move on in time.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const int SampleRate = 48000;

    internal sealed class Voice
    {
        public required AudioSource Source;
        public required AudioClip Clip;
        public double Position; // in samples of the clip
        public float Volume;
        public bool Loop;
        public bool OneShot;
        public bool Paused;
        public bool Ended;
    }

    const int MaxEvents = 5000;
    readonly Log log;
    readonly object gate = new();
    readonly List<Voice> voices = new();
    readonly List<AudioEvent> events = new();
    readonly List<IAudioSink> sinks = new();
    readonly List<AudioReverbZone> zones = new();
    readonly AudioMixer mixer;
    double realTime;
    long framesRendered;
    bool globalPause;

    public bool Recording { get; set; }
    /// <summary>True when a device plays the mix; false means silent (headless or no device).</summary>
    public bool HasDevice { get; set; }
    public float MasterVolume { get; set; } = 1f;
    /// <summary>The room outside every <see cref="AudioReverbZone"/>; the game may set it for a whole level.</summary>
    public AudioReverbPreset Reverb { get; set; } = AudioReverbPreset.Off;
    /// <summary>The room the reverb follows now (the listener's zone, else <see cref="Reverb"/>).</summary>
    public AudioReverbPreset CurrentReverb => mixer.Room;
    /// <summary>The layers whose colliders stop sound; triggers never do.</summary>
    public int OcclusionLayerMask { get; set; } = Physics.AllLayers;
    public AudioMixStats Stats => mixer.Stats;
    /// <summary>Frames of audio rendered (or, with no sink, moved on) since start.</summary>
    public long FramesRendered => framesRendered;

    internal Engine? Engine { get; set; }
    internal IReadOnlyList<AudioReverbZone> Zones => zones;

    /// <summary>Raised on the caller's thread each time a source starts a clip (played or one-shot), with its volume; recording or not.</summary>
    public event Action<AudioSource, AudioClip, float>? Started;

    public AudioSystem(Log log, bool recording)
    {
        this.log = log;
        Recording = recording;
        mixer = new AudioMixer(this);
    }

    public IReadOnlyList<AudioEvent> Events { get { lock (gate) return events.ToArray(); } }
    public void ClearEvents() { lock (gate) events.Clear(); }

    public bool GlobalPause
    {
        get => globalPause;
        set
        {
            if (globalPause == value) return;
            globalPause = value;
            Record(new AudioEvent(value ? AudioEventKind.GlobalPause : AudioEventKind.GlobalResume, "AudioListener", null, 0, false, realTime));
        }
    }

    /// <summary>Adds a taker of the mix; from the next frame on, the voices are mixed.</summary>
    public void AddSink(IAudioSink sink) { if (!sinks.Contains(sink)) sinks.Add(sink); }
    public void RemoveSink(IAudioSink sink) => sinks.Remove(sink);

    internal void AddZone(AudioReverbZone z) { if (!zones.Contains(z)) zones.Add(z); }
    internal void RemoveZone(AudioReverbZone z) => zones.Remove(z);

    internal void Record(AudioEvent e)
    {
        if (!Recording) return;
        lock (gate)
        {
            if (events.Count >= MaxEvents) events.RemoveRange(0, MaxEvents / 4);
            events.Add(e);
        }
    }

    internal void Start(AudioSource src, AudioClip clip, float volume, bool loop, bool oneShot)
    {
        lock (gate)
        {
            if (!oneShot) voices.RemoveAll(v => v.Source == src && !v.OneShot);
            voices.Add(new Voice { Source = src, Clip = clip, Volume = volume, Loop = loop, OneShot = oneShot });
        }
        Record(new AudioEvent(oneShot ? AudioEventKind.OneShot : AudioEventKind.Play, src.gameObject.name, clip.name, volume, loop, realTime));
        Started?.Invoke(src, clip, volume);
    }

    internal void StopSource(AudioSource src, bool record = true)
    {
        lock (gate) voices.RemoveAll(v => v.Source == src);
        if (record) Record(new AudioEvent(AudioEventKind.Stop, src.gameObject.name, src.clip?.name, 0, false, realTime));
    }

    internal void SetPaused(AudioSource src, bool paused)
    {
        lock (gate) foreach (var v in voices) if (v.Source == src && !v.OneShot) v.Paused = paused;
        Record(new AudioEvent(paused ? AudioEventKind.Pause : AudioEventKind.UnPause, src.gameObject.name, src.clip?.name, 0, false, realTime));
    }

    internal bool IsPlaying(AudioSource src)
    {
        lock (gate) foreach (var v in voices) if (v.Source == src && !v.Paused) return true; // one-shots count, as players expect
        return false;
    }

    internal void SetVolume(AudioSource src, float volume)
    {
        lock (gate) foreach (var v in voices) if (v.Source == src && !v.OneShot) v.Volume = volume;
    }

    public int PlayingVoiceCount { get { lock (gate) return voices.Count(v => !v.Paused); } }

    /// <summary>
    /// Brings the audio up to <paramref name="unscaledTime"/>: the frames between the last call and
    /// this one are mixed for the sinks, or, with none, the voices only move on.
    /// </summary>
    internal void AdvanceTo(double unscaledTime)
    {
        realTime = unscaledTime;
        var target = (long)Math.Round(unscaledTime * SampleRate);
        var frames = (int)Math.Clamp(target - framesRendered, 0, int.MaxValue / 4);
        if (frames == 0) return;
        framesRendered += frames;
        lock (gate)
        {
            if (sinks.Count == 0)
            {
                if (!globalPause) AudioMixer.AdvanceWithoutMix(voices, frames);
                return;
            }
            var mix = mixer.Render(voices, frames, globalPause, MasterVolume);
            for (var i = sinks.Count - 1; i >= 0; i--) sinks[i].Write(mix);
        }
    }

    public void Dispose()
    {
        lock (gate) voices.Clear();
        sinks.Clear();
    }
}
