/*
 * GetAsync vets the address with IsFetchable, then sends one request per hop through a shared
 * client until a response is not a redirect. A 2xx response goes on to ReadCapped, which collects
 * the body in memory; other statuses end the exchange with a reason. One linked token carries both
 * the caller's cancellation and the time limit through every hop and the body read.
 */
using System.Net;
using System.Net.Http.Headers;

namespace MarbletonMonetization;

/// <summary>
/// One GET of a small document, off the main thread: http and https only, redirects followed by hand
/// (never to another scheme, never from https down to http), a time limit on the whole exchange and
/// a size cap on the body. Every failure comes back as a reason, never as an exception.
/// </summary>
public static class RemoteDownload
{
    /// <summary>
    /// Hops count from 0, so five redirects are followed and a sixth is refused, after at most six
    /// requests.
    /// </summary>
    const int MaxRedirects = 5;

    /// <summary>
    /// Automatic redirects stay off because the handler would otherwise follow them before GetAsync
    /// could check the scheme of each target. With decompression off, the size cap counts the bytes
    /// as sent.
    /// </summary>
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // the caller's time limit covers the whole exchange
    };

    /// <summary>
    /// A null Body marks failure and Failure says why; an empty array is still a success, so
    /// callers must handle a body of zero bytes.
    /// </summary>
    public readonly record struct Result(byte[]? Body, string Failure)
    {
        public bool Ok => Body is not null;
    }

    public static bool IsFetchable(string? url, out Uri uri)
    {
        // On false the out value is null despite its non-nullable type, so use it only after true.
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    public static async Task<Result> GetAsync(string url, TimeSpan timeout, int maxBytes, CancellationToken cancel)
    {
        if (!IsFetchable(url, out var uri)) return new(null, string.IsNullOrWhiteSpace(url) ? "no address set" : $"address refused (only http and https are fetched): {url}");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            for (var hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
                // Returning once the headers are in lets the status and declared length be checked
                // before the body is buffered.
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                if (code is 301 or 302 or 303 or 307 or 308)
                {
                    if (hop >= MaxRedirects) return new(null, "too many redirects");
                    var location = response.Headers.Location;
                    if (location is null) return new(null, $"redirect {code} without a location");
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps) return new(null, $"redirect to a {next.Scheme} address refused");
                    if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp) return new(null, "redirect from https to http refused");
                    uri = next;
                    continue;
                }
                if (code < 200 || code > 299) return new(null, $"HTTP {code}");
                // This is only an early exit; a response without a declared length passes and is
                // held to the cap by ReadCapped.
                if (response.Content.Headers.ContentLength is long declared && declared > maxBytes) return new(null, $"body of {declared} bytes is over the {maxBytes}-byte limit");
                // Awaiting here keeps the response and the token source undisposed during the
                // read, and lets the catches below see its exceptions.
                return await ReadCapped(response, maxBytes, limit.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // Both causes cancel the linked token, so the caller's own token decides; if both
            // fired, the result is "cancelled".
            return new(null, $"no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException)
        {
            return new(null, "cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            return new(null, e.Message);
        }
    }

    static async Task<Result> ReadCapped(HttpResponseMessage response, int maxBytes, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[Math.Min(maxBytes + 1, 16 * 1024)];
        using var body = new MemoryStream();
        while (true)
        {
            var n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) break;
            // Checked before writing, so the stored body never exceeds the cap: with a cap of 10,
            // 8 bytes held and 2 more pass, 3 more fail.
            if (body.Length + n > maxBytes) return new(null, $"body is over the {maxBytes}-byte limit");
            body.Write(buffer, 0, n);
        }
        return new(body.ToArray(), "");
    }
}
