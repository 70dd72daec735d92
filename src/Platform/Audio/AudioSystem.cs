namespace Marbleton.Platform;

public enum AudioEventKind { Play, OneShot, Stop, Pause, UnPause, GlobalPause, GlobalResume }

/// <summary>One thing the audio did, recorded for tests.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Source, string? Clip, float Volume, bool Loop, double RealTime);

/// <summary>
/// Mixes every playing source into one stereo stream. The desktop host pulls mixed samples for its
/// device; headless, voices only advance in time. Tests read <see cref="Events"/>.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    internal sealed class Voice
    {
        public required AudioSource Source;
        public required AudioClip Clip;
        public double Position; // in samples of the clip
        public float Volume;
        public bool Loop;
        public bool OneShot;
        public bool Paused;
    }

    const int MaxEvents = 5000;
    readonly Log log;
    readonly object gate = new();
    readonly List<Voice> voices = new();
    readonly List<AudioEvent> events = new();
    double realTime;
    bool globalPause;

    public bool Recording { get; set; }
    /// <summary>True when a device plays the mix; false means silent (headless or no device).</summary>
    public bool HasDevice { get; set; }
    public int OutputRate { get; set; } = 44100;
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Raised on the caller's thread each time a source starts a clip (played or one-shot), with its volume; recording or not.</summary>
    public event Action<AudioSource, AudioClip, float>? Started;

    public AudioSystem(Log log, bool recording) { this.log = log; Recording = recording; }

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

    /// <summary>Headless time keeping: voices move on without producing samples.</summary>
    internal void Advance(float realDelta)
    {
        realTime += realDelta;
        if (HasDevice || globalPause) return;
        lock (gate)
        {
            for (var i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (v.Paused) continue;
                v.Position += realDelta * v.Clip.frequency;
                if (v.Position >= v.Clip.Samples.Length)
                {
                    if (v.Loop) v.Position %= v.Clip.Samples.Length;
                    else voices.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>Fills interleaved stereo frames; called from the device thread.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        if (globalPause) return;
        var frames = stereo.Length / 2;
        lock (gate)
        {
            for (var vi = voices.Count - 1; vi >= 0; vi--)
            {
                var v = voices[vi];
                if (v.Paused) continue;
                var src = v.Clip.Samples;
                var step = v.Clip.frequency / (double)OutputRate;
                var gain = v.Volume * MasterVolume * (v.Source.mute ? 0 : 1);
                var pos = v.Position;
                var ended = false;
                for (var f = 0; f < frames; f++)
                {
                    if (pos >= src.Length)
                    {
                        if (v.Loop) pos -= src.Length;
                        else { ended = true; break; }
                    }
                    var i0 = (int)pos;
                    var frac = (float)(pos - i0);
                    var i1 = i0 + 1 < src.Length ? i0 + 1 : (v.Loop ? 0 : i0);
                    var s = (src[i0] + (src[i1] - src[i0]) * frac) * gain;
                    stereo[2 * f] += s;
                    stereo[2 * f + 1] += s;
                    pos += step;
                }
                v.Position = pos;
                if (ended) voices.RemoveAt(vi);
            }
        }
        for (var i = 0; i < stereo.Length; i++) stereo[i] = MathF.Tanh(stereo[i]); // soft limit, no hard clipping
    }

    public void Dispose() { lock (gate) voices.Clear(); }
}
