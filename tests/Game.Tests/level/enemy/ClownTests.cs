/*
 * Tests what the clown does at a given distance from the player, how it walks its patrol, and what
 * follows a catch: slowed clock, catch camera, end panel. Tests build a LevelRig, activate the
 * clown, step frames and read its state, its agent and the clock. The clown needs a patrol point
 * to chase or catch, and a baked floor to move. RunSeconds counts unslowed seconds, so at a time
 * scale of 0.4 a run of 2.5 s is 1 s of game time.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests.level.enemy;

public class ClownTests
{
    /// <summary>
    /// Puts the player straight ahead on +Z and runs one frame, after which the clown has already
    /// picked its state. The caller takes over the rig and must dispose it, which is why the tests
    /// bind it to a using variable.
    /// </summary>
    static (LevelRig rig, EnemyScript clown) StandingClown(int level, float playerDistance, float areaToChase = 12f, float yaw = 0f)
    {
        var rig = LevelRig.Create(level, playerAt: new Vector3(0, 0, playerDistance));
        // A patrol point far off: the clown has somewhere to patrol, but without a map it stands still.
        LevelRig.Way("Way0", new Vector3(15, 0, 15));
        var clown = rig.Clown(Vector3.Zero, areaToChase, yaw);
        clown.gameObject.SetActive(true);
        rig.Host.Frames(1);
        return (rig, clown);
    }

    /// <summary>
    /// The edges belong to the nearer band: 12 already chases and 5 already catches, while 12.5 and
    /// 5.01 do not. The chase radius also caps the catch: with a radius of 4 the clown still
    /// patrols at 4.5, though that is under 5, and goes straight to the catch at 4.
    /// </summary>
    [Theory]
    [InlineData(12f, 12.5f, EnemyStates.Patrolling, 2f, "walk")]
    [InlineData(12f, 12f, EnemyStates.Chasing, 3.5f, "run")]
    [InlineData(12f, 5.01f, EnemyStates.Chasing, 3.5f, "run")]
    [InlineData(12f, 5f, EnemyStates.Catch, 0f, "attack")]
    [InlineData(4f, 4.5f, EnemyStates.Patrolling, 2f, "walk")]
    [InlineData(4f, 4f, EnemyStates.Catch, 0f, "attack")]
    public void The_players_distance_picks_the_band(float areaToChase, float distance, EnemyStates state, float speed, string pose)
    {
        var (rig, clown) = StandingClown(2, distance, areaToChase);
        using var _ = rig;
        Assert.Equal(state, clown.CurrentState);
        Assert.Equal(pose, clown.GetComponent<Animator>()!.CurrentState);
        if (state == EnemyStates.Catch) Assert.True(clown.PlayerCaptured);
        else Assert.Equal(speed, clown.GetComponent<NavMeshAgent>()!.speed);
        Assert.Equal(state == EnemyStates.Chasing, clown.SoundCheck);
    }

    [Fact]
    public void With_a_chase_radius_of_4_the_clown_walks_until_it_catches_and_never_runs()
    {
        var (rig, clown) = StandingClown(2, 10f, areaToChase: 4f);
        using var _ = rig;
        var seen = new List<(float d, EnemyStates s)>();
        // Brings the player in by 0.05 a frame and notes the state at each distance. Repeated
        // subtraction drifts a little, so the step meant to be 4 may come out just above or below;
        // that is why the limits below are 4.0001 and 3.95.
        for (var d = 10f; d > 3f && !clown.PlayerCaptured; d -= 0.05f)
        {
            rig.Player.transform.position = new Vector3(0, 0, d);
            rig.Host.Frames(1);
            seen.Add((d, clown.CurrentState));
        }
        Assert.DoesNotContain(seen, x => x.s == EnemyStates.Chasing);
        var caught = seen.First(x => x.s == EnemyStates.Catch);
        Assert.InRange(caught.d, 3.95f, 4.0001f);
        Assert.All(seen.Where(x => x.d > 4.0001f), x => Assert.Equal(EnemyStates.Patrolling, x.s));
    }

    [Fact]
    public void The_patrol_walks_the_points_in_order_and_wraps_to_the_first()
    {
        using var rig = LevelRig.Create(2);
        rig.BakeFloor();
        var points = new[] { new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4) };
        for (var i = 0; i < points.Length; i++) LevelRig.Way("Way" + i, points[i]);
        var clown = rig.Clown(Vector3.Zero);
        clown.gameObject.SetActive(true);

        var visits = new List<(int index, Vector3 at)>();
        var last = 0;
        var done = rig.Host.RunUntil(() =>
        {
            // A visit is noted when the index moves on, so the index is the next target while the
            // position is beside the point just reached: the entry with index 1 holds a position
            // near point 0. Starting last at 0 keeps the initial target from counting as a visit.
            if (clown.currentWaypoint != last)
            {
                visits.Add((clown.currentWaypoint, clown.transform.position));
                last = clown.currentWaypoint;
            }
            // Three changes close the loop: 1, 2 and back to 0. The legs are 4 units each, so at
            // patrol speed 2 they take about 6 s.
            return visits.Count == 3;
        }, maxFrames: 60 * 20);

        Assert.True(done, "the clown did not get round its loop");
        Assert.Equal(new[] { 1, 2, 0 }, visits.Select(v => v.index));
        // Each advance happened within reach of the point just reached; the last one was point 2.
        for (var i = 0; i < 3; i++) Assert.InRange(LevelRig.Flat(visits[i].at, points[i]), 0f, EnemyScript.WaypointReach);
        Assert.Equal(EnemyScript.PatrolSpeed, clown.GetComponent<NavMeshAgent>()!.speed);
        Assert.Equal(EnemyStates.Patrolling, clown.CurrentState);
    }

    [Fact]
    public void A_clown_with_no_patrol_points_never_moves_nor_catches()
    {
        // The player is about 3.2 units from the clown, near enough for a catch, and the floor is
        // baked, so the missing patrol points are what holds the clown back.
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, 3));
        rig.BakeFloor();
        var clown = rig.Clown(new Vector3(1, 0, 0));
        clown.gameObject.SetActive(true);
        rig.Host.RunSeconds(3);
        Assert.Equal(new Vector3(1, 0, 0), clown.transform.position);
        Assert.False(clown.PlayerCaptured);
        Assert.True(rig.Player.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_player_inside_the_chase_radius_is_run_down_and_caught()
    {
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, 10));
        rig.BakeFloor();
        LevelRig.Way("Way0", new Vector3(-15, 0, -15));
        var clown = rig.Clown(Vector3.Zero);
        clown.gameObject.SetActive(true);
        rig.Host.Frames(2);
        Assert.Equal(EnemyStates.Chasing, clown.CurrentState);

        // From 10 units the clown has 5 to cover before the catch, about 1.4 s at speed 3.5, so
        // the limit is generous. The frame that crosses the line can carry it a little past 5,
        // hence the slack in the ranges below.
        Assert.True(rig.Host.RunUntil(() => clown.PlayerCaptured, maxFrames: 60 * 5));
        // It ran toward the player (the destination comes from the scheduled update) and stopped short.
        Assert.InRange(clown.transform.position.Z, 4.9f, 5.2f);
        Assert.InRange(LevelRig.Flat(clown.transform.position, rig.Player.transform.position), 4.8f, 5.0001f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(7, false)]
    public void After_a_catch_the_level_ends_5_5_s_later_won_only_on_level_1(int level, bool won)
    {
        // The clown faces away; the player stands 4 units behind it.
        var (rig, clown) = StandingClown(level, 4f, yaw: 180f);
        using var _ = rig;
        Assert.True(clown.PlayerCaptured);
        Assert.Equal(EnemyScript.CatchTimeScale, Time.timeScale);
        Assert.False(rig.Player.activeSelf);
        Assert.False(rig.Controls.enabled);
        Assert.True(Vector3.Dot(clown.transform.forward, Vector3.UnitZ) > 0.999f, "the clown turned to the player");

        var cam = clown.DeadCam!;
        Assert.True(cam.activeSelf);
        // The face is taken as the clown's third child, so reordering the clown's children breaks
        // this check.
        var face = clown.transform.GetChild(2).position;
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.Normalize(face - cam.transform.position)) > 0.999f, "the catch camera looks at the face");
        Assert.Same(cam.GetComponent<Camera>(), Camera.main);

        // Measured in unslowed seconds, 5.4 is too early and 5.6 is late enough, although at a
        // time scale of 0.4 just over 2 s of game time have gone by.
        rig.Host.RunSeconds(5.4);
        Assert.False(rig.CompletePanel.activeSelf);
        Assert.False(rig.FailedPanel.activeSelf);
        rig.Host.RunSeconds(0.2);
        Assert.Equal(won, rig.CompletePanel.activeSelf);
        Assert.Equal(!won, rig.FailedPanel.activeSelf);
    }

    [Fact]
    public void The_catch_camera_starts_above_the_players_view_and_shakes_for_shake_time_over_the_slowed_clock()
    {
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, 3));
        // Turns the view back along -Z to the clown. Its X and Y axes then run along the world's,
        // so a shake across them leaves Z untouched, as checked below.
        rig.PlayerCam.localEulerAngles = new Vector3(0, 180, 0);
        LevelRig.Way("Way0", new Vector3(15, 0, 15));
        var clown = rig.Clown(Vector3.Zero);
        var start = rig.PlayerCam.position + new Vector3(0, 0.5f, 0);
        clown.gameObject.SetActive(true);
        rig.Host.Frames(1);
        var cam = clown.DeadCam!.transform;

        rig.Host.RunSeconds(2.4); // 0.96 s of the 1 s shake on a clock at 0.4
        Assert.NotEqual(start, cam.position);
        Assert.InRange(Vector3.Distance(start, cam.position), 1e-4f, 3f);
        Assert.Equal(start.Z, cam.position.Z); // the shake moves only across the view's X and Y
        // Now 2.6 s at 0.4 makes 1.04 s of game time, just past the shake, and the camera must be
        // back exactly where it started.
        rig.Host.RunSeconds(0.2);
        Assert.Equal(start, cam.position);
    }

    /// <summary>A solid box standing on the floor, optionally on the Interactable layer as door leaves are.</summary>
    static GameObject Solid(string name, Vector3 centre, Vector3 size, int layer = LayerMask.Default, bool trigger = false)
    {
        var go = Primitive.Empty(name, null, centre);
        go.layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("wall", true)]
    [InlineData("shut door", true)]
    [InlineData("wardrobe", true)]
    [InlineData("low table", false)]
    [InlineData("trigger volume", false)]
    public void Within_five_units_the_clown_catches_only_when_nothing_solid_stands_between(string between, bool blocks)
    {
        using var rig = LevelRig.Create(2, playerAt: new Vector3(0, 0, 3), build: _ =>
        {
            // Halfway between the two. Each box is raised by half its own height, so it stands on
            // the floor; the table ends at 0.78, too low to block, and the trigger volume fills
            // the gap without being solid.
            var at = new Vector3(0, 0, 1.5f);
            switch (between)
            {
                case "wall": Solid("Wall", at + new Vector3(0, 1.5f, 0), new Vector3(8, 3, 0.2f)); break;
                case "shut door": Solid("Door", at + new Vector3(0, 1.05f, 0), new Vector3(1.4f, 2.1f, 0.08f), LayerMask.Interactable); break;
                case "wardrobe": Solid("Wardrobe", at + new Vector3(0, 1f, 0), new Vector3(1.2f, 2f, 0.6f)); break;
                case "low table": Solid("Table", at + new Vector3(0, 0.39f, 0), new Vector3(1.6f, 0.78f, 0.9f)); break;
                case "trigger volume": Solid("Volume", at + new Vector3(0, 1.5f, 0), new Vector3(3, 3, 3), trigger: true); break;
            }
        });
        LevelRig.Way("Way0", new Vector3(15, 0, 15));
        var clown = rig.Clown(Vector3.Zero);
        clown.gameObject.SetActive(true);
        rig.Host.Frames(3);

        Assert.Equal(!blocks, clown.PlayerCaptured);
        Assert.Equal(blocks ? EnemyStates.Chasing : EnemyStates.Catch, clown.CurrentState);
        Assert.Equal(!blocks, !rig.Player.activeSelf);
    }

    /// <summary>The catch camera sees the face: nothing solid on the way, room about the lens, the face ahead and outside the head.</summary>
    internal static void AssertSeesFace(EnemyScript clown, string what)
    {
        var cam = clown.DeadCam!.transform;
        var face = clown.transform.GetChild(2).position;
        var look = face - cam.position;
        Assert.True(look.Length() >= 0.45f, $"{what}: the catch camera is {look.Length():0.00} from the face, inside the head");
        // The ray covers all layers and must hit nothing up to the face, so a collider of the
        // clown's own on the way fails it too; triggers do not count.
        Assert.Empty(Physics.RaycastAll(cam.position, Vector3.Normalize(look), look.Length(), Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.False(Physics.CheckSphere(cam.position, 0.1f, Physics.AllLayers, QueryTriggerInteraction.Ignore), $"{what}: the catch camera is in a wall");
        var fov = clown.DeadCam.GetComponent<Camera>()!.fieldOfView;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN,
        // so it is clamped first. The angle must be under half the field of view: for a 60 degree
        // view, under 30.
        var off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(look), cam.forward), -1f, 1f)) * MathX.Rad2Deg;
        Assert.True(off < fov * 0.5f, $"{what}: the face is {off:0.0} degrees off the view");
        // The clown faces the camera, not away from it.
        var flat = cam.position - clown.transform.position;
        flat.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(flat), clown.transform.forward) > 0.9f, $"{what}: the clown turns its back on the camera");
    }

    [Theory]
    [InlineData("player right against the clown")]
    [InlineData("player under a low lintel")]
    [InlineData("beam between the heads")]
    public void However_close_the_walls_the_catch_camera_shows_the_clowns_face(string fixture)
    {
        var playerAt = fixture switch
        {
            "player right against the clown" => new Vector3(0, 0, 0.3f),
            _ => new Vector3(0, 0, 1.2f),
        };
        using var rig = LevelRig.Create(2, playerAt: playerAt, build: _ =>
        {
            switch (fixture)
            {
                case "player under a low lintel":
                    // The player's view raised half a unit is inside it.
                    Solid("Lintel", new Vector3(0, 2.3f, 1.2f), new Vector3(1.2f, 0.5f, 0.3f));
                    break;
                case "beam between the heads":
                    Solid("Beam", new Vector3(0, 2.15f, 0.6f), new Vector3(8, 0.4f, 0.2f));
                    break;
            }
        });
        rig.PlayerCam.localEulerAngles = new Vector3(0, 180, 0);
        LevelRig.Way("Way0", new Vector3(15, 0, 15));
        var clown = rig.Clown(Vector3.Zero);
        clown.gameObject.SetActive(true);
        rig.Host.Frames(1);
        Assert.True(clown.PlayerCaptured);
        AssertSeesFace(clown, fixture);
    }

    [Fact]
    public void A_second_catch_cannot_happen()
    {
        var (rig, clown) = StandingClown(2, 3f);
        using var _ = rig;
        rig.Host.RunSeconds(3); // past the shake, before the level ends
        var cam = clown.DeadCam!.transform;
        // A marker spot far away: a second catch would place the camera afresh and so move it. The
        // clock and the player are also put back, with the player 2 units off, so that everything
        // but the first catch invites another.
        cam.position = new Vector3(30, 30, 30);
        Time.timeScale = 1f;
        rig.Player.SetActive(true);
        rig.Player.transform.position = new Vector3(0, 0, 2);
        rig.Host.Frames(30);

        Assert.Equal(1f, Time.timeScale);
        Assert.True(rig.Player.activeSelf);
        Assert.Equal(new Vector3(30, 30, 30), cam.position);
        // The first catch's countdown is not disturbed by all this: more than 5.5 s after it the
        // level still ends.
        rig.Host.RunSeconds(2.6);
        Assert.True(rig.FailedPanel.activeSelf);
    }

    [Fact]
    public void The_fades_take_2_s_of_game_time()
    {
        using var rig = LevelRig.Create(2);
        rig.World.Engine.MakeCurrent();
        var fadeGo = new GameObject("FadeImg");
        fadeGo.AddComponent<RectTransform>();
        var fade = fadeGo.AddComponent<Image>();
        fade.color = new Color(0, 0, 0, 0);
        fadeGo.SetActive(false);
        rig.Director.FadeImg = fade;
        var clown = rig.Clown(Vector3.Zero);
        clown.gameObject.SetActive(true);
        rig.Host.Frames(1);

        // At half speed 2 s of game time takes 4 s of running: 3.9 s gives an alpha near 0.975,
        // and 4.1 s must give exactly 1.
        Time.timeScale = 0.5f;
        clown.FadeIIn();
        Assert.True(fadeGo.activeSelf);
        rig.Host.RunSeconds(3.9);
        Assert.InRange(fade.color.a, 0.9f, 0.9999f);
        rig.Host.RunSeconds(0.2);
        Assert.Equal(1f, fade.color.a);

        clown.FadeOOut();
        rig.Host.RunSeconds(4.1);
        Assert.Equal(0f, fade.color.a);
    }

    [Fact]
    public void The_end_camera_sequence_slows_the_clock_then_restores_it_on_real_time()
    {
        using var rig = LevelRig.Create(2);
        rig.World.Engine.MakeCurrent();
        var flame = Primitive.Empty("Flame");
        var fire = Primitive.Empty("ShootFire");
        fire.SetActive(false);
        var blur = Primitive.Empty("Blur");
        var clown = rig.Clown(Vector3.Zero);
        clown.flame = flame;
        clown.shootfire = fire;
        clown.BluerImage = blur;
        clown.gameObject.SetActive(true);
        rig.Host.Frames(1);

        clown.StartCoroutine(clown.EndCamAnim());
        // The slow part begins between 2.4 and 2.6 s in and the shootfire object comes on with it;
        // by 2.9 s the flame has shrunk to nothing.
        rig.Host.RunSeconds(2.4);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(fire.activeSelf);
        rig.Host.RunSeconds(0.2);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.True(fire.activeSelf);
        rig.Host.RunSeconds(0.3);
        Assert.Equal(Vector3.Zero, flame.transform.localScale);
        rig.Host.RunSeconds(2.5); // 5.4 s in
        Assert.Equal(0.5f, Time.timeScale);
        // The clock is back at 1 by 5.6 s, about 3 s after it slowed. Counted in game time at half
        // speed those 3 s would have taken 6.
        rig.Host.RunSeconds(0.2);
        Assert.Equal(1f, Time.timeScale);
    }
}
