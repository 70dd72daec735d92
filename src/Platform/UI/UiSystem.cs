using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// The UI's pointer and keyboard handling and its draw list. Canvases draw in sorting order, and
/// inside a canvas children draw in order, so the last drawn is on top; the pointer acts on the
/// top-most graphic that catches it, and only if that belongs to an interactable element.
/// </summary>
public sealed class UiSystem
{
    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    Selectable? pressed;
    Selectable? hovered;
    bool wasCaptured;
    Vector2? restingAt;
    int restSettle;
    /// <summary>Frames after the cursor is freed in which the window may still be moving it to where it rests.</summary>
    public const int RestSettleFrames = 3;
    bool pointerWasDown;
    int lastScreenW, lastScreenH;

    /// <summary>How text is measured: the shipped faces' table until the host supplies the fonts it draws with.</summary>
    public IFontMetrics Fonts { get; set; } = FontTable.Shipped;
    public Selectable? Selected { get; private set; }
    public InputField? Focused { get; private set; }
    /// <summary>Bumped by any change that can move UI; layout is cached per value.</summary>
    public int LayoutGeneration { get; internal set; }
    /// <summary>True when the pointer is over a graphic that catches it (the world should ignore the click).</summary>
    public bool PointerOverUi { get; private set; }

    internal UiSystem(Engine engine) { this.engine = engine; }

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>
    /// The parts of the window that UI must keep clear of (ad banners), in window pixels. Elements
    /// that fit the free area (<see cref="RectTransform.fitFreeArea"/>) lay their children out
    /// around them.
    /// </summary>
    public Func<IEnumerable<UiQuad>>? ReservedAreas { get; set; }
    /// <summary>Reference units kept between a reserved area and what is laid out around it.</summary>
    public const float ReservedGap = 8f;

    readonly List<(Vector2 min, Vector2 max)> reserved = new();
    readonly List<(Vector2 min, Vector2 max)> polled = new();

    void CheckScreen()
    {
        PollReserved();
        if (engine.ScreenWidth == lastScreenW && engine.ScreenHeight == lastScreenH) return;
        lastScreenW = engine.ScreenWidth; lastScreenH = engine.ScreenHeight;
        LayoutGeneration++;
    }

    void PollReserved()
    {
        polled.Clear();
        if (ReservedAreas is { } areas)
            foreach (var q in areas())
            {
                var (x, y, w, h) = q.Bounds;
                if (w <= 0 || h <= 0) continue;
                var a = UiLayout.ScreenToCanvas(new Vector2(x, y + h));
                var b = UiLayout.ScreenToCanvas(new Vector2(x + w, y));
                polled.Add((a - new Vector2(ReservedGap), b + new Vector2(ReservedGap)));
            }
        if (polled.SequenceEqual(reserved)) return;
        reserved.Clear();
        reserved.AddRange(polled);
        LayoutGeneration++;
    }

    /// <summary>
    /// The largest part of the canvas clear of every reserved area for content of size
    /// <paramref name="need"/> (canvas units, y up; zero along an axis the content stretches over):
    /// of the rectangles that keep to one side of each area, the one that needs the least scaling
    /// down, then the largest. The whole canvas when nothing is reserved.
    /// </summary>
    public (Vector2 Min, Vector2 Max) FreeRect(Vector2 need)
    {
        var canvas = UiLayout.CanvasSize;
        var best = (Vector2.Zero, canvas);
        if (reserved.Count == 0) return best;
        // Content stretched along an axis wants all of it there.
        if (need.X <= 0) need.X = canvas.X;
        if (need.Y <= 0) need.Y = canvas.Y;
        var live = reserved.Where(r => r.max.X > 0 && r.max.Y > 0 && r.min.X < canvas.X && r.min.Y < canvas.Y).ToList();
        var bestFit = -1f;
        var bestArea = -1f;
        var combos = 1;
        foreach (var _ in live) combos *= 4;
        for (var c = 0; c < combos; c++)
        {
            Vector2 min = Vector2.Zero, max = canvas;
            var code = c;
            foreach (var (rMin, rMax) in live)
            {
                switch (code % 4)
                {
                    case 0: max.X = MathF.Min(max.X, rMin.X); break; // left of it
                    case 1: min.X = MathF.Max(min.X, rMax.X); break; // right of it
                    case 2: max.Y = MathF.Min(max.Y, rMin.Y); break; // under it
                    default: min.Y = MathF.Max(min.Y, rMax.Y); break; // over it
                }
                code /= 4;
            }
            var size = max - min;
            if (size.X <= 1 || size.Y <= 1) continue;
            var fit = MathF.Min(1f, MathF.Min(size.X / need.X, size.Y / need.Y));
            var area = size.X * size.Y;
            if (fit > bestFit + 1e-4f || (MathF.Abs(fit - bestFit) <= 1e-4f && area > bestArea))
            {
                bestFit = fit; bestArea = area; best = (min, max);
            }
        }
        return best;
    }

    IEnumerable<Canvas> LiveCanvases()
        => canvases.Where(c => !c.destroyed && c.isActiveAndEnabled && c.gameObject.IsLive && NoDisabledCanvasAbove(c))
                   .OrderBy(c => c.sortingOrder).ThenBy(c => c.gameObject.order);

    static bool NoDisabledCanvasAbove(Canvas c)
    {
        for (var t = c.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { enabled: false }) return false;
        return true;
    }

    static bool IsRootCanvas(Canvas c)
    {
        for (var t = c.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is not null) return false;
        return true;
    }

    /// <summary>Walks visible elements back to front with their inherited group alpha.</summary>
    void Walk(Action<GameObject, float> visit, Func<GameObject, bool>? skip = null)
    {
        foreach (var c in LiveCanvases())
        {
            if (!IsRootCanvas(c)) continue; // nested canvases draw inside their parent
            WalkNode(c.gameObject, 1f, visit, skip);
        }
    }

    static void WalkNode(GameObject go, float alpha, Action<GameObject, float> visit, Func<GameObject, bool>? skip)
    {
        if (!go.activeInHierarchy) return;
        if (go.GetComponent<Canvas>() is { enabled: false }) return;
        if (skip is not null && skip(go)) return;
        if (go.GetComponent<CanvasGroup>() is { enabled: true } g) alpha *= g.alpha;
        visit(go, alpha);
        foreach (var child in go.transform.children) WalkNode(child.gameObject, alpha, visit, skip);
    }

    /// <summary>The shown panels in draw order, and the index of the last one that dims what is under it (-1: none).</summary>
    (List<GameObject> panels, int top) Panels()
    {
        var panels = new List<GameObject>();
        var top = -1;
        Walk((go, _) =>
        {
            if (go.GetComponent<PanelLayer>() is not { enabled: true } p) return;
            if (p.dims) top = panels.Count;
            panels.Add(go);
        });
        return (panels, top);
    }

    /// <summary>The top panel that dims what is under it, if one is shown.</summary>
    public GameObject? TopPanel
    {
        get
        {
            var (panels, top) = Panels();
            return top >= 0 ? panels[top] : null;
        }
    }

    static bool BlocksPointer(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true, blocksRaycasts: false }) return false;
        return true;
    }

    /// <summary>The top-most graphic under a window point that catches the pointer, if any.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        CheckScreen();
        Graphic? top = null;
        Walk((go, _) =>
        {
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) return;
            foreach (var comp in go.Components)
                if (comp is Graphic { enabled: true, raycastTarget: true } g && !g.destroyed && BlocksPointer(go) && UiLayout.Contains(rt, screenPoint))
                    top = g;
        });
        return top;
    }

    /// <summary>The nearest enabled selectable on the graphic's object or above it.</summary>
    public static Selectable? OwnerOf(Component c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
            foreach (var comp in t.gameObject.Components)
                if (comp is Selectable { enabled: true } s && !s.destroyed) return s;
        return null;
    }

    /// <summary>The interactable element a click at this point would press, or null.</summary>
    public Selectable? SelectableAt(Vector2 screenPoint)
    {
        var g = HitTest(screenPoint);
        if (g is null) return null;
        var s = OwnerOf(g);
        return s is not null && s.IsInteractable ? s : null;
    }

    /// <summary>Clicks at a window point as a pointer press and release would.</summary>
    public Selectable? ClickAt(Vector2 screenPoint)
    {
        var s = SelectableAt(screenPoint);
        if (s is null) return null;
        s.PointerDown(UiLayout.ScreenToCanvas(screenPoint));
        Activate(s);
        return s;
    }

    void Activate(Selectable s)
    {
        if (s is not InputField && Focused is not null) EndEdit();
        Selected = s;
        s.PointerClick();
    }

    public void Focus(InputField f)
    {
        if (Focused == f) return;
        EndEdit();
        Focused = f;
        Selected = f;
        f.isFocused = true;
    }

    public void EndEdit()
    {
        var f = Focused;
        Focused = null;
        f?.EndEdit();
    }

    public void Select(Selectable? s) => Selected = s;

    internal void ProcessInput()
    {
        CheckScreen();
        var input = engine.Input;
        var pos = input.MousePosition;
        // A captured cursor is mouse look: there is no pointer on screen to hover or press with.
        var pointerFree = !input.CursorLocked;
        // Freed from mouse look, the cursor sits where the window put it (its middle), over whatever
        // button is there: it lights and presses nothing until the player moves it. The window puts
        // it there over the next frames or so, so where it rests is taken once those are past.
        // A pointer put by the walkthrough bot is aimed, never left resting.
        if (pointerFree && wasCaptured) { restingAt = pos; restSettle = RestSettleFrames; }
        wasCaptured = !pointerFree;
        if (restingAt is not null && restSettle > 0) { restingAt = pos; restSettle--; }
        if (restingAt is { } rest && (!pointerFree || input.Injected.HasPointer || Vector2.DistanceSquared(rest, pos) > 1f)) restingAt = null;
        pointerFree &= restingAt is null;
        var hit = pointerFree ? HitTest(pos) : null;
        PointerOverUi = hit is not null;
        var under = hit is null ? null : OwnerOf(hit);
        if (under is not null && !under.IsInteractable) under = null;

        if (hovered != under)
        {
            if (hovered is not null) hovered.hovered = false;
            hovered = under;
            if (under is not null) under.hovered = true;
        }

        var down = pointerFree && input.GetMouseButton(0);
        if (down && !pointerWasDown)
        {
            pressed = under;
            if (pressed is not null) { pressed.pressed = true; pressed.PointerDown(UiLayout.ScreenToCanvas(pos)); }
            else if (Focused is not null) EndEdit();
        }
        else if (down && pressed is Slider)
        {
            pressed.PointerDrag(UiLayout.ScreenToCanvas(pos));
        }
        else if (!down && pointerWasDown)
        {
            var p = pressed;
            pressed = null;
            if (p is not null)
            {
                p.pressed = false;
                if (p == under) Activate(p);
            }
        }
        pointerWasDown = down;

        if (Focused is not null)
        {
            if (Focused.destroyed || !Focused.IsInteractable) { EndEdit(); }
            else
            {
                Focused.Type(input.Typed, BackspaceNow(input));
                if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) EndEdit();
                return; // typing owns the keyboard
            }
        }
        Keyboard(input);
    }

    /// <summary>How long Backspace is held before it repeats, and how often it then erases.</summary>
    public const double BackspaceRepeatDelay = 0.5, BackspaceRepeatEvery = 0.05;
    double backspaceNext;

    /// <summary>Whether a held Backspace erases this frame: on its press, then repeating as a desktop text field does.</summary>
    bool BackspaceNow(InputState input)
    {
        var now = engine.Clock.RealtimeSinceStartup;
        if (input.GetKeyDown(KeyCode.Backspace)) { backspaceNext = now + BackspaceRepeatDelay; return true; }
        if (!input.GetKey(KeyCode.Backspace) || now < backspaceNext) return false;
        backspaceNext = now + BackspaceRepeatEvery;
        return true;
    }

    void Keyboard(InputState input)
    {
        if (Selected is not null && (Selected.destroyed || !Selected.IsInteractable || !IsUncovered(Selected))) Selected = null;

        var navPrev = input.GetKeyDown(KeyCode.Tab) && (input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift));
        var navNext = input.GetKeyDown(KeyCode.Tab) && !navPrev;
        Vector2? dir = null;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetPadButtonDown(GamepadButton.DpadUp)) dir = new Vector2(0, -1);
        if (input.GetKeyDown(KeyCode.DownArrow) || input.GetPadButtonDown(GamepadButton.DpadDown)) dir = new Vector2(0, 1);
        var left = input.GetKeyDown(KeyCode.LeftArrow) || input.GetPadButtonDown(GamepadButton.DpadLeft);
        var right = input.GetKeyDown(KeyCode.RightArrow) || input.GetPadButtonDown(GamepadButton.DpadRight);
        if (left || right)
        {
            if (Selected is not null && Selected.Nudge(right ? 1 : -1)) { left = right = false; }
            else dir = new Vector2(right ? 1 : -1, 0);
        }

        if (navNext || navPrev || dir is not null)
        {
            var all = NavigableSelectables();
            if (all.Count > 0)
            {
                if (Selected is null || !all.Contains(Selected)) Selected = navPrev ? all[^1] : all[0];
                else if (navNext || navPrev)
                {
                    var i = all.IndexOf(Selected);
                    Selected = all[(i + (navNext ? 1 : all.Count - 1)) % all.Count];
                }
                else Selected = Nearest(all, Selected, dir!.Value) ?? Selected;
            }
        }

        if (Selected is { TakesSubmit: true } && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetPadButtonDown(GamepadButton.South)))
        {
            var s = Selected;
            if (s is InputField f) Focus(f); else s.Submit();
            return;
        }

        // Hotkeys press uncovered visible buttons; a popup over a button blocks its key too. Of two
        // buttons on one key the top one wins, and a pop-up's close wins over any other.
        var keysDown = input.KeysDown.ToList();
        var anyPad = input.GamepadConnected;
        var back = input.GetPadButtonDown(GamepadButton.East);
        if (keysDown.Count == 0 && !anyPad) return;
        Selectable? fire = null;
        Walk((go, _) =>
        {
            foreach (var comp in go.Components)
            {
                if (comp is not Selectable s || !s.IsInteractable) continue;
                var hit = (s.hotkey != KeyCode.None && keysDown.Contains(s.hotkey)) || (s.padButton is { } pb && input.GetPadButtonDown(pb))
                    || (s.padButton is null && s.hotkey == KeyCode.Escape && back) // the pad's B backs out as Esc does
                    || Extra(s, keysDown, input, back);
                if (hit && (fire is null || s.closesPopup || !fire.closesPopup) && IsUncovered(s)) fire = s;
            }
        });
        if (fire is not null) Activate(fire);
    }

    static bool Extra(Selectable s, List<KeyCode> keysDown, InputState input, bool back)
    {
        foreach (var k in s.extraHotkeys)
            if (k != KeyCode.None && (keysDown.Contains(k) || (k == KeyCode.Escape && back))) return true;
        foreach (var b in s.extraPadButtons)
            if (input.GetPadButtonDown(b)) return true;
        return false;
    }

    /// <summary>True when the element's centre is not covered by another element's graphic.</summary>
    public bool IsUncovered(Selectable s)
    {
        var rt = s.GetComponent<RectTransform>();
        if (rt is null) return false;
        var top = HitTest(UiLayout.ScreenQuad(rt).Center);
        return top is not null && OwnerOf(top) == s;
    }

    /// <summary>Interactable, uncovered elements in draw order: the keyboard's focus ring.</summary>
    public List<Selectable> NavigableSelectables()
    {
        var list = new List<Selectable>();
        Walk((go, _) =>
        {
            foreach (var comp in go.Components)
                if (comp is Selectable s && s.IsInteractable) list.Add(s);
        });
        return list.Where(IsUncovered).ToList();
    }

    static Selectable? Nearest(List<Selectable> all, Selectable from, Vector2 dir)
    {
        var c0 = UiLayout.ScreenQuad(from.GetComponent<RectTransform>()!).Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in all)
        {
            if (s == from) continue;
            var d = UiLayout.ScreenQuad(s.GetComponent<RectTransform>()!).Center - c0;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            var score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>Everything to draw this frame, back to front, in window pixels.</summary>
    public List<UiDrawItem> BuildDrawList()
    {
        CheckScreen();
        var items = new List<UiDrawItem>();
        // Panels under the top dimming one are not drawn; what else is under it is its backdrop.
        var (panels, top) = Panels();
        var hidden = top > 0 ? panels.Take(top).ToHashSet() : null;
        var topPanel = top >= 0 ? panels[top] : null;
        var backdrop = topPanel is not null;
        Walk((go, alpha) =>
        {
            if (go == topPanel) backdrop = false;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) return;
            var first = items.Count;
            Visit(go, rt, alpha, items);
            for (var i = first; i < items.Count; i++) items[i].Backdrop = backdrop;
        }, hidden is null ? null : hidden.Contains);
        return items;
    }

    void Visit(GameObject go, RectTransform rt, float alpha, List<UiDrawItem> items)
    {
        foreach (var comp in go.Components)
        {
            switch (comp)
            {
                case InputField f when f.isActiveAndEnabled:
                    SyncField(f);
                    break;
                case Slider s when s.isActiveAndEnabled:
                    SyncSlider(s);
                    break;
                case Image { enabled: true } img:
                    items.Add(Item(UiDrawKind.Image, rt, img.color, alpha, OwnerOf(img)).With(i => i.Image = img));
                    break;
                case RawImage { enabled: true } raw:
                    items.Add(Item(UiDrawKind.RawImage, rt, raw.color, alpha, null).With(i => i.Raw = raw));
                    break;
                case Text { enabled: true } txt when txt.text.Length > 0:
                    items.Add(TextItem(rt, txt, alpha));
                    break;
            }
        }
        if (go.GetComponent<InputField>() is { isFocused: true, textComponent: { } tc } field && tc.rectTransform is { } trt
            && (engine.Clock.RealtimeSinceStartup % 1.0) < 0.55)
            items.Add(CaretItem(trt, tc, field, alpha));
    }

    UiDrawItem Item(UiDrawKind kind, RectTransform rt, Color c, float alpha, Selectable? sel) => new()
    {
        Kind = kind,
        Quad = UiLayout.ScreenQuad(rt),
        Color = c.WithAlpha(c.a * alpha),
        Rotation = UiLayout.ScreenRotation(rt),
        Scale = UiLayout.PixelScale(rt),
        State = sel?.State ?? SelectableState.Normal,
    };

    UiDrawItem TextItem(RectTransform rt, Text t, float alpha)
    {
        var item = Item(UiDrawKind.Text, rt, t.color, alpha, null);
        // A button that cannot be pressed dims its words with its face, or its label still reads as pressable.
        if (OwnerOf(t) is { State: SelectableState.Disabled }) item.Color = DisabledTint(item.Color);
        item.Text = t;
        item.FontPx = t.fontSize * item.Scale;
        item.LineHeightPx = item.FontPx * t.lineSpacing;
        item.Lines = UiLayout.WrapText(Fonts, t.text, item.FontPx, t.fontStyle == FontStyle.Bold,
            item.Quad.Width, item.Quad.Height, item.LineHeightPx, t.wrap, t.keepEnd);
        return item;
    }

    /// <summary>How a part of an element that cannot be pressed is drawn, its face and its words alike: darker and fainter.</summary>
    public static Color DisabledTint(Color c) => new(c.r * 0.55f, c.g * 0.55f, c.b * 0.55f, c.a * 0.6f);

    UiDrawItem CaretItem(RectTransform rt, Text t, InputField f, float alpha)
    {
        var item = TextItem(rt, t, alpha);
        item.Kind = UiDrawKind.Caret;
        return item;
    }

    /// <summary>Stretches the fill to the value and puts the handle there, as a slider is drawn.</summary>
    static void SyncSlider(Slider s)
    {
        var n = s.normalizedValue;
        if (s.fillRect is { } f && f.anchorMax.X != n) f.anchorMax = new Vector2(n, f.anchorMax.Y);
        if (s.handleRect is { } h && (h.anchorMin.X != n || h.anchorMax.X != n))
        {
            h.anchorMin = new Vector2(n, h.anchorMin.Y);
            h.anchorMax = new Vector2(n, h.anchorMax.Y);
        }
    }

    static void SyncField(InputField f)
    {
        if (f.textComponent is not null) { f.textComponent.text = f.text; f.textComponent.keepEnd = true; }
        if (f.placeholder is not null) f.placeholder.enabled = f.text.Length == 0 && !f.isFocused;
    }
}

internal static class UiDrawItemExt
{
    public static UiDrawItem With(this UiDrawItem i, Action<UiDrawItem> a) { a(i); return i; }
}
