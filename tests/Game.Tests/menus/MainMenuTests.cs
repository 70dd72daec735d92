/*
 * Exercises the main menu in a headless world: Menu seeds the record and opens the scene, and the
 * tests then press keys, click paths or call the handler, and step frames until the tweens have
 * finished. Results are read from the widgets, the progress record, the sound manager, the host's
 * services and the recorded ad calls. Ad calls pile up from the scene's start, so tests interested
 * in a later action clear them first. Panel animations advance only as frames run, so a check made
 * too early sees a panel that is still open or still growing.
 */
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>The main menu: its start, the name panel, the pop-ups' animations and banners, the switches, links, exit and play.</summary>
public class MainMenuTests
{
    /// <summary>
    /// This is the length of one animation stage. A pop-up whose content grows separately from its
    /// frame needs two stages to open and two to close, hence the waits of twice this value.
    /// </summary>
    const int PanelFrames = 36; // 0.6 s at 60 frames a second
    const string Main = "Canvas/MainPanel";

    /// <summary>The managers with ads recorded, the record as given, then the main menu.</summary>
    static MenuWorld Menu(string name = "", bool nameCheck = true, int score = 0, string? dataDir = null)
    {
        // Only the quitting test passes a directory, as its saved data must outlive this world.
        var w = new MenuWorld(dataDir);
        w.Managers();
        // The name and NameCheck must be in place before the scene opens, since its start decides
        // from them whether to ask for a name. With NameCheck true the name panel stays shut even
        // though the default name is empty.
        w.Record(score: score, name: name, nameCheck: nameCheck);
        w.Open(SceneNames.MainMenu);
        return w;
    }

    /// <summary>
    /// Looked up afresh at each use, so a test that opens the menu scene again does not keep hold
    /// of the earlier handler.
    /// </summary>
    static MainMenuHandler Handler => MainMenuHandler.instance!;

    /// <summary>
    /// Relies on Host.Find giving null for a hidden object. A misspelt path therefore also reads as
    /// inactive, so pair a negative check with a positive one.
    /// </summary>
    static bool Active(MenuWorld w, string path) => w.Host.Find(path) is not null;

    [Fact]
    public void The_first_visit_asks_for_a_name_once_and_its_big_banner_is_withdrawn_at_the_end_of_the_start()
    {
        using var w = Menu(nameCheck: false);
        Assert.True(Active(w, "Canvas/NamePanel"));
        Assert.False(Active(w, Main));
        // The flag is set by the asking itself, before the player has answered, which is why
        // closing without a name is enough to stop the question.
        Assert.True(w.Progress.NameCheck);
        Assert.True(w.Game.CheckMainMenutoLevel);
        // The first two calls come from the name panel opening, the last two from the end of the
        // menu's start, which hides the big banner again.
        Assert.Equal(new[] { "ShowBanner(True,4)", "ShowBigBanner(True,1)", "ShowBanner(True,4)", "HideBigBanner()" }, w.Ads.Calls);

        // Closed without a name: the next visit does not ask again.
        w.Host.Click("Canvas/NamePanel/Frame/Content/Close");
        w.Host.Frames(PanelFrames);
        Assert.True(Active(w, Main));
        Assert.False(Active(w, "Canvas/NamePanel"));
        w.Open(SceneNames.Level);
        w.Open(SceneNames.MainMenu);
        Assert.False(Active(w, "Canvas/NamePanel"));
        Assert.True(Active(w, Main));
    }

    [Fact]
    public void The_start_shows_the_name_and_coins_unpauses_and_puts_the_ads_in_the_menus_state()
    {
        using var w = new MenuWorld();
        w.Managers();
        w.Record(score: 1250, name: "Ann", nameCheck: false);
        // Paused beforehand so that the time scale of 1 checked below can only come from the
        // menu's start.
        w.Game.isGamePaused(true);
        w.Open(SceneNames.MainMenu);
        Assert.Equal("Ann", w.Get<Text>(Main + "/PlayerCard/Name").text);
        Assert.False(w.Get<Text>(Main + "/PlayerCard/NoName").enabled);
        Assert.Equal("1250", w.Get<Text>(Main + "/Coins/Count").text);
        Assert.False(Active(w, "Canvas/NamePanel")); // a name is shown, so nobody is asked
        Assert.Equal(1f, Time.timeScale);
        // With no name panel opened there is only the start's own pair of calls, against four on a
        // first visit.
        Assert.Equal(new[] { "ShowBanner(True,4)", "HideBigBanner()" }, w.Ads.Calls);
        Assert.True(Tweens.IsTweening(w.Find(Main + "/Play").transform));
        Assert.True(Tweens.IsTweening(w.Find(Main + "/Logo").transform));
    }

    /// <summary>
    /// Only a name of length zero is refused: two spaces are accepted and stored untrimmed.
    /// </summary>
    [Theory]
    [InlineData("  ", true)]
    [InlineData("Ann", true)]
    [InlineData("", false)]
    public void A_typed_name_is_saved_unless_it_is_empty(string typed, bool accepted)
    {
        using var w = Menu(nameCheck: false);
        w.Host.Type(typed); // the field has the keyboard as soon as the panel opens
        var pulse = Handler.SaveNamePulse!;
        Assert.False(pulse.IsBackwards);
        w.Host.Click("Canvas/NamePanel/Frame/Content/Save");
        w.Host.Frames(PanelFrames);

        Assert.Equal(!accepted, Active(w, "Canvas/NamePanel"));
        Assert.Equal(accepted ? typed : "", w.Progress.PlayerName);
        Assert.Equal(accepted, w.Progress.SetPlayerName);
        // When the name is refused the main panel stays hidden behind the name panel, so the
        // lookup must accept a hidden object.
        Assert.Equal(accepted ? typed : "", w.Get<Text>(Main + "/PlayerCard/Name", mayBeHidden: true).text);
        // Refused: nothing stored, and the save button's animation runs back.
        Assert.Equal(!accepted, pulse.IsBackwards);
        // Seeding the record does not write it to storage, so a null here shows that the refused
        // save stored nothing.
        if (accepted) Assert.Contains($"\"PlayerName\":\"{typed}\"", w.StoredRecord);
        else Assert.Null(w.StoredRecord);
    }

    [Fact]
    public void Enter_saves_the_name_and_the_field_takes_twenty_characters_with_backspace()
    {
        using var w = Menu(nameCheck: false);
        w.Host.Type("abcdefghijklmnopqrstuvwxyz");
        var count = w.Get<Text>("Canvas/NamePanel/Frame/Content/Count");
        // Of the 26 letters typed, the first 20 (a to t) are kept and the last six are dropped;
        // Backspace then leaves 19, ending in s.
        Assert.Equal("abcdefghijklmnopqrst", Handler.NameTextInChangeName!.text);
        Assert.Equal("20 / 20", count.text);
        w.Host.PressKey(KeyCode.Backspace);
        Assert.Equal("19 / 20", count.text);
        w.Host.PressKey(KeyCode.Return);
        w.Host.Frames(PanelFrames);
        Assert.Equal("abcdefghijklmnopqrs", w.Progress.PlayerName);
        Assert.False(Active(w, "Canvas/NamePanel"));
    }

    [Fact]
    public void Renaming_opens_the_panel_with_the_saved_name()
    {
        using var w = Menu(name: "Ann");
        w.Host.PressKey(KeyCode.N);
        Assert.Equal("Ann", Handler.NameInput!.text);
        // The panel starts from the saved name, so the edit runs Ann, An, Anna.
        w.Host.PressKey(KeyCode.Backspace);
        w.Host.Type("na");
        w.Host.PressKey(KeyCode.Return);
        Assert.Equal("Anna", w.Progress.PlayerName);
        Assert.Equal("Anna", w.Get<Text>(Main + "/PlayerCard/Name", mayBeHidden: true).text);
    }

    /// <summary>
    /// Calls the handler's methods directly, without keys or clicks. An unknown panel name does
    /// nothing here, so the caller's check that the panel is active would fail.
    /// </summary>
    static void Open(MainMenuHandler m, string panel)
    {
        switch (panel)
        {
            case "NamePanel": m.ChangeNameBtn(); break;
            case "SettingPanel": m.OpenSettingsBtn(); break;
            case "InfoPanel": m.OpenInfoBtn(); break;
            case "ShopPanel": m.OpenShopBtn(); break;
            case "ExitPanel": m.OpenExitPanel(); break;
        }
    }

    static void Close(MainMenuHandler m, string panel)
    {
        switch (panel)
        {
            case "NamePanel": m.CloseNameBtn(); break;
            case "SettingPanel": m.CloseSettingsBtn(); break;
            case "InfoPanel": m.CloseInfoBtn(); break;
            case "ShopPanel": m.CloseShopBtn(); break;
            case "ExitPanel": m.CloseExitPanel(); break;
        }
    }

    /// <summary>
    /// The two pairs differ only in the second call: the small banner is requested both times,
    /// while the big one is shown with a pop-up and hidden after it.
    /// </summary>
    static readonly string[] BannerOn = { "ShowBanner(True,4)", "ShowBigBanner(True,1)" };
    static readonly string[] BannerOff = { "ShowBanner(True,4)", "HideBigBanner()" };

    /// <summary>
    /// The columns are the panel, the scale its frame ends at, whether its content grows as a
    /// second stage, and when the banners are requested: on opening, once the frame has finished,
    /// or not at all.
    /// </summary>
    [Theory]
    [InlineData("NamePanel", 1f, false, "at once")]
    [InlineData("SettingPanel", 1f, true, "at once")]
    [InlineData("InfoPanel", 0.78502f, true, "at once")]
    [InlineData("ShopPanel", 1f, true, "never")]
    [InlineData("ExitPanel", 1f, true, "with the content")]
    public void Each_pop_up_grows_frame_then_content_and_shrinks_back_with_its_banners(string panel, float frameTo, bool content, string banner)
    {
        using var w = Menu();
        w.Ads.Calls.Clear();
        var go = panel switch
        {
            "NamePanel" => Handler.NamePanel!, "SettingPanel" => Handler.SettingPanel!, "InfoPanel" => Handler.InfoPanel!,
            "ShopPanel" => Handler.ShopPanel!, _ => Handler.ExitPanel!,
        };
        // Depends on the hierarchy: the panel's first child is the frame and the frame's first
        // child is the content.
        var frame = go.transform.GetChild(0);
        var inner = frame.GetChild(0);
        Assert.Equal(0f, frame.localScale.X);
        Assert.Equal(content ? 0f : 1f, inner.localScale.X);

        Open(Handler, panel);
        Assert.True(go.activeSelf);
        Assert.False(Active(w, Main));
        Assert.Equal(banner == "at once" ? BannerOn : Array.Empty<string>(), w.Ads.Calls);
        w.Host.Frames(PanelFrames / 2);
        // Halfway, at frame 18, the frame must have started to grow, and an out-bounce does not
        // pass its end value, so the upper bound allows only a 0.1% rounding margin.
        Assert.InRange(frame.localScale.X, 0.05f, frameTo * 1.001f); // out-bounce, under way
        w.Host.Frames(PanelFrames / 2);
        Assert.Equal(frameTo, frame.localScale.X, 4);
        // The frame has arrived but separate content is still at 0, which proves that the stages
        // run one after the other. The exit panel's banners are requested at this point.
        Assert.Equal(content ? 0f : 1f, inner.localScale.X, 4);
        Assert.Equal(banner == "never" ? Array.Empty<string>() : BannerOn, w.Ads.Calls);
        w.Host.Frames(PanelFrames);
        Assert.Equal(1f, inner.localScale.X, 4);
        Assert.Equal(frameTo, frame.localScale.X, 4);

        w.Ads.Calls.Clear();
        Close(Handler, panel);
        w.Host.Frames(PanelFrames);
        // Closing runs in reverse: the content shrinks first while the frame keeps its full size
        // and the panel stays active. The name panel has no such stage and is gone after the first
        // 36 frames.
        if (content)
        {
            Assert.Equal(0f, inner.localScale.X, 4);
            Assert.Equal(frameTo, frame.localScale.X, 4);
            Assert.True(go.activeSelf);
            w.Host.Frames(PanelFrames);
        }
        Assert.Equal(0f, frame.localScale.X, 4);
        Assert.False(go.activeSelf);
        Assert.True(Active(w, Main));
        Assert.Equal(banner == "never" ? Array.Empty<string>() : BannerOff, w.Ads.Calls);
    }

    /// <summary>
    /// Escape has two roles: with no pop-up open it opens the exit panel, and with one open it
    /// closes that one. The exit panel case therefore opens and closes by the same key, without
    /// quitting.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.S, "SettingPanel")]
    [InlineData(KeyCode.I, "InfoPanel")]
    [InlineData(KeyCode.B, "ShopPanel")]
    [InlineData(KeyCode.Escape, "ExitPanel")]
    [InlineData(KeyCode.N, "NamePanel")]
    public void A_key_opens_each_pop_up_and_Escape_closes_it(KeyCode key, string panel)
    {
        using var w = Menu(name: "Ann");
        w.Host.PressKey(key);
        w.Host.Frames(2 * PanelFrames);
        Assert.True(Active(w, "Canvas/" + panel));
        w.Host.PressKey(KeyCode.Escape);
        w.Host.Frames(2 * PanelFrames);
        Assert.False(Active(w, "Canvas/" + panel));
        Assert.True(Active(w, Main));
        Assert.False(w.Engine.QuitRequested);
    }

    [Fact]
    public void Each_switch_flips_its_icon_and_the_sound_managers_setting()
    {
        using var w = Menu();
        w.Host.PressKey(KeyCode.S);
        w.Host.Frames(2 * PanelFrames);
        var sound = SoundManager.instance!;
        var music = w.Get<Image>("Canvas/SettingPanel/Frame/Content/Music/Icon");
        var effects = w.Get<Image>("Canvas/SettingPanel/Frame/Content/Effects/Icon");
        // Compares by reference, so it depends on Art.Icon handing back the same sprite object for
        // the same icon.
        Assert.Same(Art.Icon(Icon.MusicOn), music.sprite);

        w.Host.Click("Canvas/SettingPanel/Frame/Content/Music");
        Assert.Same(Art.Icon(Icon.MusicOff), music.sprite);
        Assert.False(sound.MusicEnabled);
        // Switching music off also disables its audio source, and the effects setting must not
        // move with it.
        Assert.False(sound.BackgroundSource.enabled);
        Assert.True(sound.EffectsEnabled);
        w.Host.Click("Canvas/SettingPanel/Frame/Content/Music");
        Assert.Same(Art.Icon(Icon.MusicOn), music.sprite);
        Assert.True(sound.MusicEnabled);

        w.Host.PressKey(KeyCode.E);
        Assert.Same(Art.Icon(Icon.SoundOff), effects.sprite);
        Assert.False(sound.EffectsEnabled);
        Assert.False(sound.ForegroundSource.enabled);
        Assert.True(sound.MusicEnabled);
    }

    [Fact]
    public void Back_from_a_level_the_switches_show_the_sound_managers_state()
    {
        using var w = Menu();
        Handler.MusicEnableBtn();
        Assert.False(SoundManager.instance!.MusicEnabled);
        // Leaving and returning starts the menu anew, so its flags have to be taken from the sound
        // manager, whose setting survives the scene change.
        w.Open(SceneNames.Level);
        w.Open(SceneNames.MainMenu);
        Assert.False(Handler.MusicStatus);
        Assert.True(Handler.EffectStatus);
        Assert.Same(Art.Icon(Icon.MusicOff), Handler.MusicButton!.transform.Find("Icon")!.gameObject.GetComponent<Image>()!.sprite);
        Handler.MusicEnableBtn(); // one press turns it back on
        Assert.True(SoundManager.instance!.MusicEnabled);
    }

    [Fact]
    public void A_switch_without_icons_changes_only_the_menus_own_flag()
    {
        using var w = Menu();
        var m = Handler;
        // Without the icons the press still flips MusicStatus but does not reach the sound
        // manager, so the two disagree afterwards.
        m.SoundButtonEnable = m.SoundButtonDisable = null;
        m.MusicEnableBtn();
        Assert.False(m.MusicStatus);
        Assert.True(SoundManager.instance!.MusicEnabled);
    }

    [Fact]
    public void Buttons_click_and_the_links_open_the_store_and_the_privacy_policy()
    {
        using var w = Menu();
        // Sounds played before this point are skipped in the count below, leaving exactly one
        // click for the button and one for the key.
        var clicks = w.Host.Audio.Count;
        w.Host.Click(Main + "/RateUs");
        w.Host.PressKey(KeyCode.P);
        Assert.Equal(new[] { GameSettings.Current.StoreUrl, GameSettings.Current.PrivacyPolicyUrl }, w.Host.Services.OpenedUrls);
        Assert.Equal(2, w.Host.Audio.Skip(clicks).Count(e => e.Clip == GameClips.ButtonClick.name));
    }

    [Fact]
    public void A_link_says_what_it_opened_and_without_a_browser_shows_the_address_to_copy()
    {
        using var w = Menu();
        w.Host.Click(Main + "/RateUs");
        var links = LinkPanel.Instance!;
        Assert.True(links.Said!.gameObject.activeSelf);
        Assert.Equal("The store page opened in your browser", links.SaidText!.text);
        Assert.False(links.IsShowingAddress);
        w.Host.RunSeconds(LinkPanel.SaidSeconds + 0.1);
        Assert.False(links.Said.gameObject.activeSelf);

        // Makes the host refuse to open links, which sends the panel down its other path: showing
        // the address instead of the passing message.
        w.Host.Services.LinksOpen = false;
        w.Host.PressKey(KeyCode.P);
        Assert.True(links.IsShowingAddress);
        Assert.Equal(GameSettings.Current.PrivacyPolicyUrl, links.Address!.text);
        w.Host.PressKey(KeyCode.Return); // Copy
        Assert.Equal(GameSettings.Current.PrivacyPolicyUrl, w.Host.Services.Clipboard);
        Assert.Equal("Copied", links.CopyLabel!.text);
        w.Host.PressKey(KeyCode.Escape);
        Assert.False(links.IsShowingAddress);
        Assert.NotNull(w.Host.Find(Main)); // Esc closed the address, not the game
    }

    [Fact]
    public void Quitting_from_the_exit_panel_saves_the_record()
    {
        var dir = TestWorld.NewDataDir();
        try
        {
            using (var w = Menu(name: "Ann", score: 750, dataDir: dir))
            {
                // Escape opens the exit panel, and both animation stages must finish before its
                // Quit button is clicked.
                w.Host.PressKey(KeyCode.Escape);
                w.Host.Frames(2 * PanelFrames);
                w.Host.Click("Canvas/ExitPanel/Frame/Content/Quit");
                Assert.True(w.Engine.QuitRequested);
                Assert.Null(w.StoredRecord); // the host's shutdown saves it
            }
            // The first world is disposed by now, which is when the record is written. This host
            // reads the same directory and is itself disposed at the end of the try block, before
            // the finally deletes that directory.
            using var again = new HeadlessHost(dir);
            var stored = GameDataFormat.Parse(again.Engine.Prefs.GetString(PrefKeys.GameData));
            Assert.Equal(("Ann", 750, true), (stored.Record!.PlayerName, stored.Record.TotalScores, stored.Record.NameCheck));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Play_saves_then_goes_through_loading_to_level_selection_with_its_interstitial()
    {
        using var w = Menu(name: "Ann");
        w.Ads.Calls.Clear();
        w.Host.Click(Main + "/Play");
        Assert.Contains("\"NameCheck\":true", w.StoredRecord);
        Assert.Equal(SceneNames.Loading, w.ActiveScene);
        Assert.Equal("ShowInterstitial(True)", w.Ads.Calls[0]);
        // Coming from the main menu, the loading screen waits three real seconds, so 3.2 seconds
        // is just past the change to level selection.
        w.Host.RunSeconds(3.2);
        Assert.Equal(SceneNames.Level, w.ActiveScene);
    }

    [Fact]
    public void Keyboard_players_move_through_the_buttons_and_the_focus_is_drawn()
    {
        using var w = Menu(name: "Ann");
        var ui = w.Engine.Ui;
        var navigable = ui.NavigableSelectables().Select(s => s.name).ToList();
        // The order matters as well as the content: Tab follows this list, and buttons inside
        // closed pop-ups are not in it.
        Assert.Equal(new[] { "PlayerCard", "Play", "Settings", "Info", "Shop", "DailyReward", "RateUs", "Exit", "PrivacyPolicy" }, navigable);

        w.Host.PressKey(KeyCode.Tab);
        w.Host.Frames(1); // let the key come up before it goes down again
        w.Host.PressKey(KeyCode.Tab);
        Assert.Equal("Play", ui.Selected!.name);
        // Arrows move by position on the screen and not by the Tab order: Down from Play lands on
        // Shop, passing over Settings and Info in the list.
        w.Host.PressKey(KeyCode.DownArrow);
        Assert.Equal("Shop", ui.Selected!.name);
        var background = ui.Selected.targetGraphic;
        // Selection alone is not enough: the draw list must carry the selected state on the
        // button's own background, or the focus would be invisible.
        Assert.Contains(ui.BuildDrawList(), i => i.Image == background && i.State == SelectableState.Selected);

        w.Host.PressKey(KeyCode.LeftArrow);
        Assert.Equal("Info", ui.Selected!.name);
        w.Host.PressKey(KeyCode.Return);
        Assert.True(Active(w, "Canvas/InfoPanel"));
    }
}
