using System.Globalization;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The main menu's controller: the player's name and coins, a name prompt on the first visit, the
/// name, settings, info, shop and exit pop-ups with their grow and shrink animations, the music and
/// effects switches, the rate-us and privacy links, the daily reward and the play button. Every
/// public handler is bound to a button where the scene is authored.
/// </summary>
public sealed partial class MainMenuHandler : MonoBehaviour
{
    /// <summary>Longest name the name panel takes; the panel shows the count.</summary>
    public const int NameLengthLimit = 20;
    /// <summary>The info panel's frame stops short of full size.</summary>
    public const float InfoFrameScale = 0.78502f;
    const float PanelSeconds = 0.6f;

    /// <summary>The live main-menu controller; set by the first one created while none is alive.</summary>
    public static MainMenuHandler? instance => Singleton<MainMenuHandler>.Value;

    public GameData? Gdata;
    public GameObject? MainPanel;
    public GameObject? InfoPanel;
    public GameObject? NamePanel;
    public GameObject? SettingPanel;
    public GameObject? ShopPanel;
    public GameObject? ExitPanel;
    public Button? PlayButton;
    public Button? EffectsButton;
    public Button? MusicButton;
    public Button? SaveNamebtn;
    public Button? DailyRewardButton;
    public Text? NameTextMain;
    /// <summary>What the player has typed in the name panel.</summary>
    public Text? NameTextInChangeName;
    public Text? CoinText;
    public Image? Logo;
    public Sprite? EffectButtonEnable;
    public Sprite? EffectButtonDisable;
    public Sprite? SoundButtonEnable;
    public Sprite? SoundButtonDisable;
    bool musicStatus = true;
    bool effectStatus = true;
    /// <summary>The store page (a setting).</summary>
    public string RateUsAndriod = "";
    public string privacyPolicy = "";

    /// <summary>The name panel's text field; what it holds is mirrored into <see cref="NameTextInChangeName"/>.</summary>
    public InputField? NameInput;
    /// <summary>Shows how much of the name's length limit is used.</summary>
    public Text? NameLengthText;
    /// <summary>Shown on the main panel in place of a name while there is none.</summary>
    public Text? NoNameText;

    /// <summary>The save button's pulse while the name panel is open; a refused name turns it back.</summary>
    internal Tween? SaveNamePulse { get; private set; }
    internal bool MusicStatus => musicStatus;
    internal bool EffectStatus => effectStatus;

    protected override void Awake() => Singleton<MainMenuHandler>.ClaimIfFree(this);

    protected override void Start()
    {
        if (NameInput is not null)
        {
            NameInput.characterLimit = NameLengthLimit;
            NameInput.onValueChanged.AddListener(NameTyped);
            NameInput.onEndEdit.AddListener(_ => NameEditEnded());
        }
        ShowSoundSwitches();
        var gm = GameManager.instance;
        if (gm is not null) gm.CheckMainMenutoLevel = true;
        gm?.isGamePaused(false);
        if (PlayButton.IsAlive()) Tween.Scale(PlayButton.transform, 0.9f, 1.5f).SetLoops(-1, LoopType.Yoyo);
        if (Logo.IsAlive()) Tween.Scale(Logo.transform, 0.9f, 1.0f).SetLoops(-1, LoopType.Yoyo);
        ShowName();
        if (CoinText is not null && Gdata is not null) CoinText.text = Gdata.TotalScores.ToString(CultureInfo.InvariantCulture);
        if (Gdata is not null)
        {
            if (string.IsNullOrEmpty(NameTextMain?.text) && !Gdata.NameCheck) ChangeNameBtn();
            // In memory only: the next save of the record stores it.
            Gdata.NameCheck = true;
        }
        gm?.MainMenuStart();
    }

    protected override void Update()
    {
        TickDailyRewardNote();
        // Typing owns the keyboard, so the close button's key cannot reach the name panel; Escape
        // still closes it.
        if (!Input.GetKeyDown(KeyCode.Escape) || NameInput is null || !NameInput.isFocused) return;
        Engine.Current.Ui.EndEdit();
        CloseNameBtn();
    }

    // ---- play and name ----

    public void PlayBtn()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        gm.SendGameDataToPlayFab();
        gm.ChangeScene(SceneNames.Loading);
        gm.PlayBtnAd();
    }

    public void ChangeNameBtn()
    {
        Show(MainPanel, false);
        Show(NamePanel, true);
        PrepareNameField();
        Grow(FrameOf(NamePanel), 1f, null);
        GameManager.instance?.MainMenuBigBanner(true);
    }

    public void CloseNameBtn()
    {
        Shrink(FrameOf(NamePanel), () =>
        {
            Show(NamePanel, false);
            Show(MainPanel, true);
            GameManager.instance?.MainMenuBigBanner(false);
        });
    }

    /// <summary>Takes the typed name; an empty one is refused by turning the save button's animation back.</summary>
    public void SaveNameBtn()
    {
        var typed = NameTextInChangeName?.text ?? "";
        if (typed.Length == 0)
        {
            if (SaveNamebtn.IsAlive()) Tweens.Reverse(SaveNamebtn.transform);
            return;
        }
        if (Gdata is not null)
        {
            Gdata.PlayerName = typed;
            Gdata.SetPlayerName = true;
        }
        CloseNameBtn();
        if (NameTextMain is not null) NameTextMain.text = typed;
        ShowNoName();
        PersistentDataManager.instance?.SaveData();
    }

    public void ShowName()
    {
        if (NameTextMain is not null && Gdata is not null) NameTextMain.text = PlayerNameDisplay.ForDisplay(Gdata.PlayerName, NameLengthLimit);
        ShowNoName();
    }

    void ShowNoName()
    {
        if (NoNameText is not null) NoNameText.enabled = string.IsNullOrEmpty(NameTextMain?.text);
    }

    /// <summary>The field opens holding the current name, ready for typing, and the save button pulses.</summary>
    void PrepareNameField()
    {
        if (NameInput is not null)
        {
            NameInput.text = Gdata?.PlayerName ?? "";
            NameTyped(NameInput.text);
            Engine.Current.Ui.Focus(NameInput);
        }
        if (SaveNamebtn.IsAlive())
        {
            var t = SaveNamebtn.transform;
            Tweens.Kill(t);
            t.localScale = System.Numerics.Vector3.One;
            SaveNamePulse = Tween.Scale(t, 1.06f, 0.7f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    void NameTyped(string typed)
    {
        if (NameTextInChangeName is not null) NameTextInChangeName.text = typed;
        if (NameLengthText is not null)
        {
            NameLengthText.text = $"{typed.Length} / {NameLengthLimit}";
            NameLengthText.color = typed.Length >= NameLengthLimit ? UiTheme.Amber : UiTheme.Muted;
        }
    }

    /// <summary>Enter in the field saves the name; leaving it any other way only stops the typing.</summary>
    void NameEditEnded()
    {
        if (!Input.GetKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.KeypadEnter)) return;
        if (!NamePanel.IsAlive() || !NamePanel.activeInHierarchy) return;
        SaveNameBtn();
        // Refused: keep typing.
        if (NameInput is not null && (NameTextInChangeName?.text ?? "").Length == 0) Engine.Current.Ui.Focus(NameInput);
    }

    // ---- pop-ups ----

    public void OpenSettingsBtn()
    {
        GameManager.instance?.MainMenuBigBanner(true);
        Show(MainPanel, false);
        Show(SettingPanel, true);
        OpenFramed(SettingPanel, 1f, null);
    }

    public void CloseSettingsBtn() => CloseFramed(SettingPanel, () =>
    {
        Show(SettingPanel, false);
        Show(MainPanel, true);
        GameManager.instance?.MainMenuBigBanner(false);
    });

    public void OpenInfoBtn()
    {
        GameManager.instance?.MainMenuBigBanner(true);
        Show(MainPanel, false);
        Show(InfoPanel, true);
        OpenFramed(InfoPanel, InfoFrameScale, null);
    }

    public void CloseInfoBtn() => CloseFramed(InfoPanel, () =>
    {
        Show(InfoPanel, false);
        Show(MainPanel, true);
        GameManager.instance?.MainMenuBigBanner(false);
    });

    public void OpenShopBtn()
    {
        Show(MainPanel, false);
        Show(ShopPanel, true);
        OpenFramed(ShopPanel, 1f, null);
    }

    public void CloseShopBtn() => CloseFramed(ShopPanel, () =>
    {
        Show(ShopPanel, false);
        Show(MainPanel, true);
    });

    public void OpenExitPanel()
    {
        Show(ExitPanel, true);
        Show(MainPanel, false);
        OpenFramed(ExitPanel, 1f, () => GameManager.instance?.MainMenuBigBanner(true));
    }

    public void CloseExitPanel() => CloseFramed(ExitPanel, () =>
    {
        Show(MainPanel, true);
        Show(ExitPanel, false);
        GameManager.instance?.MainMenuBigBanner(false);
    });

    /// <summary>Quits; the progress-record manager saves the record on the way out.</summary>
    public void ApplicationQuit() => Application.Quit();

    /// <summary>A pop-up's frame grows, then its content, and <paramref name="withContent"/> runs as the content starts.</summary>
    static void OpenFramed(GameObject? panel, float frameTo, Action? withContent)
    {
        Grow(FrameOf(panel), frameTo, () =>
        {
            Grow(ContentOf(panel), 1f, null);
            withContent?.Invoke();
        });
    }

    /// <summary>The content shrinks, then the frame, then <paramref name="done"/> runs.</summary>
    static void CloseFramed(GameObject? panel, Action done)
        => Shrink(ContentOf(panel), () => Shrink(FrameOf(panel), done));

    static Transform? FrameOf(GameObject? panel)
        => panel.IsAlive() && panel.transform.childCount > 0 ? panel.transform.GetChild(0) : null;

    static Transform? ContentOf(GameObject? panel)
        => FrameOf(panel) is { childCount: > 0 } frame ? frame.GetChild(0) : null;

    static void Grow(Transform? t, float to, Action? then) => ScaleTo(t, to, Ease.OutBounce, then);

    static void Shrink(Transform? t, Action? then) => ScaleTo(t, 0f, Ease.InBounce, then);

    /// <summary>A missing frame or content skips its animation, not the steps after it.</summary>
    static void ScaleTo(Transform? t, float to, Ease ease, Action? then)
    {
        if (t is null) { then?.Invoke(); return; }
        var tween = Tween.Scale(t, to, PanelSeconds).SetEase(ease);
        if (then is not null) tween.OnComplete(then);
    }

    static void Show(GameObject? go, bool active)
    {
        if (go.IsAlive()) go.SetActive(active);
    }

    // ---- sound switches, links, clicks ----

    public void EffectsEnableBtn()
    {
        effectStatus = !effectStatus;
        if (EffectButtonEnable is null && EffectButtonDisable is null) return;
        ShowIcon(EffectsButton, effectStatus ? EffectButtonEnable : EffectButtonDisable);
        if (SoundManager.instance is { } sound) sound.EffectsEnabled = effectStatus;
    }

    public void MusicEnableBtn()
    {
        musicStatus = !musicStatus;
        if (SoundButtonEnable is null && SoundButtonDisable is null) return;
        ShowIcon(MusicButton, musicStatus ? SoundButtonEnable : SoundButtonDisable);
        if (SoundManager.instance is { } sound) sound.MusicEnabled = musicStatus;
    }

    /// <summary>
    /// The switches start as the sound manager stands, which outlives this menu: a player who
    /// switched music off and comes back from a level sees it off.
    /// </summary>
    void ShowSoundSwitches()
    {
        if (SoundManager.instance is { } sound)
        {
            musicStatus = sound.MusicEnabled;
            effectStatus = sound.EffectsEnabled;
        }
        if (SoundButtonEnable is not null || SoundButtonDisable is not null)
            ShowIcon(MusicButton, musicStatus ? SoundButtonEnable : SoundButtonDisable);
        if (EffectButtonEnable is not null || EffectButtonDisable is not null)
            ShowIcon(EffectsButton, effectStatus ? EffectButtonEnable : EffectButtonDisable);
    }

    static void ShowIcon(Button? button, Sprite? icon)
    {
        if (!button.IsAlive() || icon is null) return;
        if (button.transform.Find("Icon")?.gameObject.GetComponent<Image>() is { } img) img.sprite = icon;
        else if (button.targetGraphic is Image own) own.sprite = icon;
    }

    /// <summary>Opens the store page, and says so, or shows its address when no browser opens.</summary>
    public void RateUsBtn() => LinkPanel.Open(RateUsAndriod, "the store page");

    public void PrivacyPolicyBtn() => LinkPanel.Open(privacyPolicy, "the privacy policy");

    public void GenericBtnClick() => SoundManager.instance?.PlayEffect(AudioClipsSource.Instance?.GenericButtonClick);

    public void OpenFirstTime200CoinsPanel() => Show(MainPanel, false);

    public void CloseFirstTime200CoinsPanel() { }

    public void Open50CoinsPanel() { }

    public void Close50CoinsPanel() { }
}
