using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>The level-failed panel's own part: its two buttons pulse on real time, the game pauses, the level-failed ads.</summary>
public sealed class levelFailedHandler : MonoBehaviour
{
    public GameObject? MainMenuBtn, RestartBtn;
    /// <summary>The card whose children 2 and 3 pulse.</summary>
    public GameObject? lvlFailedPannel;
    public GameObject? Score;
    public Text? ScoreText;
    public GameObject? Cash;
    public Text? CashText;

    public void Panel1()
    {
        foreach (var i in new[] { 3, 2 })
            if (lvlFailedPannel.IsAlive() && lvlFailedPannel.transform.childCount > i)
                Tween.Scale(lvlFailedPannel.transform.GetChild(i), 0.9f, 1.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        UIManager.Paused(true);
        var gm = GameManager.instance;
        gm?.LevelFailBigBanner(true);
        gm?.LevelFailAd();
    }
}
