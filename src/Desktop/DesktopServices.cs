using System.Diagnostics;
using Marbleton.Platform;

namespace Marbleton.Desktop;

/// <summary>
/// The host's services: links open in the system's browser through xdg-open, started directly
/// with the link as its one argument (never through a shell), and only http and https links.
/// A headless run opens nothing and logs the link instead; a replay opens nothing at all.
/// </summary>
public sealed class DesktopServices : IHostServices, IScreenCapture
{
    public DesktopServices(bool headless) { IsHeadless = headless; }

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
        if (!Application.IsWebLink(url)) { Log?.Warning($"link refused (only http and https open): {url}"); return; }
        if (Replaying) return;
        if (IsHeadless) { Log?.Info($"link not opened in a headless run: {url}"); return; }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log?.Warning($"could not open link {url}: {e.Message}");
        }
    }
}
