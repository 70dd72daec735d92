using Marbleton.Game.Ui;

namespace Marbleton.Release;

/// <summary>The game's icon, drawn by its own art code, as PNGs of each size and as .ico and .icns.</summary>
public sealed record IconSet(IReadOnlyList<(int Size, byte[] Png)> Pngs, byte[] Ico, byte[] Icns)
{
    public static IconSet Draw(IReadOnlyList<int> sizes)
    {
        var pngs = sizes.Select(s =>
        {
            var tex = Art.AppIcon(s);
            return (s, PngWriter.Encode(tex.width, tex.height, tex.Pixels));
        }).ToList();
        return new IconSet(pngs, IconFiles.Ico(pngs), IconFiles.Icns(pngs));
    }

    public byte[] Png(int size) => Pngs.First(p => p.Size == size).Png;
}
