using System.Diagnostics;
using Marbleton.Platform;

namespace Marbleton.Desktop;

/// <summary>
/// The host's services: links open in the system's browser through its own opener (xdg-open on
/// Linux, open on macOS, rundll32's URL handler on Windows), started directly with the link as its
/// one argument (never through a shell), and only http and https links: the argument is the parsed,
/// normalised address that was checked, never the text it came from.
/// A headless run opens nothing and logs the link instead; a replay opens nothing at all. The game
/// learns whether a browser was started: an opener that cannot be started, or that gives up at once
/// (xdg-open with no browser to hand the link to), counts as not opened, so the game shows the address.
/// </summary>
public sealed class DesktopServices : IHostServices, IScreenCapture, IClipboard
{
    public DesktopServices(bool headless, HostOs? os = null) { IsHeadless = headless; Os = os ?? HostOsInfo.Current; }

    public HostOs Os { get; }

    public bool IsHeadless { get; }
    /// <summary>A recorded run is being played: links were opened when it was recorded, not again now.</summary>
    public bool Replaying { get; init; }
    public Log? Log { get; set; }
    /// <summary>Set by the window: takes a picture of the next drawn frame. Without a window there is none.</summary>
    public Action<Action<byte[]?>>? Capture { get; set; }

    /// <summary>Set by the window: puts text on the system's clipboard. Without a window there is none.</summary>
    public Action<string>? Clipboard { get; set; }

    public bool SetClipboard(string text)
    {
        if (Clipboard is not { } c || Replaying) return false;
        c(text);
        return true;
    }

    public void CaptureNextFrame(Action<byte[]?> done)
    {
        if (Capture is { } c) c(done);
        else done(null);
    }
    /// <summary>Starts the opener; tests replace it to see what would be started. Null: nothing was started.</summary>
    public Func<ProcessStartInfo, Process?> Start { get; init; } = psi => Process.Start(psi);

    /// <summary>How long an opener is given to fail before it counts as having opened the link.</summary>
    public static readonly TimeSpan OpenerGrace = TimeSpan.FromSeconds(1);

    public bool OpenUrl(string url)
    {
        if (Application.WebLink(url) is not { } link) { Log?.Warning($"link refused (only http and https open): {Application.Printable(url)}"); return false; }
        url = link.AbsoluteUri;
        if (Replaying) return false;
        if (IsHeadless) { Log?.Info($"link not opened in a headless run: {url}"); return false; }
        try
        {
            var psi = Opener(Os, url);
            using var p = Start(psi);
            if (p is null) { Log?.Warning($"could not open link {url}: no opener was started"); return false; }
            // The openers hand the link on and return; one still running has started a browser.
            if (p.WaitForExit(OpenerGrace) && p.ExitCode != 0)
            {
                Log?.Warning($"could not open link {url}: {psi.FileName} exited with {p.ExitCode}");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log?.Warning($"could not open link {url}: {e.Message}");
            return false;
        }
    }

    /// <summary>The system's link opener with the link as its last, single argument.</summary>
    public static ProcessStartInfo Opener(HostOs os, string url)
    {
        var psi = os switch
        {
            // The URL protocol handler takes the address whole; cmd's "start" would parse & and ^.
            HostOs.Windows => new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler" } },
            HostOs.MacOS => new ProcessStartInfo("open"),
            _ => new ProcessStartInfo("xdg-open"),
        };
        psi.UseShellExecute = false;
        psi.ArgumentList.Add(url);
        return psi;
    }
}
