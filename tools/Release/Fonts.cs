namespace Marbleton.Release;

/// <summary>
/// The UI's face, shipped with every release: Windows and macOS have no fontconfig to find one,
/// and raylib's built-in font lacks the arrows and marks the game draws. Taken from Debian's
/// fonts-dejavu-core, with that package's copyright file as its notice.
/// </summary>
public static class Fonts
{
    const string Dir = "/usr/share/fonts/truetype/dejavu";
    const string Copyright = "/usr/share/doc/fonts-dejavu-core/copyright";
    static readonly string[] Files = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf"];

    public static void CopyInto(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var f in Files)
        {
            var from = Path.Combine(Dir, f);
            if (!File.Exists(from)) throw new ReleaseException($"no {from}: install fonts-dejavu-core (apt-get install fonts-dejavu-core)");
            File.Copy(from, Path.Combine(dir, f), overwrite: true);
        }
    }

    /// <summary>The package's name and version and its copyright file, for the notices.</summary>
    public static (string Title, string Text) Notice()
    {
        if (!File.Exists(Copyright)) throw new ReleaseException($"no {Copyright}: install fonts-dejavu-core");
        var version = Program.Run("/", "dpkg-query", "-W", "-f=${Version}", "fonts-dejavu-core").Trim();
        return ($"DejaVu fonts (DejaVuSans.ttf, DejaVuSans-Bold.ttf; Debian's fonts-dejavu-core {version})", File.ReadAllText(Copyright));
    }
}
