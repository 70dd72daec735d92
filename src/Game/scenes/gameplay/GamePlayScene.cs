using System.Numerics;
using Marbleton.Platform;
using MarbletonMonetization;

namespace Marbleton.Game;

/// <summary>
/// The one scene every level is played in: the house with the props of all levels, the player,
/// the clown, the friend, the HUD, the night sky, the safe-place effects, the opening-shot cameras,
/// the catch positions and the level director holding them all. The director turns it into the
/// selected level when it starts.
/// </summary>
public sealed class GamePlayScene : SceneAuthoring
{
    public const string SceneName = SceneNames.GamePlay;
    public override string Name => SceneName;

    /// <summary>The edges of the view are always a little darker.</summary>
    public const float BaseVignette = 0.32f;
    /// <summary>Where the flashlight is held, from the eye: right and low, so what it lights casts a shadow one can see.</summary>
    public static readonly Vector3 TorchOffset = new(0.28f, -0.3f, 0.12f);
    public const float PlayerHeight = 1.8f;
    public const float EyeHeight = 1.6f;

    public override IEnumerable<float> Build()
    {
        RenderSettings.ambientLight = new Color(0.06f, 0.06f, 0.078f);
        RenderSettings.fogColor = new Color(0.01f, 0.012f, 0.02f);
        RenderSettings.fogDensity = 0.055f;
        RenderSettings.vignette = BaseVignette;

        var boot = GameBoot.OptionsOf(Engine.Current);
        EnsureGameWide(boot);

        var plan = HousePlan.LoadDefault();
        var data = HouseData.LoadDefault();
        var house = new HouseRefs();
        foreach (var p in HouseBuilder.Build(plan, data, house)) yield return p * 0.7f;
        // The one read of the level selection: every piece of authoring below is handed this.
        var level = new LevelContext(GameManager.instance?.LevelSelected ?? 0, LevelsFile.LoadDefault());
        var file = level.Levels;
        // Doors are keyed, padlocked or locked per level; the rest are plain working doors.
        LevelDoors.Make(house, level.Entry);
        // Baked on its first frame, before the director wakes the clown.
        house.Root!.AddComponent<NavBaker>();

        var levelProps = Primitive.Empty("LevelProps");
        var points = Primitive.Empty("LevelPoints").transform;
        var records = file.ToRecords(points, levelProps.transform);
        yield return 0.75f;

        var player = BuildPlayer();
        // Hidden, the player still counts for the clown's distance: wait at the level's start, far from its patrol.
        if (level.Number >= 1 && level.Number <= records.Length && records[level.Number - 1].PlayerPos is { } start)
            player.transform.SetPositionAndRotation(start.position, start.rotation);
        var clown = ClownAuthoring.Build(null);
        var friend = FriendAuthoring.Build(null);
        yield return 0.85f;
        var hud = HudAuthoring.Build(plan);
        // The doors, the grab and the pause click play the shared clips, so this scene holds them too.
        MenuScenery.ClipHolder();

        var sky = Primitive.Empty("Sky");
        sky.AddComponent<SkyDome>();
        sky.AddComponent<SkyRotation>();

        var marker = SafePlaceEffect("Marker", new Color(0.3f, 1f, 0.45f, 0.9f));
        var particle = SafePlaceEffect("particle", new Color(0.45f, 0.7f, 1f, 0.9f));
        var cutCams = BuildCutCams(file);

        // Each level's catch position stands beside its own padlock or book, so the director gets the
        // selected level's (level 8 keeps its own field).
        var catchPoints = Primitive.Empty("CatchPositions").transform;
        GameObject? CatchOf(int of, string name) => LevelsFile.Point(level.EntryOf(of)?.CatchPos, name, catchPoints)?.gameObject;
        var temp1 = level.Is(8) ? null : CatchOf(level.Number, "tempEnemyPos");
        var temp2 = CatchOf(8, "tempEnemyPos2");

        var director = new GameObject("GamePlayHandler").AddComponent<GamePlayHandler>();
        director.Level = level.Number;
        director.Player = player;
        director.Friend = friend;
        director.ControlUi = hud.ControlUi;
        director.BoyEnemy = clown;
        director.CutCams = cutCams;
        director.FadeImg = hud.FadeImg;
        director.Marker = marker;
        director.particle = particle;
        director.Gdata = GameManager.instance?.Gdata ?? SharedRecords.Progress;
        director.levels = records;
        director.tempEnemyPos = temp1;
        director.tempEnemyPos2 = temp2;
        director.MiniMap = hud.MiniMap;
        director.TimeHandler = hud.Ui.TimerObject;
        for (var i = 0; i < records.Length; i++) records[i].StartCutCam = cutCams[i];
        PuzzleAuthoring.Build(new PuzzleContext(level, director, records, house, levelProps.transform, hud, player, clown, friend));
        LevelOptions.Build(player, clown, hud.Ui.GetComponent<Canvas>()!);
        SoundscapeAuthoring.Build(level, plan, house, clown, boot.Seed ?? 1);

        if (boot.Autoplay) new GameObject("WalkthroughBot").AddComponent<WalkthroughBot>();
        if (boot.View is { } view)
        {
            var shot = new GameObject("ShotView").AddComponent<ShotView>();
            shot.At = view;
            shot.Player = player;
        }
        if (boot.Stage is { } stage) ScreenshotStage.Build(stage);
        yield return 1f;
    }

    /// <summary>
    /// Started straight into a level (a tester's --level, or a test), there is no start-up scene
    /// behind this one: the game-wide objects it would have made are made here, on the selected level.
    /// </summary>
    static void EnsureGameWide(BootOptions boot)
    {
        if (GameManager.instance.IsAlive()) return;
        var go = new GameObject("GameManagers");
        var gm = go.AddComponent<GameManager>();
        gm.Gdata = SharedRecords.Progress;
        gm.MData = SharedRecords.Monetization;
        gm.LevelSelected = boot.Level ?? 1;
        if (!PersistentDataManager.instance.IsAlive()) go.AddComponent<PersistentDataManager>().gameData = SharedRecords.Progress;
        if (!MonetizationManager.instance.IsAlive())
        {
            var ads = go.AddComponent<MonetizationManager>();
            ads.MData = SharedRecords.Monetization;
            ads.ApplySettings(GameSettings.Current);
            go.AddComponent<AdsWarmUp>();
        }
    }

    /// <summary>
    /// The player: a character controller with the first-person controller, tagged "Player".
    /// Child 0 is the camera, carrying the flashlight and the look-at interaction. Inactive until
    /// the opening shot ends.
    /// </summary>
    static GameObject BuildPlayer()
    {
        var player = new GameObject("Player") { tag = "Player" };
        var body = player.AddComponent<CharacterController>();
        body.height = PlayerHeight;
        body.radius = 0.35f;
        body.center = new Vector3(0, PlayerHeight * 0.5f, 0);
        var cam = Primitive.Empty("PlayerCamera", player.transform, new Vector3(0, EyeHeight, 0));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 62f;
        camera.farClipPlane = 90f;
        // Aimed to meet the view's centre a few units ahead.
        var aim = MathX.FromEuler(-MathF.Atan2(-TorchOffset.Y, 4f) * MathX.Rad2Deg, -MathF.Atan2(TorchOffset.X, 4f) * MathX.Rad2Deg, 0);
        var torch = Primitive.Empty("Flashlight", cam.transform, TorchOffset).AddComponent<Light>();
        torch.transform.localRotation = aim;
        torch.type = LightType.Spot;
        torch.color = new Color(1f, 0.95f, 0.85f);
        torch.intensity = 2.4f;
        torch.range = 18f;
        torch.spotAngle = 55f;
        torch.innerSpotAngle = 26f;
        LookAtAuthoring.Add(cam);
        cam.AddComponent<ClueReader>();
        var fps = player.AddComponent<FirstPersonController>();
        fps.cameraTransform = cam.transform;
        fps.walkSpeed = 3f;
        fps.runSpeed = 5.5f;
        player.SetActive(false);
        return player;
    }

    static GameObject SafePlaceEffect(string name, Color tint)
    {
        var go = new GameObject(name);
        var glow = Primitive.Empty("Glow", go.transform, new Vector3(0, 0.05f, 0), new Vector3(-90, 0, 0)).AddComponent<ParticleSystem>();
        glow.startColor = tint;
        glow.endColor = new Color(tint.r, tint.g, tint.b, 0f);
        glow.rate = 40;
        glow.startLifetime = 1.6f;
        glow.startSpeed = 0.7f;
        glow.startSize = 0.09f;
        glow.endSize = 0.02f;
        glow.spreadAngle = 8;
        glow.shapeRadius = 0.6f;
        glow.playOnAwake = false;
        var light = Primitive.Empty("Light", go.transform, new Vector3(0, 0.6f, 0)).AddComponent<Light>();
        light.color = tint;
        light.intensity = 0.9f;
        light.range = 4f;
        go.SetActive(false);
        return go;
    }

    /// <summary>One camera per level, gliding through its keys over the level's opening shot.</summary>
    static GameObject[] BuildCutCams(LevelsFile file)
    {
        var root = Primitive.Empty("CutCams").transform;
        var cams = new GameObject[file.levels.Length];
        for (var i = 0; i < cams.Length; i++)
        {
            var e = file.levels[i];
            var go = Primitive.Empty($"CutCam{e.level}", root);
            var cam = go.AddComponent<Camera>();
            cam.depth = 1;
            cam.fieldOfView = 55f;
            var mover = go.AddComponent<CutCamMover>();
            mover.points = e.CutCam.Select(k => HouseBuilder.V3(k.at, new Vector3(0, 1.7f, 0))).ToArray();
            mover.looks = e.CutCam.Select(k => HouseBuilder.V3(k.look, Vector3.Zero)).ToArray();
            mover.duration = GamePlayHandler.OpeningShotSeconds(e.level);
            // A soft lamp on the camera, so a shot through the dark house still shows the room.
            var fill = go.AddComponent<Light>();
            fill.type = LightType.Spot;
            fill.color = new Color(0.75f, 0.8f, 0.95f);
            fill.intensity = 1.5f;
            fill.range = 16f;
            fill.spotAngle = 75f;
            fill.innerSpotAngle = 40f;
            go.SetActive(false);
            cams[i] = go;
        }
        return cams;
    }
}
