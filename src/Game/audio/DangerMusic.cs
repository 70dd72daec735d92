using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The level's music follows the danger. During a level it plays under the house's sounds; while the
/// clown chases (and through its catch) a driving layer swells in over it and the music itself steps
/// back further; when the clown loses the player
/// both return, each change crossfading over <see cref="CrossfadeSeconds"/> of real time. Both
/// follow the sound manager's master and music switches and its music volume. A level started
/// straight from the command line, with no start-up scene before it, starts the music the start-up
/// scene would have.
/// </summary>
public sealed class DangerMusic : MonoBehaviour
{
    public const float CrossfadeSeconds = 2f;
    /// <summary>
    /// The music's level during a level, as a share of its own: low enough that the clown's walking
    /// step 8 units off stands some 8 dB over it and the player's own steps are just heard over it;
    /// and at the height of a chase, 6 dB lower again, under the chase layer.
    /// </summary>
    public const float CalmInPlay = 0.05f, CalmAtChase = 0.025f;
    /// <summary>
    /// The chase layer's level at its height, as a share of the music volume: about 6 dB over the
    /// calm music, and some 7 dB under the running clown's step 8 units off, so the chase is heard coming.
    /// </summary>
    public const float LayerVolume = 0.16f;

    public EnemyScript? Clown;
    public AudioClip? Layer;

    AudioSource? layer;
    float danger;

    /// <summary>0 calm to 1 at the height of a chase, as the crossfade stands now.</summary>
    public float Danger => danger;
    public AudioSource? LayerSource => layer;

    protected override void Awake()
    {
        layer = gameObject.AddComponent<AudioSource>();
        layer.playOnAwake = false;
        layer.loop = true;
    }

    protected override void Start()
    {
        var sounds = SoundManager.instance;
        if (sounds.IsAlive() && sounds.BackgroundSource.clip is null)
            sounds.PlayBackgroundMusic(AudioClipsSource.Instance?.MainMenuClip);
        Apply(sounds);
    }

    /// <summary>Whether the clown is after the player now.</summary>
    public bool Chased => Clown.IsAlive() && Clown.isActiveAndEnabled && Clown.CurrentState is EnemyStates.Chasing or EnemyStates.Catch;

    protected override void Update()
    {
        var target = Chased ? 1f : 0f;
        var step = Time.unscaledDeltaTime / CrossfadeSeconds;
        danger = danger < target ? MathF.Min(target, danger + step) : MathF.Max(target, danger - step);
        Apply(SoundManager.Existing);
    }

    void Apply(SoundManager? sounds)
    {
        if (layer is null) return;
        // An equal-power pair: the sum stays even through the change.
        var up = MathF.Sin(danger * MathF.PI * 0.5f);
        var down = MathF.Cos(danger * MathF.PI * 0.5f);
        var audible = !sounds.IsAlive() || sounds.MusicAudible;
        var music = sounds.IsAlive() ? sounds.MusicLevel : 1f;
        if (sounds.IsAlive()) sounds.MusicDuck = CalmAtChase + (CalmInPlay - CalmAtChase) * down;
        var level = music * LayerVolume * up;
        if (layer.volume != level) layer.volume = level;
        // Silent, it stops, so the next chase starts on its first beat.
        if (!audible || up <= 0f || Layer is null) { if (layer.isPlaying) layer.Stop(); return; }
        if (layer.isPlaying) return;
        layer.clip = Layer;
        layer.Play();
    }

    protected override void OnDestroy()
    {
        // The music outlives the level: it goes on at its own volume.
        if (SoundManager.Existing is { } sounds) sounds.MusicDuck = 1f;
    }
}
