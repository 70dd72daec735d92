using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// A level countdown on the frame time, with the same two-stage end as the level timer. The scene
/// carries it disabled: only one of the two writes the timer label.
/// </summary>
public sealed class TimeHandler : MonoBehaviour
{
    public static TimeHandler? instance => Singleton<TimeHandler>.Value;

    public float timeLeft;
    /// <summary>Counting; nothing sets it back once an end has been reached.</summary>
    public bool check;
    int live;

    public TimeHandler() { check = true; }

    protected override void Awake() => Singleton<TimeHandler>.ClaimIfFree(this);

    protected override void Start() => timeLeft = LevelText.Time();

    protected override void Update()
    {
        if (!check) return;
        timeLeft -= Time.deltaTime;
        var hud = UIManager.Instance;
        var label = hud?.TimerObject is { } timer && timer.transform.childCount > 0
            ? timer.transform.GetChild(0).gameObject.GetComponent<Text>() : null;
        if (label is not null)
        {
            // The last frame overshoots zero; the label stops at 00:00 rather than counting below it.
            var shown = MathF.Max(timeLeft, 0f);
            var minutes = (int)MathF.Floor(shown / 60f);
            var seconds = (int)MathF.Floor(shown % 60f);
            label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1}", minutes.ToString("00"), seconds.ToString("00"));
        }
        if (timeLeft > 0) return;
        timeLeft = 0;
        check = false;
        if (live == 0)
        {
            live = 1;
            hud?.WatchVideoPanel();
        }
        else hud?.OnLevelFailedPannelShow();
    }
}
