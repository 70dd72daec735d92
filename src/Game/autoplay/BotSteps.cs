using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>One thing the walkthrough bot does, a frame at a time, until it is done.</summary>
public abstract class BotStep
{
    public bool Done { get; protected set; }
    /// <summary>Seconds of game time after which the bot gives up on the step and goes on.</summary>
    public virtual float Timeout => 30f;
    public abstract string Describe();
    internal abstract void Tick(WalkthroughBot bot, GameObject player);
}

/// <summary>Turns the view onto a point (body yaw and camera pitch) and holds it.</summary>
public sealed class LookAtPoint : BotStep
{
    readonly Func<Vector3> target;
    readonly string what;
    int steadyFrames;

    public LookAtPoint(string what, Func<Vector3> target) { this.what = what; this.target = target; }

    public override float Timeout => 8f;
    public override string Describe() => "look at " + what;

    internal override void Tick(WalkthroughBot bot, GameObject player)
    {
        bot.Move(0);
        steadyFrames = bot.LookAt(player, target()) ? steadyFrames + 1 : 0;
        if (steadyFrames >= 3) Done = true;
    }
}

/// <summary>Presses a virtual button for one frame, until what it should do has happened.</summary>
public sealed class PressButton : BotStep
{
    readonly string button;
    readonly Func<bool> worked;
    readonly Func<Vector3>? aim;
    int tries;
    float sincePress = float.MaxValue;
    bool held;

    /// <param name="aim">A point to keep looking at while pressing, if any.</param>
    public PressButton(string button, Func<bool> worked, Func<Vector3>? aim = null) { this.button = button; this.worked = worked; this.aim = aim; }

    public override float Timeout => 10f;
    public override string Describe() => $"press \"{button}\"";

    internal override void Tick(WalkthroughBot bot, GameObject player)
    {
        bot.Move(0);
        if (aim is not null) bot.LookAt(player, aim());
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

/// <summary>Stands still until a condition holds (for ever without one), keeping out of the clown's way.</summary>
public sealed class BotWait : BotStep
{
    readonly Func<bool>? until;
    readonly string what;
    readonly float timeout;

    public BotWait(string what, Func<bool>? until = null, float timeout = float.MaxValue) { this.what = what; this.until = until; this.timeout = timeout; }

    public override float Timeout => timeout;
    public override string Describe() => "wait for " + what;

    internal override void Tick(WalkthroughBot bot, GameObject player)
    {
        bot.Move(0);
        bot.Aim(player, player.transform.eulerAngles.Y, null);
        if (until?.Invoke() == true) Done = true;
    }
}

/// <summary>Waits a span of game time.</summary>
public sealed class Pause : BotStep
{
    readonly float seconds;
    float waited;

    public Pause(float seconds) { this.seconds = seconds; }

    public override string Describe() => $"pause {seconds:0.#} s";

    internal override void Tick(WalkthroughBot bot, GameObject player)
    {
        bot.Move(0);
        bot.Aim(player, player.transform.eulerAngles.Y, null);
        waited += Time.unscaledDeltaTime;
        if (waited >= seconds) Done = true;
    }
}
