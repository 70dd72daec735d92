using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Ui;

/// <summary>One entry of a row of key hints: the caps of some actions' keys (or fixed keys), then a few words.</summary>
public sealed record KeyHint(string Words, string[] Actions, KeyCode[] Keys)
{
    public static KeyHint Of(string words, params string[] actions) => new(words, actions, []);
    public static KeyHint Key(string words, params KeyCode[] keys) => new(words, [], keys);
    /// <summary>The four walking keys.</summary>
    public static KeyHint Move(string words)
        => Of(words, InputBindings.MoveForward, InputBindings.MoveLeft, InputBindings.MoveBack, InputBindings.MoveRight);
    /// <summary>Words alone (a mouse or stick), in the row's rhythm.</summary>
    public static KeyHint Plain(string words) => new(words, [], []);
}

/// <summary>
/// Key hints drawn the one way every key is drawn: each key in a cap with its name, then what it
/// does, entries side by side and wrapped onto more lines when the row is full, the whole block
/// centred in its element. Laid out again whenever a key is rebound.
/// </summary>
public sealed class KeyHintRow : FollowsBindings
{
    public KeyHint[] Hints = [];
    public int FontSize = 18;
    public Color WordsColour = UiTheme.BoneDim;
    /// <summary>Reference units between two entries.</summary>
    public float Spacing = 26f;

    public override void Refresh()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        // The old entries go at the end of the frame; hidden now, so only the new ones are drawn.
        foreach (var child in transform.Children.ToList())
        {
            child.gameObject.SetActive(false);
            Destroy(child.gameObject);
        }
        var bindings = Controls.Of(Engine.Current);
        var capH = UiKit.KeyCapHeightFor(FontSize);
        var lineH = capH + 8f;
        var width = rt.sizeDelta.X > 0 ? rt.sizeDelta.X : UiLayout.Size(rt).X;

        // Measure each entry, then fill lines left to right.
        var entries = new List<(string[] caps, string words, float w)>();
        foreach (var h in Hints)
        {
            var caps = h.Actions.Select(a => UiKit.KeyLabel(bindings.KeyOf(a))).Concat(h.Keys.Select(UiKit.KeyLabel)).Where(c => c.Length > 0).ToArray();
            var w = caps.Sum(c => UiKit.KeyCapWidthFor(c, FontSize) + 4f) + (caps.Length > 0 && h.Words.Length > 0 ? 4f : 0f);
            w += h.Words.Length > 0 ? UiKit.TextWidth(h.Words, FontSize) : 0;
            entries.Add((caps, h.Words, w));
        }
        var lines = new List<List<int>> { new() };
        var lineW = new List<float> { 0 };
        for (var i = 0; i < entries.Count; i++)
        {
            var add = entries[i].w + (lines[^1].Count > 0 ? Spacing : 0);
            if (lines[^1].Count > 0 && lineW[^1] + add > width) { lines.Add(new()); lineW.Add(0); add = entries[i].w; }
            lines[^1].Add(i);
            lineW[^1] += add;
        }
        var top = (lines.Count - 1) * lineH / 2;
        for (var l = 0; l < lines.Count; l++)
        {
            var x = -lineW[l] / 2;
            var y = top - l * lineH;
            foreach (var i in lines[l])
            {
                var (caps, words, w) = entries[i];
                var entry = UiKit.Group(rt, "Hint" + i, Anchor.Centre(w, lineH, x + w / 2, y));
                var cx = -w / 2;
                foreach (var c in caps)
                {
                    var cw = UiKit.KeyCapWidthFor(c, FontSize);
                    UiKit.KeyCapLabel(entry, c, FontSize, Anchor.Left(cw, capH, cx + w / 2));
                    cx += cw + 4f;
                }
                if (words.Length > 0)
                {
                    if (caps.Length > 0) cx += 4f;
                    var t = UiKit.Text(entry, "Words", words, FontSize, TextAnchor.MiddleLeft, WordsColour, Anchor.Left(w / 2 - cx, lineH, cx + w / 2));
                    t.wrap = false;
                }
                x += w + Spacing;
            }
        }
    }

    /// <summary>The height the hints take at a width, for authoring.</summary>
    public static float LineHeight(int fontSize) => UiKit.KeyCapHeightFor(fontSize) + 8f;
}

public static partial class UiKit
{
    /// <summary>A block of key hints: caps with the keys' names and what they do, following the bindings.</summary>
    public static KeyHintRow KeyHints(Component parent, string name, Anchor place, int fontSize, params KeyHint[] hints)
    {
        var rt = Element(parent, name, place);
        var row = rt.gameObject.AddComponent<KeyHintRow>();
        row.FontSize = fontSize;
        row.Hints = hints;
        row.Refresh();
        return row;
    }
}
