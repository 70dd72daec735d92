using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Words for what the player just did, shown the frame it happens: what was taken (beside the
/// inventory, its icon flying there), a wrong code, a padlock opening, a door that will not open,
/// and the name of a room entered for the first time. Each line holds a few real seconds and fades.
/// Also keeps the rooms visited on this level, which the mini-map labels.
/// </summary>
public sealed class HudFeedback : MonoBehaviour
{
    public const float ItemSeconds = 2.5f, WrongSeconds = 1.5f, OpenedSeconds = 2f, RoomSeconds = 2f, LockedSeconds = 1.5f, FlySeconds = 0.6f, NotYetSeconds = 2.5f;
    public const string FriendNotHere = "Not yet: lead your friend in here too";
    public const string WrongCode = "Wrong code", PadlockOpens = "The padlock opens", RightAnswer = "That is the right answer",
        WrongWord = "Wrong word", WrongAnswer = "Wrong answer";

    public static HudFeedback? Instance => Singleton<HudFeedback>.Value;

    /// <summary>A line of feedback: its plate, its words and how long it has left.</summary>
    public sealed class Line
    {
        public required Image Plate;
        public required Text Words;
        public required CanvasGroup Fade;
        public float Left;
        public bool Shown => Plate.gameObject.activeSelf;
    }

    public Line? Item, Centre, Room;
    public Image? Fly;
    public HousePlan? Plan;
    /// <summary>The line under the crosshair at a shut door (on the controls layer, with the prompts).</summary>
    public Text? LockedLine;

    /// <summary>Says this at the crosshair as if a shut door were in view (the UI audit lays it out).</summary>
    internal string? SayShutDoor;

    readonly List<string> visited = new();
    string? lastRoom;
    float flyT = -1;
    Vector2 flyFrom, flyTo;

    /// <summary>The rooms entered on this level, in order.</summary>
    public IReadOnlyList<string> Visited => visited;

    protected override void Awake() => Singleton<HudFeedback>.ClaimIfFree(this);

    /// <summary>Says what was taken, next to the inventory, and sends the item's icon flying there.</summary>
    public void Took(string objectName, int taken, int of)
    {
        var what = ItemNames.Of(objectName);
        Show(Item, of > 0 ? $"Took the {what} ({taken} of {of})" : $"Took the {what}", ItemSeconds);
        if (Fly is null) return;
        Fly.sprite = Art.Icon(ItemNames.IconOf(objectName));
        flyFrom = UiLayout.CanvasSize * 0.5f;
        flyTo = InventoryCentre() ?? flyFrom;
        flyT = 0;
        Fly.gameObject.SetActive(true);
        PlaceFly(0);
    }

    /// <summary>"Wrong code" for a moment: in the middle as the clown comes, or on the keypad door's own panel while it stays up.</summary>
    public void Wrong(string said = WrongCode) => PanelOrCentre(said, WrongSeconds, UiTheme.BloodBright);

    /// <summary>The keypad door took its code: said on its panel, which stays up until it is closed.</summary>
    public void DoorCodeRight() => PanelOrCentre("The door opens", OpenedSeconds, UiTheme.Amber);

    void PanelOrCentre(string text, float seconds, Color colour)
    {
        var door = UIManager.Instance?.KeypadDoorPanel;
        if (door.IsAlive() && door.activeInHierarchy && door.transform.Find("Card/Ask")?.gameObject.GetComponent<Text>() is { } ask)
        {
            if (panelAsk is null) { askText = ask.text; askColour = ask.color; }
            panelAsk = ask;
            ask.text = text;
            ask.color = colour;
            askLeft = seconds;
            return;
        }
        Show(Centre, text, seconds);
    }

    Text? panelAsk;
    string? askText;
    Color askColour;
    float askLeft;

    public void PadlockOpened() => Show(Centre, PadlockOpens, OpenedSeconds);

    /// <summary>The question answered where no padlock waits on it (the book's): nothing opens.</summary>
    public void AnswerRight() => Show(Centre, RightAnswer, OpenedSeconds);

    /// <summary>The goal reached before the level may end: how many of its items are found, when it has any.</summary>
    public void NotYet(int taken, int of) => Show(Centre, of > 0 ? $"Not yet: {taken} of {of} found" : "Not yet", NotYetSeconds);

    /// <summary>Level 3's end reached without the friend: the level ends only once they come in too.</summary>
    public void FriendStillOut() => Show(Centre, FriendNotHere, NotYetSeconds);

    /// <summary>Any short line in the middle, under the prompts.</summary>
    public void Say(string text, float seconds) => Show(Centre, text, seconds);

    static void Show(Line? line, string text, float seconds)
    {
        if (line is null) return;
        line.Words.text = text;
        line.Left = seconds;
        line.Fade.alpha = 1f;
        Fit(line);
        line.Plate.gameObject.SetActive(true);
    }

    /// <summary>The plate hugs its words.</summary>
    static void Fit(Line line)
    {
        var rt = line.Plate.rectTransform!;
        var w = UiKit.TextWidth(line.Words.text, line.Words.fontSize, line.Words.fontStyle == FontStyle.Bold) + 36f;
        rt.sizeDelta = new Vector2(w, rt.sizeDelta.Y);
    }

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        foreach (var line in new[] { Item, Centre, Room })
        {
            if (line is null || !line.Shown) continue;
            line.Left -= dt;
            line.Fade.alpha = Math.Clamp(line.Left / 0.3f, 0f, 1f);
            if (line.Left <= 0) line.Plate.gameObject.SetActive(false);
        }
        PlaceItemLine();
        if (flyT >= 0)
        {
            flyT += dt / FlySeconds;
            if (flyT >= 1) { flyT = -1; Fly?.gameObject.SetActive(false); }
            else PlaceFly(flyT);
        }
        Rooms();
        ShutDoor();
        if (panelAsk is not null && (askLeft -= dt) <= 0)
        {
            panelAsk.text = askText ?? "";
            panelAsk.color = askColour;
            panelAsk = null;
        }
    }

    // ---- the line by the inventory ----

    /// <summary>Under the row the inventory's button is in: the small caps on the desktop, the big buttons and the guide on touch.</summary>
    void PlaceItemLine()
    {
        if (Item is null) return;
        var touch = GameOptions.Current.ControlsLayout == ControlsLayout.Touch;
        var y = touch ? 186f : 64f;
        var rt = Item.Plate.rectTransform!;
        if (rt.anchoredPosition.Y != -y) rt.anchoredPosition = new Vector2(touch ? 20f : HudLayout.CapLeft, -y);
    }

    Vector2? InventoryCentre()
    {
        var button = UIManager.Instance?.InventoryOpenBtn;
        if (!button.IsAlive() || button.GetComponent<RectTransform>() is not { } rt) return null;
        return UiLayout.ScreenToCanvas(UiLayout.ScreenQuad(rt).Center);
    }

    void PlaceFly(float t)
    {
        if (Fly?.rectTransform is not { } rt) return;
        // Eased in, with a small arc and a shrink as it lands.
        var e = t * t * (3 - 2 * t);
        var p = Vector2.Lerp(flyFrom, flyTo, e) + new Vector2(0, 60 * MathF.Sin(MathF.PI * e));
        rt.anchoredPosition = p - UiLayout.CanvasSize * 0.5f;
        rt.transform.localScale = new Vector3(1.4f - 0.8f * e);
    }

    // ---- rooms ----

    void Rooms()
    {
        var player = GamePlayHandler.instance?.Player;
        if (Plan is null || !player.IsAlive() || !player.activeInHierarchy) return;
        var room = RoomNames.At(Plan, player.transform.position);
        if (room is null || room == lastRoom) return;
        lastRoom = room;
        if (visited.Contains(room)) return;
        visited.Add(room);
        Show(Room, room, RoomSeconds);
    }

    // ---- a door that will not open ----

    void ShutDoor()
    {
        if (LockedLine is null) return;
        var hud = UIManager.Instance;
        var seen = GamePlayHandler.instance?.Player is { } p && p.IsAlive() ? p.GetComponentInChildren<ChangeDot>()?.Seen : null;
        var door = seen.IsAlive() ? seen.GetComponent<LockedDoor>() : null;
        var doorOffered = hud?.OpenDoorBtn is { } b && b.IsAlive() && b.activeSelf;
        var mainShut = door is null && LockedDoor.ShutMainLeaf(seen);
        var say = (door is { IsShut: true } || mainShut) && !doorOffered && ControlsShown();
        if (SayShutDoor is not null)
        {
            LockedLine.text = SayShutDoor;
            say = true;
        }
        else if (say)
        {
            var flags = GamePlayHandler.instance?.LockarrayCheck;
            LockedLine!.text = LockedDoor.Why(door?.Kind ?? DoorKind.Locked, flags is { Length: > OneLock.SmallKeyFlag } && flags[OneLock.SmallKeyFlag], door?.KeyTurning ?? false);
            // The door key at a shut door: a rattle, and the line pulses, instead of nothing.
            if (Controls.Down(Controls.Door))
            {
                FeedbackSounds.Play(FeedbackSounds.DoorLockedClip);
                Tweens.Kill(LockedLine.transform);
                LockedLine.transform.localScale = new Vector3(1.15f);
                Tween.Scale(LockedLine.transform, 1f, 0.3f).SetUpdate(true);
            }
        }
        if (LockedLine.gameObject.activeSelf != say) LockedLine.gameObject.SetActive(say);
    }

    static bool ControlsShown()
    {
        var c = GamePlayHandler.instance?.ControlUi;
        return c.IsAlive() && c.GetComponent<Canvas>() is { enabled: true } && c.transform.localScale.X > 0.5f;
    }
}
