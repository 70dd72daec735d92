using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;
using static Marbleton.Game.MenuScenery;

namespace Marbleton.Game;

/// <summary>
/// The main menu: the logo over the moonlit house, the player's card and coins, the play button,
/// a row of round buttons (settings, info, shop, daily reward, rate us, exit) and the privacy link;
/// the five pop-ups lie above, hidden. Every button has a key, shown on it.
/// </summary>
public sealed class MainMenuScene : SceneAuthoring
{
    public override string Name => SceneNames.MainMenu;

    public override IEnumerable<float> Build()
    {
        var settings = GameSettings.Current;
        MenuScenery.ClipHolder();
        var canvas = Backdrop(veil: 0.1f);
        var menu = new GameObject("MainMenuHandler").AddComponent<MainMenuHandler>();
        menu.Gdata = SharedRecords.Progress;
        menu.RateUsAndriod = settings.StoreUrl;
        menu.privacyPolicy = settings.PrivacyPolicyUrl;
        menu.EffectButtonEnable = Art.Icon(Icon.SoundOn);
        menu.EffectButtonDisable = Art.Icon(Icon.SoundOff);
        menu.SoundButtonEnable = Art.Icon(Icon.MusicOn);
        menu.SoundButtonDisable = Art.Icon(Icon.MusicOff);

        BuildMainPanel(canvas, menu);
        yield return 0.5f;
        MainMenuPopups.Build(canvas, menu);
        OptionsEntry.AddToSettings(menu, OptionsPanel.Build());

        // The daily reward is checked once the menu has started.
        var start = new GameObject("StartEvent").AddComponent<SceneStartEvent>();
        start.onStart.AddListener(() => menu.CheckDailyReward(false));
        yield return 1f;
    }

    static void BuildMainPanel(Canvas canvas, MainMenuHandler menu)
    {
        var main = UiKit.Group(canvas, "MainPanel", Anchor.Stretch());
        main.fitFreeArea = true; // scaled down together when a banner leaves too little room
        menu.MainPanel = main.gameObject;
        menu.Logo = UiKit.Logo(main, "Logo", 540, V(0, 178));

        // The player's card is itself the button that changes the name.
        var card = UiKit.Button(main, "PlayerCard", "", new Vector2(360, 96), Vector2.Zero, KeyCode.N);
        UiKit.Place(card, Anchor.TopLeft(360, 96, 24, 24));
        UiKit.Text(card, "Caption", "PLAYER  ·  CHANGE NAME", 15, TextAnchor.UpperLeft, UiTheme.BoneDim, Anchor.Stretch(20, 14, 70, 14)).wrap = false;
        menu.NameTextMain = UiKit.Text(card, "Name", "", 28, TextAnchor.LowerLeft, UiTheme.Bone, Anchor.Stretch(20, 14, 70, 14));
        menu.NameTextMain.fontStyle = FontStyle.Bold;
        menu.NameTextMain.wrap = false;
        menu.NoNameText = UiKit.Text(card, "NoName", "No name yet", 24, TextAnchor.LowerLeft, UiTheme.Muted, Anchor.Stretch(20, 14, 70, 14));
        menu.NoNameText.wrap = false;
        Bind(menu, card, menu.ChangeNameBtn);

        menu.CoinText = CoinCard(main, "0");

        menu.PlayButton = UiKit.Button(main, "Play", "PLAY", new Vector2(340, 92), V(0, -40), KeyCode.Return, ButtonStyle.Primary);
        Bind(menu, menu.PlayButton, menu.PlayBtn);

        var row = new (string name, Icon icon, string label, KeyCode key, ButtonStyle style, Action handler)[]
        {
            ("Settings", Icon.Settings, "Settings", KeyCode.S, ButtonStyle.Normal, menu.OpenSettingsBtn),
            ("Info", Icon.Info, "Info", KeyCode.I, ButtonStyle.Normal, menu.OpenInfoBtn),
            ("Shop", Icon.Shop, "Shop", KeyCode.B, ButtonStyle.Normal, menu.OpenShopBtn),
            ("DailyReward", Icon.Gift, "Daily", KeyCode.D, ButtonStyle.Accent, menu.CollectDailyRewardBtn),
            ("RateUs", Icon.Star, "Rate us", KeyCode.R, ButtonStyle.Normal, menu.RateUsBtn),
            ("Exit", Icon.Exit, "Exit", KeyCode.Escape, ButtonStyle.Normal, menu.OpenExitPanel),
        };
        var spots = UiKit.Grid(row.Length, row.Length, new Vector2(96, 96), new Vector2(26, 0));
        for (var i = 0; i < row.Length; i++)
        {
            var r = row[i];
            var b = UiKit.IconButton(main, r.name, Art.Icon(r.icon), 96, spots[i] + V(0, -200), r.key, r.label, r.style);
            Bind(menu, b, r.handler);
            if (r.name == "DailyReward")
            {
                b.interactable = false; // authored collected; the start check opens it when a day has passed
                menu.DailyRewardButton = b;
                // Under the row: what the reward did, or the wait for the next one.
                var note = UiKit.Text(main, "DailyRewardNote", "", 17, TextAnchor.MiddleCenter, UiTheme.Amber, Anchor.Centre(420, 24, spots[i].X, -200 - 48 - 18));
                note.wrap = false;
                menu.DailyRewardNote = note;
            }
        }

        var privacy = UiKit.Button(main, "PrivacyPolicy", "Privacy policy", new Vector2(230, 40), Vector2.Zero, KeyCode.P, ButtonStyle.Ghost);
        UiKit.Place(privacy, Anchor.BottomLeft(230, 40, 24, 18));
        Bind(menu, privacy, menu.PrivacyPolicyBtn);
    }

    /// <summary>A menu button: the shared click, then its handler.</summary>
    internal static void Bind(MainMenuHandler menu, Button button, Action handler)
    {
        button.onClick.AddListener(menu.GenericBtnClick);
        button.onClick.AddListener(handler);
    }
}
