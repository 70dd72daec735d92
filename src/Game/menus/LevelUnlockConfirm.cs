using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Asks before a locked level's video starts: "Watch a short video to play level 6 once?". Yes
/// asks for the rewarded video as the watch-video button always has (the level selection's own
/// flow goes on from there); no closes the question and nothing happens.
/// </summary>
public sealed class LevelUnlockConfirm : MonoBehaviour
{
    /// <summary>The question last opened in this scene (it is authored hidden, so it claims the slot when it opens).</summary>
    public static LevelUnlockConfirm? Instance => Singleton<LevelUnlockConfirm>.Value;

    public LevelHandler? Levels;
    public Text? Question;
    /// <summary>Selected as the question opens, so the pad's A answers yes.</summary>
    public Button? WatchButton;
    /// <summary>The level asked about, while the question is up.</summary>
    public int Level { get; private set; }

    public bool IsAsking => gameObject.activeSelf;

    public static string Ask(int level) => $"Watch a short video to play level {level} once?";

    public void Open(int level)
    {
        Singleton<LevelUnlockConfirm>.Take(this);
        Level = level;
        if (Question is not null) Question.text = Ask(level);
        gameObject.SetActive(true);
        Engine.Current.Ui.Select(WatchButton);
    }

    public void Watch()
    {
        var level = Level;
        Cancel();
        if (level > 0) Levels?.WatchVideoAd(level);
    }

    public void Cancel()
    {
        Level = 0;
        gameObject.SetActive(false);
    }
}
