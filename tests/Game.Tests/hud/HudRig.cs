using System.Numerics;
using Marbleton.Platform;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

/// <summary>
/// A gameplay scene with the real HUD and a small director: ten level records (the chosen time on
/// every level), a player, a clown and a friend, and the game-wide managers of the start-up scene
/// with a recording ad manager.
/// </summary>
public sealed class HudRig : IDisposable
{
    public required TestWorld World;
    public required GameManager Game;
    public required RecordingAdPlacements Ads;
    public required GameData Data;
    public required GamePlayHandler Director;
    public required HudRefs Hud;

    public HeadlessHost Host => World.Host;
    public UIManager Ui => Hud.Ui;
    public TimerScript Timer => Ui.TimerObject!.GetComponent<TimerScript>()!;
    public string TimerText => Timer.text!.text;

    public static HudRig Start(int level, float levelTime = 300, int levelCompleted = 0, bool openedByVideo = false,
        string objective = "Find the way out.", Action<TestWorld>? before = null, Action<HudRefs>? withHud = null)
    {
        var world = new TestWorld();
        world.Engine.MakeCurrent();
        var data = SharedRecords.Progress;
        var managers = new GameObject("Managers");
        var gm = managers.AddComponent<GameManager>();
        var ads = new RecordingAdPlacements();
        gm.MData = new MonetizationData();
        gm.Gdata = data;
        gm.AdPlacementsOverride = ads;
        managers.AddComponent<PersistentDataManager>().gameData = data;
        world.Host.Frames(1);
        data.FirstRunReset();
        data.LevelCompleted = levelCompleted;
        gm.LevelSelected = level;
        gm.ChecklvlWatchVideo = openedByVideo;
        before?.Invoke(world);

        GamePlayHandler director = null!;
        HudRefs hud = null!;
        world.Load(SceneNames.GamePlay, () =>
        {
            Build(levelTime, objective, out director, out hud);
            withHud?.Invoke(hud);
        });
        return new HudRig { World = world, Game = gm, Ads = ads, Data = data, Director = director, Hud = hud };
    }

    public static void Build(float levelTime, string objective, out GamePlayHandler director, out HudRefs hud)
    {
        hud = HudAuthoring.Build();
        var start = new GameObject("PlayerStart").transform;
        start.position = new Vector3(2, 0, 3);
        var records = Enumerable.Range(1, GameManager.LevelCount).Select(i => new Levels
        {
            PlayerPos = start,
            ObjectiveText = objective,
            HintText = $"Hint for level {i}",
            LevelTime = levelTime,
        }).ToArray();
        var player = new GameObject("Player") { tag = "Player" };
        new GameObject("PlayerCamera").transform.SetParent(player.transform, false);
        player.SetActive(false);
        var clown = new GameObject("Clown");
        clown.SetActive(false);
        var friend = new GameObject("Friend");
        friend.SetActive(false);
        director = new GameObject("Director").AddComponent<GamePlayHandler>();
        // As the gameplay scene does: the selection is read once, when the scene is built.
        director.Level = GameManager.instance?.LevelSelected ?? 0;
        director.levels = records;
        director.Player = player;
        director.BoyEnemy = clown;
        director.Friend = friend;
        director.ControlUi = hud.ControlUi;
        director.FadeImg = hud.FadeImg;
        director.MiniMap = hud.MiniMap;
        director.Gdata = SharedRecords.Progress;
    }

    /// <summary>Steps until the opening shot is over and the controls are up (at most 12 s).</summary>
    public void ToPlay() => Assert.True(Host.RunUntil(() => Hud.ControlUi.GetComponent<Canvas>()!.enabled, 60 * 12), "the controls never came up");

    public bool Active(GameObject? go) => go.IsAlive() && go.activeInHierarchy;

    public void Dispose() => World.Dispose();
}
