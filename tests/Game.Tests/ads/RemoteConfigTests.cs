/*
 * Serves ad documents from an in-process HTTP server and checks what they do to a MonetizationData
 * record. Marked supplies a starting record unlike the defaults, Describe turns a record into
 * text, and Expected builds the text a case should end with. A readable document gives the
 * defaults with its own values on top, a failed fetch gives plain defaults, and an unreadable text
 * leaves the record as it was. Run joins a manager to such a record: a test calls
 * GdataInititalizationFromServer, then Finish, which waits and runs the frame that applies the
 * result. The translation functions are also tested directly.
 */
using System.Reflection;
using Marbleton.Platform;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

/// <summary>The remote ad document, served by a real HTTP server on 127.0.0.1 inside the test.</summary>
public class RemoteConfigTests
{
    /// <summary>
    /// Found by reflection, so a field added to MonetizationData joins the comparisons by itself.
    /// One that is neither a bool nor able to take an int makes Marked throw.
    /// </summary>
    static readonly FieldInfo[] fields = typeof(MonetizationData).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// Both sides of a comparison go through the same field array, so their values appear in the
    /// same order and a failure shows which field differs.
    /// </summary>
    static string Describe(MonetizationData m) => string.Join(";", fields.Select(f => $"{f.Name}={f.GetValue(m)}"));

    /// <summary>A record unlike the defaults everywhere, so that "left as it was" and "defaults" differ.</summary>
    static MonetizationData Marked()
    {
        var m = new MonetizationData();
        // Booleans become the opposite of their default and the other fields become 9, which marks
        // them only as long as none of them defaults to 9.
        foreach (var f in fields)
            f.SetValue(m, f.FieldType == typeof(bool) ? !(bool)f.GetValue(m)! : 9);
        return m;
    }

    /// <summary>"defaults", "unchanged", or "defaults;Field=Value;..." over the defaults.</summary>
    static string Expected(string outcome, MonetizationData marked)
    {
        // Only this case looks at marked. The others start from new defaults, because a landed
        // document also resets the fields it does not mention.
        if (outcome == "unchanged") return Describe(marked);
        var m = new MonetizationData();
        // Skip(1) drops the leading word: "defaults" alone gives no pairs, while
        // "defaults;RewardedVideo=False" gives one, split at its equals sign.
        foreach (var pair in outcome.Split(';').Skip(1))
        {
            var (name, value) = (pair.Split('=')[0], pair.Split('=')[1]);
            // Single throws on a misspelt field name, so a wrong expectation cannot pass
            // unnoticed.
            var f = fields.Single(x => x.Name == name);
            f.SetValue(m, f.FieldType == typeof(bool) ? bool.Parse(value) : int.Parse(value));
        }
        return Describe(m);
    }

    sealed class Run : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the world exists by the time
        /// TestWorld.Make, which is not handed one, creates the manager.
        /// </summary>
        public readonly TestWorld World = new();
        public readonly MonetizationData Data = Marked();
        public readonly ServerIntegrationManager Manager;

        public Run(string url, float timeout = 5)
        {
            Manager = TestWorld.Make<ServerIntegrationManager>("Server");
            Manager.URL = url;
            // The manager writes its result into this very object, which is why the tests can read
            // the outcome through Data.
            Manager.MData = Data;
            Manager.TimeoutSeconds = timeout;
        }

        /// <summary>Waits for the download to end (synchronising only; nothing is timed), then applies it.</summary>
        public void Finish()
        {
            // A download must have been started first; a null task fails here instead of being
            // skipped. Refused addresses have to yield a task as well, since their tests also end
            // in Finish.
            var t = Manager.PendingDownload;
            Assert.NotNull(t);
            Assert.True(t.Wait(TimeSpan.FromSeconds(30)), "download did not end");
            World.Host.Frames(1);
            Assert.False(Manager.IsDownloading);
        }

        public void Dispose() => World.Dispose();
    }

    public static IEnumerable<object[]> Documents()
    {
        // Built from the properties of ServerDataAds, so a member added there is sent as "false"
        // here too.
        var every = "{" + string.Join(",", typeof(ServerDataAds).GetProperties().Select(p => $"\"{p.Name}\":\"false\"")) + "}";
        // isTesting is left out because "false" matches its default. The priority members also
        // receive "false", which names no network, so they keep their defaults.
        var everyOff = "defaults;" + string.Join(";", fields.Where(f => f.FieldType == typeof(bool) && f.Name != "isTesting").Select(f => $"{f.Name}=False"));
        // 80 nested arrays go past the depth of 64 named in the label. The brackets balance, so
        // depth alone makes the text unreadable.
        var deep = "{\"x\":" + new string('[', 80) + new string(']', 80) + "}";
        // label, status, body, expected
        yield return new object[] { "only the first interstitial priority, Low", 200, "{\"FirstPriorityInterstitial\":\"Low\"}", "defaults;FirstPriorityInterstitial=3" };
        // Network names turn into numbers: Unity 0, High 1, Med 2, Low 3.
        yield return new object[] { "network names", 200, "{\"FirstPriorityRewarded\":\"Med\",\"SecondPriorityRewarded\":\"Unity\",\"FourthPriorityInterstitial\":\"High\"}", "defaults;FirstPriorityRewarded=2;SecondPriorityRewarded=0;FourthPriorityInterstitial=1" };
        // A switch goes off only for the exact text "false", so "no" here and "False" two rows
        // down leave the default. Test mode mirrors this and goes on only for the exact text
        // "true".
        yield return new object[] { "Rewarded no leaves videos on", 200, "{\"Rewarded\":\"no\"}", "defaults" };
        yield return new object[] { "Rewarded false", 200, "{\"Rewarded\":\"false\"}", "defaults;RewardedVideo=False" };
        yield return new object[] { "a switch is exact", 200, "{\"GamePlayBanner\":\"False\"}", "defaults" };
        // The banner translation knows just Unity (0) and Admob (1); High is not among them, so
        // the default stays.
        yield return new object[] { "banner High falls back to network A", 200, "{\"FirstPriorityBanner\":\"High\"}", "defaults" };
        yield return new object[] { "banner names", 200, "{\"FirstPriorityBanner\":\"Unity\",\"SecondPriorityBanner\":\"Admob\"}", "defaults;FirstPriorityBanner=0;SecondPriorityBanner=1" };
        yield return new object[] { "testing TRUE stays off", 200, "{\"isTesting\":\"TRUE\"}", "defaults" };
        yield return new object[] { "testing true", 200, "{\"isTesting\":\"true\"}", "defaults;isTesting=True" };
        // The member and the field it drives have different names here, and ExitPanelBB changes no
        // field at all.
        yield return new object[] { "menu button member and the unused one", 200, "{\"MainMenuInterstitial\":\"false\",\"ExitPanelBB\":\"false\"}", "defaults;MenuButtonInterstitial=False" };
        yield return new object[] { "every member off", 200, every, everyOff };
        // The text parsed, so the record is still reset to the defaults although no member was
        // recognised.
        yield return new object[] { "unknown members only", 200, "{\"Colour\":\"red\"}", "defaults" };
        yield return new object[] { "a byte order mark before the document", 200, "\uFEFF{\"Rewarded\":\"false\"}", "defaults;RewardedVideo=False" };
        // Not the same as the empty body in the next row: here bytes arrived but hold no document,
        // so the record is left alone, whereas a body of no bytes gives the defaults.
        yield return new object[] { "a byte order mark and nothing else", 200, "\uFEFF", "unchanged" };
        yield return new object[] { "empty body", 200, "", "defaults" };
        // The body is readable, yet RewardedVideo keeps its default: an error status rules the
        // body out.
        yield return new object[] { "server error", 500, "{\"Rewarded\":\"false\"}", "defaults" };
        yield return new object[] { "not found", 404, "", "defaults" };
        // From here on the status is 200 but the text cannot be read as an object whose known
        // members are strings, so the record keeps its marked values.
        yield return new object[] { "not JSON", 200, "<html>busy</html>", "unchanged" };
        yield return new object[] { "truncated", 200, "{\"Rewarded\":\"false\"", "unchanged" };
        yield return new object[] { "a member that is not a string", 200, "{\"Rewarded\":false}", "unchanged" };
        yield return new object[] { "an array", 200, "[\"Low\"]", "unchanged" };
        yield return new object[] { "nested past 64", 200, deep, "unchanged" };
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_served_document_sets_the_configuration(string label, int status, string body, string expected)
    {
        // A null reply leaves the request unanswered, so asking for a wrong path would end in a
        // timeout and the defaults.
        using var server = new TestHttpServer(path => path == "/ads.json" ? TestHttpServer.Response.Json(body, status) : null);
        using var run = new Run(server.Url("/ads.json"));
        run.Manager.GdataInititalizationFromServer();
        run.Finish();
        // Marked gives the same values each time, so a fresh one stands for the record as it was
        // before the download.
        Assert.True(Expected(expected, Marked()) == Describe(run.Data), label);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void A_body_that_is_not_valid_UTF8_leaves_the_configuration_and_is_logged()
    {
        // 0xC3 opens a two-byte UTF-8 sequence and needs a byte from 0x80 to 0xBF after it, which
        // 0x28 is not. The other bytes form an ordinary object with one string member, so only the
        // encoding is at fault.
        using var server = new TestHttpServer(_ => new TestHttpServer.Response(200, new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'"', (byte)'x', (byte)'"', (byte)'}' }));
        using var run = new Run(server.Url("/ads.json"));
        run.Manager.GdataInititalizationFromServer();
        run.Finish();
        Assert.Equal(Describe(Marked()), Describe(run.Data));
        Assert.Contains(run.World.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not valid UTF-8"));
    }

    [Fact]
    public void A_body_over_64_KiB_is_refused_and_the_defaults_apply()
    {
        // The padding alone is 71,680 bytes, over the limit of 65,536. Were the body applied, its
        // Rewarded member would turn RewardedVideo off and the comparison with the defaults would
        // fail.
        var big = "{\"Rewarded\":\"false\",\"Pad\":\"" + new string('x', 70 * 1024) + "\"}";
        using var server = new TestHttpServer(_ => TestHttpServer.Response.Json(big));
        using var run = new Run(server.Url("/ads.json"));
        run.Manager.GdataInititalizationFromServer();
        run.Finish();
        Assert.Equal(Expected("defaults", Marked()), Describe(run.Data));
        Assert.Contains(run.World.Host.LogTexts, t => t.Contains("65536-byte limit"));
    }

    [Fact]
    public void A_redirect_on_http_is_followed()
    {
        using var server = new TestHttpServer(path => path switch
        {
            "/old" => TestHttpServer.Response.Redirect("/new"),
            "/new" => TestHttpServer.Response.Json("{\"Rewarded\":\"false\"}"),
            _ => null,
        });
        using var run = new Run(server.Url("/old"));
        run.Manager.GdataInititalizationFromServer();
        run.Finish();
        Assert.Equal(Expected("defaults;RewardedVideo=False", Marked()), Describe(run.Data));
        // One request for /old and one for /new.
        Assert.Equal(2, server.Requests);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/ads.json")]
    public void A_redirect_to_another_scheme_is_refused(string location)
    {
        using var server = new TestHttpServer(_ => TestHttpServer.Response.Redirect(location));
        using var run = new Run(server.Url("/ads.json"));
        run.Manager.GdataInititalizationFromServer();
        run.Finish();
        Assert.Equal(Expected("defaults", Marked()), Describe(run.Data));
        Assert.Equal(1, server.Requests);
        // Either wording passes, as the refusal may be reported for the address or for the
        // redirect.
        Assert.Contains(run.World.Host.LogTexts, t => t.Contains("address refused") || t.Contains("redirect to a"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/ads.json")]
    [InlineData("file:///tmp/ads.json")]
    [InlineData("not an address")]
    public void Only_http_and_https_addresses_are_fetched(string url)
    {
        // No server is started. The address is turned down inside the download, whose task still
        // ends and lands the defaults like any other failed fetch.
        using var run = new Run(url);
        run.Manager.GdataInititalizationFromServer();
        run.Finish();
        Assert.Equal(Expected("defaults", Marked()), Describe(run.Data));
    }

    [Fact]
    public void With_nobody_listening_the_game_goes_on_and_the_defaults_apply()
    {
        int port;
        // Port 0 asks the system for a free port. Once the listener is stopped, its number serves
        // as an address where nobody is expected to answer.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
        }
        using var run = new Run($"http://127.0.0.1:{port}/ads.json");
        var frame = Time.frameCount;
        run.Manager.GdataInititalizationFromServer(); // returns at once: the download is off the main thread
        Assert.True(run.Manager.IsDownloading);
        Assert.Equal(frame, Time.frameCount);
        run.Finish();
        Assert.Equal(Expected("defaults", Marked()), Describe(run.Data));
    }

    [Fact]
    public void A_server_that_never_answers_times_out_while_frames_go_on()
    {
        using var server = new TestHttpServer(_ => null);
        // The timeout runs on real time, so the 60 frames of game time below do not use it up.
        using var run = new Run(server.Url("/ads.json"), timeout: 1f);
        run.Manager.GdataInititalizationFromServer();
        var frame = Time.frameCount;
        run.World.Host.Frames(60); // a whole second of game, in far less than a second
        Assert.Equal(frame + 60, Time.frameCount);
        Assert.Equal(Describe(Marked()), Describe(run.Data)); // nothing yet: still waiting
        run.Finish();
        Assert.Equal(Expected("defaults", Marked()), Describe(run.Data));
        Assert.Contains(run.World.Host.LogTexts, t => t.Contains("no answer within 1 s"));
    }

    [Fact]
    public void The_document_changes_what_the_placements_do()
    {
        using var server = new TestHttpServer(_ => TestHttpServer.Response.Json("{\"PlayButtonInterstitial\":\"false\",\"LoadingSceneBB\":\"false\"}"));
        using var run = new Run(server.Url("/ads.json"));
        var ads = new RecordingAdPlacements();
        var gm = TestWorld.Make<GameManager>("Managers");
        // The game manager shares the record with the server manager, so a landed document reaches
        // the placements without a further call.
        gm.MData = run.Data;
        gm.AdPlacementsOverride = ads;
        // Marked inverts the defaults, so both switches are turned on by hand; the first pair of
        // calls must see them on for the change to show.
        run.Data.PlayButtonInterstitial = true;
        run.Data.LoadingSceneBB = true;
        gm.PlayBtnAd();
        gm.LoadingStart();
        run.Manager.GdataInititalizationFromServer();
        run.Finish();
        gm.PlayBtnAd();
        gm.LoadingStart();
        // With LoadingSceneBB on, the big banner is shown and the plain one hidden; off, it is the
        // reverse. PlayBtnAd calls ShowInterstitial either way and passes the switch on as the
        // argument.
        Assert.Equal(new[]
        {
            "ShowInterstitial(True)", "ShowBanner(False,5)", "ShowBigBanner(True,1)",
            "ShowInterstitial(False)", "ShowBanner(True,5)", "ShowBigBanner(False,1)",
        }, ads.Calls);
    }

    [Fact]
    public void A_second_call_while_downloading_is_ignored()
    {
        // The server never replies, so the first download is still pending when the second call
        // comes.
        using var server = new TestHttpServer(_ => null);
        // Long enough that a busy machine still gets the one request to the server before it times out.
        using var run = new Run(server.Url("/ads.json"), timeout: 2f);
        run.Manager.GdataInititalizationFromServer();
        var first = run.Manager.PendingDownload;
        run.Manager.GdataInititalizationFromServer();
        Assert.Same(first, run.Manager.PendingDownload);
        run.Finish();
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void The_translations_match_the_table()
    {
        // The second argument is the fallback for a name the table lacks. "low" gives 5 because
        // matching is case-sensitive, and so do the empty text and null.
        Assert.Equal(new[] { 0, 1, 2, 3, 5, 5, 5 }, new[] { "Unity", "High", "Med", "Low", "low", "", null }.Select(v => RemoteAdConfig.PrioritySetFromServer(v, 5)));
        Assert.Equal(new[] { 0, 1, 4, 4 }, new[] { "Unity", "Admob", "High", null }.Select(v => RemoteAdConfig.BannerPrioritySetFromServer(v, 4)));
        // A missing member arrives as null: it leaves a switch on, but test mode off.
        Assert.Equal(new[] { false, true, true, true }, new[] { "false", "true", "FALSE", null }.Select(RemoteAdConfig.ChecksSetFromServer));
        Assert.Equal(new[] { true, false, false }, new[] { "true", "True", null }.Select(RemoteAdConfig.IsTestingCheckSetFromServer));
    }
}
