/*
 * Checks how GameSettings.Load turns a JSON file, or no file at all, into settings, and what it
 * logs on the way. Most tests put a settings.json into a data folder, load it with a fresh Log,
 * then assert on both the returned object and the logged lines; a plain `new GameSettings()`
 * supplies the built-in values to compare with. The rest check the shipped settings and ad
 * configuration, that GameSettings.Current follows whichever engine is current, and that
 * ApplySettings carries values into the ad components.
 */
using System.Runtime.InteropServices;
using Marbleton.Platform;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

public class GameSettingsTests
{
    /// <summary>
    /// A fresh log for each load, so that checks for an empty log or a single line see only what
    /// that load wrote.
    /// </summary>
    static Log NewLog() => new(null, echo: false);

    /// <summary>
    /// File.WriteAllText writes UTF-8 without adding a byte order mark, so the loader sees a mark
    /// only when the text itself starts with one.
    /// </summary>
    static string Write(string text)
    {
        var path = Path.Combine(TestWorld.NewDataDir(), "settings.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void The_shipped_settings_load_cleanly_and_hold_what_the_build_supplies()
    {
        var log = NewLog();
        // A null path asks for the shipped settings. The empty log then proves that they needed no
        // correction.
        var s = GameSettings.Load(null, log);
        Assert.Empty(log.Lines);
        Assert.True(Application.IsWebLink(s.StoreUrl));
        Assert.True(Application.IsWebLink(s.PrivacyPolicyUrl));
        Assert.Equal("", s.RemoteAdConfigUrl); // the decision: no remote address shipped
        Assert.Equal(5, s.RemoteAdConfigTimeoutSeconds);
        Assert.InRange(s.SimulatedAds.NetworkA.FillRate, 0.01, 0.99); // both fill and no-fill happen
        Assert.InRange(s.SimulatedAds.NetworkB.FillRate, 0.01, 0.99);
        Assert.True(s.SimulatedAds.NetworkA.LoadLatencySeconds > 0);
        Assert.NotEqual("", s.AdUnits.NetworkAHighInterstitialId);
        Assert.NotEqual(s.AdUnits.NetworkAHighInterstitialId, s.AdUnits.NetworkALowInterstitialId);
    }

    [Fact]
    public void The_shipped_ad_configuration_loads_cleanly()
    {
        var log = NewLog();
        var m = MonetizationData.LoadAuthored(log);
        Assert.Empty(log.Lines);
        // One tuple compares the four priorities together, so a failure shows them all and not
        // just the first that differs.
        Assert.Equal((1, 2, 3, 0), (m.FirstPriorityInterstitial, m.SecondPriorityInterstitial, m.ThirdPriorityInterstitial, m.FourthPriorityInterstitial));
        Assert.False(m.isTesting);
    }

    [Fact]
    public void A_missing_file_gives_the_built_in_settings_with_a_line()
    {
        var log = NewLog();
        var s = GameSettings.Load("/nonexistent/settings.json", log);
        Assert.Equal(new GameSettings().StoreUrl, s.StoreUrl);
        // A missing file is only worth an Info line, while a file that exists but cannot be used
        // is logged as an Error in the tests below.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("not found"));
    }

    /// <summary>
    /// The .NET library has no call that makes a named pipe, so the pipe case goes to libc, which
    /// returns 0 on success. This and /dev/zero tie the test to Unix-like systems.
    /// </summary>
    [DllImport("libc", SetLastError = true)] static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>A settings path that is no plain file of a sane size: the start neither hangs nor fills the memory.</summary>
    [Theory]
    [InlineData("a device that never ends", "not a plain file")]
    [InlineData("a pipe nobody writes to", "not a plain file")]
    [InlineData("a sparse 3 GB file", "longer than 1048576 bytes")]
    public void A_settings_path_that_is_no_plain_file_gives_the_built_in_settings_at_once(string label, string reason)
    {
        var path = Path.Combine(TestWorld.NewDataDir(), "settings.json");
        // The label both names the case and picks its set-up. The sparse file is the default
        // branch, so a new label without a case of its own would get that file.
        switch (label)
        {
            case "a device that never ends": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // C# has no octal literals, so the mode is parsed in base 8: "600" is 6 * 64 = 384,
            // read and write for the owner. Opening such a pipe for reading normally blocks until
            // a writer comes, so a loader that simply opened it would hang here.
            case "a pipe nobody writes to": Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8))); break;
            // SetLength gives the file its size without writing data. The L matters: 3L << 30 is
            // 3221225472, while the same shift on an int would overflow to a negative length.
            default: using (var fs = new FileStream(path, FileMode.Create)) fs.SetLength(3L << 30); break;
        }
        var log = NewLog();
        var s = GameSettings.Load(path, log);
        Assert.Equal(new GameSettings().StoreUrl, s.StoreUrl);
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, error.Text);
        Assert.Contains(reason, error.Text);
        // The recursive delete removes the symbolic link itself, not the device it points to.
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void A_byte_order_mark_at_the_start_is_read_past()
    {
        var path = Write("\uFEFF{\"StoreUrl\":\"https://example.org/bom\"}");
        // Confirms that the mark really is on disk as EF BB BF; without this the test could pass
        // on a file that has none.
        Assert.Equal(0xEF, File.ReadAllBytes(path)[0]);
        var log = NewLog();
        Assert.Equal("https://example.org/bom", GameSettings.Load(path, log).StoreUrl);
        Assert.Empty(log.Lines);
    }

    /// <summary>Two games in one process (the tests run many): each has the settings its own host gave it.</summary>
    [Fact]
    public void Each_running_game_has_its_own_settings()
    {
        var path = Write("{\"StoreUrl\":\"https://example.org/first\"}");
        using (var first = new TestWorld())
        {
            // Current is set while the first world is the current one, so the value belongs to
            // that engine. Making the second world must neither show nor overwrite it.
            GameSettings.Current = GameSettings.Load(path, first.Engine.Log);
            Assert.Equal("https://example.org/first", GameSettings.Current.StoreUrl);
            using var second = new TestWorld(); // made current on this thread
            Assert.Equal(new GameSettings().StoreUrl, GameSettings.Current.StoreUrl);
            // Switching back must bring the first game's address back without loading the file
            // again.
            first.Engine.MakeCurrent();
            Assert.Equal("https://example.org/first", GameSettings.Current.StoreUrl);
        }
        // Both earlier worlds are disposed by now, so built-in values here show that their
        // settings did not leak into a later game.
        using var third = new TestWorld();
        Assert.Equal(new GameSettings().StoreUrl, GameSettings.Current.StoreUrl);
    }

    /// <summary>
    /// The cases are a text cut short, an array as the root, text where a number belongs, a number
    /// for TestMode, and a comment between two otherwise good members.
    /// </summary>
    [Theory]
    [InlineData("{ \"StoreUrl\": ")]
    [InlineData("[]")]
    [InlineData("{\"RemoteAdConfigTimeoutSeconds\": \"five\"}")]
    [InlineData("{\"SimulatedAds\": {\"NetworkA\": {\"TestMode\": 1}}}")]
    [InlineData("{\"StoreUrl\": \"a\", /* note */ \"PrivacyPolicyUrl\": \"b\"}")]
    public void An_invalid_file_gives_the_built_in_settings_with_an_error_naming_the_file(string text)
    {
        var path = Write(text);
        var log = NewLog();
        var s = GameSettings.Load(path, log);
        // PrivacyPolicyUrl is compared because the last case sets it to "b": a file applied in
        // part would show up here.
        Assert.Equal(new GameSettings().PrivacyPolicyUrl, s.PrivacyPolicyUrl);
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, error.Text);
        Assert.Contains("is invalid", error.Text);
    }

    [Fact]
    public void Out_of_range_values_are_corrected_with_a_warning_and_the_rest_is_kept()
    {
        // Four values are bad: a timeout of -1, a null NetworkBId, a FillRate of 1.5 and a null
        // NetworkB. The good ones stand among them, to show that a correction does not discard its
        // neighbours.
        var path = Write("{\"StoreUrl\":\"https://example.org/s\",\"RemoteAdConfigTimeoutSeconds\":-1,\"AdUnits\":{\"NetworkBId\":null},"
            + "\"SimulatedAds\":{\"Seed\":4,\"NetworkA\":{\"FillRate\":1.5,\"LoadLatencySeconds\":0.2},\"NetworkB\":null}}");
        var log = NewLog();
        var s = GameSettings.Load(path, log);
        Assert.Equal("https://example.org/s", s.StoreUrl);
        // The timeout of -1 is replaced by 5, whereas the FillRate of 1.5 is brought to the
        // nearest bound, 1.
        Assert.Equal(5, s.RemoteAdConfigTimeoutSeconds);
        Assert.Equal(1, s.SimulatedAds.NetworkA.FillRate);
        Assert.Equal(0.2, s.SimulatedAds.NetworkA.LoadLatencySeconds);
        Assert.Equal(4, s.SimulatedAds.Seed);
        Assert.NotNull(s.SimulatedAds.NetworkB);
        Assert.Equal(new AdUnitSettings().NetworkBId, s.AdUnits.NetworkBId);
        // The four bad values give three warnings in all, so the count also guards which
        // corrections are logged.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Settings_reach_the_ad_manager_and_the_remote_configuration()
    {
        using var world = new TestWorld();
        // The address is only compared as text below; no server has to answer.
        var s = new GameSettings { RemoteAdConfigUrl = "http://127.0.0.1:1/ads.json", RemoteAdConfigTimeoutSeconds = 2 };
        s.AdUnits.NetworkALowRewardedId = "low/rewarded";
        var mm = TestWorld.Make<MonetizationManager>("Ads");
        mm.ApplySettings(s);
        var server = TestWorld.Make<ServerIntegrationManager>("Server");
        server.ApplySettings(s);
        Assert.Equal("low/rewarded", mm.NetworkALowRewardedId);
        // Same, not Equal: the manager holds the very object from the settings, so later changes
        // to it reach the simulation as well.
        Assert.Same(s.SimulatedAds, mm.Simulation);
        Assert.Equal("http://127.0.0.1:1/ads.json", server.URL);
        Assert.Equal(2f, server.TimeoutSeconds);
    }
}
