using System.Collections;
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The clown. It walks its loop of "Way" points, runs after the player inside its chase radius and
/// catches the player within 5 units when nothing solid stands between them (a clown behind a shut
/// door has to open it first): the view cuts to the catch camera facing it, the game clock slows to
/// 0.4, the camera shakes, and 5.5 s of real time later the level ends, won on level 1 and lost
/// everywhere else. Once caught, nothing more happens here.
/// </summary>
public sealed partial class EnemyScript : MonoBehaviour, Marbleton.Platform.Replay.IReplayState
{
    public const float CatchDistance = 5f;
    public const float PatrolSpeed = 2f, ChaseSpeed = 3.5f;
    /// <summary>How close to a patrol point counts as reached.</summary>
    public const float WaypointReach = 0.6f;
    public const float CatchTimeScale = 0.4f;
    /// <summary>Half the height, in units, that the catch camera's view spans at the clown's face.</summary>
    public const float FaceFraming = 0.6f;

    /// <summary>The first clown created; nothing reads it.</summary>
    public static EnemyScript? Instance => Singleton<EnemyScript>.Value;

    // Scene values and what the clown finds when it starts. Internal so the scene's author can set them.
    internal NavMeshAgent? agent;
    /// <summary>Chase radius in units.</summary>
    internal float AreaToChase;
    internal Rigidbody? enemy;
    /// <summary>Seconds between destination updates.</summary>
    internal float decisionDelay = 1f;
    /// <summary>The chase target, the player's body. When unset, the director's player is chased.</summary>
    internal Transform? objectToChase;
    internal GameObject[] waypoints = [];
    internal Vector3 cameraInitialPosition;
    /// <summary>Where the catch camera stands at rest, the shake aside: the catch's framing is aimed from here.</summary>
    Vector3 catchEye;

    public float shakeMagnetude = 0.05f;
    /// <summary>Shake duration in seconds of game time.</summary>
    public float shakeTime = 1f;
    /// <summary>The camera that shakes at the catch: the catch camera.</summary>
    public Camera? mainCamera;
    public GameObject? shootfire;
    public GameObject? flame;
    public GameObject? BluerImage;
    public GameObject? tempPos;
    /// <summary>The player has been caught; from then on the update does nothing.</summary>
    public bool PlayerCaptured;
    /// <summary>While false the update only plays "dead".</summary>
    public bool EnemyAlive = true;
    /// <summary>Index into the patrol points of the one being walked to.</summary>
    public int currentWaypoint;
    internal Animator? anim;
    public GameObject? EndCamBoyEnemy;
    public EnemyStates state;
    /// <summary>Set with <see cref="PlayerCaptured"/> so the catch runs once.</summary>
    public bool UpdateCheck;
    /// <summary>Set while chasing, cleared while patrolling.</summary>
    public bool SoundCheck;
    /// <summary>The catch camera, inactive until the catch.</summary>
    public GameObject? DeadCam;
    public GameObject? Bullet;
    internal EnemyStates currentState = EnemyStates.Patrolling;

    public EnemyStates CurrentState => currentState;

    protected override void Awake() => Singleton<EnemyScript>.ClaimIfFree(this);

    protected override void Start()
    {
        waypoints = GameObject.FindGameObjectsWithTag("Way");
        anim = GetComponent<Animator>();
        agent = GetComponent<NavMeshAgent>();
        InvokeRepeating(nameof(SetDestination), 0.3f, decisionDelay);
        if (currentState == EnemyStates.Patrolling && waypoints.Length > 0)
            agent?.SetDestination(waypoints[currentWaypoint].transform.position);
        StartSounds();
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
        if (!EnemyAlive)
        {
            anim?.SetTrigger("dead");
            return;
        }
        if (PlayerCaptured) return;
        if (waypoints.Length == 0)
        {
            // Without patrol points the clown neither chases nor catches.
            SoundCheck = false;
        }
        else if (Target is { } target)
        {
            var d = Vector3.Distance(transform.position, target.position);
            if (d > AreaToChase)
            {
                currentState = EnemyStates.Patrolling;
                SetSpeed(PatrolSpeed);
                anim?.SetTrigger("walk");
                SoundCheck = false;
            }
            else if (d > CatchDistance || !CanReach(target))
            {
                SoundCheck = true;
                currentState = EnemyStates.Chasing;
                anim?.SetTrigger("run");
                SetSpeed(ChaseSpeed);
            }
            else if (!UpdateCheck)
            {
                Catch();
                return;
            }
        }
        PatrolStep();
        UpdateSounds();
        UpdateBody(Target, Target is { } t ? Vector3.Distance(transform.position, t.position) : float.PositiveInfinity);
    }

    void SetSpeed(float speed)
    {
        if (agent is not null) agent.speed = speed;
    }

    void PatrolStep()
    {
        if (currentState != EnemyStates.Patrolling || waypoints.Length == 0) return;
        if (currentWaypoint >= waypoints.Length) currentWaypoint = 0;
        if (Vector3.Distance(transform.position, waypoints[currentWaypoint].transform.position) < WaypointReach)
            currentWaypoint = (currentWaypoint + 1) % waypoints.Length;
        agent?.SetDestination(waypoints[currentWaypoint].transform.position);
    }

    /// <summary>Every <see cref="decisionDelay"/> seconds: chase the player, or else freeze the body (for good).</summary>
    public void SetDestination()
    {
        if (currentState == EnemyStates.Chasing)
        {
            if (Target is { } target) agent?.SetDestination(target.position);
        }
        else if (enemy.IsAlive()) enemy.constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>Turns the clown, level, toward the player; complete within any frame of 1 ms or more.</summary>
    public void FaceTarget()
    {
        if (Target is not { } target) return;
        var dir = target.position - transform.position;
        if (dir.LengthSquared() < 1e-12f) return;
        dir = Vector3.Normalize(dir);
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-12f) return;
        var look = MathX.LookRotation(dir, Vector3.UnitY);
        transform.rotation = Quaternion.Slerp(transform.rotation, look, Math.Clamp(Time.deltaTime * 1000f, 0f, 1f));
    }

    void Catch()
    {
        FaceTarget();
        anim?.SetTrigger("attack");
        var director = GamePlayHandler.instance;
        var player = director?.Player;
        var playerCam = player.IsAlive() && player.transform.childCount > 0 ? player.transform.GetChild(0) : null;
        if (DeadCam.IsAlive() && playerCam is not null)
        {
            // Measured from the head's middle: the face itself moves as the clown turns to the camera.
            var face = FacePoint() with { X = transform.position.X, Z = transform.position.Z };
            var spot = CatchCamSpot(face, playerCam.position + new Vector3(0, 0.5f, 0), player!.transform);
            DeadCam.transform.SetPositionAndRotation(spot, playerCam.rotation);
            FaceCamera(spot);
        }
        if (DeadCam.IsAlive()) catchEye = DeadCam.transform.position;
        Time.timeScale = CatchTimeScale;
        PlayerCaptured = true;
        UpdateCheck = true;
        if (director.IsAlive() && director.ControlUi.IsAlive() && director.ControlUi.GetComponent<Canvas>() is { } canvas)
            canvas.enabled = false;
        ShakeIt();
        currentState = EnemyStates.Catch;
        if (DeadCam.IsAlive())
        {
            DeadCam.SetActive(true);
            var boy = director?.BoyEnemy;
            if (boy.IsAlive() && boy.transform.childCount > 2) FrameFace(boy.transform.GetChild(2), catchEye);
        }
        if (player.IsAlive()) player.SetActive(false);
        StartLunge();
        StartCoroutine(Wait());
        StopSounds();
    }

    /// <summary>
    /// Points the catch camera at the clown's face from <paramref name="eye"/>, its place at rest, the
    /// lens narrowed so the face fills the view. Aimed from where the shake has it, the camera would
    /// keep that tilt once the shake puts it back, and the face would stay off the middle.
    /// </summary>
    void FrameFace(Transform face, Vector3 eye, float framing = FaceFraming)
    {
        var cam = DeadCam!.transform;
        var look = face.position - eye;
        if (look.LengthSquared() >= 1e-12f) cam.rotation = MathX.LookRotation(look, Vector3.UnitY);
        if (DeadCam.GetComponent<Camera>() is { } lens)
        {
            var d = look.Length();
            lens.fieldOfView = Math.Clamp(2f * MathF.Atan(framing / MathF.Max(d, 0.01f)) / MathX.Deg2Rad, 12f, 60f);
        }
    }

    /// <summary>After the catch: the clown stops, and 5.5 s of real time later the level ends.</summary>
    public IEnumerator Wait()
    {
        agent?.SetDestination(transform.position);
        yield return Platform.Wait.RealSeconds(3f);
        yield return Platform.Wait.RealSeconds(2.5f);
        var hud = UIManager.Instance;
        if (!hud.IsAlive()) yield break;
        if (GamePlayHandler.instance?.Level == 1) hud.OnLevelCompletePannelShow();
        else hud.OnLevelFailedPannelShow();
    }

    // ---- camera shake ----

    public void ShakeIt()
    {
        if (!mainCamera.IsAlive()) return;
        cameraInitialPosition = mainCamera.transform.position;
        InvokeRepeating(nameof(StartCameraShaking), 0f, 0.005f);
        Invoke(nameof(StopCameraShaking), shakeTime);
    }

    /// <summary>
    /// Puts the camera a small random step off where it rests; the steps do not add up (a walk of
    /// them carried the face half way to the view's edge), and none takes it into the house or off the face.
    /// </summary>
    public void StartCameraShaking()
    {
        if (!mainCamera.IsAlive()) return;
        var m = shakeMagnetude;
        var r1 = Rand.value;
        var r2 = Rand.value;
        var to = cameraInitialPosition + new Vector3(r1 * m * 2 - m, r2 * m * 2 - m, 0);
        if (ShakeMayGo(mainCamera, to)) mainCamera.transform.position = to;
    }

    public void StopCameraShaking()
    {
        CancelInvoke(nameof(StartCameraShaking));
        if (mainCamera.IsAlive()) mainCamera.transform.position = cameraInitialPosition;
    }

    // ---- hooks for the scene's animations and signals ----

    /// <summary>Fades the director's fade image to opaque over 2 s of game time.</summary>
    public void FadeIIn() => Fade(1f);

    /// <summary>Fades the director's fade image to clear over 2 s of game time.</summary>
    public void FadeOOut() => Fade(0f);

    static void Fade(float to)
    {
        var img = GamePlayHandler.instance?.FadeImg;
        if (!img.IsAlive()) return;
        img.gameObject.SetActive(true);
        Tween.Alpha(img, to, 2f);
    }

    /// <summary>The end-camera sequence: waits on real time, tweens free of the game clock.</summary>
    public IEnumerator EndCamAnim()
    {
        yield return Platform.Wait.RealSeconds(2.5f);
        Time.timeScale = 0.5f;
        if (flame.IsAlive())
        {
            Tween.Scale(flame.transform, 0.1f, 0.01f).SetUpdate(true);
            Tween.Scale(flame.transform, 0f, 0.25f).SetUpdate(true);
        }
        if (shootfire.IsAlive())
        {
            shootfire.SetActive(true);
            foreach (var ps in shootfire.GetComponentsInChildren<ParticleSystem>()) ps.Play();
            shootfire.GetComponent<Animator>()?.Play("attack");
        }
        yield return Platform.Wait.RealSeconds(2f);
        ShakeIt();
        if (BluerImage.IsAlive())
        {
            Tween.Scale(BluerImage.transform, 1f, 0.25f).SetUpdate(true);
            Tween.Scale(BluerImage.transform, 0f, 0.25f).SetUpdate(true);
        }
        yield return Platform.Wait.RealSeconds(1f);
        Time.timeScale = 1f;
    }

    /// <summary>Waits 2 s of game time and does nothing further.</summary>
    public void ClownDie() => StartCoroutine(Die());

    static IEnumerator Die()
    {
        yield return Platform.Wait.Seconds(2f);
    }

    public void TaskLvl7() { }

    /// <summary>The clown's state and flags, for a replay's state hash.</summary>
    public void HashState(Marbleton.Platform.Replay.StateHasher h)
    {
        h.Add(currentState); h.Add(state); h.Add(PlayerCaptured); h.Add(EnemyAlive); h.Add(currentWaypoint); h.Add(UpdateCheck); h.Add(SoundCheck); h.Add(AreaToChase);
    }
}
