using System.Collections.Concurrent;
using Marbleton.Platform;

namespace Marbleton.Game.Ui;

/// <summary>
/// The game's generated pictures, drawn in code on first use and then shared: the menu backdrop,
/// the moon, the logo ornament and the icon set. Safe to ask for from any thread.
/// </summary>
public static class Art
{
    public const int IconSize = 128;
    public const int BackgroundWidth = 640, BackgroundHeight = 360;
    public const int MoonSize = 256;
    public const int LogoWidth = 768, LogoHeight = 270;

    static readonly ConcurrentDictionary<Icon, Lazy<Sprite>> icons = new();
    static readonly Lazy<Sprite> background = new(() => Make("MenuBackground", () => ArtScenery.Backdrop(BackgroundWidth, BackgroundHeight)));
    static readonly Lazy<Sprite> moon = new(() => Make("Moon", () => ArtScenery.Moon(MoonSize)));
    static readonly Lazy<Sprite> logo = new(() => Make("Logo", () => ArtLogo.Ornament(LogoWidth, LogoHeight)));

    /// <summary>The moonlit house behind the title and the menus, 16:9; stretch it over the screen.</summary>
    public static Sprite Background => background.Value;

    /// <summary>A full moon with its halo, on transparent.</summary>
    public static Sprite Moon => moon.Value;

    /// <summary>
    /// The ornament of the "MARBLETON HOUSE" wordmark: a cracked plate with drips and a grin. The
    /// host's font draws the words over it, inside <see cref="LogoTextArea"/>.
    /// </summary>
    public static Sprite Logo => logo.Value;

    /// <summary>Where the wordmark goes on the logo, as fractions of its size from the top left (x, y, w, h).</summary>
    public static (float x, float y, float w, float h) LogoTextArea => ArtLogo.TextArea;

    /// <summary>An icon, white on transparent, <see cref="IconSize"/> pixels square.</summary>
    public static Sprite Icon(Icon icon)
        => icons.GetOrAdd(icon, i => new Lazy<Sprite>(() => Make("Icon" + i, () => DrawIcon(i, IconSize)))).Value;

    /// <summary>
    /// Draws the whole set on a worker thread so it is ready before it is first shown (the start-up
    /// screen has seconds to spare). Asking for a picture meanwhile waits for that picture only.
    /// </summary>
    public static Task Preload() => Task.Run(() =>
    {
        _ = Background;
        _ = Logo;
        _ = Moon;
        foreach (var icon in Enum.GetValues<Icon>()) _ = Icon(icon);
    });

    /// <summary>Draws an icon afresh at any size, without the cache.</summary>
    public static Texture2D DrawIcon(Icon icon, int size)
    {
        var mask = new Mask(size, size, size / 128f);
        ArtIcons.Draw(icon, mask);
        return mask.ToTexture("Icon" + icon);
    }

    /// <summary>The program's icon for launchers and file managers, drawn afresh at any size.</summary>
    public static Texture2D AppIcon(int size) => ArtAppIcon.Draw(size);

    /// <summary>
    /// Every picture is drawn the same each time, so once a host has it on the GPU it may let the
    /// pixels go: they are drawn again should another host ask.
    /// </summary>
    static Sprite Make(string name, Func<Texture2D> draw) => new(name, Texture2D.Remakable(draw));
}
