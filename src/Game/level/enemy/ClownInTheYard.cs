using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Level 1's clown before it is in play: it is only heard. Its steps, and now and then its laugh, go
/// round its patrol points in the yard at its walking pace, from a placed voice like its own, until
/// the director places the clown itself (the main door has opened); then this goes. Nothing here
/// can be seen, met or caught. When it laughs comes from a generator seeded from the run's seed.
/// </summary>
public sealed class ClownInTheYard : MonoBehaviour
{
    public const float LaughEveryMin = 7f, LaughEveryMax = 13f;
    public const float StepLoudness = 0.6f, LaughLoudness = 0.9f;

    /// <summary>The walk, in order, round and round; the voice starts at the first point.</summary>
    public Vector3[] Path = [];
    public int Seed;

    AudioSource? voice;
    System.Random rng = new(1);
    int next;
    float stepIn, laughIn;

    protected override void Awake()
    {
        voice = gameObject.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        voice.spatialBlend = 1f;
        voice.minDistance = ClownAuthoring.VoiceNear;
        voice.maxDistance = EnemyScript.HearingDistance;
    }

    protected override void Start()
    {
        rng = new System.Random(Seed);
        if (Path.Length > 0) transform.position = Path[0];
        next = Path.Length > 1 ? 1 : 0;
        laughIn = 2f + (float)rng.NextDouble() * 3f;
    }

    protected override void Update()
    {
        var clown = GamePlayHandler.instance?.BoyEnemy;
        if (clown.IsAlive() && clown.activeInHierarchy)
        {
            Destroy(gameObject);
            return;
        }
        if (Path.Length == 0) return;
        var dt = Time.deltaTime;
        var to = Path[next] - transform.position;
        var step = EnemyScript.PatrolSpeed * dt;
        if (to.Length() <= step)
        {
            transform.position = Path[next];
            next = (next + 1) % Path.Length;
        }
        else transform.position += Vector3.Normalize(to) * step;

        stepIn -= dt;
        if (stepIn <= 0f)
        {
            stepIn = EnemyScript.WalkStride;
            Play(ClownSounds.FootstepClip, StepLoudness);
        }
        laughIn -= dt;
        if (laughIn <= 0f)
        {
            laughIn = LaughEveryMin + (float)rng.NextDouble() * (LaughEveryMax - LaughEveryMin);
            Play(ClownSounds.LaughClip, LaughLoudness);
        }
    }

    void Play(AudioClip clip, float loudness)
    {
        var sounds = SoundManager.Existing;
        if (sounds.IsAlive() && !sounds.EffectsAudible) return;
        if (Camera.main is { } cam && Vector3.Distance(cam.transform.position, transform.position) >= EnemyScript.HearingDistance) return;
        voice!.PlayOneShot(clip, loudness * (sounds.IsAlive() ? sounds.EffectsLevel : 1f));
    }
}
