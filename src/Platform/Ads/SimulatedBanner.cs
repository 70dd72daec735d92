/*
 * Holds the state of one overlay banner and keeps its UI object in step with it. Build creates the
 * visual tree, inactive, and the constructor takes the resulting rect. SetWanted and SetLoaded
 * then each update a flag and call Apply, which activates the object only when both are true. The
 * object can be gone before this wrapper is, so the methods that change it check that it is alive
 * first.
 */
using System.Numerics;

namespace Marbleton.Platform.Ads;

/// <summary>A banner on the overlay: its place, size and whether it shows. Tests read these.</summary>
public sealed class SimulatedBanner
{
    readonly RectTransform rt;
    /// <summary>
    /// Starts true, so a banner appears once loaded without an explicit show call.
    /// </summary>
    bool wanted = true;
    bool loaded;

    internal SimulatedBanner(string network, string unit, int width, int height, bool big, RectTransform rt)
    {
        Network = network;
        Unit = unit;
        Width = width;
        Height = height;
        Big = big;
        this.rt = rt;
        Apply();
    }

    public string Network { get; }
    public string Unit { get; }
    public int Width { get; }
    public int Height { get; }
    public bool Big { get; }
    /// <summary>
    /// The initial value matches the bottom-centre anchors that Build gives the rect.
    /// </summary>
    public AdAnchor Anchor { get; private set; } = AdAnchor.BottomCenter;
    /// <summary>An ad has been delivered into it.</summary>
    public bool Loaded => loaded;
    /// <summary>Asked to show and not hidden since, loaded or still loading.</summary>
    public bool Wanted => wanted && !Removed && rt.IsAlive();
    /// <summary>Loaded and not hidden: on screen.</summary>
    public bool Visible => loaded && wanted && rt.IsAlive();
    public bool Removed { get; private set; }
    public GameObject Object => rt.gameObject;

    internal void SetAnchor(AdAnchor anchor)
    {
        // Recorded even if the object is gone; only the placement needs a live rect.
        Anchor = anchor;
        if (rt.IsAlive()) AdUi.Place(rt, anchor);
    }

    internal void SetWanted(bool show) { wanted = show; Apply(); }
    internal void SetLoaded(bool value) { loaded = value; Apply(); }

    internal void Remove()
    {
        // Set whether or not the object was still alive, so owners can tell that this banner must
        // be replaced.
        Removed = true;
        if (rt.IsAlive()) EngineObject.Destroy(rt.gameObject);
    }

    void Apply()
    {
        if (rt.IsAlive()) rt.gameObject.SetActive(loaded && wanted);
    }

    internal static RectTransform Build(Transform parent, string name, int width, int height, bool big, bool testAd, int line)
    {
        var rt = AdUi.Rect(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(width, height), Vector2.Zero, new Vector2(0.5f, 0));
        var bg = AdUi.Fill(rt, AdUi.Card, ImageShape.RoundedRectangle);
        bg.cornerRadius = 6;
        bg.outline = 2;
        bg.outlineColor = AdUi.Blood;
        var t = rt.transform;
        if (!big)
        {
            // Sizes follow the height, with minimums that keep the text legible. At height 50 the
            // title font is 20 and the line font 12, in boxes 25 high centred 10 above and 10
            // below the middle.
            AdUi.Label(t, "Title", HouseAds.Title, Math.Max(10, height * 2 / 5), AdUi.Lamp, new Vector2(width - 16, height / 2f), new Vector2(0, height / 5f), FontStyle.Bold);
            AdUi.Label(t, "Line", HouseAds.ShortLine(line), Math.Max(8, height / 4), AdUi.Bone, new Vector2(width - 16, height / 2f), new Vector2(0, -height / 5f));
        }
        else
        {
            // Here fonts are fixed and only the offsets follow the height: at 250 the title sits
            // 80 above the centre and the play box 85 below it.
            AdUi.Label(t, "Title", HouseAds.Title, 30, AdUi.Lamp, new Vector2(width - 20, 50), new Vector2(0, height / 2f - 45), FontStyle.Bold);
            AdUi.Label(t, "Line", HouseAds.Line(line), 20, AdUi.Bone, new Vector2(width - 30, 80), new Vector2(0, 5));
            var play = AdUi.Centered(t, "Play", new Vector2(150, 40), new Vector2(0, -height / 2f + 40));
            // The play box is only drawn; it has no Button component and takes no pointer hits.
            AdUi.Fill(play, AdUi.Blood, ImageShape.RoundedRectangle).raycastTarget = false;
            AdUi.Label(play.transform, "Label", "Play now", 20, AdUi.Bone, new Vector2(150, 40), Vector2.Zero, FontStyle.Bold);
        }
        // Offsets run from the centre, so half the width and height reach the top-left corner. At
        // 320 by 50 the 60-wide badge is centred at (-126, 15), leaving 4 units at the left and 2
        // at the top.
        AdUi.Label(t, "Badge", testAd ? "Test ad" : "Ad", 12, AdUi.Ash, new Vector2(60, 16), new Vector2(-width / 2f + 34, height / 2f - 10), alignment: TextAnchor.MiddleLeft);
        // Stays inactive until Apply finds the banner both loaded and wanted, so an empty slot is
        // not drawn.
        rt.gameObject.SetActive(false);
        return rt;
    }
}
