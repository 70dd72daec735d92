using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// The drag-to-look area: a drag that starts on it turns the view through the virtual axes
/// "Mouse X" and "Mouse Y" (up is +1), at about the same degrees per pixel as captured mouse look.
/// </summary>
public sealed class LookArea : MonoBehaviour
{
    public const string XAxis = "Mouse X", YAxis = "Mouse Y";
    /// <summary>Degrees turned per pixel dragged.</summary>
    public float degreesPerPixel = 0.2f;
    /// <summary>The first-person controller's turn rate at full axis, in degrees per second.</summary>
    public float fullAxisDegreesPerSecond = 150f;

    bool dragging;
    Vector2 last;

    protected override void Update()
    {
        var engine = Engine.Current;
        var input = engine.Input;
        if (input.CursorLocked || !HudPointer.Shown(gameObject)) { Release(); return; }
        if (input.GetMouseButtonDown(0) && HudPointer.PressedOn(engine, gameObject))
        {
            dragging = true;
            last = input.MousePosition;
        }
        if (!dragging) return;
        if (!input.GetMouseButton(0)) { Release(); return; }
        var pos = input.MousePosition;
        var d = pos - last;
        last = pos;
        var dt = engine.Clock.DeltaTime;
        var k = dt > 0 ? degreesPerPixel / (fullAxisDegreesPerSecond * dt) : 0f;
        engine.VirtualInput.SetAxis(XAxis, d.X * k);
        engine.VirtualInput.SetAxis(YAxis, -d.Y * k); // window y grows downwards
    }

    protected override void OnDisable() => Release();

    void Release()
    {
        if (!dragging) return;
        dragging = false;
        var v = Engine.Current.VirtualInput;
        v.SetAxis(XAxis, 0f);
        v.SetAxis(YAxis, 0f);
    }
}
