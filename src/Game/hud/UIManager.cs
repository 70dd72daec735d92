using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The gameplay HUD: the panels of a level, tweened in and out, and the pause of the game clock
/// around them through the game manager. Every other component reaches it through
/// <see cref="Instance"/>. This file holds its data, its start and the panels used during play;
/// UIManager.Flow.cs holds the end of a level, the pause, the rewarded-video offer and leaving.
/// The scene references are set by <see cref="HudAuthoring"/>.
/// </summary>
public sealed partial class UIManager : MonoBehaviour, Marbleton.Platform.Replay.IReplayState
{
    const float PanelTween = 0.25f;

    /// <summary>The start-of-level objective; child 0 is its card. Hidden by the director when the opening shot ends.</summary>
    public GameObject? ObjectivePannel;
    public GameObject? LevelCompletePannel;
    public GameObject? LevelFailedPannel;
    /// <summary>The code-entry panel.</summary>
    public GameObject? PinPanel;
    /// <summary>The keypad door's own panel (levels with a keypad door); the door's checks drive it.</summary>
    public GameObject? KeypadDoorPanel;
    /// <summary>The digits entered on the keypad door's panel.</summary>
    public Text? KeypadDoorCode;
    /// <summary>The level's keypad door, whose handlers the door panel's buttons call; null on other levels.</summary>
    public PinCodeCheck? KeypadDoor;
    /// <summary>The caption at the foot of the screen that reads out a clue in view.</summary>
    public GameObject? ClueCaption;
    /// <summary>The pause panel; children 2, 3 and 4 pulse while it is up.</summary>
    public GameObject? PausePannel;
    /// <summary>The caught-on-camera picture, shown before the level fails.</summary>
    public GameObject? CameraImg;
    /// <summary>Child 0 slides in; child 1 is shown after it.</summary>
    public GameObject? HintPanel;
    /// <summary>The help strip that slides down and back up.</summary>
    public GameObject? HelpPanel;
    /// <summary>Child 0 slides.</summary>
    public GameObject? InventoryPanel;
    public GameObject? InventoryPannel;
    /// <summary>Child 0 is its card.</summary>
    public GameObject? RateUsPanel;
    public Text? Helptext;
    public Button? Helpbtn;
    /// <summary>The help strip's close button, active while the strip is down.</summary>
    public GameObject? HelpCloseBtn;
    /// <summary>The rewarded-video offer; child 0 is its card.</summary>
    public GameObject? WatchVideoPannel;
    /// <summary>The grab button; the item pickup listens to its clicks.</summary>
    public GameObject? PickObjbtn;
    /// <summary>The door button; the look-at shows and hides it, a press sends the virtual button "Door".</summary>
    public GameObject? OpenDoorBtn;
    public GameObject? RopeButton;
    public GameObject? electricButton;
    /// <summary>The keypad door's button, shown and hidden by the door itself.</summary>
    public GameObject? PinButton;
    public GameObject? ChairRopeButton;
    public GameObject? WindowButton;
    public GameObject? FireButton;
    public GameObject? ItemSlotLevel5;
    /// <summary>The shared progress record.</summary>
    public GameData? Gdata;
    /// <summary>Carries the level timer; child 0 carries its label.</summary>
    public GameObject? TimerObject;
    public Text? Cashtxt;
    public bool levelCompleted;
    public GameObject? DummyCamera;
    public Text? RemainingBullets;
    public UiEvent OnTimesUp { get; } = new();
    public UiEvent OnWatchVideoSuccessfully { get; } = new();
    public UiEvent OnCameraCaught { get; } = new();
    public UiEvent OnLevelComplete { get; } = new();
    public UiEvent OnLevelFailedEvent { get; } = new();

    /// <summary>The single live HUD.</summary>
    public static UIManager? Instance => Singleton<UIManager>.Value;

    public bool islevelCompleted;
    int HintInteger;
    public bool isHintPanelOpen;
    public bool isRewardedPanelOpen;
    public Text? CoinsGamePlayText;
    public GameObject? InventoryOpenBtn;
    public GameObject? InventoryCloseBtn;
    /// <summary>The objective the player can call up during play; child 0 is its card.</summary>
    public GameObject? GameObjectivePanel;
    public GameObject? NoCoinText;
    /// <summary>The store page opened by the rate button.</summary>
    public string RateUsAndriod = "";
    public string RateUsIOS = "";

    /// <summary>The lock button; the look-at shows and hides it, a press sends the virtual button "Lock".</summary>
    public GameObject? LockButton;
    /// <summary>The centre crosshair, coloured by the look-at.</summary>
    public Image? Crosshair;
    /// <summary>The hint card's text; the level's hint is written into it as the panel opens.</summary>
    public Text? HintText;

    // A panel's entry chain checks these before it pauses, so a close pressed mid-animation wins.
    bool gameObjectiveUp;

    internal int HintsShown => HintInteger;

    protected override void Awake() => Singleton<UIManager>.ClaimIfFree(this);

    protected override void Start()
    {
        OnObjectivePannelShow();
        OnLevelComplete.AddListener(() => StartCoroutine(DelayInLevelComplete()));
        OnLevelFailedEvent.AddListener(() => StartCoroutine(DelayInLevelFailed()));
        OnCameraCaught.AddListener(CameraCaught);
        OnTimesUp.AddListener(WatchVideoPanel);
        OnWatchVideoSuccessfully.AddListener(VideoClosed);
    }

    // ---- shared helpers ----

    static GameObject? ControlUi => GamePlayHandler.instance is { } d && d.IsAlive() ? d.ControlUi : null;

    /// <summary>Controls on or off: the control layer's canvas draws and takes input, or not; its object stays active.</summary>
    internal static void Controls(bool on)
    {
        if (ControlUi is { } c && c.IsAlive() && c.GetComponent<Canvas>() is { } canvas) canvas.enabled = on;
    }

    /// <summary>Scales the control layer on the game clock; the completion runs even with no controls.</summary>
    internal static void ScaleControls(float to, Action? then = null)
    {
        var c = ControlUi;
        if (c.IsAlive()) Tween.Scale(c.transform, to, PanelTween).OnComplete(() => then?.Invoke());
        else then?.Invoke();
    }

    internal static void Paused(bool paused)
    {
        var gm = GameManager.instance;
        if (gm.IsAlive()) gm.isGamePaused(paused);
        else Time.timeScale = paused ? GameManager.PausedTimeScale : 1f;
    }

    static Transform? Child(GameObject? go, int index)
        => go.IsAlive() && go.transform.childCount > index ? go.transform.GetChild(index) : null;

    static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive()) go.SetActive(on);
    }

    static void SetActive(Transform? t, bool on)
    {
        if (t is not null) t.gameObject.SetActive(on);
    }

    TimerScript? Timer => TimerObject.IsAlive() ? TimerObject.GetComponent<TimerScript>() : null;

    // ---- objectives ----

    public void OnObjectivePannelShow()
    {
        var card = Child(ObjectivePannel, 0);
        if (card is null) return;
        Tween.Scale(card, 1f, PanelTween).SetEase(Ease.OutBounce).SetUpdate(true).OnComplete(() =>
        {
            var objective = LevelText.Objective();
            var handler = ObjectiveHandler.Instance;
            if (!handler.IsAlive()) return;
            handler.WriteText(objective);
            if (handler.ObjDesText is not null) handler.ObjDesText.text = objective;
        });
    }

    public void ObjectPannelOKBtnClick()
    {
        var panel = ObjectivePannel;
        if (!panel.IsAlive()) return;
        Tween.Scale(panel.transform, 0f, PanelTween).SetEase(Ease.InBounce).SetUpdate(true).OnComplete(() => SetActive(panel, false));
    }

    public void OnGameObjectiveBtnClick()
    {
        gameObjectiveUp = true;
        ScaleControls(0f, () =>
        {
            if (!gameObjectiveUp) return;
            SetActive(GameObjectivePanel, true);
            var card = Child(GameObjectivePanel, 0);
            if (card is null) return;
            Tween.Scale(card, 0.95f, PanelTween).SetEase(Ease.OutBounce).SetUpdate(true).OnComplete(() =>
            {
                if (gameObjectiveUp) Paused(true);
            });
        });
    }

    public void OnGameObjectiveOkClick()
    {
        gameObjectiveUp = false;
        Paused(false);
        var card = Child(GameObjectivePanel, 0);
        if (card is null) return;
        Tween.Scale(card, 0f, PanelTween).SetEase(Ease.InBounce).SetUpdate(true).OnComplete(() =>
        {
            SetActive(GameObjectivePanel, false);
            GamePlayHandler.instance?.OnGameBegin();
            // The controls come back at full size, as after every other panel.
            ScaleControls(1f);
        });
    }

    // ---- inventory and help ----

    /// <summary>
    /// The inventory has been closed and is sliding away: the look comes back at once, not when the
    /// slide ends a second later.
    /// </summary>
    public bool InventoryClosing { get; private set; }

    public void OPenInventoryPanelClick()
    {
        InventoryClosing = false;
        SetActive(InventoryOpenBtn, false);
        SetActive(InventoryPanel, true);
        var slide = Child(InventoryPanel, 0);
        if (slide is null) return;
        Tween.LocalMoveY(slide, 500f, 1f).SetEase(Ease.InBack).OnComplete(() => SetActive(InventoryCloseBtn, true));
    }

    public void CloseInventoryPanel()
    {
        SetActive(InventoryCloseBtn, false);
        var slide = Child(InventoryPanel, 0);
        if (slide is null) return;
        InventoryClosing = true;
        Tween.LocalMoveY(slide, 700f, 1f).SetEase(Ease.InBack).OnComplete(() =>
        {
            InventoryClosing = false;
            SetActive(InventoryPanel, false);
            SetActive(InventoryOpenBtn, true);
        });
    }

    Coroutine? helpRun;

    public void Help() => helpRun = StartCoroutine(MoveHelp());

    System.Collections.IEnumerator MoveHelp()
    {
        yield return Wait.Seconds(0.1f);
        if (HelpPanel.IsAlive()) Tween.LocalMoveY(HelpPanel.transform, 360f, 0.5f);
        if (Helpbtn is not null) Helpbtn.interactable = false;
        SetActive(HelpCloseBtn, true);
        yield return Wait.Seconds(10f);
        helpRun = null;
        HelpBack();
    }

    /// <summary>Takes the help strip back up before its ten seconds are over (its close button: Esc or the help key).</summary>
    public void CloseHelp()
    {
        if (helpRun is null) return;
        StopCoroutine(helpRun);
        helpRun = null;
        HelpBack();
    }

    void HelpBack()
    {
        SetActive(HelpCloseBtn, false);
        if (!HelpPanel.IsAlive())
        {
            if (Helpbtn is not null) Helpbtn.interactable = true;
            return;
        }
        Tween.LocalMoveY(HelpPanel.transform, 600f, 0.5f).OnComplete(() =>
        {
            if (Helpbtn is not null) Helpbtn.interactable = true;
        });
    }

    // ---- hint and pin ----

    public void OnHintPanelShow()
    {
        isHintPanelOpen = true;
        HintInteger++;
        if (HintText is not null) HintText.text = LevelText.Hint();
        ScaleControls(0f, () =>
        {
            if (!isHintPanelOpen) return;
            SetActive(HintPanel, true);
            var card = Child(HintPanel, 0);
            if (card is null) return;
            Tween.LocalMoveY(card, 15f, 1f).OnComplete(() =>
            {
                if (!isHintPanelOpen) return;
                SetActive(Child(HintPanel, 1), true);
                Paused(true);
            });
        });
    }

    public void OnHintBackButtonClick()
    {
        Paused(false);
        isHintPanelOpen = false;
        var card = Child(HintPanel, 0);
        if (card is null) return;
        Tween.LocalMoveY(card, 680f, 1f).OnComplete(() =>
        {
            SetActive(Child(HintPanel, 1), false);
            SetActive(HintPanel, false);
            ScaleControls(1f);
        });
    }

    public void OnPinPanelOPen() => ScaleControls(0f, () => SetActive(PinPanel, true));

    public void OnPinPanelClose()
    {
        SetActive(PinPanel, false);
        ScaleControls(1f);
    }

    public void AddScore()
    {
        Gdata?.AddScore(10);
    }

    public void TimesUp() => WatchVideoPanel();

    /// <summary>Which panels are open, for a replay's state hash.</summary>
    public void HashState(Marbleton.Platform.Replay.StateHasher h)
    {
        foreach (var panel in new[] { ObjectivePannel, LevelCompletePannel, LevelFailedPannel, PinPanel, KeypadDoorPanel, PausePannel, CameraImg,
                     HintPanel, HelpPanel, InventoryPanel, InventoryPannel, RateUsPanel, WatchVideoPannel })
        {
            h.Add(panel.IsAlive());
            h.Add(panel.IsAlive() && panel.activeSelf);
        }
        h.Add(levelCompleted);
    }
}
