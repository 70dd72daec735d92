/*
 * Records a short run into a memory stream, then replays those bytes in a fresh world and checks
 * that input from outside the engine comes back the same. One test covers an ad document
 * downloaded from a local HTTP server, the other the UTC wall clock. In both, the recorder is
 * ended before its bytes are read, and the replayer is attached to the new engine before the first
 * replayed frame.
 */
using Marbleton.Platform;
using Marbleton.Platform.Replay;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

/// <summary>What comes from outside in a recorded run (the remote ad document, the wall clock) is what its replay gets, at the same frame.</summary>
public class OutsideReplayTests
{
    /// <summary>
    /// Frame count at which both runs start the download: the recording gets there through
    /// Host.Frames, the replay by watching the engine clock.
    /// </summary>
    const int AskAt = 5;

    static ServerIntegrationManager Manager(string url)
    {
        var m = TestWorld.Make<ServerIntegrationManager>("Server");
        m.URL = url;
        m.MData = new MonetizationData();
        return m;
    }

    static void Settle(Task download) => Assert.True(download.Wait(TimeSpan.FromSeconds(30)), "download did not end");

    /// <summary>
    /// Single throws when the document was applied twice or not at all, so a returned frame stands
    /// for exactly one landing.
    /// </summary>
    static int LandedAt(TestWorld w) => w.Engine.Log.Lines.Single(l => l.Text.StartsWith("remote ad configuration applied from")).Frame;

    [Fact]
    public void A_replay_applies_the_recorded_document_at_the_frame_it_landed_without_asking_the_network()
    {
        using var server = new TestHttpServer(_ => TestHttpServer.Response.Json("{\"Rewarded\":\"false\"}"));
        var bytes = new MemoryStream();
        int landed;
        using (var w = new TestWorld())
        {
            using var recorder = new RunRecorder(w.Engine, new RunHeader(), bytes);
            var m = Manager(server.Url("/ads.json"));
            w.Host.Frames(AskAt);
            m.GdataInititalizationFromServer();
            w.Host.Frames(3);
            Settle(m.PendingDownload!); // synchronising only: the frame it lands at is the network's
            w.Host.Frames(3);
            Assert.False(m.MData!.RewardedVideo);
            landed = LandedAt(w);
            recorder.End(0, quitByGame: false);
        }
        // The replay is given the same live server's address, so an unchanged count at the end
        // shows that it sent no request.
        var asked = server.Requests;

        using var again = new TestWorld();
        using var replayer = new RunReplayer(new RecordReader(new MemoryStream(bytes.ToArray())));
        replayer.Attach(again.Engine);
        var m2 = Manager(server.Url("/ads.json"));
        while (replayer.Next(out var delta))
        {
            again.Engine.Frame(delta);
            // The game code still has to ask during the replay; only the answer comes from the
            // record.
            if (again.Engine.Clock.FrameCount == AskAt) m2.GdataInititalizationFromServer();
        }

        Assert.Null(replayer.Diverged);
        Assert.False(m2.MData!.RewardedVideo);
        Assert.Equal(landed, LandedAt(again));
        Assert.Equal(asked, server.Requests);
    }

    [Fact]
    public void The_wall_clock_a_replay_reads_is_the_recorded_runs_to_the_tick()
    {
        var bytes = new MemoryStream();
        DateTime read;
        using (var w = new TestWorld())
        {
            using var recorder = new RunRecorder(w.Engine, new RunHeader(), bytes);
            w.Host.Frames(2);
            read = WallClock.Current.UtcNow;
            w.Host.Frames(1);
            recorder.End(0, quitByGame: false);
        }

        using var again = new TestWorld();
        using var replayer = new RunReplayer(new RecordReader(new MemoryStream(bytes.ToArray())));
        replayer.Attach(again.Engine);
        var frames = 0;
        DateTime? replayed = null;
        while (replayer.Next(out var delta))
        {
            again.Engine.Frame(delta);
            // The recorded run read the clock after two frames, so the replay does too. With fewer
            // frames in the record, replayed stays null and the comparison fails.
            if (++frames == 2) replayed = WallClock.Current.UtcNow;
        }

        Assert.Null(replayer.Diverged);
        Assert.Equal(read, replayed);
        Assert.Equal(DateTimeKind.Utc, replayed!.Value.Kind);
    }
}
