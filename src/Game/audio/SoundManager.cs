using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// All of the game's sound: a background source for music and a foreground source for effects,
/// a master switch (the one saved setting, "sounds_settings_key"), separate music and effects
/// switches, and volumes. Reached through <c>SoundManager.instance</c>, which finds or creates it.
/// A source is on only while the master switch and its own switch are both on; switching a source
/// back on starts its clip again from the beginning.
/// </summary>
public sealed class SoundManager : SingletonSounds<SoundManager>
{
    AudioClip? _defaultBGClip;
    bool _soundEnabled = true;
    bool _effectEnabled = true;
    bool _musicEnabled = true;
    AudioSource _BGSource = null!;
    AudioSource _FGSource = null!;
    float _effectsVolume;
    float _musicVolume;
    // The background source's level before the danger music ducks it: full until a volume is set.
    float musicLevel = 1f, musicDuck = 1f;

    internal AudioSource BackgroundSource => _BGSource;
    internal AudioSource ForegroundSource => _FGSource;
    internal float StoredEffectsVolume => _effectsVolume;
    internal float StoredMusicVolume => _musicVolume;
    /// <summary>Whether an effect played now would be heard: the master and effects switches both on.</summary>
    internal bool EffectsAudible => _soundEnabled && _effectEnabled;
    /// <summary>What the effects play at: the effects volume as the foreground source has it.</summary>
    internal float EffectsLevel => _FGSource.volume;
    /// <summary>Whether music is heard: the master and music switches both on.</summary>
    internal bool MusicAudible => _soundEnabled && _musicEnabled;
    /// <summary>The music volume in force (clamped), before any duck.</summary>
    internal float MusicLevel => musicLevel;

    /// <summary>
    /// A share (0 to 1) the background source is turned down by while other music plays over it;
    /// the music volume is kept and applies under it.
    /// </summary>
    internal float MusicDuck
    {
        get => musicDuck;
        set
        {
            var duck = Math.Clamp(value, 0f, 1f);
            if (duck == musicDuck) return;
            musicDuck = duck;
            _BGSource.volume = musicLevel * musicDuck;
        }
    }

    protected override void Awake()
    {
        _FGSource = gameObject.AddComponent<AudioSource>();
        _BGSource = gameObject.AddComponent<AudioSource>();
        var stored = PlayerPrefs.GetString(PrefKeys.SoundSettings, _soundEnabled ? "True" : "False");
        if (bool.TryParse(stored.Trim(), out var on)) _soundEnabled = on;
        else Debug.LogError($"SoundManager: the stored sound setting \"{stored}\" is not True or False; sound stays on");
        // The stored switch only gates the guarded operations; the sources start on.
    }

    public bool EnableSounds
    {
        get => _soundEnabled;
        set
        {
            _soundEnabled = value;
            _BGSource.enabled = value && _musicEnabled;
            _FGSource.enabled = value && _effectEnabled;
        }
    }

    public bool MusicEnabled
    {
        get => _musicEnabled;
        set
        {
            _musicEnabled = value;
            _BGSource.enabled = value && _soundEnabled;
        }
    }

    public bool EffectsEnabled
    {
        get => _effectEnabled;
        set
        {
            _effectEnabled = value;
            _FGSource.enabled = value && _soundEnabled;
        }
    }

    /// <summary>Stored raised to 0 if negative; the source plays at it clamped to 0..1.</summary>
    public float EffectsVolume
    {
        set
        {
            _effectsVolume = Math.Max(0f, value);
            _FGSource.volume = Math.Clamp(_effectsVolume, 0f, 1f);
        }
    }

    public float MusicVolume
    {
        set
        {
            _musicVolume = Math.Max(0f, value);
            musicLevel = Math.Clamp(_musicVolume, 0f, 1f);
            _BGSource.volume = musicLevel * musicDuck;
        }
    }

    public AudioClip? DefaultBGClip
    {
        get => _defaultBGClip;
        set => _defaultBGClip = value;
    }

    public bool IsEffectsPlaying() => _FGSource.isPlaying;

    public void Play()
    {
        if (_defaultBGClip is null) { Debug.LogWarning("Default Audio Clip is required for SoundManager "); return; }
        PlayBackgroundMusic(_defaultBGClip);
    }

    /// <summary>Loops a clip on the background source from its beginning (silent while music is off).</summary>
    public void PlayBackgroundMusic(AudioClip? _clip)
    {
        if (!_soundEnabled || _clip is null) return;
        _BGSource.clip = _clip;
        _BGSource.loop = true;
        _BGSource.Play();
    }

    public void StopBackgroundMusic(AudioClip? _clip)
    {
        if (!_soundEnabled || _clip is null) return;
        _BGSource.clip = _clip;
        _BGSource.loop = true;
        _BGSource.Stop();
    }

    /// <summary>Plays an effect once over whatever the foreground source is playing.</summary>
    public void PlayEffect(AudioClip? _clip) => PlayEffect(_clip, 1f);

    /// <summary>Plays an effect once over the foreground source, scaled by <paramref name="volumeScale"/> (0 to 1), as the same switches allow.</summary>
    public void PlayEffect(AudioClip? _clip, float volumeScale)
    {
        if (!_soundEnabled || _clip is null) return;
        _FGSource.PlayOneShot(_clip, Math.Clamp(volumeScale, 0f, 1f));
    }

    /// <summary>
    /// Plays an effect once from a place in the house, as the same switches and effects volume allow
    /// as <see cref="PlayEffect(AudioClip?)"/>: a placed one-shot, full within <paramref name="near"/>
    /// units and silent past <paramref name="far"/>, muffled by the walls between; <paramref name="volumeScale"/>
    /// scales it as it does a one-shot. Returns its source, or null when nothing plays.
    /// </summary>
    public AudioSource? PlayEffectAt(AudioClip? _clip, Vector3 position, float near = 1f, float far = 20f, float volumeScale = 1f)
    {
        if (!_soundEnabled || _clip is null || !_FGSource.isActiveAndEnabled) return null;
        return AudioSource.PlayClipAtPoint(_clip, position, _FGSource.volume * Math.Clamp(volumeScale, 0f, 1f), near, far);
    }

    public void PlayVocal(AudioClip? _clip)
    {
        if (!_soundEnabled || _clip is null) return;
        _FGSource.Stop();
        _FGSource.clip = _clip;
        _FGSource.Play();
    }

    /// <summary>Puts a clip on the foreground source and plays it, looping or not, without any switch check.</summary>
    public void PlayEffect(AudioClip? _clip, bool status)
    {
        _FGSource.clip = _clip;
        _FGSource.loop = status;
        _FGSource.Play();
    }

    public void StopEffect(AudioClip? _clip) => _FGSource.Stop();

    public void Stop() => EnableSounds = false;
    public void Pause() => EnableSounds = false;
    public void Resume() => EnableSounds = true;

    /// <summary>Saves the master switch and writes the store to disk at once.</summary>
    public void PersistSetting()
    {
        PlayerPrefs.SetString(PrefKeys.SoundSettings, _soundEnabled ? "True" : "False");
        PlayerPrefs.Save();
    }
}
