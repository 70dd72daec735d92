using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>One thing the walkthrough bot does, a frame at a time, until it is done.</summary>
public abstract class BotStep
{
    public bool Done { get; protected set; }
    public abstract string Describe();
    internal abstract void Tick(WalkthroughBot bot, GameObject player);
}

/// <summary>
/// Walks to a point along the walkable map's path, turning toward each corner and walking when
/// roughly facing it. Re-plans when it stops making headway.
/// </summary>
public sealed class WalkTo : BotStep
{
    readonly Vector3 target;
    readonly float reach;
    Vector3[] corners = [];
    int next;
    float stuckTimer;
    Vector3 lastPos;
    int replans;

    public WalkTo(Vector3 target, float reach = 0.4f) { this.target = target; this.reach = reach; }

    public override string Describe() => $"walk to ({target.X:0.#}, {target.Z:0.#})";

    internal override void Tick(WalkthroughBot bot, GameObject player)
    {
        var pos = player.transform.position;
        if (Flat(pos - target) <= reach) { bot.Move(0); bot.Aim(player, player.transform.eulerAngles.Y, null); Done = true; return; }
        if (corners.Length == 0) Plan(pos);
        while (next < corners.Length - 1 && Flat(pos - corners[next]) <= WalkthroughBot.CornerDistance) next++;
        var aim = corners[Math.Min(next, corners.Length - 1)];
        var yaw = WalkthroughBot.YawTo(pos, aim);
        bot.Aim(player, yaw, 0f);
        var error = MathF.Abs(MathX.WrapSigned(yaw - player.transform.eulerAngles.Y));
        // Walk only roughly facing the corner, slowing into sharp turns so it cannot cut a doorway.
        bot.Move(error < 40f ? MathF.Cos(error * MathX.Deg2Rad) : 0f);

        stuckTimer += Time.deltaTime;
        if (stuckTimer >= 2f)
        {
            if (Flat(pos - lastPos) < 0.3f && replans < 5) { replans++; Plan(pos); }
            stuckTimer = 0f;
            lastPos = pos;
        }
    }

    void Plan(Vector3 from)
    {
        var path = new NavMeshPath();
        if (NavMesh.CalculatePath(from, target, path) && path.corners.Length > 0) corners = path.corners.Skip(1).Append(target).ToArray();
        else corners = [target];
        next = 0;
        lastPos = from;
    }

    static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();
}

/// <summary>Turns the view onto a point (body yaw and camera pitch) and holds it.</summary>
public sealed class LookAtPoint : BotStep
{
    readonly Func<Vector3> target;
    readonly string what;
    int steadyFrames;

    public LookAtPoint(string what, Func<Vector3> target) { this.what = what; this.target = target; }

    public override string Describe() => "look at " + what;

    internal override void Tick(WalkthroughBot bot, GameObject player)
    {
        bot.Move(0);
        var eye = player.transform.childCount > 0 ? player.transform.GetChild(0).position : player.transform.position;
        var t = target();
        var d = t - eye;
        var yaw = WalkthroughBot.YawTo(eye, t);
        var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathX.Rad2Deg;
        steadyFrames = bot.Aim(player, yaw, pitch) ? steadyFrames + 1 : 0;
        if (steadyFrames >= 3) Done = true;
    }
}

/// <summary>Presses a virtual button for one frame, until what it should do has happened.</summary>
public sealed class PressButton : BotStep
{
    readonly string button;
    readonly Func<bool> worked;
    int tries;
    float sincePress = float.MaxValue;
    bool held;

    public PressButton(string button, Func<bool> worked) { this.button = button; this.worked = worked; }

    public override string Describe() => $"press \"{button}\"";

    internal override void Tick(WalkthroughBot bot, GameObject player)
    {
        bot.Move(0);
        if (held) { bot.Release(button); held = false; }
        if (worked()) { Done = true; return; }
        sincePress += Time.deltaTime;
        if (sincePress < 1f) return;
        if (tries >= 5) { Debug.LogWarning($"bot: pressing \"{button}\" did nothing"); Done = true; return; }
        tries++;
        sincePress = 0f;
        bot.Press(button);
        held = true;
    }
}

/// <summary>Stands still until a condition holds (for ever without one).</summary>
public sealed class BotWait : BotStep
{
    readonly Func<bool>? until;
    readonly string what;

    public BotWait(string what, Func<bool>? until = null) { this.what = what; this.until = until; }

    public override string Describe() => "wait for " + what;

    internal override void Tick(WalkthroughBot bot, GameObject player)
    {
        bot.Move(0);
        bot.Aim(player, player.transform.eulerAngles.Y, null);
        if (until?.Invoke() == true) Done = true;
    }
}
