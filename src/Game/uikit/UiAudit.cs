using System.Numerics;
using Marbleton.Platform;
using Marbleton.Platform.Ads;

namespace Marbleton.Game.Ui;

/// <summary>
/// Checks one screen as it would be drawn: that no two visible texts or buttons (key caps
/// included) overlap, that no text is cut by its box or by the window's edge, and that no ad
/// banner covers a panel's content. Works on the engine's draw list with text measured by the
/// engine's font metrics, so it needs no window. Only what stands over the top panel's veil is
/// content; what the veil dims is backdrop and is not checked.
/// </summary>
public static class UiAudit
{
    /// <summary>Pixels two boxes may share before they count as overlapping (anti-aliased edges touch).</summary>
    public const float Slack = 1.5f;
    /// <summary>Reference units two buttons must keep between them, and a button from its panel's edge.</summary>
    public const float TouchGap = 5f, EdgeGap = 8f;

    enum Kind { Text, Button, Cap, Icon, Card }

    sealed record Box(Kind Kind, GameObject Go, Rect R, Selectable? Owner, string What)
    {
        /// <summary>Its place in the draw order, and for a card whether nothing shows through it.</summary>
        public int Order;
        public bool Opaque;
    }

    public readonly record struct Rect(float X0, float Y0, float X1, float Y1)
    {
        public float W => X1 - X0;
        public float H => Y1 - Y0;
        public bool Overlaps(Rect o) => MathF.Min(X1, o.X1) - MathF.Max(X0, o.X0) > Slack && MathF.Min(Y1, o.Y1) - MathF.Max(Y0, o.Y0) > Slack;
        public bool Inside(float w, float h) => X0 >= -0.5f && Y0 >= -0.5f && X1 <= w + 0.5f && Y1 <= h + 0.5f;
        public bool Outside(float w, float h) => X1 <= 0 || Y1 <= 0 || X0 >= w || Y0 >= h;
        public static Rect Of(UiQuad q) { var (x, y, w, h) = q.Bounds; return new Rect(x, y, x + w, y + h); }
    }

    /// <summary>Every fault on the screen as drawn now, one line each, prefixed with <paramref name="screen"/>.</summary>
    public static List<string> Inspect(Engine engine, string screen) => Inspect(engine, screen, out _);

    /// <summary>The faults, and the texts checked (the content over the top veil, or of the whole screen).</summary>
    public static List<string> Inspect(Engine engine, string screen, out IReadOnlyList<string> texts)
    {
        var faults = new List<string>();
        var w = engine.ScreenWidth;
        var h = engine.ScreenHeight;
        var fonts = engine.Ui.Fonts;
        var boxes = new List<Box>();
        var seenOwners = new HashSet<Selectable>();

        var order = 0;
        foreach (var item in engine.Ui.BuildDrawList())
        {
            order++;
            if (item.Backdrop || item.Color.a <= 0.02f) continue;
            var q = item.Quad;
            if (q.Width < 2 || q.Height < 2) continue;
            var go = (item.Image as Component ?? item.Text as Component ?? item.Raw as Component)?.gameObject;
            if (go is null || InAdOverlay(go)) continue;
            var owner = UiSystem.OwnerOf((Component?)item.Image ?? (Component?)item.Text ?? item.Raw!);
            if (owner is not null && seenOwners.Add(owner) && owner.GetComponent<RectTransform>() is { } ort)
                boxes.Add(new Box(Kind.Button, owner.gameObject, Rect.Of(UiLayout.ScreenQuad(ort)), owner, owner.name) { Order = order });
            switch (item.Kind)
            {
                case UiDrawKind.Text when item.Text is { } t && item.Lines is { Count: > 0 } lines:
                    var r = TextBounds(fonts, item, t, lines);
                    var said = Quote(t.text);
                    if (lines.Any(l => l.EndsWith('…')) && !t.text.Contains('…')) faults.Add($"{screen}: {said} ({Path(go)}) is cut short by its box");
                    else if ((lines.Count == 1 ? item.FontPx : lines.Count * item.LineHeightPx) > q.Height + 1.5f) faults.Add($"{screen}: {said} ({Path(go)}) is taller than its box");
                    if (!r.Outside(w, h) && !r.Inside(w, h)) faults.Add($"{screen}: {said} ({Path(go)}) is cut by the window's edge");
                    boxes.Add(new Box(Kind.Text, go, r, owner, said) { Order = order });
                    break;
                case UiDrawKind.Image when go.name is "Key" or "PromptKey" && go.transform.Find("Text") is not null:
                    boxes.Add(new Box(Kind.Cap, go, Rect.Of(q), owner, "the key cap of " + (owner?.name ?? go.transform.parent?.gameObject.name ?? go.name)) { Order = order });
                    break;
                case UiDrawKind.Image when go.name is "Icon" or "CapIcon" && owner is not null:
                    boxes.Add(new Box(Kind.Icon, go, IconBounds(item), owner, "the icon of " + owner.name) { Order = order });
                    break;
                case UiDrawKind.Image or UiDrawKind.RawImage when owner is null && q.Width * q.Height < 0.85f * w * h:
                    boxes.Add(new Box(Kind.Card, go, Rect.Of(q), null, Path(go)) { Order = order, Opaque = item.Color.a >= 0.85f });
                    break;
            }
        }

        // What an opaque card drawn later covers whole is not seen (the HUD's timer under the help strip).
        boxes.RemoveAll(b => boxes.Any(c => c.Kind == Kind.Card && c.Opaque && c.Order > b.Order && Contains(c.R, b.R)));

        foreach (var b in boxes)
            if (b.Kind is Kind.Button or Kind.Cap or Kind.Card && !b.R.Outside(w, h) && !b.R.Inside(w, h))
                faults.Add($"{screen}: {b.What} is cut by the window's edge");

        // Buttons this close touch: keep a few reference units between them, and more from a panel's edge.
        var gap = TouchGap * UiLayout.ScaleFor(w, h);
        var edge = EdgeGap * UiLayout.ScaleFor(w, h);
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                if (a.R.Overlaps(b.R))
                {
                    if (Clash(a, b)) faults.Add($"{screen}: {a.What} overlaps {b.What}");
                }
                else if (a.Kind == Kind.Button && b.Kind == Kind.Button && Clash(a, b) && Near(a.R, b.R, gap))
                    faults.Add($"{screen}: {a.What} touches {b.What}");
            }

        // What stands on a panel keeps inside it, clear of its edge.
        foreach (var b in boxes)
        {
            if (b.Kind is Kind.Card or Kind.Icon) continue;
            var card = boxes.Where(c => c.Kind == Kind.Card && c.Go != b.Go && Within(b.Go, c.Go)).OrderBy(c => Depth(c.Go)).LastOrDefault();
            if (card is null || b.R.Outside(w, h)) continue;
            var inner = new Rect(card.R.X0 + edge, card.R.Y0 + edge, card.R.X1 - edge, card.R.Y1 - edge);
            if (!Contains(card.R, b.R)) faults.Add($"{screen}: {b.What} sticks out of {card.What}");
            else if (b.Kind == Kind.Button && !Contains(inner, b.R)) faults.Add($"{screen}: {b.What} touches the edge of {card.What}");
        }

        foreach (var banner in AdSimulation.For(engine).Banners)
        {
            if (!banner.Visible || banner.Object.GetComponent<RectTransform>() is not { } brt || !banner.Object.activeInHierarchy) continue;
            var br = Rect.Of(UiLayout.ScreenQuad(brt));
            foreach (var b in boxes)
                if (b.Kind != Kind.Icon && br.Overlaps(b.R)) faults.Add($"{screen}: the {(banner.Big ? "big banner" : "banner")} covers {b.What}");
        }
        texts = boxes.Where(b => b.Kind == Kind.Text).Select(b => b.What).ToList();
        return faults.Distinct().ToList();
    }

    /// <summary>Whether two overlapping boxes are a fault: a thing may overlap what it is part of, and nothing else.</summary>
    static bool Clash(Box a, Box b)
    {
        if (a.Go == b.Go) return false;
        // Cards are what content stands on; they only clash with the window's edge and the banners.
        if (a.Kind == Kind.Card || b.Kind == Kind.Card) return false;
        // An icon clashes only with a key cap on its own button (an Esc cap over a close cross).
        if (a.Kind == Kind.Icon || b.Kind == Kind.Icon)
        {
            var (icon, other) = a.Kind == Kind.Icon ? (a, b) : (b, a);
            return other.Kind == Kind.Cap && other.Owner == icon.Owner;
        }
        // A button's label and cap lie on it, and so does a button it holds (a level card's marker).
        if (a.Kind == Kind.Button) return !Within(b.Go, a.Go) && !(b.Kind == Kind.Button && Within(a.Go, b.Go));
        if (b.Kind == Kind.Button) return !Within(a.Go, b.Go);
        // Texts and caps: a cap's own text lies on it.
        return !Within(a.Go, b.Go) && !Within(b.Go, a.Go);
    }

    static bool Near(Rect a, Rect b, float gap)
    {
        var dx = MathF.Max(a.X0, b.X0) - MathF.Min(a.X1, b.X1);
        var dy = MathF.Max(a.Y0, b.Y0) - MathF.Min(a.Y1, b.Y1);
        return dx < gap && dy < gap;
    }

    static int Depth(GameObject go)
    {
        var d = 0;
        for (var t = go.transform; t is not null; t = t.parent) d++;
        return d;
    }

    static bool Contains(Rect outer, Rect inner)
        => inner.X0 >= outer.X0 - 0.5f && inner.Y0 >= outer.Y0 - 0.5f && inner.X1 <= outer.X1 + 0.5f && inner.Y1 <= outer.Y1 + 0.5f;

    static bool Within(GameObject go, GameObject ancestor)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject == ancestor) return true;
        return false;
    }

    static bool InAdOverlay(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.parent is null) return t.gameObject.name == "AdOverlay";
        return false;
    }

    /// <summary>Where a text's lines are drawn, as the renderer places them.</summary>
    static Rect TextBounds(IFontMetrics fonts, UiDrawItem item, Text t, List<string> lines)
    {
        var q = item.Quad;
        var c = q.Center;
        var (w, h) = (q.Width, q.Height);
        var bold = t.fontStyle == FontStyle.Bold;
        var blockH = lines.Count * item.LineHeightPx;
        var (hAlign, vAlign) = ((int)t.alignment % 3, (int)t.alignment / 3);
        var top = vAlign switch { 0 => -h / 2, 1 => -blockH / 2, _ => h / 2 - blockH };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            var lw = fonts.Measure(lines[i], item.FontPx, bold);
            var x = hAlign switch { 0 => -w / 2, 1 => -lw / 2, _ => w / 2 - lw };
            var y = top + i * item.LineHeightPx + (item.LineHeightPx - item.FontPx) / 2;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x + lw);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y + item.FontPx);
        }
        if (x0 > x1) return new Rect(c.X, c.Y, c.X, c.Y);
        return new Rect(c.X + x0, c.Y + y0, c.X + x1, c.Y + y1);
    }

    /// <summary>An icon's picture as drawn: its sprite kept at its aspect inside its rectangle.</summary>
    static Rect IconBounds(UiDrawItem item)
    {
        var r = Rect.Of(item.Quad);
        if (item.Image?.sprite?.texture is not { } tex || !item.Image.preserveAspect) return r;
        var k = MathF.Min(r.W / tex.width, r.H / tex.height);
        var (cx, cy) = ((r.X0 + r.X1) / 2, (r.Y0 + r.Y1) / 2);
        return new Rect(cx - tex.width * k / 2, cy - tex.height * k / 2, cx + tex.width * k / 2, cy + tex.height * k / 2);
    }

    static string Quote(string s)
    {
        var one = s.Replace('\n', ' ');
        return "\"" + (one.Length > 40 ? one[..39] + "…" : one) + "\"";
    }

    /// <summary>The element's last three names, enough to find it.</summary>
    public static string Path(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null && parts.Count < 3; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
