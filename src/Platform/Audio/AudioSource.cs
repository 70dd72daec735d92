namespace Marbleton.Platform;

/// <summary>Plays clips: play, one-shot, loop, volume, stop, pause.</summary>
public sealed class AudioSource : Behaviour
{
    float vol = 1f;
    bool pausedSelf;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;
    public bool mute { get; set; }

    public float volume
    {
        get => vol;
        set { vol = Math.Clamp(value, 0f, 1f); if (owner is not null) EngineOf.Audio.SetVolume(this, vol); }
    }

    public bool isPlaying => owner is not null && !destroyed && EngineOf.Audio.IsPlaying(this);

    internal override void InternalEnable()
    {
        if (playOnAwake && clip is not null && !isPlaying) Play();
    }

    internal override void InternalDisable() => EngineOf.Audio.StopSource(this, record: false);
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
