using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Ui;

/// <summary>The parts of a pop-up: the veil that catches clicks, its frame, and the frame's content.</summary>
public sealed record Popup(Image Root, Image Frame, RectTransform Content);

/// <summary>
/// Authors the game's UI in code, in one look (see <see cref="UiTheme"/>). Every object gets exactly
/// the name given, so scenes and tests find it by path ("Canvas/Panel/OK"). Parents are any
/// component of the parent object, its transform included. Hover and press tints come from the
/// selectable state, which the host applies to the target graphic.
/// </summary>
public static partial class UiKit
{
    /// <summary>A screen-covering root of UI; higher sorting orders draw on top.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty container for laying out children; it draws nothing and catches nothing.</summary>
    public static RectTransform Group(Component parent, string name, Anchor place)
        => Element(parent, name, place);

    /// <summary>A rounded card with a subtle border. It adds no children, so authored child indices hold.</summary>
    public static Image Panel(Component parent, string name, Anchor place, Color? colour = null)
    {
        var img = Element(parent, name, place).gameObject.AddComponent<Image>();
        img.shape = ImageShape.RoundedRectangle;
        img.cornerRadius = UiTheme.PanelRadius;
        img.color = colour ?? UiTheme.Panel;
        img.outline = UiTheme.BorderWidth;
        img.outlineColor = UiTheme.Border;
        return img;
    }

    /// <summary>
    /// A full-screen dark veil for pop-ups; it catches the pointer so nothing under it can be
    /// pressed, and while it is the top one no panel under it is drawn. Its children are laid out
    /// in the part of the screen the ad banners leave free, scaled down together if they must.
    /// </summary>
    public static Image DimBackground(Component parent, string name = "Dim")
    {
        var rt = Element(parent, name, Anchor.Stretch());
        rt.fitFreeArea = true;
        rt.ignoreFreeArea = true; // the veil itself covers the whole screen, whatever its canvas fits
        var img = rt.gameObject.AddComponent<Image>();
        img.color = UiTheme.Veil;
        img.raycastTarget = true;
        rt.gameObject.AddComponent<PanelLayer>();
        return img;
    }

    /// <summary>
    /// A pop-up: a veil named <paramref name="name"/> whose child 0 is the "Frame" card and whose
    /// frame's child 0 is the "Content" area, the shape the menus' open and close animations scale.
    /// A title, when given, is the content's first child, "Title".
    /// </summary>
    public static Popup Popup(Component parent, string name, Vector2 size, string? title = null)
    {
        var root = DimBackground(parent, name);
        var frame = Panel(root, "Frame", Anchor.Centre(size.X, size.Y));
        var content = Group(frame, "Content", Anchor.Stretch(24));
        if (title is not null)
            Text(content, "Title", title, UiTheme.TitleSize, TextAnchor.UpperCenter, UiTheme.Bone, Anchor.TopStrip(56)).fontStyle = FontStyle.Bold;
        return new Popup(root, frame, content);
    }

    /// <summary>A label. It never catches the pointer, so a button's label does not hide the button.</summary>
    public static Text Text(Component parent, string name, string text, int size = UiTheme.BodySize,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? colour = null, Anchor? place = null)
    {
        var t = Element(parent, name, place ?? Anchor.Stretch()).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = colour ?? UiTheme.Bone;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A picture from a sprite, kept at its aspect. Decorative: it does not catch the pointer.</summary>
    public static Image Image(Component parent, string name, Sprite sprite, Color? colour = null, Anchor? place = null)
    {
        var img = Element(parent, name, place ?? Anchor.Stretch()).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;
        img.color = colour ?? Color.white;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A shape the host draws (circle, ring, rounded box...). Decorative: it does not catch the pointer.</summary>
    public static Image Image(Component parent, string name, ImageShape shape, Color colour, Anchor? place = null)
    {
        var img = Element(parent, name, place ?? Anchor.Stretch()).gameObject.AddComponent<Image>();
        img.shape = shape;
        img.color = colour;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// The game's logo: the ornament sprite at its own aspect, <paramref name="width"/> wide,
    /// centred at <paramref name="position"/>, with the words in a bold "Wordmark" child laid over
    /// its plate (so a pulse on the logo scales both).
    /// </summary>
    public static Image Logo(Component parent, string name, float width, Vector2 position, string words = "MARBLETON HOUSE")
    {
        var height = width * Art.LogoHeight / Art.LogoWidth;
        var logo = Image(parent, name, Art.Logo, Color.white, Anchor.Centre(width, height, position.X, position.Y));
        logo.preserveAspect = false; // the words are placed by fractions of this rectangle
        var (x, y, w, h) = Art.LogoTextArea;
        var size = (int)MathF.Min(h * height * 0.62f, w * width / MathF.Max(1, words.Length * 0.62f));
        var text = Text(logo, "Wordmark", words, size, TextAnchor.MiddleCenter, UiTheme.Bone,
            new Anchor(new(x, 1 - y - h), new(x + w, 1 - y), new(0.5f), Vector2.Zero, Vector2.Zero));
        text.fontStyle = FontStyle.Bold;
        text.wrap = false;
        return logo;
    }

    /// <summary>The UI scales a window can give (reference 1280x720 to 4K and small windows).</summary>
    static readonly float[] Scales = { 0.6f, 0.75f, 0.9f, 1f, 1.2f, 1.5f, 2f, 3f };

    /// <summary>
    /// The width, in reference units, a line of text needs at any window size: the faces are baked
    /// at a few sizes, so a line's width is not quite in step with the window's scale, and a box
    /// that fits at one size can cut the line at another.
    /// </summary>
    public static float TextWidth(string text, int fontSize, bool bold = false)
    {
        var fonts = Engine.CurrentOrNull?.Ui.Fonts ?? FontTable.Shipped;
        var widest = 0f;
        foreach (var k in Scales) widest = MathF.Max(widest, fonts.Measure(text, fontSize * k, bold) / k);
        return MathF.Ceiling(widest + 1f);
    }

    /// <summary>Re-places an element made by the kit.</summary>
    public static T Place<T>(T element, Anchor place) where T : Component
    {
        place.ApplyTo(element.GetComponent<RectTransform>() ?? throw new ArgumentException($"{element.name} is not UI", nameof(element)));
        return element;
    }

    /// <summary>
    /// Centre positions for <paramref name="count"/> cells in rows of <paramref name="columns"/>,
    /// left to right and top to bottom, with the whole block centred on the origin. A short last
    /// row is centred too.
    /// </summary>
    public static Vector2[] Grid(int count, int columns, Vector2 cell, Vector2 spacing)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count));
        if (columns < 1) throw new ArgumentOutOfRangeException(nameof(columns));
        var rows = (count + columns - 1) / columns;
        var step = cell + spacing;
        var top = (rows - 1) * step.Y / 2;
        var result = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, count - row * columns);
            var left = -(inRow - 1) * step.X / 2;
            result[i] = new Vector2(left + i % columns * step.X, top - row * step.Y);
        }
        return result;
    }

    internal static RectTransform Element(Component parent, string name, Anchor place)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        place.ApplyTo(rt);
        return rt;
    }
}
