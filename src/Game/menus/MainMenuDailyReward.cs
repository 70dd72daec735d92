using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The daily reward: the button becomes pressable, and pulses, once more than a day has passed
/// since the last collection (either way: a clock set back by more than a day counts too).
/// Collecting records the time and grants nothing.
/// </summary>
public sealed partial class MainMenuHandler
{
    /// <summary>The wait is strictly longer than this many seconds.</summary>
    public const int DailyRewardSeconds = 86400;

    /// <summary>Now, as whole seconds since 1970-01-01 00:00:00 UTC, from the game's wall clock.</summary>
    public static int Current()
    {
        var seconds = Math.Truncate((WallClock.Current.UtcNow - DateTime.UnixEpoch).TotalSeconds);
        // A 32-bit count ends in 2038; a clock outside its range reads as its end, not as garbage.
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    /// <summary>|now - t1| in seconds, worked out in 64 bits so that no stored value can overflow it.</summary>
    public static int SecondsElapsed(int t1) => (int)Math.Min(Math.Abs((long)Current() - t1), int.MaxValue);

    /// <summary>True restarts the wait without collecting; false makes the button pressable once the wait is over.</summary>
    public void CheckDailyReward(bool status)
    {
        if (status)
        {
            PlayerPrefs.SetInt(PrefKeys.PreviousTime, Current());
            return;
        }
        var previous = PlayerPrefs.GetInt(PrefKeys.PreviousTime, 0);
        if (SecondsElapsed(previous) > DailyRewardSeconds) DailyRewardButtonInteractable(true);
    }

    public void DailyRewardButtonInteractable(bool status)
    {
        if (!DailyRewardButton.IsAlive()) return;
        DailyRewardButton.interactable = status;
        if (status) Tween.Scale(DailyRewardButton.transform, 0.9f, 1.5f).SetLoops(-1, LoopType.Yoyo);
    }

    public void CollectDailyRewardBtn()
    {
        PlayerPrefs.SetInt(PrefKeys.PreviousTime, Current());
        DailyRewardButtonInteractable(false);
        // It grants nothing; the line says it was collected and when the next one comes.
        FeedbackSounds.Play(FeedbackSounds.RewardChimeClip);
        collectedFor = CollectedSeconds;
        ShowDailyRewardNote();
    }

    /// <summary>Real seconds the "collected" line stays before the wait is shown.</summary>
    public const float CollectedSeconds = 3f;
    public const string Collected = "Daily reward collected";

    /// <summary>Under the daily reward button: what it did, or how long until the next one.</summary>
    public Text? DailyRewardNote;
    float collectedFor;

    /// <summary>"Come back tomorrow" with the time left, while the button cannot be pressed.</summary>
    public static string ComeBack(int secondsLeft)
    {
        var left = Math.Max(60, secondsLeft);
        var h = left / 3600;
        var m = (left % 3600 + 59) / 60;
        if (m == 60) { h++; m = 0; }
        return h > 0 ? $"Come back tomorrow: {h} h {m:00} min" : $"Come back tomorrow: {m} min";
    }

    void ShowDailyRewardNote()
    {
        if (DailyRewardNote is null || !DailyRewardButton.IsAlive()) return;
        string text;
        if (collectedFor > 0) text = Collected;
        else if (DailyRewardButton.interactable) text = "";
        else
        {
            var left = DailyRewardSeconds - SecondsElapsed(PlayerPrefs.GetInt(PrefKeys.PreviousTime, 0));
            text = left > 0 ? ComeBack(left) : "";
        }
        if (DailyRewardNote.text != text) DailyRewardNote.text = text;
    }

    void TickDailyRewardNote()
    {
        if (collectedFor > 0) collectedFor -= Time.unscaledDeltaTime;
        ShowDailyRewardNote();
    }
}
