using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The director's friend: runs after the player when far behind, walks when near, stands when
/// close. Between 10 and 15 units it changes nothing, so a running friend keeps running toward
/// where the player was and a standing friend keeps standing. The director switches the whole
/// component off on levels 2 to 6 until the key door switches it on again.
/// </summary>
public sealed class CompanionAi : MonoBehaviour
{
    public const float RunBeyond = 15f, WalkBeyond = 10f, StandWithin = 5f;
    public const float RunSpeed = 12f, WalkSpeed = 7f;

    /// <summary>The first follower created; nothing reads it.</summary>
    public static CompanionAi? Instance => Singleton<CompanionAi>.Value;

    // Found when the follower starts.
    internal NavMeshAgent? agent;
    internal Animator? anim;
    internal Rigidbody? Companion;
    /// <summary>The target to follow (the player); a scene value. When unset, the director's player is followed.</summary>
    internal Transform? objectToChase;

    protected override void Awake() => Singleton<CompanionAi>.ClaimIfFree(this);

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        Companion = GetComponent<Rigidbody>();
        agent = GetComponent<NavMeshAgent>();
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
        var target = Target;
        if (target is null) return;
        var d = Vector3.Distance(transform.position, target.position);
        if (d > RunBeyond) Follow("run", target.position, RunSpeed);
        else if (d >= WalkBeyond) { } // the band in between keeps the last frame's destination and speed
        else if (d > StandWithin) Follow("walk", target.position, WalkSpeed);
        else
        {
            Follow("idle", transform.position, 0f);
            Debug.Log(d);
        }
    }

    void Follow(string trigger, Vector3 destination, float speed)
    {
        anim?.SetTrigger(trigger);
        if (agent is null) return;
        agent.SetDestination(destination);
        agent.speed = speed;
    }
}
