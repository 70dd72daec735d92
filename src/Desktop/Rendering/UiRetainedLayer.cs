using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Desktop.Rendering;

/// <summary>
/// Decides, frame by frame, which UI items come from a picture kept between frames and which are
/// drawn live. A software rasteriser pays for every small draw of the HUD's panels, texts and
/// icons, while most of them stay the same for seconds: those are drawn once into the picture and
/// shown from it, and the picture is drawn again only on a frame where one of them differs in any
/// way that changes its pixels (compared item by item with what the picture holds), so it is never
/// stale. Items that change again and again (a turning arrow, a moving label, a fade) and camera
/// pictures are drawn live over it, as is anything after them in the draw order that overlaps
/// them, so the order of overlapping items is kept.
/// </summary>
public sealed class UiRetainedLayer
{
    /// <summary>A rectangle of window pixels, <see cref="X1"/> and <see cref="Y1"/> excluded.</summary>
    public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
        public bool Overlaps(PixelRect o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        public PixelRect Union(PixelRect o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
        public PixelRect Clip(int w, int h) => new(Math.Max(0, X0), Math.Max(0, Y0), Math.Min(w, X1), Math.Min(h, Y1));

        /// <summary>The whole pixels a box of floats reaches.</summary>
        public static PixelRect Around(float x0, float y0, float x1, float y1)
            => new((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
    }

    /// <summary>An item that changes again within this many frames of its last change is drawn live...</summary>
    public const int RepeatFrames = 20;
    /// <summary>...until it has stayed the same for this many frames.</summary>
    public const int LiveHoldFrames = 45;
    /// <summary>Items not seen for this long are forgotten.</summary>
    const int ForgetFrames = 600;

    /// <summary>Everything about an item that its pixels depend on, but its lines of text.</summary>
    readonly record struct Look(
        UiDrawKind Kind, UiQuad Quad, Color Color, float Rotation, float Scale, SelectableState State,
        int TextureId, int TextureVersion, int RenderTextureId, float SpriteRadius,
        ImageShape Shape, float CornerRadius, ImageType Type, FillMethod FillMethod, float FillAmount, bool PreserveAspect,
        float Outline, Color OutlineColor,
        float FontPx, float LineHeightPx, TextAnchor Alignment, FontStyle FontStyle, bool Shadow);

    sealed class Track
    {
        public Look Look;
        public string[] Lines = Array.Empty<string>();
        public int Version, LastChange, LiveUntil, Seen;
    }

    readonly Dictionary<(object, UiDrawKind), Track> tracks = new();
    readonly List<(Track track, int version)> held = new();
    readonly List<(Track track, int version)> wanted = new();
    readonly List<PixelRect> liveBounds = new();
    readonly List<PixelRect> cachedBounds = new();
    readonly List<(object, UiDrawKind)> forget = new();
    int heldW = -1, heldH = -1;
    int frame;

    /// <summary>Indices of the items drawn live this frame, in draw order, after the picture.</summary>
    public List<int> Live { get; } = new();
    /// <summary>Indices of the items the picture holds, in draw order.</summary>
    public List<int> Cached { get; } = new();
    /// <summary>The picture must be drawn again this frame, from <see cref="Cached"/>.</summary>
    public bool Redraw { get; private set; }
    /// <summary>Disjoint rectangles that hold every pixel of the picture's items: where it is laid over the view.</summary>
    public List<PixelRect> Composite { get; } = new();

    /// <summary>Whether the renderer draws anything for the item at all.</summary>
    public static bool Drawable(UiDrawItem item) => item.Quad.Width > 0.01f && item.Quad.Height > 0.01f && item.Color.a > 0.001f;

    /// <summary>The next draw finds the picture lost (a new target): it is drawn again.</summary>
    public void Invalidate() { held.Clear(); heldW = heldH = -1; }

    /// <summary>
    /// Plans a frame: <paramref name="boundsOf"/> gives every pixel an item can touch. Items
    /// outside the window are left out.
    /// </summary>
    public void Plan(IReadOnlyList<UiDrawItem> items, Func<UiDrawItem, PixelRect> boundsOf, int screenW, int screenH)
    {
        frame++;
        Live.Clear(); Cached.Clear(); Composite.Clear();
        liveBounds.Clear(); cachedBounds.Clear(); wanted.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!Drawable(item)) continue;
            var bounds = boundsOf(item).Clip(screenW, screenH);
            if (bounds.IsEmpty) continue;
            var track = Update(item);
            var live = item.Raw?.renderTexture is not null || frame < track.LiveUntil;
            if (!live)
                foreach (var b in liveBounds)
                    if (b.Overlaps(bounds)) { live = true; break; }
            if (live)
            {
                Live.Add(i);
                liveBounds.Add(bounds);
            }
            else
            {
                Cached.Add(i);
                cachedBounds.Add(bounds);
                wanted.Add((track, track.Version));
            }
        }
        Redraw = screenW != heldW || screenH != heldH || !wanted.SequenceEqual(held);
        if (Redraw)
        {
            held.Clear();
            held.AddRange(wanted);
            heldW = screenW; heldH = screenH;
        }
        Disjoint(cachedBounds, Composite);
        if ((frame & 63) == 0) Forget();
    }

    Track Update(UiDrawItem item)
    {
        object source = (object?)item.Image ?? (object?)item.Raw ?? (object?)item.Text ?? item;
        var key = (source, item.Kind);
        var look = LookOf(item);
        if (!tracks.TryGetValue(key, out var t))
        {
            tracks[key] = t = new Track { Look = look, Lines = CopyLines(item.Lines), LastChange = frame, Seen = frame };
            return t;
        }
        // An item that came back after a frame or more away has changed too: the picture does not hold it.
        var changed = t.Seen != frame - 1 || !t.Look.Equals(look) || !SameLines(t.Lines, item.Lines);
        t.Seen = frame;
        if (!changed) return t;
        if (frame - t.LastChange <= RepeatFrames) t.LiveUntil = frame + LiveHoldFrames;
        t.LastChange = frame;
        t.Look = look;
        if (!SameLines(t.Lines, item.Lines)) t.Lines = CopyLines(item.Lines);
        t.Version++;
        return t;
    }

    static Look LookOf(UiDrawItem item)
    {
        var img = item.Image;
        var tex = img?.sprite?.texture ?? item.Raw?.texture;
        var text = item.Text;
        return new Look(item.Kind, item.Quad, item.Color, item.Rotation, item.Scale, item.State,
            tex?.Id ?? 0, tex?.Version ?? 0, item.Raw?.renderTexture?.Id ?? 0, img?.sprite?.CornerRadius ?? 0,
            img?.shape ?? default, img?.cornerRadius ?? 0, img?.type ?? default, img?.fillMethod ?? default, img?.fillAmount ?? 0,
            img?.preserveAspect ?? false, img?.outline ?? 0, img?.outlineColor ?? default,
            item.FontPx, item.LineHeightPx, text?.alignment ?? default, text?.fontStyle ?? default, text?.shadow ?? false);
    }

    static bool SameLines(string[] held, List<string>? lines)
    {
        var n = lines?.Count ?? 0;
        if (held.Length != n) return false;
        for (var i = 0; i < n; i++)
            if (!string.Equals(held[i], lines![i], StringComparison.Ordinal)) return false;
        return true;
    }

    static string[] CopyLines(List<string>? lines) => lines is null || lines.Count == 0 ? Array.Empty<string>() : lines.ToArray();

    /// <summary>Groups overlapping rectangles into their bounding boxes until none overlap, so no pixel is laid down twice.</summary>
    static void Disjoint(List<PixelRect> rects, List<PixelRect> into)
    {
        into.AddRange(rects);
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < into.Count; i++)
                for (var j = into.Count - 1; j > i; j--)
                {
                    if (!into[i].Overlaps(into[j])) continue;
                    into[i] = into[i].Union(into[j]);
                    into.RemoveAt(j);
                    merged = true;
                }
        }
    }

    void Forget()
    {
        forget.Clear();
        foreach (var (key, t) in tracks)
            if (frame - t.Seen > ForgetFrames) forget.Add(key);
        foreach (var key in forget) tracks.Remove(key);
    }
}
