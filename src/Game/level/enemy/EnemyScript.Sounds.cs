using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The clown's sound: a low laugh when a chase begins and footsteps while it moves, through its
/// voice, a placed source on its body: the mixer pans it, lowers it with distance (full within
/// 1.5 units, silent at <see cref="HearingDistance"/>) and muffles it through walls and shut doors.
/// The sound manager's switches and effects volume apply as they do to every effect.
/// </summary>
public sealed partial class EnemyScript
{
    /// <summary>Beyond this distance from the listener the clown is not heard: its voice's far radius.</summary>
    public const float HearingDistance = 22f;
    internal const float WalkStride = 0.55f, RunStride = 0.32f;

    AudioSource? voice;
    bool wasChasing;
    float stepTimer;
    SoundManager? sounds;
    float soundsLookedFor = float.NegativeInfinity;

    void StartSounds() => voice = transform.Find(ClownAuthoring.VoiceName)?.GetComponent<AudioSource>() ?? GetComponent<AudioSource>();

    void StopSounds() => voice?.Stop();

    void UpdateSounds()
    {
        if (voice is null) return;
        if (SoundCheck && !wasChasing) Play(ClownSounds.LaughClip, 1f);
        wasChasing = SoundCheck;

        var moving = agent is not null && agent.velocity.LengthSquared() > 0.3f * 0.3f;
        if (!moving) { stepTimer = 0f; return; }
        stepTimer -= Time.deltaTime;
        if (stepTimer > 0f) return;
        stepTimer = currentState == EnemyStates.Chasing ? RunStride : WalkStride;
        Play(ClownSounds.FootstepClip, currentState == EnemyStates.Chasing ? 0.9f : 0.6f);
    }

    void Play(AudioClip clip, float loudness)
    {
        // The sound manager is found or made by whoever plays first; look again now and then, not every step.
        if (!sounds.IsAlive() && Time.unscaledTime - soundsLookedFor > 2f)
        {
            soundsLookedFor = Time.unscaledTime;
            sounds = GameObject.FindObjectOfType<SoundManager>();
        }
        if (sounds.IsAlive() && !(sounds.EnableSounds && sounds.EffectsEnabled)) return;
        // The distance is the mixer's to apply; past the far radius nothing is started at all.
        var listener = Camera.main?.transform.position ?? Target?.position;
        if (listener is { } at && Vector3.Distance(voice!.transform.position, at) >= HearingDistance) return;
        voice!.PlayOneShot(clip, loudness * (sounds.IsAlive() ? sounds.EffectsLevel : 1f));
    }
}
