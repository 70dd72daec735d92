using System.Collections;
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// A companion built like the clown: it walks toward its target, faster once the target is within
/// its radius, and stops for good once it is within 1.6 units.
/// </summary>
public sealed class FriendScript : MonoBehaviour, Marbleton.Platform.Replay.IReplayState
{
    /// <summary>At or within this distance the companion has arrived (1.6 itself is not arrived).</summary>
    public const float ArriveDistance = 1.599999f;
    public const float SlowSpeed = 1.2f, HurrySpeed = 3.5f;

    public static FriendScript? Instance => Singleton<FriendScript>.Value;

    // Scene values and what the companion finds when it starts.
    internal NavMeshAgent? agent;
    /// <summary>Radius within which the companion hurries.</summary>
    internal float AreaToChase;
    internal Rigidbody? Friend;
    internal float decisionDelay = 1f;
    internal Transform? objectToChase;
    public GameObject? tempPos;
    /// <summary>The target has been reached; from then on the update does nothing.</summary>
    public bool PlayerCaptured;
    public bool PlayerAlive = true;
    internal Animator? anim;
    public FriendStates state;
    public bool UpdateCheck;
    /// <summary>Set while hurrying, cleared while walking slowly.</summary>
    public bool SoundCheck;
    public GameObject? DeadCam;
    public GameObject? Bullet;
    internal FriendStates currentState = FriendStates.Patrolling;

    public FriendStates CurrentState => currentState;

    protected override void Awake() => Singleton<FriendScript>.ClaimIfFree(this);

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        agent = GetComponent<NavMeshAgent>();
        InvokeRepeating(nameof(SetDestination), 0.3f, decisionDelay);
    }

    Transform? Target
    {
        get
        {
            if (objectToChase.IsAlive()) return objectToChase;
            var player = GamePlayHandler.instance?.Player;
            return player.IsAlive() ? player.transform : null;
        }
    }

    protected override void Update()
    {
        if (!PlayerAlive)
        {
            Debug.Log("Frend dead player not alive");
            return;
        }
        if (PlayerCaptured || Target is not { } target) return;
        var d = Vector3.Distance(transform.position, target.position);
        if (d > AreaToChase)
        {
            currentState = FriendStates.Chasing;
            SetSpeed(SlowSpeed);
            anim?.SetTrigger("walk");
            SoundCheck = false;
        }
        else if (d <= ArriveDistance)
        {
            anim?.SetTrigger("idle");
            PlayerCaptured = true;
            Debug.Log("Idle");
            currentState = FriendStates.Idle;
            anim?.SetTrigger("idle");
            // Arrived for good: the agent must not carry on to the last place it was sent.
            agent?.ResetPath();
        }
        else
        {
            // Starting to hurry after the player, the friend calls out.
            if (!SoundCheck) CueClips.PlayFrom(this, CueClips.FriendCallClip);
            SoundCheck = true;
            currentState = FriendStates.Chasing;
            anim?.SetTrigger("walk");
            SetSpeed(HurrySpeed);
        }
    }

    void SetSpeed(float speed)
    {
        if (agent is not null) agent.speed = speed;
    }

    /// <summary>Every <see cref="decisionDelay"/> seconds: head for the target, or else freeze the body.</summary>
    public void SetDestination()
    {
        if (currentState == FriendStates.Chasing)
        {
            if (Target is { } target) agent?.SetDestination(target.position);
        }
        else if (Friend.IsAlive()) Friend.constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>A hook for the scene: stop after 1 s of real time, laugh 2.5 s later.</summary>
    public IEnumerator Wait()
    {
        yield return Platform.Wait.RealSeconds(1f);
        agent?.SetDestination(transform.position);
        yield return Platform.Wait.RealSeconds(2.5f);
        anim?.SetTrigger("laughing");
    }

    /// <summary>The friend's state and flags, for a replay's state hash.</summary>
    public void HashState(Marbleton.Platform.Replay.StateHasher h)
    {
        h.Add(currentState); h.Add(state); h.Add(PlayerCaptured); h.Add(PlayerAlive); h.Add(UpdateCheck); h.Add(SoundCheck);
    }
}
