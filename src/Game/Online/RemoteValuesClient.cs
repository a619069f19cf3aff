using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// Our remote-values client. A fetch reads the source's document on a worker thread and keeps it aside
/// until it is activated; reads see the activated values, then the defaults. Only the latest fetch
/// counts: an earlier one that ends while a later one runs finds the outcome still pending and its
/// document is dropped. A failed fetch changes no value. After a throttle the client keeps away from
/// the source until the throttle ends, answering every fetch in between as throttled.
/// </summary>
public sealed class RemoteValuesClient : IRemoteValues
{
    /// <summary>A values document is a few hundred bytes; anything near this size is not one.</summary>
    public const int MaxDocumentBytes = 64 * 1024;

    private static readonly Dictionary<string, object> Empty = new(StringComparer.Ordinal);

    private readonly object _gate = new();
    private readonly IRemoteDocumentSource _source;
    private readonly Func<DateTime> _utcNow;

    // replaced whole, never changed in place, so reads need no lock
    private volatile Dictionary<string, object> _defaults = Empty;
    private volatile Dictionary<string, object> _active = Empty;

    // under _gate
    private Dictionary<string, object>? _fetched;
    private FetchInfo _lastFetch = FetchInfo.Failed(FetchFailureReason.Invalid); // no fetch yet
    private int _latestTicket;
    private DateTime _lastSuccessUtc = DateTime.MinValue;
    private DateTime _throttledUntilUtc = DateTime.MinValue;

    public RemoteValuesClient(IRemoteDocumentSource source, Func<DateTime>? utcNow = null)
    {
        _source = source;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string SourceAddress => _source.Address;

    public FetchInfo LastFetch
    {
        get { lock (_gate) return _lastFetch; }
    }

    public Task SetDefaultsAsync(IReadOnlyList<KeyValuePair<string, object>> defaults)
    {
        var table = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            object? stored = value switch
            {
                bool b => b,
                int i => (long)i,
                long l => l,
                string s => s,
                _ => null,
            };
            if (stored == null)
            {
                Log.Error($"Remote values: the default of \"{key}\" is {value?.GetType().Name ?? "null"}, which no remote value can be; it is left out.");
                continue;
            }
            table[key] = stored;
        }
        _defaults = table;
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheLifetime)
    {
        int ticket;
        lock (_gate)
        {
            DateTime now = _utcNow();
            if (cacheLifetime > TimeSpan.Zero && _lastSuccessUtc != DateTime.MinValue && now - _lastSuccessUtc < cacheLifetime)
            {
                _lastFetch = FetchInfo.Succeeded; // the values fetched last time are still fresh enough
                return Task.CompletedTask;
            }
            if (now < _throttledUntilUtc)
            {
                _lastFetch = FetchInfo.Throttled(_throttledUntilUtc.ToLocalTime());
                return Task.CompletedTask;
            }
            ticket = ++_latestTicket;
            _lastFetch = FetchInfo.Pending;
        }
        return Task.Run(() => FetchOnWorkerAsync(ticket));
    }

    private async Task FetchOnWorkerAsync(int ticket)
    {
        FetchInfo outcome;
        Dictionary<string, object>? values = null;
        DateTime throttledUntil = DateTime.MinValue;
        try
        {
            DocumentReply reply = await _source.ReadAsync(MaxDocumentBytes, CancellationToken.None).ConfigureAwait(false);
            if (reply.Document != null)
            {
                if (RemoteDocument.TryParse(reply.Document, _defaults, out var parsed, out string error))
                {
                    values = parsed;
                    outcome = FetchInfo.Succeeded;
                }
                else
                {
                    Log.Error($"Remote values from {_source.Address}: {error}. The fetch failed; the values in use stay as they are.");
                    outcome = FetchInfo.Failed(FetchFailureReason.Error);
                }
            }
            else if (reply.Reason == FetchFailureReason.Throttled)
            {
                throttledUntil = reply.ThrottledUntilUtc;
                outcome = FetchInfo.Throttled(throttledUntil.ToLocalTime());
            }
            else
            {
                Log.Error($"Remote values from {_source.Address}: {reply.Error}. The fetch failed; the values in use stay as they are.");
                outcome = FetchInfo.Failed(reply.Reason);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Remote values from {_source.Address}: the fetch failed ({e.Message}); the values in use stay as they are.");
            outcome = FetchInfo.Failed(FetchFailureReason.Error);
        }
        lock (_gate)
        {
            if (ticket != _latestTicket) return; // a later fetch runs; its outcome is the one that counts
            _lastFetch = outcome;
            if (values != null)
            {
                _fetched = values;
                _lastSuccessUtc = _utcNow();
            }
            if (throttledUntil != DateTime.MinValue) _throttledUntilUtc = throttledUntil;
        }
    }

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched == null) return Task.FromResult(false);
            _active = _fetched;
            _fetched = null;
            return Task.FromResult(true);
        }
    }

    public RemoteValue GetValue(string key)
    {
        if (_active.TryGetValue(key, out object? value)) return RemoteValue.FromStored(value);
        if (_defaults.TryGetValue(key, out value)) return RemoteValue.FromStored(value);
        return RemoteValue.Absent;
    }
}
