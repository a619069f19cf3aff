namespace Quarry.Game.Platform;

/// <summary>
/// The remote-values side of the services client: a table of defaults, fetches from the source,
/// activation of what was fetched, and typed reads of the active values. Reads and <see cref="LastFetch"/>
/// may be asked from any thread.
/// </summary>
public interface IRemoteValues
{
    /// <summary>
    /// Installs the defaults, replacing any earlier table. Values are bool, 32- or 64-bit integers or text;
    /// a default also fixes the kind of value a fetched document may hold for its key.
    /// </summary>
    Task SetDefaultsAsync(IReadOnlyList<KeyValuePair<string, object>> defaults);

    /// <summary>
    /// Fetches the values from the source unless a fetch succeeded less than <paramref name="cacheLifetime"/> ago.
    /// Completes when the fetch is over, whatever its outcome (read it in <see cref="LastFetch"/>); never faults.
    /// </summary>
    Task FetchAsync(TimeSpan cacheLifetime);

    /// <summary>The outcome of the latest fetch, or pending while the latest one still runs.</summary>
    FetchInfo LastFetch { get; }

    /// <summary>Makes the last fetched values the ones that reads return. True when there were fetched values to activate.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The active value of <paramref name="key"/>, else its default, else an absent value.</summary>
    RemoteValue GetValue(string key);
}
