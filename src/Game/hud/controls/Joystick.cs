using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The on-screen joystick: pressed inside its ring and dragged, its knob follows the pointer up to
/// <see cref="Range"/> and the virtual axes "Horizontal" and "Vertical" follow the knob (-1 to 1).
/// Released, hidden or with the cursor captured, the knob springs back and the axes return to 0.
/// </summary>
public sealed class Joystick : MonoBehaviour
{
    public const string HorizontalAxis = "Horizontal", VerticalAxis = "Vertical";

    /// <summary>The knob image, a child of the ring.</summary>
    public RectTransform? Knob;
    /// <summary>How far the knob travels from the centre, in reference units.</summary>
    public float Range = 64f;

    bool dragging;

    public bool Dragging => dragging;

    protected override void Update()
    {
        var engine = Engine.Current;
        var input = engine.Input;
        if (input.CursorLocked || !HudPointer.Shown(gameObject)) { Release(); return; }
        if (input.GetMouseButtonDown(0) && HudPointer.PressedOn(engine, gameObject)) dragging = true;
        if (!dragging) return;
        if (!input.GetMouseButton(0)) { Release(); return; }
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var v = HudPointer.Local(rt, input.MousePosition) / MathF.Max(1f, Range);
        if (float.IsNaN(v.X) || float.IsNaN(v.Y)) return;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        if (Knob is not null) Knob.anchoredPosition = v * Range;
        engine.VirtualInput.SetAxis(HorizontalAxis, v.X);
        engine.VirtualInput.SetAxis(VerticalAxis, v.Y);
    }

    protected override void OnDisable() => Release();

    void Release()
    {
        if (!dragging) return;
        dragging = false;
        if (Knob is not null) Knob.anchoredPosition = Vector2.Zero;
        var v = Engine.Current.VirtualInput;
        v.SetAxis(HorizontalAxis, 0f);
        v.SetAxis(VerticalAxis, 0f);
    }
}
