namespace Quarry.Game.Platform;

/// <summary>
/// The game's way out to the web: every request has a time limit and every reply a size cap, and
/// only http and https addresses are followed. Never throws: a failed request is a reply with an error.
/// </summary>
public interface IHttpClient
{
    /// <summary>GETs <paramref name="address"/> and reads at most <paramref name="maxBytes"/> of its body.</summary>
    Task<HttpReply> GetAsync(Uri address, int maxBytes, CancellationToken cancel = default);

    /// <summary>POSTs <paramref name="body"/> to <paramref name="address"/> with <paramref name="headers"/> (they replace the client's own of the same name) and reads at most <paramref name="maxBytes"/> of the reply.</summary>
    Task<HttpReply> PostAsync(Uri address, byte[] body, IReadOnlyDictionary<string, string> headers, int maxBytes, CancellationToken cancel = default);
}

/// <summary>
/// A finished request. <see cref="Error"/> is set when no whole reply arrived (no connection, time-out,
/// too large, cut short); otherwise <see cref="StatusCode"/> and <see cref="Body"/> are the server's.
/// <see cref="RetryAfter"/> is the server's wish for a pause before the next request, when it gave one.
/// </summary>
public readonly record struct HttpReply(int StatusCode, byte[] Body, TimeSpan? RetryAfter, string? Error)
{
    public bool IsSuccess => Error == null && StatusCode is >= 200 and <= 299;

    public static HttpReply Failed(string error) => new(0, Array.Empty<byte>(), null, error);
}
