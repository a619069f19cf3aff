/*
 * Advances coroutines and delayed calls by name, kept in two lists that Resume works through
 * against the shared clock. Start runs a body up to its first wait, and Resume steps it again once
 * Routine.ReadyToResume allows. Stopping or cancelling only marks an entry, so it is possible
 * while a list is being walked; Resume sweeps out marked entries after each loop.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quarry.Engine;

/// <summary>Resumes the runtime's routines and fires its timed calls, once a frame after the updates.</summary>
internal sealed class RoutineScheduler
{
    private sealed class TimedCall
    {
        public required Behaviour Owner;
        public required string Operation;
        public required Action Call;
        public double Due;
        /// <summary>
        /// Zero or less means the call fires once.
        /// </summary>
        public float Interval;
        public bool Cancelled;
    }

    /// <summary>
    /// A null is cached too, so a missing name is looked up by reflection once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> OperationCache = new();

    private readonly Clock _clock;
    private readonly List<Routine> _routines = new();
    private readonly List<TimedCall> _calls = new();

    public RoutineScheduler(Clock clock) => _clock = clock;

    /// <summary>
    /// Counts flags rather than entries, because stopped routines stay listed until the next sweep.
    /// </summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (Routine r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        // Raised before the check below because Routine.Stop lowers it again, which keeps the
        // count balanced for a refused routine.
        owner.RunningRoutines++;
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"{owner.Name} ({owner.GetType().Name}): a routine cannot start while the object is switched off.");
            routine.Stop();
            return routine;
        }
        // Listed before its first step, so a body that stops all of its owner's routines also
        // stops itself.
        _routines.Add(routine);
        routine.Step(_clock);
        return routine;
    }

    public void Stop(Routine routine) => routine.Stop();

    public void StopAllOf(Behaviour owner)
    {
        if (owner.RunningRoutines == 0) return;
        foreach (Routine r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>Stops the routines of every behaviour on this object (switched off or destroyed).</summary>
    public void StopAllOf(SceneObject o)
    {
        var parts = o.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is Behaviour b) StopAllOf(b);
    }

    public void Schedule(Behaviour owner, string operation, float delay, float interval)
    {
        // Matches only methods without parameters; a private one declared in a base class is not
        // found.
        MethodInfo? method = OperationCache.GetOrAdd((owner.GetType(), operation), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                binder: null, types: Type.EmptyTypes, modifiers: null));
        if (method == null)
        {
            Log.Error($"{owner.Name} ({owner.GetType().Name}): there is no operation {operation}() to call.");
            return;
        }
        _calls.Add(new TimedCall
        {
            Owner = owner,
            Operation = operation,
            Call = method.CreateDelegate<Action>(owner),
            Due = _clock.TimeExact + Math.Max(0f, delay),
            Interval = interval,
        });
    }

    public void Cancel(Behaviour owner, string? operation)
    {
        foreach (TimedCall c in _calls)
            if (c.Owner == owner && (operation == null || c.Operation == operation)) c.Cancelled = true;
    }

    /// <summary>
    /// A one-off call is marked cancelled before it runs, so from inside itself it is no longer
    /// pending; a repeating one still is.
    /// </summary>
    public bool IsPending(Behaviour owner, string operation)
    {
        foreach (TimedCall c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Operation == operation) return true;
        return false;
    }

    /// <summary>Resumes every routine whose wait is over, then fires the timed calls that fall due.</summary>
    public void Resume()
    {
        int count = _routines.Count; // routines started now wait for the next frame
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (r.IsRunning && r.ReadyToResume(_clock)) r.Step(_clock);
        }
        _routines.RemoveAll(static r => !r.IsRunning);

        // Counted after the routines ran, so calls they scheduled can fire now, while calls
        // scheduled by a timed call wait for the next Resume.
        int calls = _calls.Count;
        for (int i = 0; i < calls; i++)
        {
            TimedCall c = _calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            if (_clock.TimeExact < c.Due) continue;
            // Steps from the due time, not from now, so late frames cause no drift: due 2.0,
            // interval 0.5, clock 3.2 fires once and leaves 2.5, which fires next frame.
            if (c.Interval > 0f) c.Due += c.Interval;
            else c.Cancelled = true;
            // A failure is logged and a repeating call stays scheduled.
            try { c.Call(); }
            catch (Exception e) { Log.Error($"{c.Owner.Name} ({c.Owner.GetType().Name}): {c.Operation}() failed: {e}"); }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }
}
