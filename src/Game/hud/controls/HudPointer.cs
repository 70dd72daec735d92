using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>Pointer helpers for the drag controls, which read the mouse themselves (they are not buttons).</summary>
internal static class HudPointer
{
    /// <summary>True while the object is drawn: active, under no disabled canvas, and not shrunk to nothing.</summary>
    public static bool Shown(GameObject go)
    {
        if (!go.activeInHierarchy) return false;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is { enabled: false }) return false;
            if (t.localScale.X < 0.05f) return false;
        }
        return true;
    }

    /// <summary>True when the top-most graphic under the pointer belongs to this object or its children.</summary>
    public static bool PressedOn(Engine engine, GameObject go)
    {
        var top = engine.Ui.HitTest(engine.Input.MousePosition);
        for (var t = top?.transform; t is not null; t = t.parent)
            if (t.gameObject == go) return true;
        return false;
    }

    /// <summary>The pointer in the element's own reference units, origin at its pivot.</summary>
    public static Vector2 Local(RectTransform rt, Vector2 screen) => UiLayout.CanvasToLocal(rt, UiLayout.ScreenToCanvas(screen));
}
