using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Platform.Tests.UI;

/// <summary>A 200x100 button in the middle of a canvas of its own, for tests that point and click at it.</summary>
static class CentredButton
{
    public static Button Make()
    {
        var cgo = new GameObject("Canvas");
        cgo.AddComponent<RectTransform>();
        cgo.AddComponent<Canvas>();
        var bgo = new GameObject("Button");
        bgo.transform.SetParent(cgo.transform, false);
        bgo.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 100);
        var b = bgo.AddComponent<Button>();
        b.targetGraphic = bgo.AddComponent<Image>();
        return b;
    }
}
