using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// A staged picture for the screenshot tool (--stage, with --screenshot): once the level's opening
/// shot is over it puts the player and the clown in the living room where the picture wants them,
/// and holds the screenshot until the picture is set. The 3D view is drawn at the window's full
/// resolution. Nothing else is changed: the figure, its pose, the lights and the catch are the game's own.
/// <list type="bullet">
/// <item>"clown-room": the player in the doorway from the hall, the clown across the room by the fire, watching.</item>
/// <item>"clown-torch": the clown 3 units ahead in the flashlight, watching.</item>
/// <item>"clown-catch": the clown set running at the player from 8.5 units; the shot is the catch's first frame.</item>
/// </list>
/// In the first two the clown's own behaviour is switched off, so it stands where it is put.
/// </summary>
public sealed class ScreenshotStage : MonoBehaviour
{
    public static readonly string[] Names = ["clown-room", "clown-torch", "clown-catch"];
    /// <summary>Frames the staged pose is given to settle before the picture.</summary>
    public const int SettleFrames = 45;

    public string stage = Names[0];

    Engine? engine;
    bool placed;
    int frames;

    public static ScreenshotStage Build(string stage)
    {
        var s = new GameObject("ScreenshotStage").AddComponent<ScreenshotStage>();
        s.stage = stage;
        return s;
    }

    protected override void Awake()
    {
        engine = Engine.Current;
        engine.Display.HoldScreenshot = true;
        // The picture at the window's own resolution, as a graphics card draws it (a software one starts at half).
        engine.Display.RenderScale = 1f;
    }

    protected override void OnDestroy()
    {
        if (engine is not null) engine.Display.HoldScreenshot = false;
    }

    protected override void Update()
    {
        var director = GamePlayHandler.instance;
        var player = director?.Player;
        var boy = director?.BoyEnemy;
        if (!player.IsAlive() || !boy.IsAlive()) return;
        if (!placed)
        {
            // The opening shot is over when the director shows the player.
            if (!player.activeSelf || !boy.activeSelf) return;
            Place(player, boy);
            placed = true;
            return;
        }
        if (stage == "clown-catch") return;
        if (player.transform.childCount > 0 && boy.GetComponent<ProceduralPose>() is { } pose)
            pose.lookAt = player.transform.GetChild(0).position;
        if (++frames >= SettleFrames) engine!.Display.HoldScreenshot = false;
    }

    /// <summary>After every Update, before the frame is drawn: the frame the catch happened in is the one to keep.</summary>
    protected override void LateUpdate()
    {
        if (stage == "clown-catch" && GamePlayHandler.instance?.BoyEnemy?.GetComponent<EnemyScript>() is { PlayerCaptured: true })
            engine!.Display.HoldScreenshot = false;
    }

    void Place(GameObject player, GameObject boy)
    {
        var (playerAt, clownAt) = stage switch
        {
            "clown-room" => (new Vector3(15.3f, 0, 5.25f), new Vector3(2.7f, 0, 5.3f)),
            "clown-torch" => (new Vector3(3.5f, 0, 3.2f), new Vector3(6.5f, 0, 3.2f)),
            _ => (new Vector3(2.5f, 0, 2.8f), new Vector3(11f, 0, 2.8f)),
        };
        Face(player.transform, playerAt, clownAt);
        // Across the room the clown stands a little off the middle of the view, clear of the crosshair.
        if (stage == "clown-room") player.transform.rotation = Quaternion.Concatenate(player.transform.rotation, MathX.FromEuler(0, 8, 0));
        // Looking level, as a player stopping to look would.
        if (player.transform.childCount > 0) player.transform.GetChild(0).localRotation = Quaternion.Identity;
        Face(boy.transform, clownAt, playerAt);
        var enemy = boy.GetComponent<EnemyScript>();
        var agent = boy.GetComponent<NavMeshAgent>();
        if (stage == "clown-catch")
        {
            agent?.SetDestination(playerAt);
            return;
        }
        if (enemy is not null) enemy.enabled = false;
        if (agent is not null) agent.enabled = false;
        boy.GetComponent<Animator>()?.Play("idle");
    }

    static void Face(Transform t, Vector3 at, Vector3 towards)
    {
        var dir = towards - at;
        dir.Y = 0;
        t.SetPositionAndRotation(at, MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY));
    }
}
