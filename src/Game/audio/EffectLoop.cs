using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// A looping sound from a place in the house (the wind at a window, the hall clock, the car's
/// engine), on a placed source of its own object. It follows the sound manager as it changes: off
/// while the master or the effects switch is off (and from the start of its clip again when they
/// come back on, as the effects source does), at <see cref="Volume"/> times the effects volume.
/// </summary>
public sealed class EffectLoop : MonoBehaviour
{
    public AudioClip? Clip;
    /// <summary>Its own level, 0 to 1, before the effects volume.</summary>
    public float Volume = 1f;
    public float Near = 1f, Far = 15f;
    /// <summary>Seconds of game time after its start before it is first heard, so that loops of one clip do not sound in step.</summary>
    public float StartDelay;

    AudioSource? source;
    float waited;
    SoundManager? sounds;

    public AudioSource? Source => source;

    protected override void Awake()
    {
        source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.spatialBlend = 1f;
    }

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (waited < StartDelay) waited += Time.deltaTime;
        Apply();
    }

    protected override void OnDisable() => source?.Stop();

    void Apply()
    {
        if (source is null || Clip is null) return;
        source.minDistance = Near;
        source.maxDistance = Far;
        sounds = sounds.IsAlive() ? sounds : SoundManager.Existing;
        var on = waited >= StartDelay && (!sounds.IsAlive() || sounds.EffectsAudible);
        var level = Math.Clamp(Volume, 0f, 1f) * (sounds.IsAlive() ? sounds.EffectsLevel : 1f);
        if (source.volume != level) source.volume = level;
        if (!on) { if (source.isPlaying) source.Stop(); return; }
        if (source.isPlaying) return;
        source.clip = Clip;
        source.Play();
    }
}
