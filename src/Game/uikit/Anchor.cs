using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game.Ui;

/// <summary>
/// Where an element sits in its parent: anchors, pivot, size and anchored position, in reference
/// units (1280x720, y up). Corner and edge placements take an inset from that corner or edge,
/// measured inward; <see cref="Centre"/> takes an offset from the middle (x right, y up).
/// </summary>
public readonly record struct Anchor(Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Size, Vector2 Position)
{
    /// <summary>Covers the whole parent, less a margin on every side.</summary>
    public static Anchor Stretch(float margin = 0) => new(Vector2.Zero, Vector2.One, new(0.5f), new(-2 * margin), Vector2.Zero);

    /// <summary>Covers the parent less separate margins.</summary>
    public static Anchor Stretch(float left, float top, float right, float bottom)
        => new(Vector2.Zero, Vector2.One, new(0.5f), new(-(left + right), -(top + bottom)), new((left - right) / 2, (bottom - top) / 2));

    public static Anchor Centre(float width, float height, float x = 0, float y = 0) => At(0.5f, 0.5f, width, height, x, y);
    public static Anchor Centre(Vector2 size, Vector2 offset) => Centre(size.X, size.Y, offset.X, offset.Y);

    public static Anchor TopLeft(float width, float height, float inX = 0, float inY = 0) => At(0, 1, width, height, inX, -inY);
    public static Anchor TopCentre(float width, float height, float inY = 0, float x = 0) => At(0.5f, 1, width, height, x, -inY);
    public static Anchor TopRight(float width, float height, float inX = 0, float inY = 0) => At(1, 1, width, height, -inX, -inY);
    public static Anchor Left(float width, float height, float inX = 0, float y = 0) => At(0, 0.5f, width, height, inX, y);
    public static Anchor Right(float width, float height, float inX = 0, float y = 0) => At(1, 0.5f, width, height, -inX, y);
    public static Anchor BottomLeft(float width, float height, float inX = 0, float inY = 0) => At(0, 0, width, height, inX, inY);
    public static Anchor BottomCentre(float width, float height, float inY = 0, float x = 0) => At(0.5f, 0, width, height, x, inY);
    public static Anchor BottomRight(float width, float height, float inX = 0, float inY = 0) => At(1, 0, width, height, -inX, inY);

    /// <summary>A full-width strip along the top edge, with side margins.</summary>
    public static Anchor TopStrip(float height, float inY = 0, float margin = 0)
        => new(new(0, 1), new(1, 1), new(0.5f, 1), new(-2 * margin, height), new(0, -inY));

    /// <summary>A full-width strip along the bottom edge, with side margins.</summary>
    public static Anchor BottomStrip(float height, float inY = 0, float margin = 0)
        => new(new(0, 0), new(1, 0), new(0.5f, 0), new(-2 * margin, height), new(0, inY));

    /// <summary>The pivot sits on the anchor point, so insets are measured from that corner.</summary>
    static Anchor At(float ax, float ay, float w, float h, float x, float y)
        => new(new(ax, ay), new(ax, ay), new(ax, ay), new(w, h), new(x, y));

    public void ApplyTo(RectTransform rt)
    {
        rt.anchorMin = Min;
        rt.anchorMax = Max;
        rt.pivot = Pivot;
        rt.sizeDelta = Size;
        rt.anchoredPosition = Position;
    }
}
