using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level;

/// <summary>
/// A small level for the actors: a game manager on a chosen level, a director with ten empty level
/// records, a player (its camera as child 0), the on-screen controls' canvas and a HUD with the two
/// end panels. Objects that a test adds go into the scene through <see cref="Create"/>'s build step.
/// </summary>
public sealed class LevelRig : IDisposable
{
    public const float FloorSize = 60f;

    public TestWorld World { get; } = new();
    public HeadlessHost Host => World.Host;
    public GameManager Game { get; private set; } = null!;
    public GamePlayHandler Director { get; private set; } = null!;
    public UIManager Hud { get; private set; } = null!;
    public GameObject Player { get; private set; } = null!;
    public Transform PlayerCam { get; private set; } = null!;
    public Canvas Controls { get; private set; } = null!;
    public GameObject CompletePanel { get; private set; } = null!;
    public GameObject FailedPanel { get; private set; } = null!;

    /// <summary>Loads the level; <paramref name="build"/> adds the test's own objects to the scene.</summary>
    public static LevelRig Create(int level, Action<LevelRig>? build = null, Vector3? playerAt = null)
    {
        var rig = new LevelRig();
        rig.World.Engine.MakeCurrent();
        rig.World.Load("ActorsFixture", () =>
        {
            var gm = new GameObject("Managers").AddComponent<GameManager>();
            gm.LevelSelected = level;
            rig.Game = gm;

            var floor = Primitive.Empty("Floor", null, new Vector3(0, -0.1f, 0));
            floor.AddComponent<BoxCollider>().size = new Vector3(FloorSize, 0.2f, FloorSize);

            rig.Player = new GameObject("Player");
            rig.Player.transform.position = playerAt ?? new Vector3(0, 0, -15);
            rig.PlayerCam = Primitive.Empty("PlayerCam", rig.Player.transform, new Vector3(0, 1.6f, 0)).transform;
            rig.PlayerCam.gameObject.AddComponent<Camera>();

            var controls = new GameObject("ControlUi");
            rig.Controls = controls.AddComponent<Canvas>();
            controls.AddComponent<RectTransform>();

            var hud = new GameObject("HUD");
            rig.Hud = hud.AddComponent<UIManager>();
            rig.CompletePanel = new GameObject("LevelCompletePannel");
            rig.CompletePanel.SetActive(false);
            rig.FailedPanel = new GameObject("LevelFailedPannel");
            rig.FailedPanel.SetActive(false);
            rig.Hud.LevelCompletePannel = rig.CompletePanel;
            rig.Hud.LevelFailedPannel = rig.FailedPanel;

            var director = new GameObject("Director").AddComponent<GamePlayHandler>();
            director.Level = level;
            director.Player = rig.Player;
            director.ControlUi = controls;
            director.levels = Enumerable.Range(0, 10).Select(_ => new Levels()).ToArray();
            rig.Director = director;
            build?.Invoke(rig);
        });
        return rig;
    }

    /// <summary>Bakes the walkable map from the floor alone.</summary>
    public void BakeFloor()
    {
        World.Engine.MakeCurrent();
        NavMesh.Bake(new Bounds(new Vector3(0, -0.1f, 0), new Vector3(FloorSize, 0.2f, FloorSize)), []);
    }

    /// <summary>A patrol point tagged "Way".</summary>
    public static GameObject Way(string name, Vector3 at)
    {
        var go = Primitive.Empty(name, null, at);
        go.tag = "Way";
        return go;
    }

    /// <summary>The clown from the actors' authoring, placed, registered with the director, still inactive.</summary>
    public EnemyScript Clown(Vector3 at, float areaToChase = 12f, float yaw = 0f)
    {
        World.Engine.MakeCurrent();
        var clown = ClownAuthoring.Build(null);
        clown.transform.SetPositionAndRotation(at, MathX.FromEuler(0, yaw, 0));
        Director.BoyEnemy = clown;
        var script = clown.GetComponent<EnemyScript>()!;
        script.AreaToChase = areaToChase;
        return script;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose() => World.Dispose();
}
