using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The walkthrough bot of --autoplay. It plays through the player's own inputs only: the movement
/// and look axes, the virtual buttons, the keyboard (Left Shift to run, typed answers) and pointer
/// clicks on on-screen buttons, all merged into the frame like device input. It may read the level
/// data, the walkable map and where the clown is to plan its route. It ends the run through the
/// panel the level ends on: exit 0 on the level-complete panel, 3 on the level-failed panel.
/// </summary>
public sealed class WalkthroughBot : MonoBehaviour
{
    public const int ExitCompleted = 0;
    public const int ExitFailed = 3;
    /// <summary>How many of the latest step lines <see cref="History"/> keeps.</summary>
    public const int HistoryLength = 40;

    /// <summary>Errors above this many degrees turn at the full look rate.</summary>
    const float FullTurnDegrees = 25f;
    const float CornerReach = 0.35f;

    IEnumerator<BotStep>? plan;
    BotStep? step;
    BotStep? decline;
    float stepTime;
    bool finished;
    readonly Queue<string> history = new();
    readonly HashSet<string> held = new();

    public ClownForecast Clown { get; } = new();
    public SafeSpots Spots { get; } = new();
    /// <summary>The doorways, read on the first frame of play while every door is still shut.</summary>
    public Doorways Doors { get; private set; } = new();
    /// <summary>Left Shift is held.</summary>
    public bool Running { get; private set; }

    /// <summary>Off for the soak, which goes on to the next level itself.</summary>
    public bool QuitAtEnd = true;

    /// <summary>What the bot is doing now, for the log and tests.</summary>
    public string Doing => step?.Describe() ?? (finished ? "finished" : "waiting");

    /// <summary>The latest steps begun, ended and given up, oldest first.</summary>
    public IReadOnlyCollection<string> History => history;

    protected override void Update()
    {
        if (finished) return;
        if (CheckEnd()) return;
        var director = GamePlayHandler.instance;
        var player = director?.Player;
        if (director is null || !player.IsAlive() || !player.activeInHierarchy) { Idle(); return; }
        if (TimeIsUp(player)) return;
        if (plan is null)
        {
            Doors = Doorways.Read();
            plan = BotPlans.For(director.Level, director).GetEnumerator();
        }
        for (var guard = 0; step is null || step.Done; guard++)
        {
            if (step is not null) Note("done " + step.Describe());
            if (guard > 16 || !plan.MoveNext()) { step = null; Idle(); return; }
            step = plan.Current;
            stepTime = 0f;
            Note(step.Describe());
        }
        stepTime += Time.deltaTime;
        if (stepTime > step.Timeout)
        {
            Note($"gave up on {step.Describe()} after {stepTime:0} s at {Where(player)}");
            Debug.LogWarning("bot: gave up on " + step.Describe());
            step = null;
            Idle();
            return;
        }
        step.Tick(this, player);
    }

    protected override void OnDisable() => Idle();

    /// <summary>
    /// The clock ran out and the offer of more time is up: the bot declines it, as it cannot
    /// watch a video, so the level ends on its failed panel instead of waiting on the offer.
    /// </summary>
    bool TimeIsUp(GameObject player)
    {
        var offer = UIManager.Instance?.WatchVideoPannel;
        if (LevelEnd.Shown(UIManager.Instance) != LevelOutcome.TimeUp) { decline = null; return false; }
        if (decline is null)
        {
            decline = new ClickOn("No thanks", () => offer.IsAlive() ? Find(offer.transform, ObjectNames.NoThanks)?.gameObject : null);
            Note("time is up: " + decline.Describe());
        }
        if (!decline.Done) decline.Tick(this, player);
        return true;
    }

    static Transform? Find(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.gameObject.name == name) return child;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }

    void Note(string line)
    {
        // Real time since the run began: what a windowed run's --at counts.
        var text = $"{Time.realtimeSinceStartup:0.0}s {line}";
        Debug.Log($"bot: {line} (at {Time.realtimeSinceStartup:0.0} s)");
        history.Enqueue(text);
        while (history.Count > HistoryLength) history.Dequeue();
    }

    static string Where(GameObject player) => $"({player.transform.position.X:0.#}, {player.transform.position.Z:0.#})";

    bool CheckEnd() => LevelEnd.Shown(UIManager.Instance) switch
    {
        LevelOutcome.Completed => End(ExitCompleted, "level complete"),
        LevelOutcome.Failed => End(ExitFailed, "level failed"),
        _ => false,
    };

    bool End(int code, string why)
    {
        finished = true;
        Idle();
        Note($"{why}, exit {code}");
        if (QuitAtEnd) Engine.Current.RequestQuit(code);
        return true;
    }

    void Idle()
    {
        var v = Engine.Current.VirtualInput;
        v.SetAxis("Horizontal", 0);
        v.SetAxis("Vertical", 0);
        v.SetAxis("Mouse X", 0);
        v.SetAxis("Mouse Y", 0);
        foreach (var b in held) v.SetButtonUp(b);
        held.Clear();
        Run(false);
        Engine.Current.Input.Injected.ReleasePointer();
    }

    // ---- input helpers used by the steps ----

    internal void Move(float forward) => Engine.Current.VirtualInput.SetAxis("Vertical", forward);

    /// <summary>Holds or lets go of Left Shift.</summary>
    internal void Run(bool on)
    {
        var keys = Engine.Current.Input.Injected;
        if (on) keys.Hold(KeyCode.LeftShift);
        else keys.Release(KeyCode.LeftShift);
        Running = on;
    }

    /// <summary>Turns the body toward a yaw and the camera toward a pitch; true when both are within a degree.</summary>
    internal bool Aim(GameObject player, float yaw, float? pitch)
    {
        var v = Engine.Current.VirtualInput;
        var yawError = MathX.WrapSigned(yaw - player.transform.eulerAngles.Y);
        v.SetAxis("Mouse X", Math.Clamp(yawError / FullTurnDegrees, -1f, 1f));
        var pitchError = 0f;
        if (pitch is { } p && player.transform.childCount > 0)
        {
            var current = MathX.WrapSigned(player.transform.GetChild(0).localEulerAngles.X);
            pitchError = p - current;
            // Axis up (+1) lifts the view, that is lowers the pitch.
            v.SetAxis("Mouse Y", Math.Clamp(-pitchError / FullTurnDegrees, -1f, 1f));
        }
        else v.SetAxis("Mouse Y", 0);
        return MathF.Abs(yawError) < 1f && MathF.Abs(pitchError) < 1f;
    }

    /// <summary>Turns the view (body and camera) onto a point; true when it is on it.</summary>
    internal bool LookAt(GameObject player, Vector3 point)
    {
        var eye = player.transform.childCount > 0 ? player.transform.GetChild(0).position : player.transform.position;
        var d = point - eye;
        var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathX.Rad2Deg;
        return Aim(player, YawTo(eye, point), pitch);
    }

    internal void Press(string button) { Engine.Current.VirtualInput.SetButtonDown(button); held.Add(button); }
    internal void Release(string button) { Engine.Current.VirtualInput.SetButtonUp(button); held.Remove(button); }
    internal bool Holding(string button) => held.Contains(button);

    /// <summary>The yaw in degrees that faces from one point to another on the ground.</summary>
    internal static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathX.Rad2Deg;

    internal static float CornerDistance => CornerReach;
}
