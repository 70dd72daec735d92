using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// A second, independent player with its own pair of sources and two button toggles. No code calls
/// it; it acts where a scene binds its operations to buttons. Registering it does not register it
/// as the clip holder.
/// </summary>
public sealed class AudioManager : AudioClipsSource
{
    static readonly EngineLocal<bool> soundOn = new(() => true);
    static readonly EngineLocal<bool> musicOn = new(() => true);

    public static new AudioManager? Instance => Singleton<AudioManager>.Value;

    public Sprite? SoundBtnEnabledImage;
    public Sprite? SoundBtnDisabledImage;
    public Sprite? MusicBtnEnabledImage;
    public Sprite? MusicBtnDisabledImage;
    /// <summary>Effects source; authored, or created on first use.</summary>
    public AudioSource? SfxSource;
    /// <summary>Music source; authored, or created on first use.</summary>
    public AudioSource? SoundSource;

    public static bool IsSoundOn { get => soundOn.Value; set => soundOn.Value = value; }
    public static bool IsMusicOn { get => musicOn.Value; set => musicOn.Value = value; }

    bool musicPaused;

    protected override void Awake() => Singleton<AudioManager>.ClaimGameWide(this);

    public void PlaySingleBg(AudioClip? clip, float v, bool loop)
    {
        var src = SoundSource = CheckNullSource(SoundSource, false);
        if (IsMusicOn)
        {
            setAudioPref(src, clip, loop, v);
            // A paused source resumes where it stopped; otherwise it starts from the beginning.
            if (musicPaused) { musicPaused = false; src.UnPause(); }
            else src.Play();
        }
        else setAudioPref(src, clip, true, v);
    }

    public void PlaySingleSfx(AudioClip? clip, float v)
    {
        var src = SfxSource = CheckNullSource(SfxSource, false);
        if (IsSoundOn)
        {
            setAudioPref(src, clip, false, v);
            if (!src.isPlaying) src.Play();
        }
        else setAudioPref(src, clip, true, v);
    }

    /// <summary>Plays a clip once at a volume, on the given source or on the effects source.</summary>
    public void PlayOnShot(AudioClip? clip, float v, AudioSource? source)
    {
        if (!IsSoundOn || clip is null) return;
        var src = source.IsAlive() ? source : SfxSource = CheckNullSource(SfxSource, false);
        src.PlayOneShot(clip, Math.Clamp(v, 0f, 1f));
    }

    public void setAudioPref(AudioSource source, AudioClip? clip, bool loop, float volume)
    {
        source.playOnAwake = true;
        source.loop = loop;
        source.volume = volume;
        source.clip = clip;
    }

    /// <summary>The source if it exists, else a new one on a child object: placed in the world when <paramref name="is3D"/>, flat otherwise.</summary>
    public AudioSource CheckNullSource(AudioSource? audio, bool is3D)
    {
        if (audio.IsAlive()) return audio;
        var go = new GameObject(is3D ? "Source (3D)" : "Source");
        go.transform.SetParent(transform, false);
        var source = go.AddComponent<AudioSource>();
        if (is3D) source.spatialBlend = 1f;
        return source;
    }

    public void StopSingle()
    {
        if (!SoundSource.IsAlive() || !SoundSource.isPlaying) return;
        SoundSource.Pause();
        musicPaused = true;
    }

    public void StopSFx()
    {
        if (SfxSource.IsAlive()) SfxSource.Stop();
    }

    public void StopExtraSFx(AudioSource? source)
    {
        if (source.IsAlive()) source.Stop();
    }

    public void ResumeBgSound()
    {
        if (IsSoundOn && SoundSource.IsAlive() && !SoundSource.isPlaying) Play(SoundSource);
    }

    public void SoundToggling(Button? button)
    {
        Sprite? icon;
        if (IsSoundOn) { IsSoundOn = false; icon = SoundBtnDisabledImage; }
        else { IsSoundOn = true; icon = SoundBtnEnabledImage; }
        ShowIcon(button, icon);
    }

    public void MusicToggling(Button? button)
    {
        Sprite? icon;
        if (IsMusicOn)
        {
            IsMusicOn = false;
            icon = MusicBtnDisabledImage;
            StopSingle();
        }
        else
        {
            IsMusicOn = true;
            icon = MusicBtnEnabledImage;
            if (SoundSource.IsAlive() && !SoundSource.isPlaying) Play(SoundSource);
        }
        ShowIcon(button, icon);
    }

    void Play(AudioSource src)
    {
        musicPaused = false;
        src.Play();
    }

    static void ShowIcon(Button? button, Sprite? icon)
    {
        if (!button.IsAlive()) return;
        var image = button.targetGraphic as Image ?? button.GetComponent<Image>();
        if (image is not null) image.sprite = icon;
    }
}
