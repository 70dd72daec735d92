using Raylib_cs;

namespace Marbleton.Desktop;

/// <summary>Writes what is on the window's back buffer as a PNG.</summary>
public static class Screenshot
{
    /// <summary>Saves the picture; null on success, else why it failed.</summary>
    public static string? Save(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"screenshot {path}: only .png is written";
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null && !Directory.Exists(dir)) return $"screenshot {path}: no such folder {dir}";
        var img = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(img, path) && File.Exists(path) ? null : $"screenshot {path} could not be written";
        }
        finally { Raylib.UnloadImage(img); }
    }
}
