/*
 * Plays a headless game from start-up to a completed level and gathers layout faults along the
 * way. Run makes one tour per window size through At, which boots a separate game and calls Walk;
 * Walk's stages must keep their order, as each starts in the scene the one before it left. Stages
 * open a panel by calling its handler or invoking its button, pass it to Check, then close it.
 * Check lets the screen settle, inspects it and appends to Faults and Screens, from which Run
 * prints. Waits are bounded in frames, and a wait that runs out does not stop the tour.
 */
using Marbleton.Platform;
using Marbleton.Platform.Ads;

namespace Marbleton.Game.Ui;

/// <summary>
/// The UI audit (--ui-audit): a headless game that opens every panel and page in turn, the way
/// the game opens them, so each comes with the ads its placements show at that moment, and
/// checks each with <see cref="UiAudit"/>, at three window sizes. Every ad fills at once, so every
/// banner a placement asks for is on screen. One line per fault, then "ui-audit: N panels, M faults".
/// </summary>
public sealed class UiAuditTour
{
    /// <summary>
    /// Used when Run is given no sizes. Two are 16:9 and the last is 4:3, so layouts are also tried
    /// on a squarer window.
    /// </summary>
    public static readonly (int W, int H)[] Sizes = [(1280, 720), (1920, 1080), (1024, 768)];

    /// <summary>
    /// At disposes the host before it returns the tour, so a finished tour is good only for reading
    /// its results, not for further stepping.
    /// </summary>
    readonly HeadlessHost host;
    /// <summary>
    /// Starts each fault line, as in "1280x720 main menu: ...", so the same fault at two sizes can
    /// be told apart.
    /// </summary>
    readonly string size;
    /// <summary>
    /// Repeats are dropped within one inspection only: a fault that shows on two screens is listed
    /// twice, under each screen's name.
    /// </summary>
    public readonly List<string> Faults = new();
    /// <summary>Each screen checked, with the texts that stood on it.</summary>
    public readonly List<(string Screen, IReadOnlyList<string> Texts)> Screens = new();
    /// <summary>
    /// Counts inspections rather than distinct panels: the options' keys page alone adds three, as
    /// shown, waiting for a key and refusing one.
    /// </summary>
    public int Panels => Screens.Count;

    Engine E => host.Engine;

    UiAuditTour(HeadlessHost host, int w, int h)
    {
        this.host = host;
        size = $"{w}x{h}";
    }

    /// <summary>Runs the audit at every size; writes each fault and the last line; returns the number of faults.</summary>
    public static int Run(TextWriter output, IEnumerable<(int W, int H)>? sizes = null)
    {
        // Both totals run over the sizes. A tour's faults are written once it has finished, so an
        // exception in a later tour leaves the earlier lines in the output but no closing line.
        var panels = 0;
        var faults = 0;
        foreach (var (w, h) in sizes ?? Sizes)
        {
            var tour = At(w, h);
            foreach (var f in tour.Faults) output.WriteLine(f);
            panels += tour.Panels;
            faults += tour.Faults.Count;
        }
        output.WriteLine($"ui-audit: {panels} panels, {faults} faults");
        return faults;
    }

    /// <summary>The whole tour at one window size, in a game of its own with fresh saves.</summary>
    public static UiAuditTour At(int w, int h)
    {
        // The random name keeps saves of another run, finished or still going, out of this game,
        // so first-visit screens such as the name prompt come up.
        var dir = Path.Combine(Path.GetTempPath(), "marbleton-ui-audit-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes its directory.
            using var host = new HeadlessHost(dir, seed: 1);
            var e = host.Engine;
            // Has to come before Settings and the tour's searches, which go through
            // Engine.Current.
            e.MakeCurrent();
            e.ScreenWidth = w;
            e.ScreenHeight = h;
            // Set ahead of the boot, so the ad settings are in place before the first scene asks
            // for a banner.
            GameSettings.Current = Settings();
            var tour = new UiAuditTour(host, w, h);
            GameBoot.Start(e, new BootOptions { Headless = true, Seed = 1 });
            tour.Walk();
            return tour;
        }
        finally
        {
            // A directory that can't be deleted for these two reasons is left behind; the tour's
            // result matters more than the clean-up.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The shipped settings with every ad filling quickly: the worst case of what is on screen.</summary>
    static GameSettings Settings()
    {
        var s = GameSettings.Load(null, Engine.Current.Log);
        foreach (var n in new[] { s.SimulatedAds.NetworkA, s.SimulatedAds.NetworkB })
        {
            n.FillRate = 1;
            n.LoadLatencySeconds = 0.3;
        }
        return s;
    }

    // ---- stepping ----

    void Seconds(double s) => host.RunSeconds(s);

    /// <summary>
    /// Turns seconds into a frame limit at 60 a second, so the default 15 allows 900 frames. The
    /// callers here ignore the result: after a time-out the next Check inspects whatever is on
    /// screen.
    /// </summary>
    bool Until(Func<bool> done, double seconds = 15) => host.RunUntil(done, (int)(seconds * 60));

    /// <summary>Lets what was opened come to rest: its tweens done and no full-screen ad over it.</summary>
    void Settle()
    {
        // The frames before the wait give a newly opened panel time to start its tweens; without
        // them the condition could hold before anything has moved.
        host.Frames(12);
        Until(() => !E.Tweens.AnyEnding && !AdSimulation.For(E).IsShowingAd, 12);
        host.Frames(2);
    }

    /// <summary>
    /// Pass settle as false for what would be gone after settling, such as a brief message, or for
    /// a screen to be checked while a full-screen ad is up, since Settle waits for that ad to end.
    /// </summary>
    void Check(string screen, bool settle = true)
    {
        if (settle) Settle();
        Faults.AddRange(UiAudit.Inspect(E, $"{size} {screen}", out var texts));
        Screens.Add((screen, texts));
    }

    /// <summary>
    /// Returns the first match in the engine's order of live objects, skipping those switched off
    /// themselves or through a parent; null when there is none.
    /// </summary>
    static T? Find<T>() where T : Component
    {
        foreach (var go in Engine.Current.LiveObjects)
            if (go.activeInHierarchy && go.GetComponent<T>() is { } c) return c;
        return null;
    }

    /// <summary>
    /// Invokes the click handlers directly, with no pointer involved, so a button under another
    /// element still responds. A null or destroyed button is passed over silently, and the Check
    /// that follows then sees the screen unchanged.
    /// </summary>
    static void Press(Button? b) { if (b.IsAlive()) b.onClick.Invoke(); }

    /// <summary>
    /// The path is relative to the root. Null comes back for a dead root, a path that leads nowhere
    /// or an object without a Button, and Press accepts it.
    /// </summary>
    static Button? ButtonAt(GameObject? root, string path)
        => root.IsAlive() ? root.transform.Find(path)?.gameObject.GetComponent<Button>() : null;

    // ---- the tour ----

    void Walk()
    {
        StartUp();
        MainMenu();
        LevelSelection();
        Play();
    }

    void StartUp()
    {
        Until(() => E.Scenes.ActiveSceneName == StartupScene.SceneName);
        // The start-up banner and big banner come at 3 s.
        Seconds(4);
        Check("start-up");
        var first = FirstRunPanel.Build();
        Check("first run");
        first.Choose(comfort: false);
    }

    void MainMenu()
    {
        // The scene's name alone is not enough: the handler must be alive too, because the next
        // line uses it without a null check.
        Until(() => E.Scenes.ActiveSceneName == SceneNames.MainMenu && MainMenuHandler.instance.IsAlive(), 20);
        var menu = MainMenuHandler.instance!;
        // The first visit asks for a name.
        Check("main menu, name");
        menu.CloseNameBtn();
        Check("main menu");
        Press(menu.DailyRewardButton);
        Check("main menu, daily reward collected");
        Seconds(4);
        Check("main menu, daily reward to come");

        // The headless host has switches for a failing browser and clipboard. Each is turned back
        // on after its check, or later link screens would show the failure as well.
        var links = (HeadlessServices)E.Host;
        menu.RateUsBtn();
        Check("main menu, rate us opened");
        links.LinksOpen = false;
        menu.PrivacyPolicyBtn();
        Check("main menu, privacy policy without a browser");
        LinkPanel.Instance?.Copy();
        Check("main menu, privacy policy address copied");
        links.ClipboardWorks = false;
        LinkPanel.Instance?.Copy();
        Check("main menu, privacy policy address not copied");
        links.ClipboardWorks = true;
        LinkPanel.Instance?.Close();
        links.LinksOpen = true;
        Settle();

        menu.OpenSettingsBtn();
        Check("main menu, settings");
        // Looked up before the button is pressed, when the panel may still be inactive, hence the
        // second search.
        var options = Find<OptionsPanelHandler>() ?? FindInactive<OptionsPanelHandler>();
        Press(menu.SettingPanel?.transform.Find("Frame/Content/Options")?.gameObject.GetComponent<Button>());
        if (options is not null) Options(options, "main menu");
        menu.CloseSettingsBtn();
        Settle();

        menu.OpenInfoBtn();
        Check("main menu, how to play");
        menu.CloseInfoBtn();
        Settle();
        menu.OpenShopBtn();
        Check("main menu, shop");
        menu.CloseShopBtn();
        Settle();
        menu.OpenExitPanel();
        Check("main menu, exit");
        menu.CloseExitPanel();
        Settle();
    }

    /// <summary>
    /// Does not look at the active state at all, so it can return an active component as well as an
    /// inactive one.
    /// </summary>
    static T? FindInactive<T>() where T : Component
    {
        foreach (var go in Engine.Current.LiveObjects)
            if (go.GetComponent<T>() is { } c) return c;
        return null;
    }

    void Options(OptionsPanelHandler options, string over)
    {
        // The caller's button press may already have opened the panel; the pause menu's options
        // are not toured through here.
        if (!options.IsOpen) options.Open();
        for (var i = 0; i < options.Pages.Count; i++)
        {
            options.ShowPage(i);
            Check($"{over}, options {options.Pages[i].name}");
        }
        var keys = options.Pages.FindIndex(p => p.name == "KeysPage");
        if (keys >= 0)
        {
            options.ShowPage(keys);
            options.BeginRebind(Controls.Code);
            Check($"{over}, options KeysPage waiting for a key");
            // Offers the key already bound to Door for the Code action, which makes a conflict and
            // brings up the refusal.
            options.Rebind(Controls.Of(E).KeyOf(Controls.Door));
            Check($"{over}, options KeysPage, a key refused");
        }
        options.ShowPage(0);
        options.Close();
        Settle();
    }

    void LevelSelection()
    {
        // The loading screen passes while the play button's interstitial is up: it is checked under it.
        MainMenuHandler.instance?.PlayBtn();
        Until(() => E.Scenes.ActiveSceneName == SceneNames.Loading, 20);
        host.Frames(5);
        Check("loading, to level selection", settle: false);
        Until(() => E.Scenes.ActiveSceneName == SceneNames.Level && LevelHandler.Instance.IsAlive(), 20);
        Check("level selection");
        var levels = LevelHandler.Instance!;
        // Needs at least six entries; with fewer, nothing is pressed and the check inspects level
        // selection as it stands.
        Press(levels.WatchVideoButton.Length > 5 ? levels.WatchVideoButton[5] : null);
        Check("level selection, watch a video?");
        LevelUnlockConfirm.Instance?.Cancel();
        Settle();
        levels.ChangeLevel(2);
        Until(() => E.Scenes.ActiveSceneName == SceneNames.Loading, 20);
        host.Frames(2);
        Check("loading, to a level", settle: false);
    }

    /// <summary>
    /// Read afresh on each use. A local copy goes stale when the scene reloads, as in EndOfLevel.
    /// </summary>
    UIManager Hud => UIManager.Instance!;

    void Play()
    {
        Until(() => E.Scenes.ActiveSceneName == SceneNames.GamePlay && UIManager.Instance.IsAlive(), 30);
        // The objective is typed while the opening shot plays.
        Seconds(5.5);
        Check("level 2, objective");
        Until(() => GamePlayHandler.instance?.ControlUi?.GetComponent<Canvas>() is { enabled: true }, 20);
        InPlay("level 2");
        Panels2();
        EndOfLevel();
    }

    void InPlay(string level)
    {
        Check($"{level}, in play");
        var hud = Hud;
        // Every offer the look-at, the pickup and the keypad door can make, at once.
        var look = GamePlayHandler.instance?.Player?.GetComponentInChildren<ChangeDot>();
        // The look-at component is switched off while the prompts are forced on, so it can't
        // change them before the check; it is switched on again afterwards.
        if (look is not null) look.enabled = false;
        foreach (var b in new[] { hud.OpenDoorBtn, hud.LockButton, hud.PickObjbtn, hud.PinButton }) if (b.IsAlive()) b.SetActive(true);
        Check($"{level}, in play, every prompt");
        foreach (var b in new[] { hud.OpenDoorBtn, hud.LockButton, hud.PickObjbtn, hud.PinButton }) if (b.IsAlive()) b.SetActive(false);
        if (HudFeedback.Instance is { } f)
        {
            f.SayShutDoor = LockedDoor.Why(DoorKind.KeyDoor, keyHeld: false);
            f.Took(PlayerManager.SmallKeyName, 1, 2);
            f.Wrong();
            Seconds(0.2);
            Check($"{level}, in play, what was taken and a wrong code", settle: false);
            f.SayShutDoor = null;
        }
        if (look is not null) look.enabled = true;

        // Notify has to follow each change of layout for listeners to pick it up. The layout is
        // put back to Desktop at the end, so later panels are checked in that one.
        GameOptions.Current.ControlsLayout = ControlsLayout.Touch;
        GameOptions.Current.Notify();
        foreach (var b in new[] { hud.OpenDoorBtn, hud.LockButton, hud.PickObjbtn, hud.PinButton }) if (b.IsAlive()) b.SetActive(true);
        if (look is not null) look.enabled = false;
        Check($"{level}, in play, touch layout");
        foreach (var b in new[] { hud.OpenDoorBtn, hud.LockButton, hud.PickObjbtn, hud.PinButton }) if (b.IsAlive()) b.SetActive(false);
        if (look is not null) look.enabled = true;
        GameOptions.Current.ControlsLayout = ControlsLayout.Desktop;
        GameOptions.Current.Notify();
        Settle();
    }

    void Panels2()
    {
        // Each panel is closed and settled before the next opens, since the audit checks only what
        // stands over the top veil and leftovers would mix into the next result.
        var hud = Hud;
        hud.OPenInventoryPanelClick();
        Check("level 2, inventory");
        hud.CloseInventoryPanel();
        Settle();

        hud.Help();
        Check("level 2, help");
        hud.CloseHelp();
        Settle();

        hud.OnHintPanelShow();
        Check("level 2, hint");
        hud.OnHintBackButtonClick();
        Settle();

        hud.OnGameObjectiveBtnClick();
        Check("level 2, objective in play");
        hud.OnGameObjectiveOkClick();
        Settle();

        var pin = hud.PinPanel?.GetComponent<LockSystem>();
        if (pin is not null)
        {
            foreach (var (open, name) in new (Action, string)[] { (pin.OpenPinPanel, "keypad"), (pin.OpenAlfapasswordPanel, "password"), (pin.OpenQuestionPanel, "question") })
            {
                open();
                Check($"level 2, padlock {name}");
                pin.ClosePinPanel();
                hud.OnPinPanelClose();
                Settle();
            }
        }
        if (hud.KeypadDoorPanel.IsAlive())
        {
            hud.KeypadDoorPanel.SetActive(true);
            Check("level 2, keypad door");
            HudFeedback.Instance?.Wrong();
            Check("level 2, keypad door, wrong code", settle: false);
            hud.KeypadDoorPanel.SetActive(false);
            Settle();
        }
        var player = GamePlayHandler.instance?.Player?.GetComponent<PlayerManager>();
        if (player is not null)
        {
            // Checked 1.2 seconds in, while the note is up; the 6 seconds after the check let it
            // pass before the next panel.
            player.PasswordShow();
            Seconds(1.2);
            Check("level 2, the password note", settle: false);
            Seconds(6);
        }
        if (hud.ClueCaption.IsAlive() && hud.ClueCaption.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } clue)
        {
            // Puts a full sentence in the caption so that its box is tried with a long text.
            clue.text = "The hall clock stopped at 4:17, the night the clown came in.";
            hud.ClueCaption.SetActive(true);
            Check("level 2, a clue read out");
            hud.ClueCaption.SetActive(false);
        }

        // The pause button runs the pause and its animator.
        Press(ButtonAt(GamePlayHandler.instance?.ControlUi, "PauseButton"));
        Check("level 2, pause");
        var options = FindInactive<OptionsPanelHandler>();
        if (options is not null)
        {
            options.Open();
            Check("level 2, pause, options");
            options.Close();
        }
        Press(hud.PausePannel?.GetComponent<PausePannelHandler>()?.Resume?.GetComponent<Button>());
        Settle();

        hud.RateUsPanelShow();
        Check("level 2, rate us");
        ((HeadlessServices)E.Host).LinksOpen = false;
        hud.RateUsBtn();
        Check("level 2, rate us without a browser");
        LinkPanel.Instance?.Close();
        ((HeadlessServices)E.Host).LinksOpen = true;
        hud.OnLaterRateUsButtonClick();
        Settle();
    }

    void EndOfLevel()
    {
        var hud = Hud;
        hud.WatchVideoPanel();
        Check("level 2, time-up offer");
        hud.nothanks();
        Check("level 2, level failed");

        hud.OnRestartLevel();
        // The scene has the same name before and after a restart, so the wait also asks for a
        // UIManager other than the old one; otherwise it would end at once on the level being
        // left.
        Until(() => E.Scenes.ActiveSceneName == SceneNames.GamePlay && UIManager.Instance.IsAlive() && UIManager.Instance != hud, 30);
        Until(() => GamePlayHandler.instance?.ControlUi?.GetComponent<Canvas>() is { enabled: true }, 20);
        hud = Hud;
        hud.CameraImg?.SetActive(true);
        Check("level 2, caught on camera", settle: false);
        hud.CameraImg?.SetActive(false);
        hud.OnLevelCompletePannelShow();
        Check("level 2, level complete");
        hud.LevelCompletePannel?.GetComponent<LevelCompleteHandler>()?.Collectbutton();
        Check("level 2, level complete, where to now");
    }
}
