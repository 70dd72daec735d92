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

/// <summary>A root of UI drawn over the 3D view. Enabled means drawn and hit-tested.</summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;

    internal override void InternalAwake() => EngineOf.Ui.Register(this);
    internal override void InternalDestroy() => EngineOf.Ui.Unregister(this);
}
