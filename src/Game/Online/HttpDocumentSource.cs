using System.Net;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>A remote-values document served over HTTP by a studio's server.</summary>
public sealed class HttpDocumentSource : IRemoteDocumentSource
{
    /// <summary>How long we keep away from a server that throttles us without saying for how long.</summary>
    internal static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);

    private readonly Uri _address;
    private readonly IHttpClient _http;

    public HttpDocumentSource(Uri address, IHttpClient http)
    {
        _address = address;
        _http = http;
    }

    public string Address => _address.ToString();

    public async Task<DocumentReply> ReadAsync(int maxBytes, CancellationToken cancel)
    {
        HttpReply reply = await _http.GetAsync(_address, maxBytes, cancel).ConfigureAwait(false);
        if (reply.Error != null) return DocumentReply.Failed(FetchFailureReason.Error, reply.Error);
        if (reply.StatusCode == (int)HttpStatusCode.TooManyRequests)
        {
            TimeSpan wait = reply.RetryAfter is { } asked && asked > TimeSpan.Zero ? asked : DefaultThrottle;
            return DocumentReply.Throttled(DateTime.UtcNow + wait);
        }
        // a refused request (wrong address, no access) will not get better by itself; a server error may
        if (reply.StatusCode is >= 400 and <= 499)
            return DocumentReply.Failed(FetchFailureReason.Invalid, $"the server refused the request ({reply.StatusCode})");
        if (!reply.IsSuccess)
            return DocumentReply.Failed(FetchFailureReason.Error, $"the server answered {reply.StatusCode}");
        return DocumentReply.Read(reply.Body);
    }
}
