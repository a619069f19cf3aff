namespace Quarry.Game.Online;

/// <summary>
/// The ad a house ad object holds: filled by a load answered on a worker thread, taken by a show on the
/// frame thread. One load at a time, as networks take them; a load asked for while one runs is dropped.
/// </summary>
internal sealed class HouseAdSlot(HouseAdNetwork network)
{
    private volatile HouseCreative? _creative;
    private int _loading;

    public HouseCreative? Creative => _creative;

    /// <summary>Starts a load; <paramref name="loaded"/> or <paramref name="failed"/> is called on the worker thread that answers it.</summary>
    public void Load(Func<bool> wanted, Action loaded, Action<string> failed)
    {
        if (Interlocked.Exchange(ref _loading, 1) == 1) return;
        network.AnswerLoad((creative, error) =>
        {
            Volatile.Write(ref _loading, 0);
            if (!wanted()) return;
            if (creative != null)
            {
                _creative = creative;
                loaded();
            }
            else failed(error ?? HouseAdNetwork.NoFillError);
        });
    }

    /// <summary>Takes the loaded ad out for a show; null when there is none.</summary>
    public HouseCreative? Take() => Interlocked.Exchange(ref _creative, null);

    /// <summary>Puts back an ad whose show could not happen.</summary>
    public void PutBack(HouseCreative creative) => _creative = creative;
}
