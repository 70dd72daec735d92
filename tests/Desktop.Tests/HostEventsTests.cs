/*
 * Checks that HostEvents.ToggleFullscreen changes the display state, the stored preference and the
 * options panel's label together. A HeadlessHost on a temporary folder takes the window's place,
 * and the test steps its frames by hand.
 */
using Marbleton.Game;
using Marbleton.Platform;

namespace Marbleton.Desktop.Tests;

/// <summary>What the window host changes between frames, as the game sees it.</summary>
public class HostEventsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("mh-host-events-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void F11_flips_the_saved_window_option_and_an_open_options_panel_shows_it()
    {
        using var host = new HeadlessHost(dir);
        var panel = OptionsPanel.Build();
        panel.Open();
        panel.ShowPage(1);
        host.Frames(1);
        var label = host.Find(OptionsPanel.Path + "/Frame/Content/SoundPage/Fullscreen/Label")!.GetComponent<Text>()!;
        Assert.Equal("Windowed", label.text);

        HostEvents.ToggleFullscreen(host.Engine);
        host.Frames(1);
        Assert.Equal((true, 1), (host.Engine.Display.Fullscreen, host.Engine.Prefs.GetInt(OptionKeys.Fullscreen)));
        Assert.Equal("Fullscreen", label.text);

        // This toggle happens while the panel is closed and no frame runs afterwards, so the label
        // must already be right once Open returns.
        panel.Close();
        HostEvents.ToggleFullscreen(host.Engine);
        panel.Open();
        Assert.Equal("Windowed", label.text);
    }
}
