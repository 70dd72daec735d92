/*
 * Builds the main menu's name, settings, info, shop and exit pop-ups and hands their roots to the
 * MainMenuHandler, which opens and closes them. Each builder gets a hidden, shrunken shell from
 * Make, fills its content, and binds its buttons through MainMenuScene.Bind, so the click sound
 * comes before the action. The controls the handler has to read or change later, such as the name
 * field and the sound switches, are stored on it along the way. Nothing here shows a panel or
 * reads saved settings.
 */
using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;
using static Marbleton.Game.MenuScenery;

namespace Marbleton.Game;

/// <summary>
/// The main menu's five pop-ups, each a veil whose child 0 is the frame and whose frame's child 0
/// is the content: the shapes the menu's animations scale. All start hidden, frame and content at
/// scale 0 (the name panel animates its frame only, so its content stands at 1).
/// </summary>
internal static class MainMenuPopups
{
    const float CloseSize = 52;

    /// <summary>
    /// The handler must already exist, as every builder binds to its methods. The settings panel
    /// has to be built before anything is added to it, as the options entry is after this call.
    /// </summary>
    public static void Build(Canvas canvas, MainMenuHandler menu)
    {
        menu.NamePanel = NamePanel(canvas, menu);
        menu.SettingPanel = SettingsPanel(canvas, menu);
        menu.InfoPanel = InfoPanel(canvas, menu);
        menu.ShopPanel = ShopPanel(canvas, menu);
        menu.ExitPanel = ExitPanel(canvas, menu);
    }

    /// <summary>
    /// Returns the shell with its root inactive; callers add their children afterwards. Scale 0
    /// lets an opening animation grow the panel from nothing instead of flashing it at full size
    /// first. Pass contentGrows as false only where the animation leaves the content alone, or the
    /// content would stay at 0 and never be seen.
    /// </summary>
    static Popup Make(Canvas canvas, string name, Vector2 size, string title, bool contentGrows = true)
    {
        var p = UiKit.Popup(canvas, name, size, title);
        p.Frame.transform.localScale = Vector3.Zero;
        if (contentGrows) p.Content.transform.localScale = Vector3.Zero;
        p.Root.gameObject.SetActive(false);
        return p;
    }

    /// <summary>The round close button in the content's top-right corner, on Escape.</summary>
    static void CloseButton(Popup p, Vector2 size, MainMenuHandler menu, Action close)
    {
        // Takes the content to be 48 smaller than the frame each way, so size must be the one
        // given to Make. For the 600 x 350 name panel the content is 552 x 302 and the button's
        // centre lands at (276 - 26 + 8, 151 - 26 + 8) = (258, 133): its edges pass the content's
        // corner by 8 but stay inside the frame.
        var content = size - new Vector2(48, 48);
        var b = UiKit.CloseButton(p.Content, "Close", CloseSize,
            Anchor.Centre(CloseSize, CloseSize, content.X / 2 - CloseSize / 2 + 8, content.Y / 2 - CloseSize / 2 + 8));
        MainMenuScene.Bind(menu, b, close);
    }

    static GameObject NamePanel(Canvas canvas, MainMenuHandler menu)
    {
        var size = new Vector2(600, 350);
        var p = Make(canvas, "NamePanel", size, "YOUR NAME", contentGrows: false);
        UiKit.Text(p.Content, "Prompt", "What should the house call you?", 22, TextAnchor.MiddleCenter, UiTheme.BoneDim,
            Anchor.TopStrip(30, 60)).wrap = false;
        var field = UiKit.InputField(p.Content, "NameField", "Type a name", new Vector2(460, 62), V(0, 2), MainMenuHandler.NameLengthLimit);
        menu.NameInput = field;
        // This is the input field's own text component, not a separate label, so restyling it
        // changes what the player sees while typing.
        menu.NameTextInChangeName = field.textComponent;
        menu.NameLengthText = UiKit.Text(p.Content, "Count", $"0 / {MainMenuHandler.NameLengthLimit}", 18, TextAnchor.MiddleRight,
            UiTheme.Muted, Anchor.Centre(460, 24, 0, -46));
        menu.SaveNamebtn = UiKit.Button(p.Content, "Save", "SAVE", new Vector2(240, 58), V(0, -104), KeyCode.Return, ButtonStyle.Primary);
        // SaveNamebtn is the button and SaveNameBtn the method it calls; only the case of one
        // letter tells them apart.
        MainMenuScene.Bind(menu, menu.SaveNamebtn, menu.SaveNameBtn);
        CloseButton(p, size, menu, menu.CloseNameBtn);
        return p.Root.gameObject;
    }

    static GameObject SettingsPanel(Canvas canvas, MainMenuHandler menu)
    {
        var size = new Vector2(600, 400);
        var p = Make(canvas, "SettingPanel", size, "SETTINGS");
        // The switches up under the title, clear of "More options" under them.
        menu.MusicButton = UiKit.IconButton(p.Content, "Music", Art.Icon(Icon.MusicOn), 128, V(-100, 24), KeyCode.M, "Music");
        // Both switches are authored with their "on" icons whatever the player has saved; the
        // handler holds the buttons and the on and off icons to swap them.
        MainMenuScene.Bind(menu, menu.MusicButton, menu.MusicEnableBtn);
        menu.EffectsButton = UiKit.IconButton(p.Content, "Effects", Art.Icon(Icon.SoundOn), 128, V(100, 24), KeyCode.E, "Effects");
        MainMenuScene.Bind(menu, menu.EffectsButton, menu.EffectsEnableBtn);
        UiKit.Text(p.Content, "Hint", "Switch the music and the sound effects on or off.", 20, TextAnchor.MiddleCenter, UiTheme.BoneDim,
            Anchor.BottomStrip(30, 14));
        CloseButton(p, size, menu, menu.CloseSettingsBtn);
        return p.Root.gameObject;
    }

    /// <summary>
    /// Names no key in the text, because keys can be rebound; the hint row under it takes them from
    /// the bindings. The count of nights and the path to the key settings are plain words, to be
    /// kept in step by hand.
    /// </summary>
    const string HowToPlay =
        "Ten nights in Marbleton House, each a level with its own task. Find what the level asks for and reach the way out before the clock runs down.\n\n" +
        "Look at a door or a padlock: the key to press shows under the crosshair. Padlocks open with a code, a password or an answer hidden somewhere in the house.\n\n" +
        "The clown walks the halls. Keep out of its sight, and run if it sees you. Every button shows its key; change them in Settings, More options.";

    static GameObject InfoPanel(Canvas canvas, MainMenuHandler menu)
    {
        // The frame opens to 0.78502 of this size.
        var size = new Vector2(860, 600);
        var p = Make(canvas, "InfoPanel", size, "HOW TO PLAY");
        // The bottom margin of 104 keeps the text clear of the key hints, which start 8 above the
        // content's lower edge.
        UiKit.Text(p.Content, "Body", HowToPlay, 26, TextAnchor.UpperLeft, UiTheme.Bone, Anchor.Stretch(12, 70, 12, 104));
        // Room for two lines of hints, so both 20s must stay the same font size. The row wraps but
        // does not resize its element: a third line would spill half a line above and half below,
        // as the block is centred.
        var keys = UiKit.KeyHints(p.Content, "Keys", Anchor.BottomStrip(2 * KeyHintRow.LineHeight(20), 8, 12), 20,
            KeyHint.Move("walk"), KeyHint.Of("run", InputBindings.Run), KeyHint.Plain("mouse: look"),
            KeyHint.Of("door", Controls.Door), KeyHint.Of("padlock", Controls.Lock), KeyHint.Of("grab", Controls.Grab), KeyHint.Of("pause", Controls.Pause));
        keys.Spacing = 28f;
        CloseButton(p, size, menu, menu.CloseInfoBtn);
        return p.Root.gameObject;
    }

    static GameObject ShopPanel(Canvas canvas, MainMenuHandler menu)
    {
        var size = new Vector2(780, 460);
        var p = Make(canvas, "ShopPanel", size, "SHOP");
        var items = new (string name, Icon icon, string price)[]
        {
            ("Hint pack", Icon.Hint, "500"), ("Extra time", Icon.Clock, "750"), ("Master key", Icon.Key, "1500"),
        };
        // As many columns as items keeps them in one row, so only X is used below. Three cards
        // take 3 * 210 + 2 * 24 = 678 of the 780 frame; a fourth would need 912.
        var spots = UiKit.Grid(items.Length, items.Length, new Vector2(210, 230), new Vector2(24, 0));
        for (var i = 0; i < items.Length; i++)
        {
            var (name, icon, price) = items[i];
            var card = UiKit.Panel(p.Content, name, Anchor.Centre(210, 230, spots[i].X, 6), UiTheme.PanelRaised);
            UiKit.Image(card, "Icon", Art.Icon(icon), UiTheme.Amber, Anchor.TopCentre(80, 80, 22));
            UiKit.Text(card, "Name", name, 22, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Centre(200, 30, 0, -30)).fontStyle = FontStyle.Bold;
            // The coin spans -47 to -21 and the price box starts at -23, left-aligned, so the
            // amount follows the coin closely whatever its length.
            UiKit.Image(card, "Coin", Art.Icon(Icon.Coin), UiTheme.Amber, Anchor.Centre(26, 26, -34, -72));
            UiKit.Text(card, "Price", price, 22, TextAnchor.MiddleLeft, UiTheme.Amber, Anchor.Centre(90, 30, 22, -72));
        }
        UiKit.Text(p.Content, "Note", "The shop opens soon. Coins come from finished levels.", 20, TextAnchor.MiddleCenter,
            UiTheme.BoneDim, Anchor.BottomStrip(30, 8));
        CloseButton(p, size, menu, menu.CloseShopBtn);
        return p.Root.gameObject;
    }

    static GameObject ExitPanel(Canvas canvas, MainMenuHandler menu)
    {
        var size = new Vector2(580, 300);
        var p = Make(canvas, "ExitPanel", size, "LEAVE THE HOUSE?");
        UiKit.Text(p.Content, "Message", "Your progress is saved when you leave.", 22, TextAnchor.MiddleCenter, UiTheme.BoneDim,
            Anchor.Centre(520, 40, 0, 18));
        var quit = UiKit.Button(p.Content, "Quit", "QUIT", new Vector2(210, 58), V(-118, -72), KeyCode.Return, ButtonStyle.Primary);
        MainMenuScene.Bind(menu, quit, menu.ApplicationQuit);
        // Staying takes Escape and closes the panel, which is why this pop-up has no round close
        // button: that would be a second button on the same key.
        var stay = UiKit.Button(p.Content, "Stay", "STAY", new Vector2(210, 58), V(118, -72), KeyCode.Escape);
        MainMenuScene.Bind(menu, stay, menu.CloseExitPanel);
        return p.Root.gameObject;
    }
}
