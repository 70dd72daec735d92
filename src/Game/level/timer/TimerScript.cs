using System.Collections;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The level timer on the HUD: counts the level's time down in whole-second steps, shows it as
/// mm:ss, turns red under 10 s, and when the time is up first offers the rewarded video for more
/// time (through the HUD's time-up event) and the next time fails the level.
/// </summary>
public sealed class TimerScript : MonoBehaviour
{
    /// <summary>Seconds left.</summary>
    public float timeLeft;
    /// <summary>The timer label.</summary>
    public Text? text;
    /// <summary>A one-second step is running (held true after a time-up until the reward clears it).</summary>
    public bool clock;
    int check;
    /// <summary>True stops new steps: the level is over or the pause panel is up.</summary>
    public bool LevelCompleteOrFailed;

    public static readonly Color Red = new(1, 0, 0, 1);
    /// <summary>Under this many seconds the label is red; the step that crosses it sounds a warning.</summary>
    public const float LowSeconds = 10f;

    /// <summary>Time-ups so far this level, 0 or 1.</summary>
    internal int TimeUps => check;

    protected override void Start()
    {
        check = 0;
        timeLeft = LevelText.Time();
    }

    protected override void Update()
    {
        if (LevelCompleteOrFailed || timeLeft <= 0 || clock) return;
        clock = true;
        StartCoroutine(Wait());
    }

    public IEnumerator Wait()
    {
        timeLeft -= 1;
        if (timeLeft < LowSeconds && timeLeft + 1 >= LowSeconds) CueClips.Play(CueClips.TimerWarningClip);
        UpdateTimer();
        yield return Platform.Wait.Seconds(1f);
        if (timeLeft != 1)
        {
            clock = false;
            yield break;
        }
        // Time is up; clock stays true so no further step starts.
        var hud = UIManager.Instance;
        if (check == 1)
        {
            hud?.OnLevelFailedPannelShow();
        }
        else
        {
            check = 1;
            hud?.OnTimesUp.Invoke();
        }
    }

    public void UpdateTimer()
    {
        var minutes = MathF.Floor(timeLeft / 60f);
        var seconds = MathF.Floor(timeLeft % 60f);
        if (text is null) return;
        text.text = Format(minutes) + ":" + Format(seconds);
        if (timeLeft < LowSeconds) text.color = Red;
    }

    /// <summary>At least two digits; a negative value keeps its sign.</summary>
    static string Format(float v) => ((int)v).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
