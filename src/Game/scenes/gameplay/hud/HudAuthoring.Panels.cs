using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

public static partial class HudAuthoring
{
    /// <summary>Local Y of the inventory's sliding card, open and closed, above the panel's bottom.</summary>
    public const float InventoryOpenY = 500f, InventoryClosedY = 700f;
    /// <summary>Local Y of the hint card's middle, in and out.</summary>
    public const float HintInY = 15f, HintOutY = 680f;

    /// <summary>The panels, back to front. Each veil catches the pointer, so nothing under an open panel can be pressed.</summary>
    static void BuildPanels(UIManager ui, ObjectiveHandler objective, GameObject controls)
    {
        var canvas = UiKit.Canvas("Panels", PanelsSort);
        // The panels without a veil (the objective, the inventory) keep clear of the banners; each veil fits its own card.
        canvas.GetComponent<RectTransform>()!.fitFreeArea = true;
        BuildInventory(canvas, ui);
        BuildHint(canvas, ui);
        BuildGameObjective(canvas, ui, objective);
        BuildPin(canvas, ui);
        BuildKeypadDoor(canvas, ui);
        BuildCameraImg(canvas, ui);
        BuildObjective(canvas, ui, objective);
        BuildWatchVideo(canvas, ui);
        BuildLevelFailed(canvas, ui);
        BuildLevelComplete(canvas, ui);
        BuildPause(canvas, ui, controls);
        BuildRateUs(canvas, ui);
        // Declining through the offer's close button ends in the failed panel too.
        ui.OnLevelFailedEvent.AddListener(ui.OnLevelFailedPannelShow);
    }

    static Text Title(Component parent, string text, float fromTop = 22, int size = UiTheme.TitleSize, Color? colour = null)
    {
        var t = UiKit.Text(parent, "Title", text, size, TextAnchor.MiddleCenter, colour ?? UiTheme.Bone, Anchor.TopStrip(size + 18, fromTop, 20));
        t.fontStyle = FontStyle.Bold;
        t.wrap = false;
        return t;
    }

    static Image Veil(Component parent, string name, bool active = false)
    {
        var v = UiKit.DimBackground(parent, name);
        v.gameObject.SetActive(active);
        return v;
    }

    static Button Wire(Button b, Action a) { b.onClick.AddListener(a); return b; }

    static void Shrunk(Component c) => c.transform.localScale = Vector3.Zero;

    static void BuildInventory(Canvas canvas, UIManager ui)
    {
        // A strip that drops from the top, under the menu row; closed, it sits just above the screen.
        // A strip as tall as the reference screen less 20, hung from the top: the slide's heights are counted from its foot.
        var panel = UiKit.Group(canvas, "InventoryPanel", new Anchor(new(0, 1), new(1, 1), new(0.5f, 1), new(0, UiLayout.ReferenceHeight - 20), Vector2.Zero));
        panel.gameObject.AddComponent<PanelLayer>().dims = false;
        var card = UiKit.Panel(panel, "Slide", new Anchor(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(760, 100), new(0, InventoryClosedY)));
        var title = UiKit.Text(card, "Title", "INVENTORY", 24, TextAnchor.MiddleLeft, UiTheme.Amber, Anchor.Left(170, 40, 26));
        title.fontStyle = FontStyle.Bold;
        var contents = UiKit.Text(card, "Contents", "", 21, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Stretch(196, 10, 180, 10));
        card.gameObject.AddComponent<InventoryView>().Contents = contents;
        NotebookView.Build(card);
        var close = Wire(UiKit.Button(card, "CloseButton", "Close", new Vector2(150, 52), Vector2.Zero, KeyCode.I), ui.CloseInventoryPanel);
        BoundKey.Attach(close, Controls.Inventory);
        ClosesWith.Attach(close, Controls.Inventory);
        UiKit.Place(close, Anchor.Right(150, 52, 20));
        close.gameObject.SetActive(false);
        ui.InventoryCloseBtn = close.gameObject;
        ui.InventoryPanel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    static void BuildHint(Canvas canvas, UIManager ui)
    {
        var panel = Veil(canvas, "HintPanel");
        // The card slides in from above the screen: fit it where it comes to rest, with the back row under it.
        panel.rectTransform!.fitContent = new Vector2(700, 2 * (205 - HintInY + 40));
        var card = UiKit.Panel(panel, "Card", Anchor.Centre(700, 300, 0, HintOutY));
        Title(card, "HINT", 22, 34, UiTheme.Amber);
        UiKit.Image(card, "Icon", Art.Icon(Icon.Hint), UiTheme.Amber, Anchor.TopLeft(52, 52, 28, 20));
        ui.HintText = UiKit.Text(card, "Text", "", 26, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Stretch(40, 84, 40, 30));
        var back = UiKit.Group(panel, "BackRow", Anchor.Centre(700, 80, 0, HintInY - 205));
        var backButton = Wire(UiKit.Button(back, "Back", "Back to the house", new Vector2(340, 62), Vector2.Zero, KeyCode.H, ButtonStyle.Primary), ui.OnHintBackButtonClick);
        BoundKey.Attach(backButton, Controls.Hint);
        ClosesWith.Attach(backButton, Controls.Hint);
        back.gameObject.SetActive(false);
        ui.HintPanel = panel.gameObject;
    }

    static void BuildGameObjective(Canvas canvas, UIManager ui, ObjectiveHandler objective)
    {
        var panel = Veil(canvas, "GameObjectivePanel");
        var card = UiKit.Panel(panel, "Card", Anchor.Centre(760, 380));
        Title(card, "OBJECTIVE", 24, 40, UiTheme.Amber);
        objective.ObjDesText = UiKit.Text(card, "Description", "", 28, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Stretch(44, 96, 44, 110));
        ClosesWith.Attach(Wire(UiKit.Button(card, "OK", "Back to it", new Vector2(300, 64), new Vector2(0, -130), KeyCode.Return, ButtonStyle.Primary), ui.OnGameObjectiveOkClick),
            Controls.Objective);
        Shrunk(card);
        ui.GameObjectivePanel = panel.gameObject;
    }

    /// <summary>
    /// The code-entry panel: a card whose children 0, 1 and 3 are the keypad, letters and question
    /// sub-panels (2 is spare), each hidden until a padlock opens it. The code checks sit on the
    /// padlocks; here the panel opens, shows its entry fields and closes.
    /// </summary>
    static void BuildPin(Canvas canvas, UIManager ui)
    {
        var panel = Veil(canvas, "PinPanel");
        var card = UiKit.Panel(panel, "PinCodePanel", Anchor.Centre(560, 560));
        // The checks live on the pin panel's lock; the level content gives it its answers.
        var lockSystem = panel.gameObject.AddComponent<LockSystem>();
        lockSystem.PinCodePanel = card.gameObject;
        var keypad = UiKit.Group(card, ObjectNames.Keypad, Anchor.Stretch());
        Title(keypad, "ENTER THE CODE", 22, 34);
        UiKit.Text(keypad, "Ask", "Three digits open the padlock", 20, TextAnchor.MiddleCenter, UiTheme.BoneDim, Anchor.TopStrip(26, 70, 30));
        var code = UiKit.Panel(keypad, "CodeField", Anchor.TopCentre(300, 64, 104), UiTheme.Track);
        var codeText = UiKit.Text(code, "Code", "", 36, TextAnchor.MiddleCenter, UiTheme.Bone);
        codeText.fontStyle = FontStyle.Bold;
        codeText.wrap = false;
        lockSystem.Code = codeText;
        var cells = KeypadCells();
        var ok = Wire(UiKit.Button(keypad, ObjectNames.Ok, "OK", KeypadKey, cells[11], KeyCode.Return, ButtonStyle.Primary), lockSystem.OKbtn);
        // A wrong code sets the clown loose, so a slip must be mendable without a keyboard too.
        EraseButton(keypad, cells[9], codeText, ok);
        for (var i = 0; i < 11; i++)
        {
            if (i == 9) continue;
            var digit = i == 10 ? 0 : i + 1;
            var b = UiKit.Button(keypad, ObjectNames.Digit(digit), digit.ToString(System.Globalization.CultureInfo.InvariantCulture), KeypadKey, cells[i], KeyCode.Alpha0 + digit);
            // A clicked digit would stay selected and take Return as another press; hand Return to OK.
            Wire(b, () => { KeypadKeys.Click(); lockSystem.SetCode(digit); Engine.CurrentOrNull?.Ui.Select(ok); });
        }
        var keys = keypad.gameObject.AddComponent<KeypadKeys>();
        keys.Digit = lockSystem.SetCode;
        keys.Ok = lockSystem.OKbtn;
        keys.Code = codeText;
        keys.Backspace = false; // the Del button carries the key
        keypad.gameObject.SetActive(false);
        var letters = UiKit.Group(card, "Letters", Anchor.Stretch());
        Title(letters, "THE PASSWORD", 22, 34);
        UiKit.Text(letters, "Ask", "One word opens this padlock.\nType it, then try it.", 22, TextAnchor.MiddleCenter, UiTheme.BoneDim, Anchor.TopStrip(70, 96, 40));
        lockSystem.AlphaCode = UiKit.InputField(letters, "AlphaCode", "type the word", new Vector2(400, 64), new Vector2(0, 10), 16);
        Wire(UiKit.Button(letters, ObjectNames.Ok, "Try it", new Vector2(220, 64), new Vector2(0, -100), KeyCode.Return, ButtonStyle.Primary), lockSystem.OKAphapassbtn);
        letters.gameObject.SetActive(false);
        UiKit.Group(card, "Spare", Anchor.Stretch()).gameObject.SetActive(false);
        var question = UiKit.Group(card, "Question", Anchor.Stretch());
        Title(question, "ANSWER ME", 22, 34);
        UiKit.Text(question, "Ask", "", 24, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Stretch(40, 90, 40, 300));
        lockSystem.QuestionAns = UiKit.InputField(question, "QuestionAns", "your answer", new Vector2(260, 64), new Vector2(0, -20), 4);
        Wire(UiKit.Button(question, ObjectNames.Ok, "Answer", new Vector2(220, 64), new Vector2(0, -130), KeyCode.Return, ButtonStyle.Primary), lockSystem.OKquesbtn);
        question.gameObject.SetActive(false);
        void Close()
        {
            lockSystem.ClosePinPanel();
            ui.OnPinPanelClose();
        }
        var close = Wire(UiKit.CloseButton(card, ObjectNames.Close, 56, Anchor.TopRight(56, 56, 14, 14)), Close);
        ClosesWith.Attach(close, Controls.Lock, Controls.Code);
        var typedWord = letters.gameObject.AddComponent<TypedAnswer>();
        (typedWord.Field, typedWord.Submit, typedWord.Close) = (lockSystem.AlphaCode, lockSystem.OKAphapassbtn, Close);
        var typedAnswer = question.gameObject.AddComponent<TypedAnswer>();
        (typedAnswer.Field, typedAnswer.Submit, typedAnswer.Close) = (lockSystem.QuestionAns, lockSystem.OKquesbtn, Close);
        ui.PinPanel = panel.gameObject;
    }

    /// <summary>The keys of both keypads: wide enough for "OK" beside its key cap.</summary>
    static readonly Vector2 KeypadKey = new(128, 66);

    /// <summary>Centres of a 3 x 4 keypad (1-9, back, 0, OK) under a code field near the card's top.</summary>
    static Vector2[] KeypadCells()
        => UiKit.Grid(12, 3, KeypadKey, new Vector2(14, 10)).Select(c => c + new Vector2(0, -84)).ToArray();

    static void BuildCameraImg(Canvas canvas, UIManager ui)
    {
        // A still from the house's own camera: grain-dark frame, viewfinder corners, a red REC.
        var shot = UiKit.Image(canvas, "CameraImg", ImageShape.Rectangle, new Color(0.02f, 0.03f, 0.02f, 0.86f), Anchor.Stretch());
        shot.raycastTarget = true;
        foreach (var (x, y) in new[] { (0f, 1f), (1f, 1f), (0f, 0f), (1f, 0f) })
        {
            var place = new Anchor(new(x, y), new(x, y), new(x, y), new(90, 90), new((x == 0 ? 1 : -1) * 60, (y == 0 ? 1 : -1) * 60));
            var corner = UiKit.Image(shot, "Corner", ImageShape.Rectangle, Color.clear, place);
            corner.outline = 4;
            corner.outlineColor = UiTheme.Bone.WithAlpha(0.8f);
        }
        UiKit.Image(shot, "Rec", ImageShape.Circle, UiTheme.BloodBright, Anchor.TopLeft(26, 26, 120, 86));
        UiKit.Text(shot, "RecText", "REC", 30, TextAnchor.MiddleLeft, UiTheme.Bone, Anchor.TopLeft(120, 40, 158, 79)).fontStyle = FontStyle.Bold;
        UiKit.Text(shot, "Stamp", "CAM 04   ·   HALL   ·   03:12 AM", 24, TextAnchor.MiddleRight, UiTheme.Bone, Anchor.TopRight(520, 40, 120, 79));
        var caught = UiKit.Text(shot, "Caught", "CAUGHT ON CAMERA", 64, TextAnchor.MiddleCenter, UiTheme.BloodBright, Anchor.Centre(1000, 100, 0, 20));
        caught.fontStyle = FontStyle.Bold;
        UiKit.Text(shot, "Line", "It saw you. It knows where you are.", 28, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Centre(1000, 50, 0, -50));
        shot.gameObject.SetActive(false);
        ui.CameraImg = shot.gameObject;
    }

    static void BuildObjective(Canvas canvas, UIManager ui, ObjectiveHandler objective)
    {
        // No veil: the opening shot plays behind the card.
        var panel = UiKit.Group(canvas, "ObjectivePannel", Anchor.Stretch());
        panel.gameObject.AddComponent<PanelLayer>().dims = false;
        // Three lines of the typed objective: the longer levels' need them all.
        var card = UiKit.Panel(panel, "Card", Anchor.BottomCentre(860, 244, 36));
        Title(card, "OBJECTIVE", 16, 30, UiTheme.Amber);
        objective._text = UiKit.Text(card, "Typed", "", 26, TextAnchor.UpperLeft, UiTheme.Bone, Anchor.Stretch(36, 62, 36, 78));
        var ok = Wire(UiKit.Button(card, "OK", "Got it", new Vector2(200, 54), Vector2.Zero, KeyCode.Return, ButtonStyle.Primary), ui.ObjectPannelOKBtnClick);
        ClosesWith.Attach(ok, Controls.Objective);
        UiKit.Place(ok, Anchor.BottomRight(200, 54, 24, 18));
        objective.OkButton = ok.gameObject;
        Shrunk(card);
        ui.ObjectivePannel = panel.gameObject;
    }

    static void BuildWatchVideo(Canvas canvas, UIManager ui)
    {
        var panel = Veil(canvas, "WatchVideoPannel");
        // The card grows to 0.8, so it is laid out a quarter larger.
        var card = UiKit.Panel(panel, "Card", Anchor.Centre(820, 560));
        UiKit.Image(card, "Icon", Art.Icon(Icon.Clock), UiTheme.BloodBright, Anchor.TopCentre(110, 110, 26));
        Title(card, "TIME'S UP", 146, 56, UiTheme.BloodBright);
        UiKit.Text(card, "Offer", "It's still out there. Watch a short video\nand get 80 more seconds to escape.", 32, TextAnchor.MiddleCenter, UiTheme.Bone,
            Anchor.Stretch(50, 226, 50, 214));
        var watch = Wire(UiKit.Button(card, "Watchvideo", "Watch video  +80 s", new Vector2(480, 84), new Vector2(0, -130), KeyCode.V, ButtonStyle.Accent), ui.WatchVideoAd);
        var no = Wire(UiKit.Button(card, ObjectNames.NoThanks, "No thanks", new Vector2(300, 66), new Vector2(0, -228), KeyCode.N, ButtonStyle.Ghost), ui.nothanks);
        var handler = panel.gameObject.AddComponent<WatchVideos>();
        handler.BG = card.gameObject;
        handler.Watchvideo = watch.gameObject;
        handler.Nothanks = no.gameObject;
        var close = Wire(UiKit.CloseButton(card, "Close", 64, Anchor.TopRight(64, 64, 18, 18)), handler.ClosePanel);
        ClosesWith.Attach(close);
        Shrunk(watch);
        Shrunk(no);
        Shrunk(card);
        ui.WatchVideoPannel = panel.gameObject;
    }

    static void BuildLevelFailed(Canvas canvas, UIManager ui)
    {
        var panel = Veil(canvas, "LevelFailedPannel");
        var card = UiKit.Panel(panel, "Card", Anchor.Centre(640, 440));
        Title(card, "YOU DIDN'T MAKE IT", 34, 48, UiTheme.BloodBright);
        UiKit.Text(card, "Message", "The house keeps you for tonight.\nTry again, or leave while you still can.", 26, TextAnchor.MiddleCenter, UiTheme.Bone,
            Anchor.Stretch(40, 112, 40, 190));
        var restart = Wire(UiKit.Button(card, "Restart", "Try again", new Vector2(340, 70), new Vector2(0, -62), KeyCode.R, ButtonStyle.Primary), ui.OnRestartLevel);
        // Enter takes the panel's first choice, as it took the win panel's Collect.
        restart.extraHotkeys.Add(KeyCode.Return);
        var menu = Wire(UiKit.Button(card, "MainMenu", "Main menu", new Vector2(340, 62), new Vector2(0, -148), KeyCode.M), ui.OnMainMenuButtonClick);
        var handler = panel.gameObject.AddComponent<levelFailedHandler>();
        handler.lvlFailedPannel = card.gameObject;
        handler.RestartBtn = restart.gameObject;
        handler.MainMenuBtn = menu.gameObject;
        ui.LevelFailedPannel = panel.gameObject;
    }

    static void BuildLevelComplete(Canvas canvas, UIManager ui)
    {
        var panel = Veil(canvas, "LevelCompletePannel");
        var handler = panel.gameObject.AddComponent<LevelCompleteHandler>();

        var page1 = UiKit.Panel(panel, "lvlComPanel1", Anchor.Centre(640, 460));
        Title(page1, "YOU ESCAPED", 34, 52, UiTheme.Amber);
        UiKit.Text(page1, "Subtitle", "The night is over, for now.", 26, TextAnchor.MiddleCenter, UiTheme.BoneDim, Anchor.TopStrip(40, 112, 30));
        var score = UiKit.Group(page1, "Score", Anchor.Centre(400, 100, 0, 10));
        UiKit.Image(score, "Coin", Art.Icon(Icon.Coin), UiTheme.Amber, Anchor.Left(84, 84, 40));
        handler.ScoreText = UiKit.Text(score, "ScoreText", "0", 64, TextAnchor.MiddleLeft, UiTheme.Bone, Anchor.Stretch(150, 0, 0, 0));
        handler.ScoreText.fontStyle = FontStyle.Bold;
        var collect = Wire(UiKit.Button(page1, "Collect", "Collect", new Vector2(300, 72), new Vector2(0, -150), KeyCode.Return, ButtonStyle.Accent), handler.Collectbutton);
        handler.Collect = collect.gameObject;

        var page2 = UiKit.Panel(panel, "lvlComPanel2", Anchor.Centre(640, 460));
        Title(page2, "WHERE TO NOW?", 34, 44, UiTheme.Bone);
        var next = Wire(UiKit.Button(page2, "NextLevel", "Next", new Vector2(340, 72), new Vector2(0, 40), KeyCode.N, ButtonStyle.Primary), ui.OnNextLevel);
        // Enter after Enter: Collect, then on to the next level (while Next can be pressed).
        next.extraHotkeys.Add(KeyCode.Return);
        var restart = Wire(UiKit.Button(page2, "Restart", "Play again", new Vector2(340, 64), new Vector2(0, -50), KeyCode.R), ui.OnRestartLevel);
        var menu = Wire(UiKit.Button(page2, "MainMenu", "Main menu", new Vector2(340, 64), new Vector2(0, -134), KeyCode.M), ui.OnMainMenuButtonClick);
        page2.gameObject.SetActive(false);

        handler.lvlComPanel1 = page1.gameObject;
        handler.lvlComPanel2 = page2.gameObject;
        handler.NextLevelBtn = next.gameObject;
        handler.RestartBtn = restart.gameObject;
        handler.MainMenuBtn = menu.gameObject;
        ui.LevelCompletePannel = panel.gameObject;
    }

    /// <summary>The pause card's size; its foot row holds Options and Report a problem.</summary>
    public static readonly Vector2 PauseCard = new(540, 480);
    /// <summary>Where the foot row's two buttons stand on the pause card.</summary>
    public const float PauseFootY = -175f, PauseFootX = 122f;
    public static readonly Vector2 PauseFootButton = new(228, 46);

    /// <summary>
    /// Children: 0 the card, 1 its key hints, 2 to 4 the slots that pulse; each slot holds the
    /// button that grows in, so the pulse and the grow never fight over one scale.
    /// </summary>
    static void BuildPause(Canvas canvas, UIManager ui, GameObject controls)
    {
        var panel = Veil(canvas, "PausePannel");
        var card = UiKit.Panel(panel, "BG", Anchor.Centre(PauseCard.X, PauseCard.Y));
        Title(card, "PAUSED", 30, 52);
        var keys = UiKit.KeyHints(panel, "Keys", Anchor.Centre(1000, KeyHintRow.LineHeight(18), 0, -PauseCard.Y / 2 - 46), 18,
            KeyHint.Key("resume", KeyCode.Escape), KeyHint.Key("restart", KeyCode.R), KeyHint.Key("main menu", KeyCode.M));
        keys.Spacing = 30f;
        var rows = new (string slot, string name, string label, KeyCode key, ButtonStyle style, Action click, float y)[]
        {
            ("ResumeSlot", "Resume", "Resume", KeyCode.Escape, ButtonStyle.Primary, ui.OnGameResume, 110),
            ("RestartSlot", "Restart", "Restart level", KeyCode.R, ButtonStyle.Normal, ui.OnRestartLevel, 20),
            ("MenuSlot", "MainMenu", "Main menu", KeyCode.M, ButtonStyle.Normal, ui.OnMainMenuButtonClick, -70),
        };
        var handler = panel.gameObject.AddComponent<PausePannelHandler>();
        var made = new GameObject[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var (slotName, name, label, key, style, click, y) = rows[i];
            var slot = UiKit.Group(panel, slotName, Anchor.Centre(360, 76, 0, y - 20));
            var b = Wire(UiKit.Button(slot, name, label, new Vector2(340, 70), Vector2.Zero, key, style), click);
            Shrunk(b);
            made[i] = b.gameObject;
        }
        made[0].GetComponent<Button>()!.onClick.AddListener(handler.OnPausePannelClose);
        var resume = ClosesWith.Attach(made[0].GetComponent<Button>()!, Controls.Pause);
        // Enter takes the first choice, as on the end panels; a button the player moved to with Tab takes it first.
        resume.alsoKeys = [KeyCode.Return];
        resume.Refresh();
        handler.BG = card.gameObject;
        handler.Resume = made[0];
        handler.Restart = made[1];
        handler.MainMenu = made[2];
        Shrunk(card);
        controls.transform.Find("PauseButton")?.gameObject.GetComponent<Button>()?.onClick.AddListener(handler.OnPausePannelOpen);
        ui.PausePannel = panel.gameObject;
    }

    static void BuildRateUs(Canvas canvas, UIManager ui)
    {
        var panel = Veil(canvas, "RateUsPanel");
        var card = UiKit.Panel(panel, "Card", Anchor.Centre(620, 380));
        Title(card, "ENJOYING THE HOUSE?", 30, 40, UiTheme.Amber);
        var stars = UiKit.Grid(5, 5, new Vector2(56, 56), new Vector2(12, 0));
        for (var i = 0; i < stars.Length; i++)
            UiKit.Image(card, "Star" + i, Art.Icon(Icon.Star), UiTheme.Amber, Anchor.Centre(56, 56, stars[i].X, 40));
        UiKit.Text(card, "Ask", "A few stars help other brave souls find it.", 24, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Centre(560, 40, 0, -20));
        Wire(UiKit.Button(card, "Rate", "Rate us", new Vector2(240, 64), new Vector2(-130, -120), KeyCode.Return, ButtonStyle.Accent), ui.RateUsBtn);
        ClosesWith.Attach(Wire(UiKit.Button(card, "Later", "Later", new Vector2(200, 64), new Vector2(130, -120), KeyCode.Escape, ButtonStyle.Ghost), ui.OnLaterRateUsButtonClick));
        Shrunk(card);
        ui.RateUsPanel = panel.gameObject;
    }
}
