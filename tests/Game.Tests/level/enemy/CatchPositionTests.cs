/*
 * Boots real levels without a display and checks that a wrong answer to a padlock or the book ends
 * in a catch from wherever it can be given. Play starts a level and waits for the player, Asking
 * finds what takes answers there, and UsedFrom turns each of those into a list of standing places.
 * One test measures the level's stored catch position against every such place. The other stands
 * the player at the farthest one, gives a wrong answer through the game's own panels and waits for
 * the catch and the failed level.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>
/// A wrong padlock answer or a wrong answer at the book brings the clown beside the player: from
/// every place the player can use the padlock or the book, its catch position is within the catch
/// distance with nothing solid between, so the catch follows at once at every difficulty.
/// </summary>
public class CatchPositionTests
{
    static readonly LevelsFile Levels = LevelsFile.LoadDefault();
    const float Eye = GamePlayScene.EyeHeight;

    /// <summary>
    /// Difficulty is set after the level starts but before the opening shot is run through. The
    /// wait allows 720 frames, 12 seconds at 60 a second, and the caller must dispose the returned
    /// host.
    /// </summary>
    static HeadlessHost Play(int level, Difficulty difficulty = Difficulty.Normal)
    {
        var host = new HeadlessHost(TestWorld.NewDataDir(), seed: 1);
        GameBoot.Start(host.Engine, new BootOptions { Level = level, Headless = true });
        GameOptions.Of(host.Engine).Difficulty = difficulty;
        Assert.True(host.RunUntil(() => GamePlayHandler.instance?.Player?.activeSelf == true, 60 * 12), "the opening shot never ended");
        return host;
    }

    /// <summary>What asks for an answer on the running level: its padlocks and its book.</summary>
    static List<GameObject> Asking(GamePlayHandler d)
    {
        // A padlock that is switched off, itself or through a parent, can't be used, so it is
        // dropped.
        var things = GameObject.FindGameObjectsWithTag("Lock").Where(g => g.activeInHierarchy).ToList();
        things.AddRange(d.CurrentLevel!.ItemInLevel.Where(i => i.name == PlayerManager.BookName));
        return things;
    }

    /// <summary>
    /// Points of the walkable map from which the player can use the thing: the look at eye height
    /// meets a padlock first within the look's reach, or the body stands in the book's grab volume.
    /// </summary>
    static List<Vector3> UsedFrom(GameObject thing)
    {
        var spots = new List<Vector3>();
        var centre = LevelKnowledge.Centre(thing);
        var grab = thing.CompareTag(GrabThingsScript.ItemTag) ? thing.GetComponent<BoxCollider>() : null;
        // A grid of 0.2 steps, about 33 by 33 points, centred on the thing.
        for (var dx = -3.2f; dx <= 3.2f; dx += 0.2f)
            for (var dz = -3.2f; dz <= 3.2f; dz += 0.2f)
            {
                var at = new Vector3(centre.X + dx, 0, centre.Z + dz);
                // Sampling may pull a point sideways onto the map's edge. Only points moved by
                // 0.05 or less are kept, so one edge spot isn't counted for several grid points.
                if (!NavMesh.SamplePosition(at, out var hit, 0.3f) || LevelRigFlat(hit.position, at) > 0.05f) continue;
                var feet = hit.position;
                if (grab is not null)
                {
                    // The body (0.35 round) reaches into the volume.
                    var half = grab.size * 0.5f;
                    var off = feet - thing.transform.position;
                    // The gap from the feet to the volume's edge on each axis, zero when within
                    // it. With a half width of 0.5, feet 0.7 off along X leave a gap of 0.2 and
                    // count; 0.9 off leaves 0.4 and does not.
                    var outside = new Vector2(MathF.Max(MathF.Abs(off.X) - half.X, 0), MathF.Max(MathF.Abs(off.Z) - half.Z, 0));
                    if (outside.Length() < 0.3f) spots.Add(feet);
                    continue;
                }
                var eye = feet + new Vector3(0, Eye, 0);
                var to = centre - eye;
                if (to.Length() > LookAtAuthoring.LookReach) continue;
                // The first thing hit must be the padlock itself, so a wall or door in front rules
                // the place out.
                if (Physics.Raycast(eye, Vector3.Normalize(to), out var seen, LookAtAuthoring.LookReach) && seen.collider.gameObject == thing)
                    spots.Add(feet);
            }
        return spots;
    }

    static float LevelRigFlat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    public static TheoryData<int> AllLevels() => new(Enumerable.Range(1, 10));

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_padlock_and_the_book_have_their_catch_position_within_reach_of_every_place_they_are_used_from(int level)
    {
        using var host = Play(level);
        var d = GamePlayHandler.instance!;
        var asking = Asking(d);
        var entry = Levels.levels[level - 1];
        // Holds both ways: a level that asks something needs a catch position, and a level that
        // asks nothing must not have one.
        Assert.Equal(asking.Count > 0, entry.CatchPos is not null);
        if (asking.Count == 0) return;

        var at = entry.CatchPos!.Position;
        // Level 8 keeps its catch marker in a second field; the marker in the scene must match the
        // level data exactly.
        var catchPoint = level == 8 ? d.tempEnemyPos2 : d.tempEnemyPos;
        Assert.Equal(at, catchPoint!.transform.position);
        Assert.True(NavMesh.SamplePosition(at, out var onMap, 0.2f) && LevelRigFlat(onMap.position, at) < 0.1f, $"level {level}: the catch position is off the map");
        var player = d.Player!.transform;
        foreach (var thing in asking)
        {
            var spots = UsedFrom(thing);
            // Without a minimum, an empty list would let the loop below pass with nothing checked.
            Assert.True(spots.Count >= 6, $"level {level}: {thing.name} can be used from only {spots.Count} places");
            foreach (var s in spots)
            {
                // The 0.1 margin covers places lying between the grid points.
                Assert.True(Vector3.Distance(at, s) <= EnemyScript.CatchDistance - 0.1f, $"level {level}: {thing.name} used from {s} is {Vector3.Distance(at, s):0.00} from the catch position");
                Assert.True(EnemyScript.Reaches(at, s, null, player), $"level {level}: something stands between the catch position and {s}");
            }
        }
    }

    public static TheoryData<int, Difficulty> Answering()
    {
        var data = new TheoryData<int, Difficulty>();
        // Each level listed must have exactly one thing that asks, because the test takes it with
        // Single.
        foreach (var level in new[] { 4, 5, 6, 8, 9, 10 })
            foreach (var diff in Enum.GetValues<Difficulty>()) data.Add(level, diff);
        return data;
    }

    [Theory]
    [MemberData(nameof(Answering))]
    public void A_wrong_answer_from_the_farthest_place_it_can_be_given_is_caught_at_once(int level, Difficulty difficulty)
    {
        using var host = Play(level, difficulty);
        var d = GamePlayHandler.instance!;
        var clown = d.BoyEnemy!.GetComponent<EnemyScript>()!;
        // Shows that the clown took up the chosen difficulty; otherwise every difficulty would run
        // the same test.
        Assert.Equal(ClownAuthoring.ChaseRadius * GameOptions.Of(host.Engine).ChaseScale, clown.AreaToChase, 3);
        var thing = Asking(d).Single();
        var at = Levels.levels[level - 1].CatchPos!.Position;
        var stand = UsedFrom(thing).OrderByDescending(s => Vector3.Distance(s, at)).First();
        d.Player!.transform.position = stand;
        // State worked out frame by frame, such as the grabItem flag read below, needs to catch up
        // with the moved player.
        host.Frames(2);

        // Two LockSystem components take part: the one on the padlock opens the panel, and this
        // one on the panel holds the typed text and the OK buttons.
        var hud = UIManager.Instance!.PinPanel!.GetComponent<LockSystem>()!;
        switch (thing.name)
        {
            case "lock1":
                thing.GetComponent<LockSystem>()!.OpenPinPanel();
                hud.Code!.text = "999";
                hud.OKbtn();
                break;
            case "lock2":
                thing.GetComponent<LockSystem>()!.OpenAlfapasswordPanel();
                hud.AlphaCode!.text = "Marble";
                hud.OKAphapassbtn();
                break;
            default:
                // lock3 and the book ask the question; the book by being taken.
                if (thing.name == PlayerManager.BookName)
                {
                    var manager = d.Player.GetComponent<PlayerManager>()!;
                    // Checks the distance estimate in UsedFrom against the game's own offer to
                    // grab.
                    Assert.True(manager.grabItem, "the book is not offered from its farthest place");
                    manager.GrabItem();
                }
                else thing.GetComponent<LockSystem>()!.OpenQuestionPanel();
                hud.QuestionAns!.text = "7";
                hud.OKquesbtn();
                break;
        }
        // 12 frames are 0.2 seconds, too short for a clown that had to walk over from elsewhere.
        Assert.True(host.RunUntil(() => clown.PlayerCaptured, 12), $"level {level} on {difficulty}: no catch within 0.2 s of a wrong answer at {stand}");
        Assert.True(UIManager.Instance.IsAlive());
        Assert.True(host.RunUntil(() => UIManager.Instance!.LevelFailedPannel!.activeInHierarchy, 60 * 8), "the level did not end failed");
    }
}
