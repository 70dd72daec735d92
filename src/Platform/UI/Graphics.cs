using System.Numerics;

namespace Marbleton.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold }
public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
/// <summary>Procedural shapes the host draws for an image with no texture.</summary>
public enum ImageShape
{
    Rectangle, RoundedRectangle, Circle, Ring, Triangle,
    /// <summary>A notched arrowhead pointing up, for a marker that turns about its middle (the map's player).</summary>
    Pointer,
}

/// <summary>
/// The corners of the polygon shapes in their element's rect, before its rotation: x from 0 (left)
/// to 1 (right), y from 0 (top) to 1 (bottom), counter-clockwise on screen, a fan from the first.
/// </summary>
public static class ShapeOutline
{
    static readonly Vector2[] Triangle = { new(0.5f, 0), new(0, 1), new(1, 1) };
    // The wings stop well short of the bottom and a notch sits between them, so the tip is the one
    // point that reaches furthest from the middle: turned any way, it reads one way only.
    static readonly Vector2[] Pointer = { new(0.5f, 0), new(0, 0.78f), new(0.5f, 0.5f), new(1, 0.78f) };

    /// <summary>The shape's corners; none for the round and rectangular shapes.</summary>
    public static IReadOnlyList<Vector2> Of(ImageShape shape) => shape switch
    {
        ImageShape.Triangle => Triangle,
        ImageShape.Pointer => Pointer,
        _ => Array.Empty<Vector2>(),
    };
}

/// <summary>Something drawn by the UI: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    public RectTransform? rectTransform => GetComponent<RectTransform>();
}

public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageShape shape = ImageShape.Rectangle;
    /// <summary>Corner radius in reference units for rounded rectangles.</summary>
    public float cornerRadius = 12f;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    public bool preserveAspect;
    /// <summary>An outline width in reference units, drawn in <see cref="outlineColor"/>.</summary>
    public float outline;
    public Color outlineColor = new(1, 1, 1, 0.35f);
}

/// <summary>Shows a texture, including a camera's render texture.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    /// <summary>A render target filled by a camera (see the render-to-texture camera).</summary>
    public RenderTexture? renderTexture;
}

public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Wrap onto more lines; text that still does not fit is cut with an ellipsis.</summary>
    public bool wrap = true;
    /// <summary>
    /// A line too wide for its box shows its end, cut at its start ("…" first): an input field's
    /// text, whose newest characters and caret are at its end.
    /// </summary>
    public bool keepEnd;
    public float lineSpacing = 1.15f;
    /// <summary>A shadow under the glyphs helps text stay readable over the 3D view.</summary>
    public bool shadow = true;

    public Text() { raycastTarget = false; }
}

/// <summary>A target for a camera that draws into a texture (for example a top-down map).</summary>
public sealed class RenderTexture
{
    static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public int width { get; }
    public int height { get; }
    public RenderTexture(int width, int height) { this.width = width; this.height = height; }
}

/// <summary>Measures text for layout; the desktop host supplies its font's real metrics.</summary>
public interface IFontMetrics
{
    /// <summary>Width in pixels of a line of text at a pixel size.</summary>
    float Measure(string text, float sizePx, bool bold);
}


public readonly record struct UiQuad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    public Vector2 Center => (TopLeft + BottomRight) * 0.5f;
    public float Width => Vector2.Distance(TopLeft, TopRight);
    public float Height => Vector2.Distance(TopLeft, BottomLeft);
    /// <summary>Axis-aligned bounds: x, y, width, height in pixels.</summary>
    public (float x, float y, float w, float h) Bounds
    {
        get
        {
            var minX = MathF.Min(MathF.Min(TopLeft.X, TopRight.X), MathF.Min(BottomLeft.X, BottomRight.X));
            var maxX = MathF.Max(MathF.Max(TopLeft.X, TopRight.X), MathF.Max(BottomLeft.X, BottomRight.X));
            var minY = MathF.Min(MathF.Min(TopLeft.Y, TopRight.Y), MathF.Min(BottomLeft.Y, BottomRight.Y));
            var maxY = MathF.Max(MathF.Max(TopLeft.Y, TopRight.Y), MathF.Max(BottomLeft.Y, BottomRight.Y));
            return (minX, minY, maxX - minX, maxY - minY);
        }
    }
}

public enum UiDrawKind { Image, RawImage, Text, Caret }

/// <summary>One thing for the host to draw, in window pixels, back to front.</summary>
public sealed class UiDrawItem
{
    public UiDrawKind Kind;
    public UiQuad Quad;
    public Color Color;
    public Image? Image;
    public RawImage? Raw;
    public Text? Text;
    /// <summary>Laid-out lines of a text, with their pixel size and line height.</summary>
    public List<string>? Lines;
    public float FontPx;
    public float LineHeightPx;
    public float Rotation; // degrees, clockwise on screen
    public float Scale;    // reference units to pixels, including element scale
    public SelectableState State;
    /// <summary>Drawn under the top panel's veil: the dimmed backdrop, not the panel's content.</summary>
    public bool Backdrop;
}
