using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The daily reward on a set wall clock: strictly more than a day either way opens it; collecting closes it.</summary>
public class DailyRewardTests
{
    const int T = 1_700_000_000;
    const string Button = "Canvas/MainPanel/DailyReward";

    /// <summary>The main menu started at <paramref name="now"/>, with "PreviousTime" as given (null: absent).</summary>
    static (MenuWorld w, SetWallClock clock) MenuAt(long now, int? previous)
    {
        var w = new MenuWorld();
        var clock = SetWallClock.AtUnixSeconds(now);
        WallClock.Current = clock;
        w.Managers();
        w.Record(score: 300, name: "Ann", nameCheck: true);
        if (previous is int p) w.Engine.Prefs.SetInt(PrefKeys.PreviousTime, p);
        w.Open(SceneNames.MainMenu);
        return (w, clock);
    }

    [Theory]
    [InlineData(null, T, true)]                // never collected: reads as 0
    [InlineData(T, T + 86400, false)]          // exactly a day is not enough
    [InlineData(T, T + 86401, true)]
    [InlineData(T, T - 86400, false)]
    [InlineData(T, T - 90000, true)]           // the clock set back by more than a day
    [InlineData(int.MinValue, T, true)]        // a value no clock gives does not overflow the difference
    [InlineData(int.MaxValue, T, true)]
    public void The_menus_start_opens_the_reward_after_more_than_a_day(int? previous, long now, bool pressable)
    {
        var (w, _) = MenuAt(now, previous);
        using (w)
        {
            var button = w.Get<Button>(Button);
            Assert.Equal(pressable, button.interactable);
            Assert.Equal(pressable, Tweens.IsTweening(button.transform));
            Assert.Equal(0, w.Engine.Log.ErrorCount);
        }
    }

    [Fact]
    public void Collecting_says_it_was_collected_with_a_chime_then_how_long_until_the_next()
    {
        var (w, clock) = MenuAt(T, null);
        using (w)
        {
            var note = MainMenuHandler.instance!.DailyRewardNote!;
            Assert.Equal("", note.text); // ready: the button says it by pulsing
            w.Host.PressKey(KeyCode.D);
            w.Host.Frames(1);
            Assert.Equal(MainMenuHandler.Collected, note.text);
            Assert.Equal(1, w.Host.Audio.Count(e => e.Clip == FeedbackSounds.RewardChimeClip.name));
            w.Host.RunSeconds(MainMenuHandler.CollectedSeconds + 0.1);
            Assert.Equal("Come back tomorrow: 24 h 00 min", note.text);
            clock.Advance(86400 - 90);
            w.Host.Frames(1);
            Assert.Equal("Come back tomorrow: 2 min", note.text);
        }
    }

    [Theory]
    [InlineData(86400, "Come back tomorrow: 24 h 00 min")]
    [InlineData(5400, "Come back tomorrow: 1 h 30 min")]
    [InlineData(3599, "Come back tomorrow: 1 h 00 min")] // minutes are rounded up, so 59 min 59 s is an hour
    [InlineData(61, "Come back tomorrow: 2 min")]
    [InlineData(1, "Come back tomorrow: 1 min")]
    public void The_wait_is_said_in_whole_minutes_rounded_up(int secondsLeft, string said)
        => Assert.Equal(said, MainMenuHandler.ComeBack(secondsLeft));

    [Fact]
    public void Collecting_stores_the_time_closes_the_button_and_grants_nothing()
    {
        var (w, clock) = MenuAt(T, null);
        using (w)
        {
            w.Host.PressKey(KeyCode.D);
            var button = w.Get<Button>(Button);
            Assert.False(button.interactable);
            Assert.Equal(T, w.Engine.Prefs.GetInt(PrefKeys.PreviousTime));
            Assert.Equal(300, w.Progress.TotalScores);
            Assert.Equal("300", w.Get<Text>("Canvas/MainPanel/Coins/Count").text);

            // A check only ever opens the button.
            var menu = MainMenuHandler.instance!;
            clock.Advance(86400);
            menu.CheckDailyReward(false);
            Assert.False(button.interactable);
            clock.Advance(1);
            menu.CheckDailyReward(false);
            Assert.True(button.interactable);
        }
    }

    [Theory]
    [InlineData(null)]  // pressable before the restart
    [InlineData(T)]     // not pressable before it
    public void Restarting_the_wait_leaves_the_button_as_it_was(int? previous)
    {
        var (w, clock) = MenuAt(T, previous);
        using (w)
        {
            var menu = MainMenuHandler.instance!;
            var before = menu.DailyRewardButton!.interactable;
            menu.CheckDailyReward(true);
            Assert.Equal(T, w.Engine.Prefs.GetInt(PrefKeys.PreviousTime));
            clock.Advance(100);
            menu.CheckDailyReward(false);
            Assert.Equal(before, menu.DailyRewardButton.interactable);
        }
    }

    [Theory]
    [InlineData("1970-01-01T00:00:01.9", 1)]
    [InlineData("1969-12-31T23:59:59.5", 0)]   // truncated toward zero
    [InlineData("2023-11-14T22:13:20", T)]
    [InlineData("2040-01-01T00:00:00", int.MaxValue)] // past the 32-bit count
    public void Now_is_whole_seconds_since_1970_in_utc(string utc, int seconds)
    {
        using var host = new HeadlessHost();
        WallClock.Current = new SetWallClock(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal));
        Assert.Equal(seconds, MainMenuHandler.Current());
        Assert.Equal(Math.Abs((long)seconds - 5), MainMenuHandler.SecondsElapsed(5));
    }
}
