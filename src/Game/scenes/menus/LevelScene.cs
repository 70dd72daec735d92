/*
 * Builds the level-selection screen in steps, yielding a rising fraction that ends at 1. Build
 * makes the LevelHandler first, since the back button, the cards and the question pop-up are wired
 * to it, and the pop-up before the cards, since each card's video button opens it. Card returns
 * three buttons per level, which reach the handler as parallel arrays where index i stands for
 * level i + 1. The texts and the handler draw on the same shared progress record, but no card is
 * opened here.
 */
using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;
using static Marbleton.Game.MenuScenery;

namespace Marbleton.Game;

/// <summary>
/// Level selection: ten level cards in two rows of five, each pressed by its number key (0 for
/// level 10). Every card is authored locked: not pressable, dimmed, its play marker hidden, a
/// small padlock and a quiet watch-video button shown; <see cref="LevelHandler"/> opens the ones
/// reached. A locked level's button asks first (<see cref="LevelUnlockConfirm"/>), then the video.
/// </summary>
public sealed class LevelScene : SceneAuthoring
{
    public override string Name => SceneNames.Level;

    /// <summary>
    /// Five cards with four gaps of 24 take 5 * 196 + 4 * 24 = 1076 of the grid's 1100 width, and
    /// two rows take 2 * 196 + 24 = 416 of its 420 height, so a larger card or gap needs a larger
    /// group.
    /// </summary>
    static readonly Vector2 CardSize = new(196, 196);

    public override IEnumerable<float> Build()
    {
        var progress = SharedRecords.Progress;
        MenuScenery.ClipHolder();
        var canvas = Backdrop(veil: 0.45f);
        var levels = new GameObject("LevelHandler").AddComponent<LevelHandler>();
        levels.Gdata = progress;

        var title = UiKit.Text(canvas, "Title", "CHOOSE A LEVEL", UiTheme.TitleSize + 4, TextAnchor.MiddleCenter, UiTheme.Bone,
            Anchor.TopCentre(800, 60, 34));
        title.fontStyle = FontStyle.Bold;
        // Keeps the line sensible when the record is out of range: with ten levels, a stored 12
        // reads as 10 and -1 as 0.
        var done = Math.Clamp(progress.LevelCompleted, 0, GameManager.LevelCount);
        UiKit.Text(canvas, "Progress", $"{done} of {GameManager.LevelCount} levels escaped", 22, TextAnchor.MiddleCenter,
            UiTheme.BoneDim, Anchor.TopCentre(800, 30, 96));
        var back = UiKit.Button(canvas, "Back", "BACK", new Vector2(210, 56), Vector2.Zero, KeyCode.Escape);
        UiKit.Place(back, Anchor.TopLeft(210, 56, 24, 30));
        back.onClick.AddListener(Click);
        back.onClick.AddListener(levels.BackBtn);
        CoinCard(canvas, progress.TotalScores.ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return 0.3f;

        var grid = UiKit.Group(canvas, "Levels", Anchor.Centre(1100, 420, 0, -34));
        var confirm = Confirm(canvas, levels);
        var spots = UiKit.Grid(GameManager.LevelCount, 5, CardSize, new Vector2(24, 24));
        var cards = new Button[GameManager.LevelCount];
        var markers = new Button[GameManager.LevelCount];
        var videos = new Button[GameManager.LevelCount];
        for (var i = 0; i < GameManager.LevelCount; i++)
        {
            (cards[i], markers[i], videos[i]) = Card(grid, i + 1, spots[i], levels, confirm);
            // Reports after each full row: with ten levels, i = 4 gives 0.3 + 0.7 * 5 / 10 = 0.65
            // and i = 9 gives 1.
            if (i % 5 == 4) yield return 0.3f + 0.7f * (i + 1) / GameManager.LevelCount;
        }
        levels.levelButtons = cards;
        levels.PlayButton = markers;
        levels.WatchVideoButton = videos;
        // Over the cards.
        confirm.transform.SetAsLastSibling();
        yield return 1f;
    }

    /// <summary>The question a locked level's video waits for, over the cards.</summary>
    static LevelUnlockConfirm Confirm(Canvas canvas, LevelHandler levels)
    {
        var p = UiKit.Popup(canvas, "WatchVideoConfirm", new Vector2(640, 300), "PLAY IT ONCE?");
        var confirm = p.Root.gameObject.AddComponent<LevelUnlockConfirm>();
        confirm.Levels = levels;
        confirm.Question = UiKit.Text(p.Content, "Question", LevelUnlockConfirm.Ask(6), 24, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Centre(560, 70, 0, 20));
        var watch = UiKit.Button(p.Content, "Watch", "Watch the video", new Vector2(280, 58), V(-150, -84), KeyCode.Return, ButtonStyle.Accent);
        watch.onClick.AddListener(Click);
        watch.onClick.AddListener(confirm.Watch);
        confirm.WatchButton = watch;
        var no = UiKit.Button(p.Content, "NotNow", "Not now", new Vector2(200, 58), V(160, -84), KeyCode.Escape);
        no.onClick.AddListener(Click);
        no.onClick.AddListener(confirm.Cancel);
        ClosesWith.Attach(no);
        p.Root.gameObject.SetActive(false);
        return confirm;
    }

    /// <summary>
    /// Looks the manager up at each press, not at build; without one the whole call is skipped and
    /// the press is silent.
    /// </summary>
    static void Click() => SoundManager.instance?.PlayEffect(AudioClipsSource.Instance?.GenericButtonClick);

    /// <summary>
    /// Levels 1 to 9 count up from Alpha0, so 3 gives Alpha3; 10 would run past the digits and
    /// takes 0 instead. Levels outside 1 to 10 have no digit key.
    /// </summary>
    static KeyCode KeyFor(int level) => level == 10 ? KeyCode.Alpha0 : KeyCode.Alpha0 + level;

    static (Button card, Button marker, Button video) Card(RectTransform grid, int level, Vector2 at, LevelHandler levels, LevelUnlockConfirm confirm)
    {
        var key = KeyFor(level);
        var card = UiKit.Button(grid, $"Level {level}", level.ToString(System.Globalization.CultureInfo.InvariantCulture), CardSize, at, key);
        // The level's action is wired below even so; this flag alone keeps a locked card from
        // being pressed.
        card.interactable = false;
        card.onClick.AddListener(Click);
        card.onClick.AddListener(() => levels.ChangeLevel(level));
        // Label here, and Key below, are the names of children the button factory makes; if either
        // is renamed there, these lookups fail with a null reference while the scene is built.
        var number = card.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        number.fontSize = 72;
        // Raised by 14 to clear the bottom controls: the number spans -31 to 59, the play marker
        // at -62 reaches up to -34 and the video button to -38.
        UiKit.Place(number, Anchor.Centre(160, 90, 0, 14));
        UiKit.Place(card.transform.Find("Key")!.gameObject.GetComponent<Image>()!, Anchor.TopRight(44, 24, 12, 12));
        var caption = UiKit.Text(card, "Caption", "LEVEL", 16, TextAnchor.UpperLeft, UiTheme.BoneDim, Anchor.TopLeft(100, 24, 16, 14));
        caption.wrap = false;
        var look = card.gameObject.AddComponent<LevelCardLook>();
        look.card = card;
        look.texts = new[] { number, caption };
        look.open = UiTheme.Bone;
        look.locked = UiTheme.Muted;
        look.background = card.targetGraphic as Image;
        look.openBackground = UiTheme.PanelRaised;
        look.openBorder = UiTheme.Bone.WithAlpha(0.55f);
        look.lockedBackground = UiTheme.Panel.WithAlpha(0.7f);
        look.lockedBorder = UiTheme.Border;

        // The play marker belongs to the card: it catches no pointer, so a press lands on the card.
        var marker = UiKit.IconButton(card, "Play", Art.Icon(Icon.Play), 56, V(0, -62), style: ButtonStyle.Primary);
        foreach (var g in marker.GetComponentsInChildren<Graphic>()) g.raycastTarget = false;
        marker.gameObject.SetActive(false);

        // Locked: a small padlock by the number, and a quiet button that asks before its video; it takes the level's key.
        look.padlock = UiKit.Image(card, "Lock", Art.Icon(Icon.Lock), UiTheme.Muted, Anchor.Centre(26, 26, 62, 18)).gameObject;
        // Stands on the same spot as the play marker, so only one of the two should show at a
        // time.
        var video = UiKit.Button(card, "WatchVideo", "Watch a video\nto try once", new Vector2(172, 48), V(0, -62), style: ButtonStyle.Ghost);
        // The card holds this key too, so a change that leaves both pressable would put two
        // actions on one key.
        video.hotkey = key;
        var words = video.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        words.fontSize = 15;
        words.fontStyle = FontStyle.Normal;
        UiKit.Place(words, Anchor.Stretch(6, 2, 6, 2));
        video.onClick.AddListener(Click);
        video.onClick.AddListener(() => confirm.Open(level));
        return (card, marker, video);
    }
}
