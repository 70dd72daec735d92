using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The level-complete panel's two pages: the first pays the level's score reward as it opens and
/// shows it, its collect button turns to the second page with the next-level, restart and menu buttons.
/// </summary>
public sealed class LevelCompleteHandler : MonoBehaviour
{
    /// <summary>First page; child 3 carries the collect button.</summary>
    public GameObject? lvlComPanel1;
    /// <summary>Second page; children 1, 2 and 3 are its buttons, child 1 the next level (child 0 its label).</summary>
    public GameObject? lvlComPanel2;
    public GameObject? Coins, Collect, MainMenuBtn, RestartBtn;
    /// <summary>A next-level button; child 0 carries its label.</summary>
    public GameObject? NextLevelBtn;
    public GameObject? StatsPannel, Score;
    public Text? ScoreText;
    public GameObject? Cash;
    public Text? CashText;

    public void Panel1()
    {
        if (Child(lvlComPanel1, 3) is { } collect) Pulse(collect);
        if (ScoreText is not null) ScoreText.text = UIManager.LevelReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (UIManager.Instance?.Gdata is { } data) data.AddScore(UIManager.LevelReward);
        PersistentDataManager.instance?.SaveData();
        var gm = GameManager.instance;
        gm?.LevelCompleteBigBanner(true);
        gm?.LevelCompleteAd();
    }

    public void Collectbutton() => Panel1Close();

    public void Panel1Close()
    {
        if (Child(lvlComPanel1, 3)?.gameObject.GetComponent<Button>() is { } collect) collect.interactable = false;
        if (lvlComPanel2.IsAlive()) lvlComPanel2.SetActive(true);
        if (lvlComPanel1.IsAlive()) lvlComPanel1.SetActive(false);
        Panel2();
    }

    public void Panel2()
    {
        var gm = GameManager.instance;
        var video = gm?.ChecklvlWatchVideo == true;
        var next = Child(lvlComPanel2, 1);
        if ((GamePlayHandler.instance?.Level ?? 0) > 7 || video)
        {
            if (next?.gameObject.GetComponent<Button>() is { } b) b.interactable = false;
            if (video && Label(NextLevelBtn?.transform) is { } label) label.text = "Next";
        }
        else
        {
            if (next?.gameObject.GetComponent<Button>() is { } b) b.interactable = true;
            if (Label(next) is { } label) label.text = "Next";
        }
        for (var i = 1; i <= 3; i++)
            if (Child(lvlComPanel2, i) is { } button) Pulse(button);
    }

    public void Panel2Close() { }

    /// <summary>The pulse of the page's buttons, on the game clock.</summary>
    static void Pulse(Transform t) => Tween.Scale(t, 0.9f, 1.5f).SetLoops(-1, LoopType.Yoyo);

    static Transform? Child(GameObject? go, int i) => go.IsAlive() && go.transform.childCount > i ? go.transform.GetChild(i) : null;

    static Text? Label(Transform? button) => button is not null && button.childCount > 0 ? button.GetChild(0).gameObject.GetComponent<Text>() : null;
}
