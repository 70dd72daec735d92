/*
 * Tests the level director in a small scene built in code. DirectorRig.Start first loads a startup
 * scene that makes the game manager with its selected level, then registers and loads the rig's
 * scene, whose Author method makes the objects and hands them to the director. The tests let
 * simulated time run past the opening shot and check who is active, where they stand and whether
 * the controls show. The rig's fields and the director share the same objects and level records,
 * so a test can change a record after the load.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>
/// A small gameplay scene with a director and stand-ins for everything it reaches: ten level
/// records with points at known places, a camera per level, the safe-place effects and the two
/// catch positions.
/// </summary>
sealed class DirectorRig
{
    /// <summary>
    /// Start and the restart test both load the scene by this name, so a restart runs Author again.
    /// </summary>
    public const string SceneName = "DirectorRig";

    /// <summary>
    /// Filled in by Author and replaced on each load; a test that needs the old director after a
    /// restart has to keep it in a local.
    /// </summary>
    public GamePlayHandler Director = null!;
    public GameObject Player = null!, Clown = null!, Friend = null!, ControlUi = null!, Marker = null!, Particle = null!;
    public GameObject Temp1 = null!, Temp2 = null!, MiniMap = null!;
    public GameObject[] Cams = null!;
    public Levels[] Records = null!;

    /// <summary>
    /// X tells the level and Z the role, so an object put at the wrong level or the wrong kind of
    /// point shows at once: EnemyAt(6) is (6, 0, 3), FriendAt(6) is (6, 0, 2).
    /// </summary>
    public static Vector3 PlayerAt(int level) => new(level, 0, 1);
    public static Vector3 FriendAt(int level) => new(level, 0, 2);
    public static Vector3 EnemyAt(int level) => new(level, 0, 3);
    public static Vector3 SafeAt(int level) => new(level, 0, 4);
    /// <summary>
    /// Far from the level points, and opposite each other, so neither can be mistaken for a start
    /// or for the other.
    /// </summary>
    public static readonly Vector3 Catch1 = new(30, 0, 30), Catch2 = new(-30, 0, -30);

    /// <summary>Starts a game manager on <paramref name="level"/> and registers the rig's scene; the rig fills in on each load.</summary>
    public static DirectorRig Start(TestWorld world, int level, GameData? data = null)
    {
        var rig = new DirectorRig();
        // The game manager has to exist before the rig's scene is built, since Author takes the
        // selected level and the game data from it.
        world.Load("Startup", () =>
        {
            var gm = TestWorld.Make<GameManager>("Managers");
            gm.LevelSelected = level;
            gm.Gdata = data ?? new GameData();
        });
        world.Scene(SceneName, rig.Author);
        // The director has already started its level when Start returns: the two settle frames are
        // behind it.
        world.Host.LoadScene(SceneName, settleFrames: 2);
        return rig;
    }

    void Author()
    {
        Player = new GameObject("Player") { tag = "Player" };
        Primitive.Empty("PlayerCamera", Player.transform);
        // Player, clown and friend start switched off, so a test that finds one active knows the
        // director woke it.
        Player.SetActive(false);
        Clown = new GameObject("Clown");
        Clown.SetActive(false);
        Friend = new GameObject("Friend");
        Friend.AddComponent<CompanionAi>();
        Friend.SetActive(false);
        ControlUi = new GameObject("ControlUi");
        ControlUi.AddComponent<RectTransform>();
        // The controls are hidden through the canvas and not the object, which is also what
        // ControlsShown reads.
        ControlUi.AddComponent<Canvas>().enabled = false;
        Marker = Effect("Marker");
        Particle = Effect("particle");
        MiniMap = new GameObject("MiniMap");
        MiniMap.SetActive(false);
        // The two catch positions face opposite ways, so the clown's turn can be checked as well
        // as its place.
        Temp1 = Primitive.Empty("tempEnemyPos", null, Catch1, new Vector3(0, 90, 0));
        Temp2 = Primitive.Empty("tempEnemyPos2", null, Catch2, new Vector3(0, -90, 0));
        Cams = new GameObject[10];
        Records = new Levels[10];
        var points = Primitive.Empty("Points").transform;
        for (var i = 0; i < 10; i++)
        {
            // Levels count from 1 and the arrays from 0: level 8 is entry 7.
            var level = i + 1;
            Cams[i] = Primitive.Empty($"CutCam{level}");
            Cams[i].SetActive(false);
            var way = Primitive.Empty($"Way{level}", points);
            Primitive.Empty("Way0", way.transform).tag = "Way";
            // Off like the cameras above, so that only the director can switch on the group of its
            // level.
            way.SetActive(false);
            Records[i] = new Levels
            {
                PlayerPos = Primitive.Empty("PlayerPos", points, PlayerAt(level), new Vector3(0, 45, 0)).transform,
                // Level 1 and 8 stand for the levels without a friend of their own.
                FriendPos = level is 1 or 8 ? null : Primitive.Empty("FriendPos", points, FriendAt(level)).transform,
                BoyEnemyPosition = Primitive.Empty("BoyEnemyPosition", points, EnemyAt(level)).transform,
                SafePlace = level == 8 ? null : Primitive.Empty("SafePlace", points, SafeAt(level)).transform,
                WayPoint = way,
                LevelTime = 60,
            };
        }
        Director = new GameObject("GamePlayHandler").AddComponent<GamePlayHandler>();
        // As the gameplay scene does: the selection is read once, when the scene is built.
        Director.Level = GameManager.instance?.LevelSelected ?? 0;
        Director.Player = Player;
        Director.Friend = Friend;
        Director.ControlUi = ControlUi;
        Director.BoyEnemy = Clown;
        Director.CutCams = Cams;
        Director.Marker = Marker;
        Director.particle = Particle;
        Director.tempEnemyPos = Temp1;
        Director.tempEnemyPos2 = Temp2;
        Director.MiniMap = MiniMap;
        // The array itself is shared, so a test that edits Records after the load changes what the
        // director reads next.
        Director.levels = Records;
        // The same object the test passed to Start, which lets a test read the result from its own
        // variable.
        Director.Gdata = GameManager.instance?.Gdata;
    }

    static GameObject Effect(string name)
    {
        var go = new GameObject(name);
        // With playing on awake turned off, isPlaying proves that the director started the effect
        // itself.
        go.AddComponent<ParticleSystem>().playOnAwake = false;
        go.SetActive(false);
        return go;
    }

    public bool ControlsShown => ControlUi.GetComponent<Canvas>()!.enabled;
}

public class DirectorTests
{
    /// <summary>
    /// One row of expectations for a level. Shot is the length of the opening shot in seconds, and
    /// ParticleEffect tells whether the safe place is marked by the particle effect or by the
    /// marker.
    /// </summary>
    public sealed record LevelCase(int Level, bool EnemyAtStart, bool MiniMap, bool FriendDuringShot, bool FollowerOn, float Shot, bool ParticleEffect);

    /// <summary>
    /// Level 1 stands apart: its shot is the longest, and the clown and the mini-map stay off at
    /// its start. Level 8 is the row with the other effect.
    /// </summary>
    public static TheoryData<LevelCase> Table => new()
    {
        new LevelCase(1, EnemyAtStart: false, MiniMap: false, FriendDuringShot: false, FollowerOn: true, Shot: 10.15f, ParticleEffect: false),
        new LevelCase(2, EnemyAtStart: true, MiniMap: true, FriendDuringShot: false, FollowerOn: false, Shot: 6.6f, ParticleEffect: false),
        new LevelCase(6, EnemyAtStart: true, MiniMap: true, FriendDuringShot: true, FollowerOn: false, Shot: 6.6f, ParticleEffect: false),
        new LevelCase(7, EnemyAtStart: true, MiniMap: true, FriendDuringShot: false, FollowerOn: true, Shot: 6.6f, ParticleEffect: false),
        new LevelCase(8, EnemyAtStart: true, MiniMap: true, FriendDuringShot: false, FollowerOn: true, Shot: 6.6f, ParticleEffect: true),
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_level_starts_as_its_row_of_the_table_says(LevelCase c)
    {
        using var world = new TestWorld();
        var rig = DirectorRig.Start(world, c.Level);
        var i = c.Level - 1;

        // Level start: enemy, patrol group, mini-map, safe place, the level's camera; player and controls held back.
        Assert.Equal(c.EnemyAtStart, rig.Clown.activeSelf);
        Assert.Equal(c.EnemyAtStart, rig.Records[i].WayPoint!.activeSelf);
        if (c.EnemyAtStart) Assert.Equal(DirectorRig.EnemyAt(c.Level), rig.Clown.transform.position);
        Assert.Equal(c.MiniMap, rig.MiniMap.activeSelf);
        Assert.True(rig.Cams[i].activeSelf);
        // Together with the line above, this says that the level's own camera is on and no other.
        Assert.Equal(1, rig.Cams.Count(cam => cam.activeSelf));
        Assert.False(rig.Player.activeSelf);
        Assert.False(rig.ControlsShown);
        var effect = c.ParticleEffect ? rig.Particle : rig.Marker;
        var other = c.ParticleEffect ? rig.Marker : rig.Particle;
        Assert.True(effect.activeSelf);
        Assert.False(other.activeSelf);
        // Level 8 puts its effect at the safe place of the level-7 record.
        Assert.Equal(DirectorRig.SafeAt(c.ParticleEffect ? 7 : c.Level), effect.transform.position);
        Assert.True(effect.GetComponent<ParticleSystem>()!.isPlaying);
        var hasFriend = rig.Records[i].FriendPos is not null;
        // The friend needs both a row that shows it during the shot and a point of its own. Among
        // these rows only level 6 has both.
        Assert.Equal(c.FriendDuringShot && hasFriend, rig.Friend.activeSelf);

        // Both sides of the end of the shot.
        world.Host.RunSeconds(c.Shot - 0.1);
        Assert.False(rig.Player.activeSelf);
        Assert.True(rig.Cams[i].activeSelf);
        world.Host.RunSeconds(0.2);
        Assert.True(rig.Player.activeSelf);
        Assert.Equal(DirectorRig.PlayerAt(c.Level), rig.Player.transform.position);
        // Start points are turned by 45 degrees, so the player must take over the point's rotation
        // and not just its place.
        Assert.Equal(45f, rig.Player.transform.eulerAngles.Y, 2);
        Assert.False(rig.Cams[i].activeSelf);
        Assert.True(rig.ControlsShown);
        Assert.Equal(hasFriend, rig.Friend.activeSelf);
        if (hasFriend) Assert.Equal(DirectorRig.FriendAt(c.Level), rig.Friend.transform.position);
        // The component's own switch is checked, whether or not the friend is active: levels 1 and
        // 8 have no friend point, yet the follower is on.
        Assert.Equal(c.FollowerOn, rig.Friend.GetComponent<CompanionAi>()!.enabled);
        Assert.Equal(c.Level != 1, rig.Director.oneTimecheck);

        // A wrong padlock answer: level 8 has a catch position of its own.
        rig.Director.Detactplayer();
        Assert.False(rig.ControlsShown);
        Assert.True(rig.Clown.activeSelf);
        Assert.Equal(c.ParticleEffect ? DirectorRig.Catch2 : DirectorRig.Catch1, rig.Clown.transform.position);
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(3, false)]
    [InlineData(1, false)]
    public void A_wrong_answer_brings_the_clown_to_the_levels_catch_position(int level, bool second)
    {
        using var world = new TestWorld();
        var rig = DirectorRig.Start(world, level);
        // Longer than the longest shot in the table, 10.15 s, so the controls are up on level 1 as
        // well.
        world.Host.RunSeconds(11);
        Assert.True(rig.ControlsShown);
        // On level 1 the clown is still asleep here; the answer wakes it all the same.
        Assert.Equal(level != 1, rig.Clown.activeSelf);

        rig.Director.Detactplayer();

        Assert.False(rig.ControlsShown);
        Assert.True(rig.Clown.activeSelf);
        var at = second ? rig.Temp2.transform : rig.Temp1.transform;
        Assert.Equal(at.position, rig.Clown.transform.position);
        // The clown also has to face the way its catch position does: 90 degrees at the first and
        // -90 at the second.
        Assert.Equal(at.eulerAngles.Y, rig.Clown.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void A_level_without_a_start_point_shows_the_player_where_the_scene_put_it()
    {
        using var world = new TestWorld();
        var rig = DirectorRig.Start(world, 4);
        // Taken away while the shot is still running. The start point is used only when the shot
        // ends, so the director then finds none and leaves the player where it stands.
        rig.Records[3].PlayerPos = null;
        rig.Player.transform.position = new Vector3(7, 0, 7);
        world.Host.RunSeconds(6.8);
        Assert.True(rig.Player.activeSelf);
        Assert.Equal(new Vector3(7, 0, 7), rig.Player.transform.position);
    }

    [Fact]
    public void Objective_closed_during_the_shot_leaves_the_shot_at_full_length()
    {
        using var world = new TestWorld();
        var rig = DirectorRig.Start(world, 2);
        world.Host.RunSeconds(1);
        rig.Director.OnGameBegin();
        // Closing the objective sets the length to 0, but the shot already running keeps the time
        // it started with.
        Assert.Equal(0f, rig.Director.CinematicLength);
        // At 1 + 5.4 = 6.4 s the shot of 6.6 s is still on; 0.3 s later, at 6.7 s, it must be
        // over.
        world.Host.RunSeconds(5.4);
        Assert.False(rig.Player.activeSelf);
        world.Host.RunSeconds(0.3);
        Assert.True(rig.Player.activeSelf);
    }

    [Fact]
    public void Opening_a_main_door_on_level_1_wakes_the_clown_at_its_start_with_its_patrol()
    {
        using var world = new TestWorld();
        var rig = DirectorRig.Start(world, 1);
        // Called while the opening shot is still on; the clown wakes without waiting for its end.
        rig.Director.ActiveEnemy();
        Assert.True(rig.Clown.activeSelf);
        Assert.True(rig.Records[0].WayPoint!.activeSelf);
        Assert.Equal(DirectorRig.EnemyAt(1), rig.Clown.transform.position);
        // Called again, it puts the clown back at its start.
        rig.Clown.transform.position = new Vector3(9, 0, 9);
        rig.Director.ActiveEnemy();
        Assert.Equal(DirectorRig.EnemyAt(1), rig.Clown.transform.position);
    }

    [Fact]
    public void Lock_flags_and_counters_start_fresh_after_a_restart()
    {
        using var world = new TestWorld();
        var rig = DirectorRig.Start(world, 4);
        var first = rig.Director;
        Assert.Equal(new bool[4], first.LockarrayCheck);
        // The first and last lock, the counter, both flags and the time scale are all moved off
        // their defaults, so each one left over would be noticed after the restart.
        first.LockarrayCheck[0] = first.LockarrayCheck[3] = true;
        first.itemsCount = 3;
        first.FinalCheckLevel = first.itemCheck = true;
        Time.timeScale = 0.4f;

        GameManager.instance!.ChangeScene(DirectorRig.SceneName);
        world.Host.Frames(2);

        // Taken from the static, which must now point to the director of the new scene.
        var second = GamePlayHandler.instance!;
        Assert.NotSame(first, second);
        // The old director has to be destroyed with its scene, not just replaced as the instance.
        Assert.False(first.IsAlive());
        Assert.Equal(new bool[4], second.LockarrayCheck);
        Assert.Equal(0, second.itemsCount);
        Assert.False(second.FinalCheckLevel);
        Assert.False(second.itemCheck);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_second_director_does_not_replace_the_first()
    {
        using var world = new TestWorld();
        var rig = DirectorRig.Start(world, 2);
        var extra = new GameObject("Another").AddComponent<GamePlayHandler>();
        world.Host.Frames(1);
        Assert.Same(rig.Director, GamePlayHandler.instance);
        // Only the instance is held by the first; the extra director still has its flag on.
        Assert.True(extra.oneTimecheck);
    }

    /// <summary>
    /// WinLevel(3) stores the level after it, 4, unless the record is already higher: 2 and 3
    /// become 4, and 5 stays.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(3, 4)]
    [InlineData(2, 4)]
    public void WinLevel_only_raises_the_completed_level(int completed, int after)
    {
        using var world = new TestWorld();
        var data = new GameData { LevelCompleted = completed };
        var rig = DirectorRig.Start(world, 3, data);
        rig.Director.WinLevel(3);
        Assert.Equal(after, data.LevelCompleted);
    }

    [Fact]
    public void DisactiveItems_hides_every_item_of_the_level_with_a_line_each()
    {
        using var world = new TestWorld();
        var rig = DirectorRig.Start(world, 5);
        var items = new[] { new GameObject("A"), new GameObject("B") };
        // Entry 4 is the record of level 5, the one this rig was started on.
        rig.Records[4].ItemInLevel = items;
        rig.Director.ActiveItems();
        Assert.All(items, i => Assert.True(i.activeSelf));
        // Counted before the call because the log may already hold such lines; the two items must
        // then add exactly two.
        var before = world.Count("1");
        rig.Director.DisactiveItems();
        Assert.All(items, i => Assert.False(i.activeSelf));
        Assert.Equal(before + 2, world.Count("1"));
    }
}
