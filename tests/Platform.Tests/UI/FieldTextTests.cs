/*
 * Checks how text is cut, tinted and edited in labels and input fields, by reading the draw list
 * that the UI builds instead of any pixels. Make sets up a label and a field of equal width, and
 * each test that uses it creates a headless host first. LinesOf then finds the lines drawn for one
 * text component. The surrogate test needs no host and calls the shortening function directly, and
 * the Backspace test drives a focused field through simulated keys and time.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Platform.Tests.UI;

public class FieldTextTests
{
    /// <summary>A label and a one-line field side by side on a canvas, each 160 px wide.</summary>
    static (Text label, InputField field) Make()
    {
        var cgo = new GameObject("C");
        cgo.AddComponent<RectTransform>();
        cgo.AddComponent<Canvas>();
        Text MakeText(string name, Transform parent, float x)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(160, 40);
            rt.anchoredPosition = new Vector2(x, 0);
            var t = go.AddComponent<Text>();
            t.fontSize = 24;
            // Wrapping is off so that text too long for the box has to be shortened rather than
            // broken into lines.
            t.wrap = false;
            return t;
        }
        var label = MakeText("Label", cgo.transform, -200);
        var fgo = new GameObject("Field");
        fgo.transform.SetParent(cgo.transform, false);
        fgo.AddComponent<RectTransform>().sizeDelta = new Vector2(160, 40);
        fgo.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(200, 0);
        var field = fgo.AddComponent<InputField>();
        // The field draws through a child text of its own, centred in it and just as wide.
        field.textComponent = MakeText("Text", fgo.transform, 0);
        return (label, field);
    }

    /// <summary>
    /// Single makes the test fail if the component is missing from the list or drawn twice.
    /// </summary>
    static IReadOnlyList<string> LinesOf(HeadlessHost host, Text t)
        => host.Engine.Ui.BuildDrawList().Single(i => i.Kind == UiDrawKind.Text && i.Text == t).Lines!;

    [Theory]
    // text, what the label shows first and last, what the field shows first and last
    [InlineData("MarbletonHouseIsDarkTonight", "Marb", "…", "…", "Tonight")]
    [InlineData("Robin", "Robin", "Robin", "Robin", "Robin")]
    public void A_field_too_long_for_its_box_shows_its_end_and_a_label_its_start(string text, string labelStart, string labelEnd, string fieldStart, string fieldEnd)
    {
        using var host = new HeadlessHost();
        var (label, field) = Make();
        label.text = text;
        field.text = text;
        var shown = LinesOf(host, label).Single();
        var typed = LinesOf(host, field.textComponent!).Single();
        Assert.StartsWith(labelStart, shown);
        Assert.EndsWith(labelEnd, shown);
        Assert.StartsWith(fieldStart, typed);
        Assert.EndsWith(fieldEnd, typed);
        var fonts = host.Engine.Ui.Fonts;
        // The size is taken from the draw item, since the text may be drawn at another size than
        // its fontSize.
        var px = host.Engine.Ui.BuildDrawList().Single(i => i.Text == field.textComponent).FontPx;
        // The box is 160 units wide, so its width on screen is 160 times the scale; 0.01 allows
        // for rounding.
        Assert.True(fonts.Measure(typed, px, false) <= 160 * UiLayout.Scale + 0.01f, typed);
    }

    [Fact]
    public void The_kept_end_never_splits_a_surrogate_pair()
    {
        var m = FontTable.Shipped;
        // Four characters of two UTF-16 units each, then ten letters. As the width grows in steps
        // of 3, the cut moves back through the letters and towards the pairs.
        var text = "\U0001F383\U0001F383\U0001F383\U0001F383abcdefghij";
        for (var width = 10f; width < 200; width += 3)
        {
            var s = UiLayout.EllipsizeStart(m, text, 20, false, width);
            if (m.Measure(text, 20, false) <= width) { Assert.Equal(text, s); continue; }
            Assert.StartsWith("…", s);
            // The ellipsis alone is allowed even where it is wider than the space.
            Assert.True(m.Measure(s, 20, false) <= width || s == "…", $"width {width}: {s}");
            if (s.Length < 2) continue; // not even one character fits
            // s[1] is the first character kept after the ellipsis; a low surrogate there would
            // have lost its first half.
            Assert.False(char.IsLowSurrogate(s[1]), $"width {width}: {s}");
            Assert.EndsWith("j", s);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_buttons_words_dim_with_it_when_it_cannot_be_pressed(bool pressable)
    {
        using var host = new HeadlessHost();
        var (label, _) = Make();
        label.text = "Next";
        label.color = new Color(1, 1, 1, 1);
        // The button goes on the canvas object, the label's parent. The label is not the button's
        // targetGraphic, so it can only dim by being under it.
        var button = label.gameObject.transform.parent!.gameObject.AddComponent<Button>();
        button.interactable = pressable;
        var drawn = host.Engine.Ui.BuildDrawList().Single(i => i.Kind == UiDrawKind.Text && i.Text == label).Color;
        Assert.Equal(pressable ? label.color : UiSystem.DisabledTint(label.color), drawn);
        // Keeps the check above from passing with a tint that changes nothing: the white label is
        // opaque, and only the disabled one may fall to 0.9 or below.
        Assert.Equal(pressable, drawn.a > 0.9f);
    }

    /// <summary>Held down, Backspace erases once, then after the repeat delay keeps erasing, as in any desktop field.</summary>
    [Fact]
    public void A_held_backspace_repeats_after_a_delay()
    {
        using var host = new HeadlessHost();
        var (_, field) = Make();
        field.text = "Marbleton House";
        host.Engine.Ui.Focus(field);
        host.Input.Hold(KeyCode.Backspace);
        host.Frames(1);
        Assert.Equal("Marbleton Hous", field.text);
        // Stops 0.1 s short of the repeat delay, so only the first press has counted.
        host.RunSeconds(UiSystem.BackspaceRepeatDelay - 0.1);
        Assert.Equal("Marbleton Hous", field.text);
        host.RunSeconds(0.1 + 4 * UiSystem.BackspaceRepeatEvery);
        // 14 characters less about four repeats leaves 10; one either way allows for where the
        // frames fall.
        Assert.InRange(field.text.Length, 9, 11); // four or so more
        host.RunSeconds(2);
        // The key is still down once the text has run out, so repeats on an empty field must do no
        // harm.
        Assert.Equal("", field.text);
        host.Input.Release(KeyCode.Backspace);
        // One frame lets the field see the release before new text is set; otherwise the repeat
        // could eat into "Ann".
        host.Frames(1);
        field.text = "Ann";
        host.RunSeconds(1);
        Assert.Equal("Ann", field.text);
    }
}
