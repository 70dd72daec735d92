using System.Security;

namespace Marbleton.Release;

/// <summary>
/// Lays out one platform's folder from its publish output: the game and what it reads sit
/// together (it finds them beside itself), with the platform's own icon and launcher.
/// </summary>
public sealed record Layout(IReadOnlyList<string> Executables)
{
    public const string AppName = "Marbleton House";
    public const string IconName = "marbleton-house";
    public const string BundleId = "com.marbletonhouse.game";

    public static Layout Make(string rid, string version, string published, string root, IconSet icons, string repo)
    {
        var windows = rid.StartsWith("win", StringComparison.Ordinal);
        var mac = rid.StartsWith("osx", StringComparison.Ordinal);
        var exe = windows ? "MarbletonHouse.exe" : "MarbletonHouse";
        var native = windows ? "raylib.dll" : mac ? "libraylib.dylib" : "libraylib.so";
        foreach (var needed in new[] { exe, native, "settings.json", Path.Combine("content", "levels.json") })
            if (!File.Exists(Path.Combine(published, needed))) throw new ReleaseException($"{rid}: the publish output has no {needed}");
        var strays = Directory.GetFiles(published).Select(Path.GetFileName).Except([exe, native, "settings.json"]).ToList();
        if (strays.Count > 0) throw new ReleaseException($"{rid}: unexpected files beside the executable: {string.Join(", ", strays)}");

        if (mac)
        {
            // A bundle, so Finder starts it with a double-click and shows its icon; the game reads
            // its content from beside the executable, in Contents/MacOS.
            var contents = Path.Combine(root, AppName + ".app", "Contents");
            CopyTree(published, Path.Combine(contents, "MacOS"));
            Fonts.CopyInto(Path.Combine(contents, "MacOS", "fonts"));
            Directory.CreateDirectory(Path.Combine(contents, "Resources"));
            File.WriteAllBytes(Path.Combine(contents, "Resources", IconName + ".icns"), icons.Icns);
            File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version));
            var macOs = $"{AppName}.app/Contents/MacOS/";
            return new Layout([macOs + exe, macOs + native]);
        }

        CopyTree(published, root);
        Fonts.CopyInto(Path.Combine(root, "fonts"));
        if (windows)
        {
            File.WriteAllBytes(Path.Combine(root, IconName + ".ico"), icons.Ico);
            return new Layout([exe, native]);
        }

        foreach (var (size, png) in icons.Pngs)
        {
            var dir = Path.Combine(root, "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, IconName + ".png"), png);
        }
        File.WriteAllBytes(Path.Combine(root, IconName + ".png"), icons.Png(256));
        File.WriteAllText(Path.Combine(root, IconName + ".desktop"), DesktopEntry());
        var script = File.ReadAllText(Path.Combine(repo, "tools", "Release", "files", "add-to-menu.sh"));
        File.WriteAllText(Path.Combine(root, "add-to-menu.sh"), script.Replace("\r\n", "\n"));
        return new Layout([exe, native, "add-to-menu.sh", IconName + ".desktop"]);
    }

    /// <summary>
    /// The launcher in the unpacked folder. It cannot know where the folder will be, so it starts the
    /// game beside itself through %k (the launcher's own path); add-to-menu.sh writes one with the
    /// folder's path for the applications menu. Inside a quoted argument the format wants \" and \$,
    /// and its string escaping doubles every backslash once more.
    /// </summary>
    public static string DesktopEntry() => """
        [Desktop Entry]
        Type=Application
        Version=1.5
        Name=Marbleton House
        GenericName=Horror escape game
        Comment=Escape a house at night, one level at a time, with a clown on your heels
        Exec=sh -c "exec \\"\\$(dirname \\"\\$1\\")/MarbletonHouse\\"" sh %k
        Icon=marbleton-house
        Terminal=false
        Categories=Game;AdventureGame;
        Keywords=horror;escape;puzzle;
        """ + "\n";

    static string InfoPlist(string version)
    {
        // The bundle versions are numbers only; a pre-release tag stays in the game's own --version.
        var numeric = version.Split('-')[0];
        string Esc(string s) => SecurityElement.Escape(s);
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleName</key><string>{Esc(AppName)}</string>
              <key>CFBundleDisplayName</key><string>{Esc(AppName)}</string>
              <key>CFBundleIdentifier</key><string>{BundleId}</string>
              <key>CFBundleExecutable</key><string>MarbletonHouse</string>
              <key>CFBundleIconFile</key><string>{IconName}</string>
              <key>CFBundlePackageType</key><string>APPL</string>
              <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
              <key>CFBundleShortVersionString</key><string>{Esc(numeric)}</string>
              <key>CFBundleVersion</key><string>{Esc(numeric)}</string>
              <key>LSApplicationCategoryType</key><string>public.app-category.adventure-games</string>
              <key>NSHighResolutionCapable</key><true/>
            </dict>
            </plist>

            """;
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
