/*
 * Subscribes to the engine's events and checks which calls raise them. Clip starts come from
 * AudioSource through Audio.Started; focus changes come from Engine.SetFocus and go both to
 * Display.FocusChanged and to each behaviour's OnApplicationFocus. No frames are run, so the
 * reports have to be made inside the calls themselves.
 */
using Marbleton.Platform;

namespace Marbleton.Platform.Tests.Audio;

/// <summary>What the engine reports for listeners outside the frame: clips started and focus changes.</summary>
public class HostReportTests
{
    sealed class FocusWatcher : MonoBehaviour
    {
        public readonly List<bool> Seen = new();
        protected override void OnApplicationFocus(bool hasFocus) => Seen.Add(hasFocus);
    }

    [Fact]
    public void Every_clip_a_source_starts_is_reported_with_its_volume_whether_recording_or_not()
    {
        using var host = new HeadlessHost();
        host.Engine.Audio.Recording = false;
        var started = new List<string>();
        host.Engine.Audio.Started += (src, clip, volume) => started.Add($"{src.gameObject.name}:{clip.name}:{volume:0.##}");
        var source = new GameObject("Box").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = 0.5f;
        source.clip = new AudioClip("hum", new float[100]);
        source.Play();
        source.PlayOneShot(new AudioClip("knock", new float[100]), 0.5f);
        // A disabled source starts nothing, so "unheard" must be missing from the list below.
        source.enabled = false;
        source.PlayOneShot(new AudioClip("unheard", new float[100]));
        // A one-shot is reported with its own volume times the source's: 0.5 x 0.5 = 0.25.
        Assert.Equal(new[] { "Box:hum:0.5", "Box:knock:0.25" }, started);
    }

    [Fact]
    public void A_focus_change_reaches_behaviours_and_the_display_event_once_per_change()
    {
        using var host = new HeadlessHost();
        var watcher = new GameObject("Watcher").AddComponent<FocusWatcher>();
        var raised = new List<bool>();
        host.Engine.Display.FocusChanged += raised.Add;
        host.Engine.SetFocus(false);
        host.Engine.SetFocus(false); // the host reports the state every frame; only a change counts
        host.Engine.SetFocus(true);
        Assert.Equal(new[] { false, true }, raised);
        // Three calls make two changes: the engine starts with focus, so the first false counts
        // and the second does not. Both routes must see the same sequence.
        Assert.Equal(raised, watcher.Seen);
        Assert.True(host.Engine.HasFocus);
    }
}
