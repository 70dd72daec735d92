using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The clown felt before it is seen. Within <see cref="PresenceRange"/> of the player and out of
/// their sight (outside the view, or behind a wall or a shut door), it is heard now and then, a
/// giggle or, closer, a breath, from a placed source of its own at its head, which the mixer pans,
/// fades with distance and muffles through walls. While it chases, the edges of the view darken:
/// <see cref="Danger"/> rises, and the renderer reads it as the scene's danger. The comfort options
/// switch either off.
/// </summary>
public sealed class ClownPresence : MonoBehaviour
{
    public const float PresenceRange = 15f;
    /// <summary>Closer than this it breathes more than it giggles.</summary>
    public const float BreathingRange = 6f;
    /// <summary>Seconds of game time between sounds, at the least and at the most.</summary>
    public const float MinGap = 4f, MaxGap = 9f;
    /// <summary>Seconds of real time the darkening takes to come in and to go.</summary>
    public const float DangerIn = 1.2f, DangerOut = 2.5f;
    /// <summary>The view's aspect that sight is judged with; a wider window sees a little more at its sides.</summary>
    public const float ViewAspect = 16f / 9f;

    /// <summary>The placed source the presence is heard from (spatial, occluded).</summary>
    public AudioSource? voice;
    public EnemyScript? clown;

    Engine? engine;
    GameOptions? options;
    SoundManager? sounds;
    float soundsLookedFor = float.NegativeInfinity;
    float untilNext;
    uint rng = 0x2545F491u;

    /// <summary>0 to 1: how far the edges of the view are darkened now.</summary>
    public float Danger { get; private set; }
    /// <summary>The clips played so far, for the replay hash and the tests.</summary>
    public int Played { get; private set; }
    public AudioClip? LastClip { get; private set; }

    protected override void Awake()
    {
        engine = Engine.Current;
        options = GameOptions.Of(engine);
        untilNext = MinGap;
    }

    protected override void Update()
    {
        UpdateDanger();
        if (clown is null || clown.PlayerCaptured || voice is null) return;
        var sight = PlayerSight();
        if (sight is not { } eye) return;
        var head = voice.transform.position;
        if (Vector3.Distance(eye.transform.position, head) > PresenceRange || Sees(eye, head)) return;
        untilNext -= Time.deltaTime;
        if (untilNext > 0f) return;
        untilNext = MinGap + (MaxGap - MinGap) * Next01();
        if (options?.PresenceSounds == false || !SoundsOn(out var level)) return;
        // Mostly breathing when close, mostly giggling farther off.
        var breathing = Vector3.Distance(eye.transform.position, head) < BreathingRange ? 0.75f : 0.25f;
        var clip = Next01() < breathing ? PresenceClips.BreathClip : PresenceClips.GiggleClip;
        voice.PlayOneShot(clip, level);
        LastClip = clip;
        Played++;
    }

    protected override void OnDisable() => SetDanger(0f);
    protected override void OnDestroy() => SetDanger(0f);

    void UpdateDanger()
    {
        var chasing = clown is not null && clown.CurrentState is EnemyStates.Chasing or EnemyStates.Catch;
        var target = chasing && options?.ChaseVignette != false ? 1f : 0f;
        var step = Time.unscaledDeltaTime / (target > Danger ? DangerIn : DangerOut);
        SetDanger(target > Danger ? MathF.Min(target, Danger + step) : MathF.Max(target, Danger - step));
    }

    void SetDanger(float d)
    {
        Danger = d;
        if (engine is not null) RenderWorld.Of(engine).Settings.danger = d;
    }

    /// <summary>The player's camera while the player is in the house, else nothing.</summary>
    static Camera? PlayerSight()
    {
        var player = GamePlayHandler.instance?.Player;
        if (!player.IsAlive() || !player.activeInHierarchy || player.transform.childCount == 0) return null;
        var cam = player.transform.GetChild(0).gameObject.GetComponent<Camera>();
        return cam is not null && cam.isActiveAndEnabled ? cam : null;
    }

    /// <summary>The clown's head or its middle is in the view with nothing solid in between.</summary>
    bool Sees(Camera eye, Vector3 head)
    {
        var middle = clown!.transform.position + new Vector3(0, 1.2f, 0);
        var player = GamePlayHandler.instance?.Player?.transform;
        foreach (var p in new[] { head, middle })
        {
            var v = eye.WorldToViewportPoint(p, ViewAspect);
            if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) continue;
            if (EnemyScript.LineClear(eye.transform.position, p, clown.transform, player)) return true;
        }
        return false;
    }

    /// <summary>The effects are on; <paramref name="level"/> is the effects' volume.</summary>
    bool SoundsOn(out float level)
    {
        level = 1f;
        // The sound manager is found or made by whoever plays first; look again now and then, not every time.
        if (!sounds.IsAlive() && Time.unscaledTime - soundsLookedFor > 2f)
        {
            soundsLookedFor = Time.unscaledTime;
            sounds = GameObject.FindObjectOfType<SoundManager>();
        }
        if (!sounds.IsAlive()) return true;
        level = sounds.EffectsLevel;
        return sounds.EffectsAudible;
    }

    /// <summary>A number in [0, 1) from the clown's own sequence, so the game's random numbers are not drawn on.</summary>
    float Next01()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) / (float)(1 << 24);
    }
}
