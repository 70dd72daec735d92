/*
 * Runs the remote configuration download against raw sockets that break the usual course of a
 * response. RawServer accepts one client, reads its request head and then hands the stream to a
 * delegate that each test supplies. Fetch downloads from that server through a
 * ServerIntegrationManager in a headless world and returns the resulting document. The tests then
 * check that the time limit and the size cap each end the download with NoDocument and a precise
 * reason.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Marbleton.Platform;
using MarbletonMonetization;

namespace Marbleton.Game.Tests;

/// <summary>
/// Servers that misbehave below the HTTP layer, on 127.0.0.1: one that sends the body a byte a
/// second, one that sends 10 MB without saying how long the body is. Each serves one connection
/// and stops by itself.
/// </summary>
public class HostileServerTests
{
    sealed class RawServer : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        readonly Task serving;

        public RawServer(Func<NetworkStream, CancellationToken, Task> serve)
        {
            listener.Start();
            serving = Task.Run(async () =>
            {
                // One client only, so a second attempt by the downloader would get no answer.
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                var stream = client.GetStream();
                var head = new List<byte>();
                // The request is read up to its blank line before the delegate writes, so the
                // response never starts ahead of the request.
                var one = new byte[1];
                while (!EndsHead(head) && head.Count < 16 * 1024 && await stream.ReadAsync(one, stop.Token) == 1) head.Add(one[0]);
                // The client is expected to hang up in the middle of the body, which makes the
                // next write fail; that, like cancellation, is a normal end here.
                try { await serve(stream, stop.Token); }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException) { }
            });
        }

        static bool EndsHead(List<byte> b) => b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

        public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/ads.json";

        public void Dispose()
        {
            // Cancelling first frees a pending accept, read or delay. If no client ever came, the
            // cancelled accept surfaces from Wait as an AggregateException, which is ignored.
            stop.Cancel();
            listener.Stop();
            try { serving.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        }
    }

    static Task Write(NetworkStream s, string text, CancellationToken t) => s.WriteAsync(Encoding.ASCII.GetBytes(text), t).AsTask();

    static RemoteDocument<ServerDataAds> Fetch(string url, float timeout)
    {
        using var world = new TestWorld();
        var manager = TestWorld.Make<ServerIntegrationManager>("Server");
        manager.URL = url;
        manager.TimeoutSeconds = timeout;
        manager.MData = new MonetizationData();
        var task = manager._download_serialized_json_data<ServerDataAds>(url, CancellationToken.None);
        // This wait only guards against a hang, and must stay longer than the timeouts the tests
        // pass in (1.5 s and 10 s), or it would fire before the limit under test.
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "download did not end");
        return task.Result;
    }

    [Fact]
    public void A_server_that_drips_the_body_a_byte_a_second_is_cut_off_by_the_time_limit()
    {
        using var server = new RawServer(async (s, t) =>
        {
            // 40 bytes are promised but at most 20 are sent, one a second, so the body can't
            // complete within 1.5 s. Bytes keep arriving all the while, so a limit on idle time
            // alone would not trip.
            await Write(s, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 40\r\n\r\n", t);
            for (var i = 0; i < 20; i++) // at most 20 s, and the server stops when the test ends
            {
                await s.WriteAsync(new[] { (byte)(i == 0 ? '{' : ' ') }, t);
                await Task.Delay(1000, t);
            }
        });
        var doc = Fetch(server.Url, timeout: 1.5f);
        Assert.Equal(RemoteDocumentStatus.NoDocument, doc.Status);
        Assert.Equal("no answer within 1.5 s", doc.Detail);
    }

    [Fact]
    public void A_10_MB_body_of_undeclared_length_is_refused_at_the_cap()
    {
        var sent = 0L;
        using var server = new RawServer(async (s, t) =>
        {
            // With no Content-Length the client can't refuse from the headers; it has to count
            // bytes as they arrive.
            await Write(s, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n", t);
            // Each chunk is 27 bytes of JSON opening plus 65,536 of padding, 65,563 in all, so the
            // loop would need 160 chunks to pass 10 MiB if the client kept reading.
            var chunk = Encoding.ASCII.GetBytes("{\"Rewarded\":\"false\",\"Pad\":\"" + new string('x', 64 * 1024));
            while (sent < 10 * 1024 * 1024)
            {
                await s.WriteAsync(chunk, t);
                sent += chunk.Length;
            }
        });
        var doc = Fetch(server.Url, timeout: 10f);
        Assert.Equal(RemoteDocumentStatus.NoDocument, doc.Status);
        Assert.Equal($"body is over the {RemoteAdConfig.MaxBytes}-byte limit", doc.Detail);
    }
}
