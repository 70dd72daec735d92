using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The clown's sound: a low laugh when a chase begins and footsteps while it moves, through the
/// audio source on its own object, quieter the farther it is from the player. The sound manager's
/// switches silence them as they silence every effect.
/// </summary>
public sealed partial class EnemyScript
{
    /// <summary>Beyond this distance from the player the clown is not heard.</summary>
    public const float HearingDistance = 22f;
    const float WalkStride = 0.55f, RunStride = 0.32f;

    AudioSource? voice;
    bool wasChasing;
    float stepTimer;
    SoundManager? sounds;
    float soundsLookedFor = float.NegativeInfinity;

    void StartSounds() => voice = GetComponent<AudioSource>();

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
        var listener = Target?.position ?? Camera.main?.transform.position;
        var d = listener is { } at ? Vector3.Distance(transform.position, at) : 0f;
        var near = MathX.Clamp01(1f - d / HearingDistance);
        if (near <= 0f) return;
        var scale = loudness * near * near * (sounds.IsAlive() ? sounds.ForegroundSource.volume : 1f);
        voice!.PlayOneShot(clip, scale);
    }
}
