using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>What every menu scene stands on: the moonlit house behind a screen canvas, and the clip holder.</summary>
internal static class MenuScenery
{
    /// <summary>
    /// A canvas named "Canvas" with the backdrop stretched over the whole screen as its first child,
    /// under a veil of <paramref name="veil"/> opacity that quiets it behind busy screens. What else
    /// is put on it is laid out in the part of the screen the ad banners leave free.
    /// </summary>
    public static Canvas Backdrop(float veil = 0f)
    {
        var canvas = UiKit.Canvas("Canvas");
        canvas.GetComponent<RectTransform>()!.fitFreeArea = true;
        var art = UiKit.Image(canvas, "Backdrop", Art.Background, Color.white, Anchor.Stretch());
        art.preserveAspect = false; // the art is 16:9; a window of another shape stretches it a little
        art.rectTransform!.ignoreFreeArea = true;
        if (veil > 0) UiKit.Image(canvas, "Shade", ImageShape.Rectangle, UiTheme.Void.WithAlpha(veil)).rectTransform!.ignoreFreeArea = true;
        return canvas;
    }

    /// <summary>The scene's holder of the eight shared clips.</summary>
    public static AudioClipsSource ClipHolder()
    {
        var holder = new GameObject("AudioClips").AddComponent<AudioClipsSource>();
        GameClips.FillHolder(holder);
        return holder;
    }

    /// <summary>The coin count in a small card at the top right: a coin and the number. Returns the number's label.</summary>
    public static Text CoinCard(Component parent, string count)
    {
        var card = UiKit.Panel(parent, "Coins", Anchor.TopRight(190, 64, 24, 24));
        UiKit.Image(card, "Icon", Art.Icon(Icon.Coin), UiTheme.Amber, Anchor.Left(40, 40, 16));
        var text = UiKit.Text(card, "Count", count, 30, TextAnchor.MiddleRight, UiTheme.Bone, Anchor.Stretch(64, 6, 20, 6));
        text.fontStyle = FontStyle.Bold;
        text.wrap = false;
        return text;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
