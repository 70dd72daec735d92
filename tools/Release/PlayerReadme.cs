/*
 * Fills the placeholders of the shared README.txt template for one platform and returns the text,
 * which Program.Main writes into that platform's package root before packing it.
 */
namespace Marbleton.Release;

/// <summary>The player's README.txt: the shared text, with each platform's own start and save folder.</summary>
public static class PlayerReadme
{
    /// <summary>
    /// Nothing is written here; the template is read afresh from the repo folder on each call, so
    /// edits to it need no rebuild of this tool.
    /// </summary>
    public static string For(string rid, string version, string commit, string repo)
    {
        var template = File.ReadAllText(Path.Combine(repo, "tools", "Release", "files", "README.txt")).Replace("\r\n", "\n");
        // Only the part of the rid before the first dash picks the texts: osx-arm64 gives "osx".
        // The last arm takes linux-x64 and would also take any unknown rid without an error, so a
        // new platform needs its own arm as well as an entry in AllRids.
        var (start, saves) = rid.Split('-')[0] switch
        {
            "win" => ("""
                Unzip the archive anywhere (extract it; do not run the game from inside the zip) and
                double-click MarbletonHouse.exe. Windows may say it protected your PC from an unknown
                publisher: choose More info, then Run anyway. For 64-bit Windows 10 and 11.
                """,
                """
                %APPDATA%\MarbletonHouse (type that into the address bar of File Explorer).
                """),
            "osx" => ("""
                Unzip the archive and open "Marbleton House.app"; drag it to Applications if you like.
                The app is not notarised by Apple, so the first time macOS refuses it: Control-click the
                app and choose Open, or choose Open Anyway in System Settings > Privacy & Security. If
                macOS calls it damaged, run this once in Terminal in the unpacked folder:
                    xattr -dr com.apple.quarantine "Marbleton House.app"
                For Macs with Apple silicon (M1 and later).
                """,
                """
                ~/Library/Application Support/MarbletonHouse (in Finder: Go > Go to Folder).
                """),
            _ => ("""
                Unpack the archive anywhere and run MarbletonHouse in the unpacked folder: double-click
                it, or type ./MarbletonHouse in a terminal there. It needs an OpenGL 3.3 driver (Mesa's
                is enough) and X11 or XWayland; sound goes through ALSA or PulseAudio.
                ./add-to-menu.sh puts the game and its icon in your applications menu (run it again if
                you move the folder; ./add-to-menu.sh --remove takes it out).
                """,
                """
                $XDG_DATA_HOME/marbleton-house, which is ~/.local/share/marbleton-house unless
                XDG_DATA_HOME is set.
                """),
        };
        // The rule is as long as the title with its version: 1.0.0 gives 16 + 5 = 21 equals signs.
        // Replacing {{VERSION}} first leaves {{VERSIONLINE}} whole, because the closing braces are
        // part of the match.
        return template.Replace("{{RULE}}", new string('=', $"Marbleton House {version}".Length))
            .Replace("{{VERSION}}", version)
            .Replace("{{VERSIONLINE}}", Marbleton.Desktop.BuildInfo.Describe(version, commit))
            .Replace("{{START}}", start.Trim())
            .Replace("{{SAVES}}", saves.Trim());
    }
}
