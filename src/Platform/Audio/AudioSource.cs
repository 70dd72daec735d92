using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// Plays clips: play, one-shot, loop, volume, stop, pause. A flat source (<see cref="spatialBlend"/> 0,
/// the default: music, the UI's clicks) is heard the same on both sides; a placed one (1) is heard
/// from its object's position by the listener, the camera drawing the window: panned, quieter with
/// distance between <see cref="minDistance"/> and <see cref="maxDistance"/>, muffled by walls.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float vol = 1f;
    bool pausedSelf;
    float blend, near = 1f, far = 25f, reverbMix = 1f;
    internal AudioMixer.SpatialState? spatial;

    /// <summary>0 flat, 1 placed in the world; in between, a mix of the two.</summary>
    public float spatialBlend { get => blend; set => blend = Math.Clamp(value, 0f, 1f); }
    /// <summary>The near radius: full volume within it.</summary>
    public float minDistance { get => near; set => near = Math.Max(0.01f, value); }
    /// <summary>The far radius: silent past it, and not mixed at all.</summary>
    public float maxDistance { get => far; set => far = Math.Max(0.02f, value); }
    /// <summary>How much of a placed source reaches the room's reverb, 0 to 1.1.</summary>
    public float reverbZoneMix { get => reverbMix; set => reverbMix = Math.Clamp(value, 0f, 1.1f); }
    /// <summary>Whether walls and closed doors between a placed source and the listener muffle it.</summary>
    public bool occlusion { get; set; } = true;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;
    public bool mute { get; set; }

    public float volume
    {
        get => vol;
        set { vol = Math.Clamp(value, 0f, 1f); if (owner is not null) EngineOf.Audio.SetVolume(this, vol); }
    }

    /// <summary>
    /// What distance leaves of its level at a listener's position, by the mixer's law: 1 for a flat
    /// source, 0 for a placed one past its far radius. Walls are not counted.
    /// </summary>
    public float DistanceLevelAt(Vector3 listener)
    {
        if (blend <= 0f) return 1f;
        var g = AudioMixer.DistanceGain(Vector3.Distance(transform.position, listener), near, far);
        return 1f + (g - 1f) * blend;
    }

    public bool isPlaying => owner is not null && !destroyed && EngineOf.Audio.IsPlaying(this);

    internal override void InternalEnable()
    {
        if (playOnAwake && clip is not null && !isPlaying) Play();
    }

    internal override void InternalDisable() => EngineOf.Audio.StopSource(this, record: false);
    internal override void ResetAfterClone() => spatial = null; // a copy is heard on its own
    internal override void InternalDestroy() => EngineOf.Audio.StopSource(this, record: false);

    public void Play()
    {
        if (clip is null || owner is null || !isActiveAndEnabled) return;
        pausedSelf = false;
        EngineOf.Audio.Start(this, clip, vol, loop, oneShot: false);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || owner is null || !isActiveAndEnabled) return;
        EngineOf.Audio.Start(this, oneShot, vol * volumeScale, loop: false, oneShot: true);
    }

    public void Stop()
    {
        if (owner is null) return;
        pausedSelf = false;
        EngineOf.Audio.StopSource(this);
    }

    public void Pause()
    {
        if (owner is null || pausedSelf) return;
        pausedSelf = true;
        EngineOf.Audio.SetPaused(this, true);
    }

    /// <summary>
    /// Plays a clip once from a point in the world on a new object ("One shot audio") that is removed
    /// when the clip has played; returns its source, already playing.
    /// </summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f, float minDistance = 1f, float maxDistance = 25f)
    {
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.spatialBlend = 1f;
        src.minDistance = minDistance;
        src.maxDistance = maxDistance;
        src.clip = clip;
        src.volume = volume;
        src.Play();
        // Game time may run faster than the sound; the sound itself ends on its own.
        Destroy(go, clip.length * Math.Max(1f, Time.timeScale) + 0.1f);
        return src;
    }

    public void UnPause()
    {
        if (owner is null || !pausedSelf) return;
        pausedSelf = false;
        EngineOf.Audio.SetPaused(this, false);
    }
}

/// <summary>The global audio pause and master volume.</summary>
public static class AudioListener
{
    public static bool pause { get => Engine.Current.Audio.GlobalPause; set => Engine.Current.Audio.GlobalPause = value; }
    public static float volume { get => Engine.Current.Audio.MasterVolume; set => Engine.Current.Audio.MasterVolume = Math.Clamp(value, 0f, 1f); }
}
