/*
 * Checks HttpService, and the remote values client built on it, against real sockets on the
 * loopback. TinyServer accepts a single connection, reads the request up to its blank line, lets
 * the test write whatever bytes it likes, and then closes. HttpTests uses it to produce good,
 * broken, slow and refused replies, and expects each failure to come back as an HttpReply with an
 * Error instead of an exception. The last test follows a status code all the way to the fetch
 * outcome, the throttle time, the activated value and the log.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quarry.Game.Online;
using Quarry.Game.Platform;

namespace Quarry.Game.Tests.Services;

/// <summary>A one-request web server on the loopback that answers with the raw bytes a test gives it.</summary>
public sealed class TinyServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so tests running side by side do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Kept so that Dispose can wait for the background work to end.
    /// </summary>
    private readonly Task _serving;

    /// <param name="answer">Writes the reply to the connection's stream; may stop early or never write.</param>
    public TinyServer(Func<NetworkStream, Task> answer)
    {
        // Must come before the address is built: the real port is known only once the listener is
        // bound.
        _listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/values.json");
        // Serving runs in the background so that the constructor returns at once and the test can
        // send its request.
        _serving = Task.Run(async () =>
        {
            try
            {
                using TcpClient client = await _listener.AcceptTcpClientAsync();
                NetworkStream stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[1024];
                // A request may arrive in several pieces, so reading goes on until the blank line
                // that ends the headers. A request body would not be waited for.
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer);
                    // Zero bytes means the client closed before finishing its request, so there is
                    // nobody to answer.
                    if (n == 0) return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // When this returns, the connection is closed with the client. An answer that
                // writes nothing is therefore how a test gets a server that hangs up.
                await answer(stream);
                await stream.FlushAsync();
            }
            catch (Exception) when (Stopping) { }
            catch (IOException) { } // the client gave up first
        });
    }

    /// <summary>
    /// Written by the disposing thread and read by the serving task's exception filter, hence
    /// volatile.
    /// </summary>
    private volatile bool Stopping;

    public Uri Address { get; }

    /// <summary>
    /// Takes the head with plain line feeds and turns them into CRLF. The head must end with a line
    /// feed, because the one CRLF added here then forms the blank line before the body.
    /// </summary>
    public static TinyServer Replying(string head, byte[] body) =>
        new(stream => stream.WriteAsync(Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n") + "\r\n")).AsTask()
            .ContinueWith(_ => stream.Write(body)));

    /// <summary>
    /// The length is counted in UTF-8 bytes, not characters, so text outside ASCII is not cut.
    /// Extra headers go last and each needs its own line feed.
    /// </summary>
    public static TinyServer Replying(int status, string body, string extraHeaders = "") =>
        Replying($"HTTP/1.1 {status} Status\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\nConnection: close\n{extraHeaders}", Encoding.UTF8.GetBytes(body));

    public void Dispose()
    {
        // Set before the listener stops: stopping makes a pending accept throw, and the filter
        // swallows that only if the flag is already up.
        Stopping = true;
        _listener.Stop();
        _listener.Dispose();
        // Waits for the serving task, but no longer than five seconds, so a stuck answer cannot
        // hang the test run.
        _serving.Wait(TimeSpan.FromSeconds(5));
    }
}

public class HttpTests : ServicesTest
{
    private readonly HttpService _http = new(TimeSpan.FromSeconds(5));

    /// <summary>
    /// Blocks on the result so that tests can stay synchronous. The limit of 1000 bytes is the one
    /// the oversized replies below run into.
    /// </summary>
    private HttpReply Get(Uri address, int maxBytes = 1000, HttpService? http = null) =>
        (http ?? _http).GetAsync(address, maxBytes).Result;

    [Fact]
    public void AWholeReplyComesBackWithItsStatusAndBody()
    {
        using var server = TinyServer.Replying(200, "{\"Menu_Ads\": false}");
        HttpReply reply = Get(server.Address);
        Assert.True(reply.IsSuccess, reply.Error);
        Assert.Equal(200, reply.StatusCode);
        Assert.Equal("{\"Menu_Ads\": false}", Encoding.UTF8.GetString(reply.Body));
    }

    /// <summary>
    /// Each row holds a factory, not a server, so the socket opens only when its test runs. The
    /// last column is text the error must contain. The first row sends just 10 bytes, so it must be
    /// refused by its declared 5000, while the second declares nothing and must be stopped during
    /// reading.
    /// </summary>
    public static TheoryData<string, Func<TinyServer>, string> BrokenReplies() => new()
    {
        { "declared too large", () => TinyServer.Replying("HTTP/1.1 200 OK\nContent-Length: 5000\nConnection: close\n", new byte[10]), "5000 bytes" },
        { "too large without a length", () => TinyServer.Replying("HTTP/1.1 200 OK\nConnection: close\n", new byte[5000]), "more than the 1000" },
        { "cut short", () => TinyServer.Replying("HTTP/1.1 200 OK\nContent-Length: 100\nConnection: close\n", new byte[10]), "" },
        { "garbage", () => TinyServer.Replying("NOT HTTP AT ALL\n", new byte[10]), "" },
        { "closed at once", () => new TinyServer(_ => Task.CompletedTask), "" },
    };

    [Theory]
    [MemberData(nameof(BrokenReplies))]
    public void ABrokenReplyIsAnErrorNotAnException(string what, Func<TinyServer> serve, string mentions)
    {
        using TinyServer server = serve();
        // A shorter limit than the shared client's, so a broken reply that leaves the client
        // waiting fails within a second.
        HttpReply reply = Get(server.Address, http: new HttpService(TimeSpan.FromSeconds(1)));
        Assert.False(reply.IsSuccess, what);
        Assert.NotNull(reply.Error);
        Assert.Contains(mentions, reply.Error);
        // Bytes that did arrive, such as 10 of a promised 100, are not passed on as if they were a
        // body.
        Assert.Empty(reply.Body);
    }

    [Fact]
    public void AServerThatNeverAnswersRunsOutOfTime()
    {
        // The server stays silent for one second and the client gives up after 0.3, so the
        // client's limit has to end the wait.
        using var server = new TinyServer(_ => Task.Delay(TimeSpan.FromSeconds(1)));
        var started = DateTime.UtcNow;
        HttpReply reply = Get(server.Address, http: new HttpService(TimeSpan.FromMilliseconds(300)));
        Assert.Contains("within 0.3 s", reply.Error);
        // Below the server's own second, which shows that the reply did not simply wait for the
        // connection to close.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(0.9));
    }

    [Fact]
    public void ABodyThatTricklesPastTheTimeLimitRunsOutOfTimeToo()
    {
        // The headers come at once and then one byte every 100 ms, about 5 seconds in all. A limit
        // that covered only the headers, or restarted with each byte, would never trigger at 400
        // ms.
        using var server = new TinyServer(async stream =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 50\r\nConnection: close\r\n\r\n"));
            for (int i = 0; i < 50; i++)
            {
                await stream.WriteAsync(new byte[] { (byte)'x' });
                await Task.Delay(100);
            }
        });
        HttpReply reply = Get(server.Address, http: new HttpService(TimeSpan.FromMilliseconds(400)));
        Assert.Contains("within", reply.Error);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/values.json")]
    [InlineData("file:///etc/hostname")]
    public void OnlyHttpAndHttpsAreFetched(string address)
    {
        // No server is needed, because the scheme alone decides the refusal.
        HttpReply reply = Get(new Uri(address));
        Assert.Contains("only http and https", reply.Error);
    }

    [Fact]
    public void NobodyListeningIsAnError()
    {
        // Binds a port and releases it again, which yields a number that was free a moment ago and
        // has no listener.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        HttpReply reply = Get(new Uri($"http://127.0.0.1:{port}/"));
        Assert.Contains("could not be reached", reply.Error);
    }

    [Theory]
    [InlineData(200, "", FetchStatus.Success, FetchFailureReason.Invalid)]
    [InlineData(404, "", FetchStatus.Failure, FetchFailureReason.Invalid)]
    [InlineData(403, "", FetchStatus.Failure, FetchFailureReason.Invalid)]
    [InlineData(500, "", FetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData(503, "", FetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData(429, "Retry-After: 120\n", FetchStatus.Failure, FetchFailureReason.Throttled)]
    [InlineData(429, "", FetchStatus.Failure, FetchFailureReason.Throttled)]
    public async Task TheServersAnswerBecomesTheFetchOutcome(int status, string headers, FetchStatus expectedStatus, FetchFailureReason expectedReason)
    {
        using var server = TinyServer.Replying(status, "{\"Ads_Priority\": 2}", headers);
        var client = new RemoteValuesClient(new HttpDocumentSource(server.Address, _http));
        DateTime before = DateTime.UtcNow;
        // The outer limit of ten seconds turns a fetch that never completes into a failed test
        // instead of a hang.
        await client.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromSeconds(10));
        FetchInfo info = client.LastFetch;
        Assert.Equal(expectedStatus, info.LastFetchStatus);
        // The reason is compared for failures only, so the one in the success row is just a
        // filler.
        if (expectedStatus == FetchStatus.Failure) Assert.Equal(expectedReason, info.LastFetchFailureReason);
        if (expectedReason == FetchFailureReason.Throttled)
        {
            // With Retry-After the server's 120 seconds count; without it the source's default
            // applies.
            TimeSpan wait = headers.Length > 0 ? TimeSpan.FromSeconds(120) : HttpDocumentSource.DefaultThrottle;
            // The end time is measured from some moment during the fetch, so it must lie between
            // the start plus the wait and now plus the wait, with two seconds to spare on either
            // side.
            Assert.InRange(info.ThrottledEndTime.ToUniversalTime(), before + wait - TimeSpan.FromSeconds(2), DateTime.UtcNow + wait + TimeSpan.FromSeconds(2));
        }
        await client.ActivateAsync();
        // Activating after a failed fetch brings in nothing and the value reads 0, even though the
        // failing reply carried the same body with a 2.
        Assert.Equal(expectedStatus == FetchStatus.Success ? 2 : 0, client.GetValue("Ads_Priority").LongValue);
        // The 403, 404, 500 and 503 rows log exactly one error each. Success and throttling log
        // none.
        Assert.Equal(expectedStatus == FetchStatus.Failure && expectedReason != FetchFailureReason.Throttled ? 1 : 0,
            Logs.Errors.Count(l => l.StartsWith("Remote values from " + server.Address, StringComparison.Ordinal)));
    }
}
