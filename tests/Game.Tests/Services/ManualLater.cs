namespace Quarry.Game.Tests.Services;

/// <summary>
/// The house network's "later", run by the test: work waits here with the delay it asked for, and
/// <see cref="ReleaseAll"/> runs it on a worker thread of its own, as the network's timers would, without
/// the test depending on how fast the machine is.
/// </summary>
public sealed class ManualLater
{
    private readonly List<(TimeSpan delay, Action work)> _waiting = new();

    public List<TimeSpan> Delays { get; } = new();

    public int Waiting { get { lock (_waiting) return _waiting.Count; } }

    public void Schedule(TimeSpan delay, Action work)
    {
        lock (_waiting)
        {
            _waiting.Add((delay, work));
            Delays.Add(delay);
        }
    }

    /// <summary>Runs everything waiting (and what that schedules in turn) on a worker thread, and waits for it.</summary>
    public int ReleaseAll()
    {
        int ran = 0;
        while (true)
        {
            List<(TimeSpan, Action)> now;
            lock (_waiting)
            {
                if (_waiting.Count == 0) return ran;
                now = new List<(TimeSpan, Action)>(_waiting);
                _waiting.Clear();
            }
            var worker = new Thread(() => { foreach ((_, Action work) in now) work(); });
            worker.Start();
            worker.Join();
            ran += now.Count;
        }
    }
}
