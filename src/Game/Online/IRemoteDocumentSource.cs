using Quarry.Game.Platform;
namespace Quarry.Game.Online;

/// <summary>Where the remote-values client fetches its document from: the file shipped with the game, or a studio's server.</summary>
public interface IRemoteDocumentSource
{
    /// <summary>The address, for log lines.</summary>
    string Address { get; }

    /// <summary>Reads the document, at most <paramref name="maxBytes"/> of it. Never faults: a failure is a reply.</summary>
    Task<DocumentReply> ReadAsync(int maxBytes, CancellationToken cancel);
}

/// <summary>The document's bytes, or why there are none: a failure with its reason, or a throttle with its end (UTC).</summary>
public readonly record struct DocumentReply(byte[]? Document, FetchFailureReason Reason, DateTime ThrottledUntilUtc, string? Error)
{
    public static DocumentReply Read(byte[] document) => new(document, default, default, null);
    public static DocumentReply Failed(FetchFailureReason reason, string error) => new(null, reason, default, error);
    public static DocumentReply Throttled(DateTime untilUtc) => new(null, FetchFailureReason.Throttled, untilUtc, null);
}
