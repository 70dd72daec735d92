using System.Collections;
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Calls a guide of light that walks to the current level's target; the button that calls it is
/// hidden for 12 s of game time after each use, so a paused game does not run the lock down.
/// </summary>
public sealed class DestinationFinderManager : MonoBehaviour
{
    public const float ButtonLock = 12f;

    public static DestinationFinderManager? instance => Singleton<DestinationFinderManager>.Value;

    public GameObject? destinationFinderTemplate;
    public GameObject? player;
    /// <summary>Target of the guide per level: entry n - 1 for level n.</summary>
    public Transform?[] currentTarget = [];
    public GameObject? destinationButton;

    protected override void Awake() => Singleton<DestinationFinderManager>.ClaimIfFree(this);

    /// <summary>The target of <paramref name="level"/>, or null when it has none.</summary>
    public Transform? TargetOf(int level)
        => level >= 1 && level <= currentTarget.Length ? currentTarget[level - 1] : null;

    public void DestinationFinder()
    {
        if (destinationFinderTemplate is null || !player.IsAlive()) return;
        var p = player!.transform;
        var guide = Instantiate(destinationFinderTemplate);
        guide.name = "DestinationFinder";
        guide.transform.position = p.position + p.forward;
        guide.SetActive(true);
        StartCoroutine(ManageDestinationButton());
    }

    IEnumerator ManageDestinationButton()
    {
        if (destinationButton.IsAlive()) destinationButton!.SetActive(false);
        yield return Wait.Seconds(ButtonLock);
        if (destinationButton.IsAlive()) destinationButton!.SetActive(true);
    }
}

/// <summary>The guide itself: walks to its target, stands there 3 s of game time and goes, light and all.</summary>
public sealed class DestinationFinder : MonoBehaviour
{
    public const float ArriveDistance = 1f;
    public const float StandTime = 3f;

    Transform? target;
    NavMeshAgent? agent;
    bool canDestroy;
    float counter;

    public Transform? Target => target;
    public bool Arrived => canDestroy;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        target = DestinationFinderManager.instance?.TargetOf(GamePlayHandler.instance?.Level ?? 0);
    }

    protected override void Update()
    {
        if (agent is null || !agent.isOnNavMesh)
        {
            // Off the walkable map the guide cannot lead anywhere.
            Destroy(gameObject);
            return;
        }
        if (target.IsAlive())
        {
            agent.SetDestination(target!.position);
            if (FlatDistance(transform.position, target.position) < ArriveDistance)
            {
                canDestroy = true;
                agent.SetDestination(transform.position);
            }
        }
        if (canDestroy)
        {
            counter += Time.deltaTime;
            if (counter > StandTime) Destroy(gameObject);
        }
    }

    /// <summary>Distance over the floor: the guide floats above the floor its targets lie on, so its height must not count.</summary>
    static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
