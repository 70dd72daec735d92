/*
 * Answers HTTP requests from a handler function so that download code can be tested over real
 * sockets. One background thread accepts connections and gives each its own thread, which reads
 * the request head, asks the handler and writes one response before closing. The stopping event is
 * shared by all of them: it ends the accept loop and releases connections that are being held
 * without an answer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marbleton.Game.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, for the remote configuration's tests. The
/// handler maps a path to a response; null means never answer (the connection is held until the
/// server is disposed, at most 30 s).
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    public sealed record Response(int Status, byte[] Body, string? Location = null)
    {
        public static Response Json(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body));
        public static Response Redirect(string location, int status = 302) => new(status, Array.Empty<byte>(), location);
    }

    readonly TcpListener listener;
    readonly Thread acceptThread;
    readonly Func<string, Response?> handler;
    readonly ManualResetEventSlim stopping = new();
    int requests;

    public TestHttpServer(Func<string, Response?> handler)
    {
        this.handler = handler;
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system pick a free port, so the real number can be read only after Start
        // has bound the socket.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptThread = new Thread(Accept) { IsBackground = true, Name = "test http server" };
        acceptThread.Start();
    }

    public int Port { get; }
    public int Requests => Volatile.Read(ref requests);
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    void Accept()
    {
        while (!stopping.IsSet)
        {
            TcpClient client;
            // This call blocks; Dispose stops the listener, which makes it throw and so ends the
            // thread.
            try { client = listener.AcceptTcpClient(); }
            catch (SocketException) { return; }
            catch (ObjectDisposedException) { return; }
            // A thread of its own: a held connection blocks it for up to 30 s, and on the shared pool
            // that can starve the other tests' servers past their clients' timeouts.
            new Thread(() => Serve(client)) { IsBackground = true, Name = "test http connection" }.Start();
        }
    }

    void Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                client.ReceiveTimeout = 5000;
                var stream = client.GetStream();
                var head = ReadHead(stream);
                if (head is null) return;
                // Counted once the head is complete and before the handler runs, so a request that
                // is never answered still counts, while a connection closed early does not.
                Interlocked.Increment(ref requests);
                // "GET /ads.json HTTP/1.1" splits into three parts and gives "/ads.json"; a line
                // without a space falls back to "/".
                var path = head.Split(' ') is { Length: >= 2 } parts ? parts[1] : "/";
                var response = handler(path);
                if (response is null) { stopping.Wait(TimeSpan.FromSeconds(30)); return; }
                var sb = new StringBuilder();
                sb.Append($"HTTP/1.1 {response.Status} Test\r\n");
                sb.Append("Content-Type: application/json\r\n");
                // The length is that of the encoded bytes, not of the string, as the two differ
                // for non-ASCII text.
                sb.Append($"Content-Length: {response.Body.Length}\r\n");
                if (response.Location is not null) sb.Append($"Location: {response.Location}\r\n");
                sb.Append("Connection: close\r\n\r\n");
                stream.Write(Encoding.ASCII.GetBytes(sb.ToString()));
                stream.Write(response.Body);
                stream.Flush();
            }
            catch (IOException) { }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Returns only the request line, or null when the client closes early or 16 KiB arrive without
    /// a blank line. Reading byte by byte stops exactly at the end of the head.
    /// </summary>
    static string? ReadHead(NetworkStream stream)
    {
        var buf = new List<byte>();
        var one = new byte[1];
        while (buf.Count < 16 * 1024)
        {
            if (stream.Read(one, 0, 1) == 0) return null;
            buf.Add(one[0]);
            var n = buf.Count;
            if (n >= 4 && buf[n - 4] == '\r' && buf[n - 3] == '\n' && buf[n - 2] == '\r' && buf[n - 1] == '\n')
                return Encoding.ASCII.GetString(buf.ToArray()).Split("\r\n")[0];
        }
        return null;
    }

    public void Dispose()
    {
        // Set before the listener stops, so held connections wake at once and the accept loop sees
        // the flag on its next turn.
        stopping.Set();
        listener.Stop();
        acceptThread.Join(TimeSpan.FromSeconds(5));
    }
}
