using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>What the gameplay scene needs back from the HUD it builds.</summary>
public sealed record HudRefs(UIManager Ui, GameObject ControlUi, Image FadeImg, GameObject MiniMap);

/// <summary>Builds the gameplay HUD: its canvases, the on-screen controls, the fade image and the mini-map.</summary>
public static class HudAuthoring
{
    public static HudRefs Build()
    {
        var root = new GameObject("HUD");
        var ui = root.AddComponent<UIManager>();
        var controls = new GameObject("ControlUi");
        controls.transform.SetParent(root.transform, false);
        var fade = new GameObject("FadeImg");
        fade.transform.SetParent(root.transform, false);
        var fadeImg = fade.AddComponent<Image>();
        var map = new GameObject("MiniMap");
        map.transform.SetParent(root.transform, false);
        return new HudRefs(ui, controls, fadeImg, map);
    }
}
