using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Authors what the house sounds like on the level being built: the wind (or, on a stormy level,
/// the rain) at every window and outer door, the hall clock ticking unless the level has it stopped,
/// the bathroom tap and the kitchen fridge, the creaks and
/// the thunder (<see cref="HouseSoundscape"/>), level 1's clown heard in the yard, and the music that
/// follows the danger. Levels are set so that the clown's steps stay clear over all of it.
/// </summary>
public static class SoundscapeAuthoring
{
    public const float WindVolume = 0.14f, RainVolume = 0.14f, ClockVolume = 0.12f, DripVolume = 0.12f, FridgeVolume = 0.08f;
    public const float WindowNear = 1.5f, WindowFar = 14f, ClockNear = 1f, ClockFar = 18f;
    /// <summary>A window's sound stands this far into the room from the wall's face, at the height of the glass's middle.</summary>
    const float IntoRoom = 0.35f, WindowHeight = 1.5f;
    public const string ClockName = "HallClock";

    public static GameObject Build(LevelContext level, HousePlan plan, HouseRefs house, GameObject clown, int runSeed)
    {
        var entry = level.Entry;
        var rain = entry?.rain == true;
        var seed = unchecked(runSeed * 7919 + level.Number);
        var rng = new System.Random(seed);
        var root = Primitive.Empty("Soundscape");

        var take = 0;
        foreach (var at in WindowPoints(plan))
        {
            var loop = Primitive.Empty(rain ? "RainAtWindow" : "WindAtWindow", root.transform, at).AddComponent<EffectLoop>();
            loop.Clip = rain ? HouseSounds.Rain(take) : HouseSounds.Wind(take);
            loop.Volume = rain ? RainVolume : WindVolume;
            loop.Near = WindowNear;
            loop.Far = WindowFar;
            // Loops of one clip started together would be heard as one; a few seconds apart they are not.
            loop.StartDelay = (float)rng.NextDouble() * 4f;
            take++;
        }

        // The clock goes, is heard and seen to, unless the level's clue is that it stopped.
        var clockGoes = entry?.clockStopped != true;
        var clock = FindClock(house);
        if (clock?.GetComponent<ClockHands>() is { } hands) hands.Going = clockGoes;
        if (clockGoes && clock is not null)
        {
            var tick = Primitive.Empty("ClockTicking", root.transform, clock.TransformPoint(new Vector3(0, 1.5f, 0.35f))).AddComponent<EffectLoop>();
            tick.Clip = HouseSounds.Clock;
            tick.Volume = ClockVolume;
            tick.Near = ClockNear;
            tick.Far = ClockFar;
        }

        // The bathroom's tap drips and the kitchen's fridge hums, from above the fixture.
        if (FindProp(house, "sink") is { } sink) Fixture(root.transform, "TapDripping", sink.position + new Vector3(0, 1.0f, 0), HouseSounds.Drip, DripVolume);
        if (FindProp(house, "fridge") is { } fridge) Fixture(root.transform, "FridgeHum", fridge.position + new Vector3(0, 1.9f, 0), HouseSounds.Fridge, FridgeVolume);

        var scape = root.AddComponent<HouseSoundscape>();
        scape.Seed = seed;
        scape.Thunder = rain;
        scape.CreakPoints = CreakPoints(plan);
        var middle = plan.Origin + new Vector2(plan.Width, plan.Height) * plan.CellSize * 0.5f;
        scape.Centre = new Vector3(middle.X, 0, middle.Y);

        if (level.Is(1) && entry is { WayPoint.Length: > 1 })
        {
            var yard = Primitive.Empty("ClownInTheYard", root.transform).AddComponent<ClownInTheYard>();
            // Round the patrol from its far corner, so the first steps cross the yard.
            var points = entry.WayPoint.Select(p => new Vector3(p[0], ClownAuthoring.VoiceHeight, p[1])).ToArray();
            var start = points.Length > 3 ? 3 : 0;
            yard.Path = points.Skip(start).Concat(points.Take(start)).ToArray();
            yard.Seed = seed;
        }

        var music = root.AddComponent<DangerMusic>();
        music.Clown = clown.GetComponent<EnemyScript>();
        music.Layer = HouseSounds.Chase;
        return root;
    }

    static Transform? FindClock(HouseRefs house) => FindProp(house, ClockName);

    /// <summary>A prop of house.json by its name (its kind when it has none).</summary>
    static Transform? FindProp(HouseRefs house, string name) => house.Root?.transform.Find("Props")?.Find(name);

    static void Fixture(Transform parent, string name, Vector3 at, AudioClip clip, float volume)
    {
        var loop = Primitive.Empty(name, parent, at).AddComponent<EffectLoop>();
        loop.Clip = clip;
        loop.Volume = volume;
        loop.Near = 1f;
        loop.Far = 10f;
    }

    static bool IsRoomFloor(char c) => "lhkcdbntsg".Contains(c);

    /// <summary>
    /// For every run of window cells, and the main and garage doors (the wind gets under them too), a
    /// point in the room just inside it, at the height of its middle.
    /// </summary>
    public static List<Vector3> WindowPoints(HousePlan plan)
    {
        var points = new List<Vector3>();
        foreach (var r in "WMG".SelectMany(kind => plan.GreedyRects(c => c == kind)))
        {
            var (centre, _) = plan.WorldRect(r);
            var alongX = r.W >= r.H;
            var mx = r.X + r.W / 2;
            var my = r.Y + r.H / 2;
            // Rows run north to south, so the cell below in the plan is to the south.
            (int dx, int dy, Vector2 dir)[] sides = alongX
                ? [(0, -1, new Vector2(0, 1)), (0, r.H, new Vector2(0, -1))]
                : [(-1, 0, new Vector2(-1, 0)), (r.W, 0, new Vector2(1, 0))];
            foreach (var (dx, dy, dir) in sides)
            {
                var (x, y) = alongX ? (mx, dy < 0 ? r.Y - 1 : r.Y + r.H) : (dx < 0 ? r.X - 1 : r.X + r.W, my);
                if (!IsRoomFloor(plan[x, y])) continue;
                var p = centre + dir * (plan.CellSize * (alongX ? r.H : r.W) * 0.5f + IntoRoom);
                points.Add(new Vector3(p.X, WindowHeight, p.Y));
                break;
            }
        }
        return points;
    }

    /// <summary>Where the timber may creak: the middle of every room's floor rectangle, under the ceiling and in the floor.</summary>
    static Vector3[] CreakPoints(HousePlan plan)
    {
        var points = new List<Vector3>();
        foreach (var room in "lhkcdbntsg")
            foreach (var r in plan.GreedyRects(c => c == room))
            {
                if (r.W * r.H < 16) continue; // slivers (a doorway's arch) are no room
                var (c, _) = plan.WorldRect(r);
                points.Add(new Vector3(c.X, HouseBuilder.WallHeight - 0.3f, c.Y));
                points.Add(new Vector3(c.X, 0.1f, c.Y));
            }
        return points.ToArray();
    }
}
