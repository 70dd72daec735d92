using System.Numerics;

namespace Marbleton.Platform;

/// <summary>Lays UI out against the 1280x720 reference scaled to the window (matching width and height halfway).</summary>
public static class UiLayout
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    /// <summary>Reference units kept round content fitted into the free area.</summary>
    public const float FitMargin = 12f;

    public static float ScaleFor(int screenW, int screenH)
    {
        var lw = MathF.Log2(Math.Max(1, screenW) / ReferenceWidth);
        var lh = MathF.Log2(Math.Max(1, screenH) / ReferenceHeight);
        return MathF.Pow(2f, (lw + lh) * 0.5f);
    }

    internal static Engine E => Engine.Current;
    public static float Scale => ScaleFor(E.ScreenWidth, E.ScreenHeight);
    public static Vector2 CanvasSize { get { var s = Scale; return new Vector2(E.ScreenWidth / s, E.ScreenHeight / s); } }

    static RectTransform? ParentRect(RectTransform rt)
    {
        // A nested canvas is laid out, moved and scaled inside its parent; only a root canvas covers the screen.
        for (var t = rt.transform.parent; t is not null; t = t.parent)
        {
            var p = t.gameObject.GetComponent<RectTransform>();
            if (p is not null) return p;
        }
        return null;
    }

    internal static void Compute(RectTransform rt)
    {
        var gen = E.Ui.LayoutGeneration;
        if (rt.layoutGen == gen) return;
        var parent = ParentRect(rt);
        if (parent is null)
        {
            var cs = CanvasSize;
            rt.size = cs;
            // A root covers the whole canvas.
            rt.toCanvas = Matrix3x2.CreateTranslation(cs.X * rt.pivot.X, cs.Y * rt.pivot.Y);
        }
        else
        {
            Compute(parent);
            var ps = parent.size;
            var pmin = -parent.pivot * ps;
            var frame = Matrix3x2.Identity;
            if (parent.fitFreeArea && !rt.ignoreFreeArea && FitFrame(parent, gen))
            {
                // Laid out in the free area as if it were the parent, then scaled about its middle.
                ps = parent.fitSize;
                pmin = -0.5f * ps;
                frame = Matrix3x2.CreateScale(parent.fitScale) * Matrix3x2.CreateTranslation(parent.fitCentre);
            }
            var aMin = pmin + rt.anchorMin * ps;
            var aMax = pmin + rt.anchorMax * ps;
            rt.size = aMax - aMin + rt.sizeDelta;
            var pivotPos = aMin + (aMax - aMin) * rt.pivot + rt.anchoredPosition;
            var tr = rt.transform;
            var ls = tr.localScale;
            var angle = tr.localEulerAngles.Z * MathX.Deg2Rad;
            var local = Matrix3x2.CreateScale(ls.X, ls.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPos) * frame;
            rt.toCanvas = local * parent.toCanvas;
        }
        rt.layoutGen = gen;
    }

    /// <summary>
    /// The frame a fitted element lays its children out in: the free area in its own units, and
    /// the scale (at most 1) that lets every point-anchored child fit in it. False when the
    /// element cannot be inverted (scaled to nothing): its own rectangle serves.
    /// </summary>
    static bool FitFrame(RectTransform parent, int gen)
    {
        if (parent.fitGen == gen) return parent.fitScale > 0;
        parent.fitGen = gen;
        parent.fitScale = 0;
        if (!Matrix3x2.Invert(parent.toCanvas, out var inv)) return false;
        var need = parent.fitContent.X > 0 || parent.fitContent.Y > 0 ? parent.fitContent : ChildrenNeed(parent);
        // A margin round content that must fit, so a card scaled down to fit never meets the window's edge.
        if (need.X > 0) need.X += 2 * FitMargin;
        if (need.Y > 0) need.Y += 2 * FitMargin;
        var (min, max) = E.Ui.FreeRect(need * PixelScale(parent) / Scale);
        var a = Vector2.Transform(min, inv);
        var b = Vector2.Transform(max, inv);
        var free = Vector2.Abs(b - a);
        if (free.X <= 0 || free.Y <= 0) return false;
        var k = 1f;
        if (need.X > 0) k = MathF.Min(k, free.X / need.X);
        if (need.Y > 0) k = MathF.Min(k, free.Y / need.Y);
        parent.fitScale = k;
        parent.fitSize = free / k;
        parent.fitCentre = (a + b) * 0.5f;
        return true;
    }

    /// <summary>The smallest frame that holds every active child anchored to a point, where its anchors put it.</summary>
    internal static Vector2 ChildrenNeed(RectTransform parent)
    {
        var need = Vector2.Zero;
        foreach (var child in parent.transform.children)
        {
            if (!child.gameObject.activeSelf || child.gameObject.GetComponent<RectTransform>() is not { } c || c.ignoreFreeArea) continue;
            need.X = MathF.Max(need.X, AxisNeed(c.anchorMin.X, c.anchorMax.X, c.pivot.X, c.sizeDelta.X, c.anchoredPosition.X));
            need.Y = MathF.Max(need.Y, AxisNeed(c.anchorMin.Y, c.anchorMax.Y, c.pivot.Y, c.sizeDelta.Y, c.anchoredPosition.Y));
        }
        return need;
    }

    static float AxisNeed(float aMin, float aMax, float pivot, float size, float pos)
    {
        if (aMin != aMax) return 0; // a stretched child follows its frame
        var lo = pos - pivot * size;
        var hi = pos + (1 - pivot) * size;
        var need = 0f;
        if (aMin > 0 && lo < 0) need = MathF.Max(need, -lo / aMin);
        if (aMin < 1 && hi > 0) need = MathF.Max(need, hi / (1 - aMin));
        return need;
    }

    public static Vector2 Size(RectTransform rt) { Compute(rt); return rt.size; }

    public static Vector2 CanvasToLocal(RectTransform rt, Vector2 canvasPoint)
    {
        Compute(rt);
        return Matrix3x2.Invert(rt.toCanvas, out var inv) ? Vector2.Transform(canvasPoint, inv) : new Vector2(float.NaN);
    }

    public static Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = Scale;
        var cs = CanvasSize;
        return new Vector2(screen.X / s, cs.Y - screen.Y / s);
    }

    public static Vector2 CanvasToScreen(Vector2 c)
    {
        var s = Scale;
        var cs = CanvasSize;
        return new Vector2(c.X * s, (cs.Y - c.Y) * s);
    }

    /// <summary>The element's four corners in window pixels.</summary>
    public static UiQuad ScreenQuad(RectTransform rt)
    {
        Compute(rt);
        var min = -rt.pivot * rt.size;
        var max = min + rt.size;
        Vector2 P(float x, float y) => CanvasToScreen(Vector2.Transform(new Vector2(x, y), rt.toCanvas));
        return new UiQuad(P(min.X, max.Y), P(max.X, max.Y), P(max.X, min.Y), P(min.X, min.Y));
    }

    public static bool Contains(RectTransform rt, Vector2 screenPoint)
    {
        var local = CanvasToLocal(rt, ScreenToCanvas(screenPoint));
        if (float.IsNaN(local.X)) return false;
        var min = -rt.pivot * rt.size;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + rt.size.X && local.Y <= min.Y + rt.size.Y;
    }

    /// <summary>Pixels per reference unit for this element, including its own and its parents' scale.</summary>
    public static float PixelScale(RectTransform rt)
    {
        Compute(rt);
        var sx = new Vector2(rt.toCanvas.M11, rt.toCanvas.M12).Length();
        return sx * Scale;
    }

    public static float ScreenRotation(RectTransform rt)
    {
        Compute(rt);
        return -MathF.Atan2(rt.toCanvas.M12, rt.toCanvas.M11) * MathX.Rad2Deg;
    }

    /// <summary>
    /// Greedy word wrap; what does not fit in the height is cut with an ellipsis, at the end, or
    /// with <paramref name="keepEnd"/> at the start, so the text's end stays in view.
    /// </summary>
    public static List<string> WrapText(IFontMetrics m, string text, float sizePx, bool bold, float maxWidth, float maxHeight, float lineHeight, bool wrap, bool keepEnd = false)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r", "").Split('\n'))
        {
            if (!wrap || maxWidth <= 0) { lines.Add(para); continue; }
            var current = "";
            foreach (var word in para.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (m.Measure(candidate, sizePx, bold) <= maxWidth) { current = candidate; continue; }
                if (current.Length > 0) lines.Add(current);
                current = word;
                while (current.Length > 1 && m.Measure(current, sizePx, bold) > maxWidth)
                {
                    var cut = FitCount(m, current, sizePx, bold, maxWidth);
                    lines.Add(current[..cut]);
                    current = current[cut..];
                }
            }
            lines.Add(current);
        }
        var maxLines = lineHeight <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((maxHeight + 0.5f) / lineHeight));
        if (lines.Count > maxLines && keepEnd)
        {
            lines.RemoveRange(0, lines.Count - maxLines);
            lines[0] = EllipsizeStart(m, "…" + lines[0], sizePx, bold, maxWidth);
        }
        else if (lines.Count > maxLines)
        {
            lines.RemoveRange(maxLines, lines.Count - maxLines);
            lines[^1] = Ellipsize(m, lines[^1] + "…", sizePx, bold, maxWidth);
        }
        for (var i = 0; i < lines.Count; i++)
            if (maxWidth > 0 && m.Measure(lines[i], sizePx, bold) > maxWidth)
                lines[i] = keepEnd ? EllipsizeStart(m, lines[i], sizePx, bold, maxWidth) : Ellipsize(m, lines[i], sizePx, bold, maxWidth);
        return lines;
    }

    static int FitCount(IFontMetrics m, string s, float px, bool bold, float width)
    {
        var n = 1;
        while (n < s.Length && m.Measure(s[..(n + 1)], px, bold) <= width) n++;
        if (n < s.Length && char.IsHighSurrogate(s[n - 1])) n = Math.Max(1, n - 1);
        return n;
    }

    /// <summary>Cuts a line to fit with a trailing ellipsis, never splitting a surrogate pair.</summary>
    public static string Ellipsize(IFontMetrics m, string s, float px, bool bold, float width)
    {
        if (m.Measure(s, px, bold) <= width) return s;
        var body = s.TrimEnd('…');
        while (body.Length > 0 && m.Measure(body + "…", px, bold) > width)
        {
            var cut = body.Length >= 2 && char.IsLowSurrogate(body[^1]) ? 2 : 1;
            body = body[..^cut];
        }
        return body + "…";
    }

    /// <summary>Cuts a line to fit with a leading ellipsis, keeping its end, never splitting a surrogate pair.</summary>
    public static string EllipsizeStart(IFontMetrics m, string s, float px, bool bold, float width)
    {
        if (m.Measure(s, px, bold) <= width) return s;
        var body = s.TrimStart('…');
        while (body.Length > 0 && m.Measure("…" + body, px, bold) > width)
        {
            var cut = body.Length >= 2 && char.IsHighSurrogate(body[0]) ? 2 : 1;
            body = body[cut..];
        }
        return "…" + body;
    }
}
