namespace Marbleton.Platform;

/// <summary>
/// An animation controller over named states ("idle", "walk", "run", "attack", "dead", "laughing",
/// "cutmyrop"). A trigger switches to the state of the same name on the animator's next evaluation
/// (after Update, once a frame) unless the transition table says otherwise; firing the trigger of the
/// state already playing does not restart it, so a behaviour may fire "walk" every frame.
/// "dead" holds by default: no trigger leaves it.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    public const string AnyState = "*";

    List<string> pending = new();
    List<(string from, string trigger, string? to)> transitions = new() { ("dead", AnyState, null) };
    int evaluatedFrame = -1;

    /// <summary>Playback rate of the state time.</summary>
    public float speed = 1f;

    public string CurrentState { get; private set; } = "idle";
    /// <summary>Seconds of game time (times <see cref="speed"/>) spent in the current state.</summary>
    public float StateTime { get; private set; }
    /// <summary>The state before the current one, for blending.</summary>
    public string PreviousState { get; private set; } = "idle";

    public void SetTrigger(string name)
    {
        if (!pending.Contains(name)) pending.Add(name);
    }

    public void ResetTrigger(string name) => pending.Remove(name);
    public bool IsTriggerSet(string name) => pending.Contains(name);

    /// <summary>Switches at once, restarting the state even if it is playing.</summary>
    public void Play(string state)
    {
        PreviousState = CurrentState;
        CurrentState = state;
        StateTime = 0;
    }

    /// <summary>
    /// From a state (or <see cref="AnyState"/>), a trigger (or <see cref="AnyState"/>) leads to a
    /// state, or with null is ignored. Earlier rules win.
    /// </summary>
    public void AddTransition(string from, string trigger, string? to) => transitions.Add((from, trigger, to));

    public void ClearTransitions() => transitions.Clear();

    protected override void LateUpdate() => Evaluate();

    /// <summary>Consumes pending triggers and advances the state time; runs at most once a frame.</summary>
    public void Evaluate()
    {
        var clock = EngineOf.Clock;
        if (evaluatedFrame == clock.FrameCount) return;
        evaluatedFrame = clock.FrameCount;
        var changed = false;
        foreach (var trigger in pending)
        {
            var to = Resolve(CurrentState, trigger);
            if (to is null || to == CurrentState) continue;
            PreviousState = CurrentState;
            CurrentState = to;
            StateTime = 0;
            changed = true;
        }
        pending.Clear();
        if (!changed) StateTime += clock.DeltaTime * speed;
    }

    string? Resolve(string state, string trigger)
    {
        foreach (var (from, trig, to) in transitions)
            if ((from == AnyState || from == state) && (trig == AnyState || trig == trigger)) return to;
        return trigger;
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        pending = new();
        transitions = new(transitions);
        evaluatedFrame = -1;
    }
}
