using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Walks to a point along the walkable map, running with Left Shift. A leg starts only when the
/// clown forecast says the whole of it, and a stay of <c>dwell</c> seconds at its end, keeps out
/// of the chase radius; until then the bot holds where it is safe, or falls back to a spot that is.
/// Chased anyway, it runs away and starts the leg again. Doorways are crossed straight through the
/// middle; a shut plain door is opened with "Door" from in front of it. No headway for two seconds
/// re-plans the path.
/// </summary>
public sealed class WalkTo : BotStep
{
    enum Mode { Deciding, Walking, Holding, Retreating, Fleeing, Door }

    const float RunSpeed = 6f, WalkSpeed = 3f;
    /// <summary>The bot runs a little slower than flat out: it slows into turns.</summary>
    const float SpeedFactor = 0.8f;

    readonly Vector3 target;
    readonly float reach;
    readonly float dwell;
    readonly string what;
    Mode mode = Mode.Deciding;
    Vector3[] corners = [];
    int next;
    float stuckTimer, checkTimer, holdTimer, fleeLog;
    /// <summary>This leg lets the clown give chase, as no window keeps clear of it.</summary>
    bool tolerant;
    /// <summary>A door on the way out of a chase is being opened: finish it, then run on.</summary>
    bool fleeingThroughDoor;
    Vector3 lastPos;
    int replans;
    Vector3 detour;
    bool hasDetour;
    Dictionary<int, Doorways.Doorway> doorAt = new();
    Doorways.Doorway? door;
    float doorTimer;
    int doorTries;

    /// <param name="dwell">Seconds the bot will stay at the end (reading, a panel), kept safe as well.</param>
    public WalkTo(Vector3 target, float reach = 0.4f, float dwell = 2f, string? what = null)
    {
        this.target = target;
        this.reach = reach;
        this.dwell = dwell;
        this.what = what ?? $"({target.X:0.#}, {target.Z:0.#})";
    }

    public override float Timeout => 150f;
    public override string Describe() => "walk to " + what;

    internal override void Tick(WalkthroughBot bot, GameObject player)
    {
        var pos = player.transform.position;
        var clown = bot.Clown;
        // Chased: keep to the route if the clown cannot catch the bot on it, else run.
        if (mode != Mode.Fleeing && !fleeingThroughDoor && clown.Chasing && !(mode is Mode.Walking or Mode.Retreating && clown.Survivable(Rest(pos), RunSpeed * SpeedFactor, dwell)))
        {
            var c = clown.Position ?? pos;
            Debug.Log($"bot: chased near ({pos.X:0.#}, {pos.Z:0.#}) by the clown at ({c.X:0.#}, {c.Z:0.#}), running away");
            mode = Mode.Fleeing;
            hasDetour = false;
        }
        switch (mode)
        {
            case Mode.Deciding: Decide(bot, player, pos); break;
            case Mode.Holding: Hold(bot, player, pos); break;
            case Mode.Walking: Walk(bot, player, pos); break;
            case Mode.Retreating: Retreat(bot, player, pos); break;
            case Mode.Fleeing: Flee(bot, player, pos); break;
            case Mode.Door: OpenDoor(bot, player); break;
        }
    }

    static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();
    static float Speed(WalkthroughBot bot) => (bot.Running ? RunSpeed : WalkSpeed) * SpeedFactor;

    /// <summary>The leg passes the test this walk goes by: clear of the chase radius, or, when no window is, outrunning the chase.</summary>
    bool Ok(WalkthroughBot bot, IReadOnlyList<Vector3> path, float dwellFor, float start = 0f)
        => tolerant ? bot.Clown.Survivable(path, RunSpeed * SpeedFactor, dwellFor, start) : bot.Clown.Safe(path, RunSpeed * SpeedFactor, dwellFor, start);

    /// <summary>The walk as it will go: the map's path with the doorway crossings.</summary>
    Vector3[] Planned(WalkthroughBot bot, Vector3 pos) => bot.Doors.Route(Path(bot, pos, target)).Corners;

    List<Vector3> Rest(Vector3 pos)
    {
        var rest = new List<Vector3> { pos };
        rest.AddRange(corners.Skip(Math.Max(1, next)));
        return rest;
    }

    void Decide(WalkthroughBot bot, GameObject player, Vector3 pos)
    {
        bot.Move(0);
        if (Flat(pos - target) <= reach) { Finish(bot, player); return; }
        var path = Planned(bot, pos);
        var clown = bot.Clown;
        tolerant = false;
        if (Ok(bot, path, dwell)) { Start(bot, Path(bot, pos, target), pos); return; }
        var wait = ClownForecast.FirstWindow(w => Ok(bot, path, dwell, w) && Ok(bot, [pos], w), 45f);
        if (wait is null)
        {
            tolerant = true;
            wait = ClownForecast.FirstWindow(w => Ok(bot, path, dwell, w) && Ok(bot, [pos], w), 45f);
            Debug.Log($"bot: no window clear of the clown's reach on the way to {what}; " +
                (wait is { } t ? $"one it cannot catch in {t:0.#} s" : "none it cannot catch either"));
        }
        else Debug.Log($"bot: the clown is near the way to {what}, holding {wait:0.#} s");
        if (clown.Position is { } c) Debug.Log($"bot: the clown is at ({c.X:0.#}, {c.Z:0.#}), the bot at ({pos.X:0.#}, {pos.Z:0.#})");
        if (wait == 0f) { Start(bot, Path(bot, pos, target), pos); return; }
        mode = Mode.Holding;
        checkTimer = 0f;
        holdTimer = 0f;
    }

    /// <summary>Takes a path as the corners to walk, with the doorway crossings put in.</summary>
    void Route(WalkthroughBot bot, Vector3[] path)
    {
        (corners, doorAt) = bot.Doors.Route(path);
        if (corners.Length < 2) corners = [path.Length > 0 ? path[0] : target, target];
        next = 1;
    }

    void Start(WalkthroughBot bot, Vector3[] path, Vector3 pos)
    {
        Route(bot, path);
        lastPos = pos;
        stuckTimer = 0f;
        checkTimer = 0f;
        mode = Mode.Walking;
        bot.Run(true);
    }

    void Hold(WalkthroughBot bot, GameObject player, Vector3 pos)
    {
        bot.Move(0);
        bot.Aim(player, player.transform.eulerAngles.Y, 0f);
        holdTimer += Time.deltaTime;
        checkTimer -= Time.deltaTime;
        if (checkTimer > 0f) return;
        checkTimer = 0.25f;
        var path = Planned(bot, pos);
        if (Ok(bot, path, dwell)) { Start(bot, Path(bot, pos, target), pos); return; }
        // Now and then think again: a clear window may have come into the forecast.
        if (holdTimer >= 6f) { mode = Mode.Deciding; return; }
        // Wait only where the clown will not come within reach; else fall back somewhere it will not,
        // or failing that somewhere it cannot catch the bot on the way.
        if (bot.Clown.Safe([pos], RunSpeed, 4f)) return;
        var spot = bot.Spots.Retreat(pos, bot.Clown, bot.Doors, tolerant: false) ?? bot.Spots.Retreat(pos, bot.Clown, bot.Doors, tolerant: true);
        if (spot is { } at && Flat(at - pos) > 1f)
        {
            Debug.Log($"bot: falling back to ({at.X:0.#}, {at.Z:0.#})");
            detour = at;
            hasDetour = true;
            Route(bot, Path(bot, pos, at));
            mode = Mode.Retreating;
            bot.Run(true);
        }
    }

    void Retreat(WalkthroughBot bot, GameObject player, Vector3 pos)
    {
        if (DoorInTheWay(pos)) { mode = Mode.Door; return; }
        if (!hasDetour || Flat(pos - detour) <= 0.6f || Follow(bot, player, pos))
        {
            hasDetour = false;
            mode = Mode.Holding;
            checkTimer = 0f;
        }
    }

    void Flee(WalkthroughBot bot, GameObject player, Vector3 pos)
    {
        var clown = bot.Clown;
        if (!clown.Chasing && clown.Survivable([pos], RunSpeed, 2f))
        {
            Debug.Log("bot: got away, going on to " + what);
            hasDetour = false;
            mode = Mode.Deciding;
            return;
        }
        bot.Run(true);
        fleeLog -= Time.deltaTime;
        if (fleeLog <= 0f && clown.Position is { } c)
        {
            fleeLog = 1f;
            Debug.Log($"bot: running at ({pos.X:0.#}, {pos.Z:0.#}) toward {Ahead(player, pos)}, the clown {Flat(c - pos):0.#} away at ({c.X:0.#}, {c.Z:0.#})");
        }
        if (!hasDetour || Flat(pos - detour) <= 0.8f)
        {
            if (bot.Spots.Away(pos, clown, bot.Doors) is not { } spot) { bot.Move(0); return; }
            Debug.Log($"bot: running to ({spot.X:0.#}, {spot.Z:0.#})");
            detour = spot;
            hasDetour = true;
            Route(bot, Path(bot, pos, spot));
        }
        if (DoorInTheWay(pos)) { mode = Mode.Door; fleeingThroughDoor = true; return; }
        if (Follow(bot, player, pos)) hasDetour = false;
    }

    void Walk(WalkthroughBot bot, GameObject player, Vector3 pos)
    {
        if (Flat(pos - target) <= reach) { Finish(bot, player); return; }
        // Mid-leg, a clown that turned out other than forecast sends the bot back to deciding.
        checkTimer += Time.deltaTime;
        if (checkTimer >= 1f)
        {
            checkTimer = 0f;
            if (!bot.Clown.Chasing && !Ok(bot, Rest(pos), dwell)) { mode = Mode.Deciding; return; }
        }
        if (DoorInTheWay(pos)) { mode = Mode.Door; return; }
        Follow(bot, player, pos);
        stuckTimer += Time.deltaTime;
        if (stuckTimer >= 2f)
        {
            if (Flat(pos - lastPos) < 0.3f && replans < 8)
            {
                replans++;
                Debug.Log($"bot: no headway at ({pos.X:0.#}, {pos.Z:0.#}) toward {Ahead(player, pos)}, re-planning");
                Route(bot, Path(bot, pos, target));
            }
            stuckTimer = 0f;
            lastPos = pos;
        }
    }

    /// <summary>Steers along the corners; true at the last one.</summary>
    bool Follow(WalkthroughBot bot, GameObject player, Vector3 pos)
    {
        if (corners.Length < 2) { bot.Move(0); return true; }
        while (next < corners.Length - 1 && Flat(pos - corners[next]) <= WalkthroughBot.CornerDistance) next++;
        var aim = corners[Math.Min(next, corners.Length - 1)];
        var last = next == corners.Length - 1;
        var gap = Flat(pos - aim);
        if (last && gap <= MathF.Min(reach, WalkthroughBot.CornerDistance) * 0.8f) { bot.Move(0); return true; }
        var yaw = WalkthroughBot.YawTo(pos, aim);
        bot.Aim(player, yaw, 0f);
        var error = MathF.Abs(MathX.WrapSigned(yaw - player.transform.eulerAngles.Y));
        // Walk only roughly facing the corner, slowing into sharp turns so it cannot cut a doorway,
        // and into the last point so it stops on it.
        var forward = error < 40f ? MathF.Cos(error * MathX.Deg2Rad) : 0f;
        if (last && gap < 1.5f) { bot.Run(false); forward *= Math.Clamp(gap / 1.0f, 0.25f, 1f); }
        bot.Move(forward);
        return false;
    }

    void Finish(WalkthroughBot bot, GameObject player)
    {
        bot.Move(0);
        bot.Run(false);
        bot.Aim(player, player.transform.eulerAngles.Y, null);
        Done = true;
    }

    /// <summary>At the point in front of a shut doorway: stop there to open it (or wait for it).</summary>
    bool DoorInTheWay(Vector3 pos)
    {
        if (!doorAt.TryGetValue(next, out var d) || Flat(pos - corners[next]) > 0.5f || !d.Shut) return false;
        door = d;
        doorTimer = 0f;
        doorTries = 0;
        doorAt.Remove(next);
        Debug.Log($"bot: door {d.Pivot.name} is shut, {(d.Door is null ? "waiting for it" : "opening it")}");
        return true;
    }

    /// <summary>What stands in the way, for the log.</summary>
    string Ahead(GameObject player, Vector3 pos)
    {
        var aim = corners.Length > 0 ? corners[Math.Min(next, corners.Length - 1)] : target;
        var dir = Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(0, player.transform.eulerAngles.Y, 0));
        var what = Physics.Raycast(pos with { Y = 1.2f }, dir, out var hit, 1.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            ? $"{hit.collider.gameObject.name} {hit.distance:0.00} away" : "nothing";
        return $"({aim.X:0.#}, {aim.Z:0.#}), {what} ahead";
    }

    void OpenDoor(WalkthroughBot bot, GameObject player)
    {
        bot.Move(0);
        bot.Run(false);
        if (door is null || doorTries >= 4) { BackToWalking(); return; }
        doorTimer += Time.deltaTime;
        if (!door.Shut)
        {
            // Let the leaf swing clear before walking through.
            if (doorTimer >= 1.2f) BackToWalking();
            return;
        }
        if (door.Door is null)
        {
            // A key, keypad or padlocked door opens by its own means; give it a while.
            bot.Aim(player, player.transform.eulerAngles.Y, 0f);
            if (doorTimer >= 8f) BackToWalking();
            return;
        }
        var steady = bot.LookAt(player, door.Point(0) with { Y = 1.2f });
        if (bot.Holding(ChangeDot.DoorInput)) bot.Release(ChangeDot.DoorInput);
        else if (steady && doorTimer >= 0.4f)
        {
            doorTries++;
            doorTimer = 0f;
            bot.Press(ChangeDot.DoorInput);
        }
    }

    void BackToWalking()
    {
        mode = fleeingThroughDoor ? Mode.Fleeing : Mode.Walking;
        fleeingThroughDoor = false;
        stuckTimer = 0f;
        door = null;
    }

    /// <summary>The way to walk: round doors that will not open, straight on where the map has no way.</summary>
    static Vector3[] Path(WalkthroughBot bot, Vector3 from, Vector3 to)
    {
        var path = bot.Doors.Walkable(from, to) ?? ClownForecast.PathBetween(from, to);
        if (Flat(path[^1] - to) > 0.05f) path = [.. path, to];
        return path;
    }
}
