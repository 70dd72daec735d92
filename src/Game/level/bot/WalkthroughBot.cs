using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The walkthrough bot of --autoplay. It plays through the player's own inputs only: the
/// joystick axes, the look axes and the virtual buttons, exactly as the on-screen controls would.
/// It may read the level data and the walkable map to plan its route. It ends the run through
/// the panel the level ends on: exit 0 on the level-complete panel, 3 on the level-failed panel.
/// </summary>
public sealed class WalkthroughBot : MonoBehaviour
{
    public const int ExitCompleted = 0;
    public const int ExitFailed = 3;

    /// <summary>Turn rate at full look deflection is 150°/s; errors above this many degrees turn at full rate.</summary>
    const float FullTurnDegrees = 25f;
    const float CornerReach = 0.35f;

    readonly Queue<BotStep> plan = new();
    BotStep? step;
    bool planned;
    bool finished;

    /// <summary>Off for the soak, which goes on to the next level itself.</summary>
    public bool QuitAtEnd = true;

    /// <summary>What the bot is doing now, for the log and tests.</summary>
    public string Doing => step?.Describe() ?? (finished ? "finished" : "waiting");

    protected override void Update()
    {
        if (finished) return;
        if (CheckEnd()) return;
        var director = GamePlayHandler.instance;
        var player = director?.Player;
        if (director is null || !player.IsAlive() || !player.activeInHierarchy) { Idle(); return; }
        if (!planned) { planned = true; MakePlan(director); }
        while (step is null || step.Done)
        {
            if (step is not null) Debug.Log("bot: done " + step.Describe());
            if (plan.Count == 0) { step = null; Idle(); return; }
            step = plan.Dequeue();
            Debug.Log("bot: " + step.Describe());
        }
        step.Tick(this, player);
    }

    protected override void OnDisable() => Idle();

    /// <summary>The steps for the selected level, as far as the bot knows how to play it.</summary>
    void MakePlan(GamePlayHandler director)
    {
        var level = GameManager.instance?.LevelSelected ?? 0;
        foreach (var s in BotPlans.For(level, director)) plan.Enqueue(s);
    }

    bool CheckEnd()
    {
        var ui = UIManager.Instance;
        if (ui is null) return false;
        if (ui.LevelCompletePannel.IsAlive() && ui.LevelCompletePannel.activeInHierarchy) return End(ExitCompleted, "level complete");
        if (ui.LevelFailedPannel.IsAlive() && ui.LevelFailedPannel.activeInHierarchy) return End(ExitFailed, "level failed");
        return false;
    }

    bool End(int code, string why)
    {
        finished = true;
        Idle();
        Debug.Log($"bot: {why}, exit {code}");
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
    }

    // ---- input helpers used by the steps ----

    internal void Move(float forward) => Engine.Current.VirtualInput.SetAxis("Vertical", forward);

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

    internal void Press(string button) => Engine.Current.VirtualInput.SetButtonDown(button);
    internal void Release(string button) => Engine.Current.VirtualInput.SetButtonUp(button);

    /// <summary>The yaw in degrees that faces from one point to another on the ground.</summary>
    internal static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathX.Rad2Deg;

    internal static float CornerDistance => CornerReach;
}
