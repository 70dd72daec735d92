using System.Diagnostics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

/// <summary>
/// Dev aid: draws the whole art set afresh, timing it, and writes each picture as a PNG so it can
/// be looked at without a window. Also writes the icons on a contact sheet, tinted as the menus
/// tint them.
/// </summary>
public static class ArtDump
{
    public sealed record Report(int Pictures, double IconsMs, double SceneryMs, double LogoMs, double MoonMs)
    {
        public double TotalMs => IconsMs + SceneryMs + LogoMs + MoonMs;
        public override string ToString()
            => $"art: {Pictures} pictures in {TotalMs:0.0} ms (icons {IconsMs:0.0}, backdrop {SceneryMs:0.0}, logo {LogoMs:0.0}, moon {MoonMs:0.0})";
    }

    /// <summary>Draws everything without the cache and reports how long each part took.</summary>
    public static (Report report, List<Texture2D> pictures) DrawAll()
    {
        var pictures = new List<Texture2D>();
        var sw = Stopwatch.StartNew();
        foreach (var icon in Enum.GetValues<Icon>()) pictures.Add(Art.DrawIcon(icon, Art.IconSize));
        var icons = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        pictures.Add(ArtScenery.Backdrop(Art.BackgroundWidth, Art.BackgroundHeight));
        var scenery = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        pictures.Add(ArtLogo.Ornament(Art.LogoWidth, Art.LogoHeight));
        var logo = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        pictures.Add(ArtScenery.Moon(Art.MoonSize));
        var moon = sw.Elapsed.TotalMilliseconds;
        return (new Report(pictures.Count, icons, scenery, logo, moon), pictures);
    }

    /// <summary>Writes every picture and an icon sheet into a folder; returns the timing of the draw.</summary>
    public static Report WriteAll(string dir)
    {
        var (report, pictures) = DrawAll();
        Directory.CreateDirectory(dir);
        foreach (var tex in pictures) PngWriter.Save(tex, Path.Combine(dir, tex.name + ".png"));
        PngWriter.Save(IconSheet(pictures.Where(t => t.name.StartsWith("Icon", StringComparison.Ordinal)).ToList()), Path.Combine(dir, "IconSheet.png"));
        return report;
    }

    /// <summary>Icons in rows on a panel colour, alternating bone and the accent tints.</summary>
    static Texture2D IconSheet(List<Texture2D> icons)
    {
        const int cell = 144, cols = 7;
        var rows = (icons.Count + cols - 1) / cols;
        var sheet = new Texture2D("IconSheet", cols * cell, rows * cell);
        var bg = UiTheme.PanelRaised;
        Color[] tints = [UiTheme.Bone, UiTheme.Amber, UiTheme.BloodBright];
        for (var y = 0; y < sheet.height; y++)
            for (var x = 0; x < sheet.width; x++)
                sheet.SetPixel(x, y, (x / cell + y / cell) % 2 == 0 ? bg : UiTheme.Void);
        for (var i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            var ox = i % cols * cell + (cell - icon.width) / 2;
            var oy = i / cols * cell + (cell - icon.height) / 2;
            var tint = tints[i % tints.Length];
            for (var y = 0; y < icon.height; y++)
                for (var x = 0; x < icon.width; x++)
                {
                    var a = icon.GetPixel(x, y).a;
                    if (a <= 0) continue;
                    var under = sheet.GetPixel(ox + x, oy + y);
                    sheet.SetPixel(ox + x, oy + y, Color.Lerp(under, tint, a));
                }
        }
        sheet.Apply();
        return sheet;
    }
}
