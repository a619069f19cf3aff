/*
 * Gets and posts over one shared HttpClient, and turns a failure while sending or reading into an
 * HttpReply with an error text instead of an exception. GetAsync and PostAsync only say how to
 * build the request; SendAsync checks the address, starts the time limit, sends, and leaves the
 * body to ReadCappedAsync. An HTTP error status does not count as a failure here: it comes back
 * with its body and a null error, so callers must look at StatusCode as well. Instances differ
 * only in their Timeout.
 */
using System.Net;
using System.Net.Http.Headers;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// The game's HTTP client: one <see cref="HttpClient"/> for the whole program (sockets are pooled, never
/// exhausted by a client per request), a time limit on every request that covers the whole body, and a
/// cap on the size of every reply, counted as it arrives so a lying or endless server cannot fill memory.
/// </summary>
public sealed class HttpService : IHttpClient
{
    /// <summary>
    /// Must stay above Client: static fields are initialised in the order they are written, and
    /// CreateClient reads this one for ConnectTimeout. Placed below, it would still be zero there.
    /// </summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly HttpClient Client = CreateClient();

    public HttpService(TimeSpan timeout) => Timeout = timeout;

    public static HttpService Shared { get; } = new(DefaultTimeout);

    public TimeSpan Timeout { get; }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "the client owns its handler and disposes it with itself; the one client lives as long as the game")]
    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            ConnectTimeout = DefaultTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5), // follows DNS changes of long-lived hosts
            MaxResponseHeadersLength = 64, // kilobytes
            AutomaticDecompression = DecompressionMethods.None,
        };
        // The client's own timer is off because instances with different limits share it;
        // SendAsync times each request instead.
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("CretaceousQuarry", "1.0"));
        return client;
    }

    public Task<HttpReply> GetAsync(Uri address, int maxBytes, CancellationToken cancel = default) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Get, address), address, maxBytes, cancel);

    public Task<HttpReply> PostAsync(Uri address, byte[] body, IReadOnlyDictionary<string, string> headers, int maxBytes, CancellationToken cancel = default) =>
        SendAsync(() =>
        {
            var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new ByteArrayContent(body) };
            foreach (KeyValuePair<string, string> header in headers)
            {
                // The request's header collection refuses content headers such as Content-Type and
                // returns false; those go on the body's headers instead.
                if (!request.Headers.TryAddWithoutValidation(header.Key, header.Value))
                    request.Content.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
            return request;
        }, address, maxBytes, cancel);

    private async Task<HttpReply> SendAsync(Func<HttpRequestMessage> makeRequest, Uri address, int maxBytes, CancellationToken cancel)
    {
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            return HttpReply.Failed($"only http and https addresses are fetched, not '{address}'");
        // Cancelled by the caller or by the time limit, whichever comes first; the catch clauses
        // tell the two apart by asking the caller's token.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(Timeout);
        try
        {
            using HttpRequestMessage request = makeRequest();
            using HttpResponseMessage response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            long? declared = response.Content.Headers.ContentLength;
            // A reply without a declared length gives null, which makes this comparison false, so
            // the count in ReadCappedAsync decides.
            if (declared > maxBytes)
                return HttpReply.Failed($"the reply of {address} is {declared} bytes, more than the {maxBytes} allowed");
            byte[]? reply = await ReadCappedAsync(response.Content, maxBytes, limit.Token).ConfigureAwait(false);
            if (reply == null)
                return HttpReply.Failed($"the reply of {address} is more than the {maxBytes} bytes allowed");
            return new HttpReply((int)response.StatusCode, reply, RetryAfter(response.Headers.RetryAfter), null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // The caller has not cancelled, so the time limit ran out. The filtered clause has to
            // come before the plain one, which would otherwise take both cases.
            return HttpReply.Failed($"no whole reply from {address} within {Timeout.TotalSeconds:0.##} s");
        }
        catch (OperationCanceledException)
        {
            return HttpReply.Failed($"the request to {address} was cancelled");
        }
        catch (HttpRequestException e)
        {
            return HttpReply.Failed($"{address} could not be reached: {e.Message}");
        }
        catch (IOException e)
        {
            return HttpReply.Failed($"the reply of {address} was cut short: {e.Message}");
        }
        catch (Exception e)
        {
            return HttpReply.Failed($"the request to {address} failed: {e.Message}");
        }
    }

    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        await using Stream stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var kept = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0) return kept.ToArray();
            // Checked before the chunk is kept, and a body of exactly maxBytes passes: with a cap
            // of 20000, 16384 bytes and then 3616 are kept, while one byte more gives null.
            if (kept.Length + n > maxBytes) return null;
            kept.Write(chunk, 0, n);
        }
    }

    private static TimeSpan? RetryAfter(RetryConditionHeaderValue? header)
    {
        if (header == null) return null;
        if (header.Delta is TimeSpan delta) return delta;
        // A date is turned into a wait from now, so one already past gives a negative span;
        // HttpDocumentSource uses its default wait for that.
        if (header.Date is DateTimeOffset date) return date - DateTimeOffset.UtcNow;
        return null;
    }
}
