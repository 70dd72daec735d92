using System.Numerics;

namespace Marbleton.Platform;

/// <summary>
/// Layout of a UI element against its parent's rectangle, in reference units (1280x720 scaled to
/// the window), y up. The element's anchored position is its transform's local X and Y, so that
/// local-move tweens move UI; local scale and Z rotation apply around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 aMin = new(0.5f, 0.5f), aMax = new(0.5f, 0.5f), piv = new(0.5f, 0.5f), size0 = new(100, 100);

    public Vector2 anchorMin { get => aMin; set { aMin = value; Changed(); } }
    public Vector2 anchorMax { get => aMax; set { aMax = value; Changed(); } }
    public Vector2 pivot { get => piv; set { piv = value; Changed(); } }
    public Vector2 sizeDelta { get => size0; set { size0 = value; Changed(); } }

    void Changed() { if (owner is not null) owner.engine.Ui.LayoutGeneration++; }

    internal int layoutGen = -1;
    internal Matrix3x2 toCanvas;
    internal Vector2 size;

    bool fit;
    /// <summary>
    /// Lays the children out in the part of the screen that the reserved areas (ad banners) leave
    /// free, as apps do around a banner: children anchored to a point keep their places in the free
    /// area, and all of them are scaled down together, about its middle, when they would not fit.
    /// The element itself keeps its own rectangle (a veil still covers the screen).
    /// </summary>
    public bool fitFreeArea { get => fit; set { fit = value; Changed(); } }

    Vector2 content;
    /// <summary>The size the children need in the free area when it is not where they stand now (a card that slides in from off the screen); zero: worked out from them.</summary>
    public Vector2 fitContent { get => content; set { content = value; Changed(); } }

    bool full;
    /// <summary>Laid out against the parent's own rectangle even when the parent fits its children in the free area (a crosshair stays at the screen's middle).</summary>
    public bool ignoreFreeArea { get => full; set { full = value; Changed(); } }

    internal int fitGen = -1;
    internal Vector2 fitCentre, fitSize;
    internal float fitScale = 1f;

    public Vector2 anchoredPosition
    {
        get => new(transform.localPosition.X, transform.localPosition.Y);
        set => transform.localPosition = new Vector3(value.X, value.Y, transform.localPosition.Z);
    }

    /// <summary>Sets anchors to stretch over the whole parent, with a margin.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2 * margin);
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>The element's size in reference units, after layout.</summary>
    public Vector2 rectSize => UiLayout.Size(this);
}

/// <summary>Fades and switches the clicks of a whole subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>
/// Marks a panel. While a panel that <see cref="dims"/> is shown, the panels drawn before it are
/// not drawn at all: only the top panel's content stands over its dimmed backdrop, never the
/// content of a panel under it showing through. Other UI under it (the HUD) is drawn, dimmed.
/// </summary>
public sealed class PanelLayer : Behaviour
{
    /// <summary>The panel is a full-screen veil over what is under it.</summary>
    public bool dims = true;
}

/// <summary>A root of UI drawn over the 3D view. Enabled means drawn and hit-tested.</summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;

    internal override void InternalAwake() => EngineOf.Ui.Register(this);
    internal override void InternalDestroy() => EngineOf.Ui.Unregister(this);
}
