using Marbleton.Platform;
using Marbleton.Platform.Ads;

namespace Marbleton.Game.Ui;

/// <summary>
/// Tells the UI where the ad banners are, so panels and the HUD are laid out in the part of the
/// screen they leave free (<see cref="RectTransform.fitFreeArea"/>), as apps do around a banner.
/// </summary>
public static class BannerArea
{
    public static void Install(Engine engine) => engine.Ui.ReservedAreas = () => Shown(engine);

    /// <summary>
    /// The banners on screen now, and those asked for that are still loading, in window pixels: a
    /// panel is laid out from the start where it stands once its banner comes, so it does not move
    /// under the player's cursor when the banner fills.
    /// </summary>
    public static IEnumerable<UiQuad> Shown(Engine engine)
    {
        foreach (var b in AdSimulation.For(engine).Banners)
        {
            var placed = b.Visible ? b.Object.activeInHierarchy : b.Wanted && !b.Loaded && b.Object.transform.parent is { } p && p.gameObject.activeInHierarchy;
            if (placed && b.Object.GetComponent<RectTransform>() is { } rt) yield return UiLayout.ScreenQuad(rt);
        }
    }
}
