using System.Diagnostics;
using Marbleton.Platform;

namespace Marbleton.Desktop;

/// <summary>
/// The host's services: links open in the system's browser through its own opener (xdg-open on
/// Linux, open on macOS, rundll32's URL handler on Windows), started directly with the link as its
/// one argument (never through a shell), and only http and https links: the argument is the parsed,
/// normalised address that was checked, never the text it came from.
/// A headless run opens nothing and logs the link instead; a replay opens nothing at all.
/// </summary>
public sealed class DesktopServices : IHostServices, IScreenCapture
{
    public DesktopServices(bool headless, HostOs? os = null) { IsHeadless = headless; Os = os ?? HostOsInfo.Current; }

    public HostOs Os { get; }

    public bool IsHeadless { get; }
    /// <summary>A recorded run is being played: links were opened when it was recorded, not again now.</summary>
    public bool Replaying { get; init; }
    public Log? Log { get; set; }
    /// <summary>Set by the window: takes a picture of the next drawn frame. Without a window there is none.</summary>
    public Action<Action<byte[]?>>? Capture { get; set; }

    public void CaptureNextFrame(Action<byte[]?> done)
    {
        if (Capture is { } c) c(done);
        else done(null);
    }
    /// <summary>Starts the opener; tests replace it to see what would be started.</summary>
    public Func<ProcessStartInfo, IDisposable?> Start { get; init; } = psi => Process.Start(psi);

    public void OpenUrl(string url)
    {
        if (Application.WebLink(url) is not { } link) { Log?.Warning($"link refused (only http and https open): {Application.Printable(url)}"); return; }
        url = link.AbsoluteUri;
        if (Replaying) return;
        if (IsHeadless) { Log?.Info($"link not opened in a headless run: {url}"); return; }
        try
        {
            var psi = Opener(Os, url);
            using var p = Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log?.Warning($"could not open link {url}: {e.Message}");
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
