/*
 * Builds the overlay's UI objects from code and supplies the house-ad wording put in them. Rect is
 * the base builder: Centered, Full, Label and Button go through it to create a game object under a
 * parent, and Fill or Label then attach the component that draws. Place moves an existing element
 * to one of the AdAnchor spots. HouseAds keeps two lists of lines and turns an integer of either
 * sign into an entry, so a caller can step a counter without range checks.
 */
using System.Numerics;

namespace Marbleton.Platform.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdAnchor { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

/// <summary>Small builders for the overlay's UI tree.</summary>
internal static class AdUi
{
    public static readonly Color Night = Color.Hex("#0B0F1A");
    public static readonly Color Blood = Color.Hex("#5A0E18");
    public static readonly Color Card = Color.Hex("#22090E");
    public static readonly Color Bone = Color.Hex("#EDE3CF");
    public static readonly Color Ash = Color.Hex("#A79E93");
    public static readonly Color Lamp = Color.Hex("#F2C86B");

    /// <summary>
    /// With equal anchors, size is the element's own size; with anchors spread apart, as in Full,
    /// it is added to the span between them, so a zero size there fills the parent. A null pivot
    /// means the element's centre.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static RectTransform Centered(Transform parent, string name, Vector2 size, Vector2 position)
        => Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), size, position);

    public static RectTransform Full(Transform parent, string name)
        => Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Image Fill(RectTransform rt, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.shape = shape;
        return img;
    }

    /// <summary>
    /// Position is an offset from the parent's centre with y pointing up, because the label is
    /// built through Centered.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, int fontSize, Color color, Vector2 size, Vector2 position,
        FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Centered(parent, name, size, position);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.fontStyle = style;
        t.alignment = alignment;
        return t;
    }

    /// <summary>
    /// The anchor also serves as the pivot, so position is the gap between matching corners: anchor
    /// (1, 0) with position (-10, 10) puts the button's bottom-right corner 10 left of and 10 above
    /// the parent's.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, KeyCode hotkey, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = Rect(parent, name, anchor, anchor, size, position, anchor);
        var img = Fill(rt, Blood, ImageShape.RoundedRectangle);
        img.outline = 2;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.hotkey = hotkey;
        var text = Label(rt.transform, "Label", label, 24, Bone, size, Vector2.Zero, FontStyle.Bold);
        // The label covers the whole button, so it must not take pointer hits meant for the image
        // behind it.
        text.raycastTarget = false;
        return b;
    }

    /// <summary>Anchors and pivots an element to a corner or edge of its parent.</summary>
    public static void Place(RectTransform rt, AdAnchor anchor)
    {
        // Using one point for both anchors and the pivot keeps the element inside the parent's
        // edge: TopRight gives (1, 1), so the two top-right corners meet. Center and undefined
        // values take the default arm. Any earlier offset is dropped below.
        var a = anchor switch
        {
            AdAnchor.TopLeft => new Vector2(0, 1),
            AdAnchor.TopCenter => new Vector2(0.5f, 1),
            AdAnchor.TopRight => new Vector2(1, 1),
            AdAnchor.BottomLeft => new Vector2(0, 0),
            AdAnchor.BottomCenter => new Vector2(0.5f, 0),
            AdAnchor.BottomRight => new Vector2(1, 0),
            _ => new Vector2(0.5f, 0.5f),
        };
        rt.anchorMin = a;
        rt.anchorMax = a;
        rt.pivot = a;
        rt.anchoredPosition = Vector2.Zero;
    }
}

/// <summary>The house ads: this game advertising itself.</summary>
internal static class HouseAds
{
    public const string Title = "Marbleton House";

    static readonly string[] lines =
    {
        "Ten rooms. One way out. Find it before midnight.",
        "The lights are off. The clown is not.",
        "Find the key, mind the stairs, and never look back.",
        "Someone is still living in the attic.",
        "Every door creaks. Some of them lock behind you.",
    };

    /// <summary>
    /// This list has its own length, so the same number can pick a different index here than in the
    /// long list: 4 gives index 4 there and wraps to 0 here.
    /// </summary>
    static readonly string[] shortLines =
    {
        "Ten rooms. One way out.",
        "The clown is not asleep.",
        "Find the key. Run.",
        "Mind the attic stairs.",
    };

    public const string Footer = "A first-person escape in ten levels.";

    /// <summary>
    /// The remainder in C# keeps the sign of n, so the length is added and the remainder taken
    /// again. With five lines, -1 becomes -1, then 4, and picks the last line; 7 becomes 2, then 7,
    /// then 2.
    /// </summary>
    public static string Line(int n) => lines[(n % lines.Length + lines.Length) % lines.Length];

    /// <summary>A line short enough for a small banner.</summary>
    public static string ShortLine(int n) => shortLines[(n % shortLines.Length + shortLines.Length) % shortLines.Length];
}
