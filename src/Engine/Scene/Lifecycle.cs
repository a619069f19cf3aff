using System.Collections.Concurrent;
using System.Reflection;

namespace Quarry.Engine;

/// <summary>
/// Makes the component calls (creation, enable, disable, destroy) and keeps the lists of behaviours that
/// want a first-frame call, a per-frame update and a late update. A behaviour that throws is logged with
/// its object and class, and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool late, bool drawHook)> Overrides = new();

    private readonly BehaviourList _updates = new(late: false);
    private readonly BehaviourList _lateUpdates = new(late: true);
    private readonly List<Behaviour> _firstFrame = new();
    private readonly List<Behaviour> _firstFrameNow = new();
    private readonly Runtime _runtime;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public int UpdateCount => _updates.Count;

    public void Activate(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            try { c.OnCreate(); }
            catch (Exception e) { Report(c, "creation", e); }
        }
        if (c.Enabled && !c.EnabledCalled && !c.Destroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            if (c is Behaviour b) Register(b);
            try { c.OnEnabled(); }
            catch (Exception e) { Report(c, "enable", e); }
        }
    }

    public void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        if (c is Behaviour b) Unregister(b);
        try { c.OnDisabled(); }
        catch (Exception e) { Report(c, "disable", e); }
    }

    public void Destroy(Component c)
    {
        if (c.Destroyed) return;
        Deactivate(c);
        c.Destroyed = true;
        if (c is Behaviour b)
        {
            _runtime.Routines.StopAllOf(b);
            _runtime.Routines.Cancel(b, null);
        }
        if (!c.Created) return;
        try { c.OnDestroyed(); }
        catch (Exception e) { Report(c, "destroy", e); }
    }

    private void Register(Behaviour b)
    {
        var (update, late, drawHook) = Overrides.GetOrAdd(b.GetType(), static t => (Overridden(t, nameof(Behaviour.OnUpdate)),
            Overridden(t, nameof(Behaviour.OnLateUpdate)), Overridden(t, nameof(Behaviour.OnBeforeDrawn), typeof(Camera))));
        if (update) _updates.Add(b);
        if (late) _lateUpdates.Add(b);
        if (drawHook) _runtime.GetSystem<RenderWorld>().AddDrawHook(b);
        if (!b.Started && !b.AwaitingFirstFrame)
        {
            b.AwaitingFirstFrame = true;
            _firstFrame.Add(b);
        }
    }

    private void Unregister(Behaviour b)
    {
        _updates.Remove(b);
        _lateUpdates.Remove(b);
        if (b.DrawHookSlot >= 0) _runtime.FindSystem<RenderWorld>()?.RemoveDrawHook(b);
    }

    private static bool Overridden(Type t, string name, params Type[] parameters) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters)!.DeclaringType != typeof(Behaviour);

    /// <summary>First-frame calls for behaviours that became active and enabled since the last frame.</summary>
    public void RunFirstFrames()
    {
        if (_firstFrame.Count == 0) return;
        _firstFrameNow.AddRange(_firstFrame);
        _firstFrame.Clear();
        foreach (Behaviour b in _firstFrameNow)
        {
            b.AwaitingFirstFrame = false;
            if (b.Destroyed || b.Started) continue;
            if (!b.IsActiveAndEnabled) continue; // it comes back here when it is enabled again
            b.Started = true;
            try { b.OnFirstFrame(); }
            catch (Exception e) { Report(b, "first frame", e); }
        }
        _firstFrameNow.Clear();
    }

    public void RunUpdates()
    {
        _updates.BeginPass();
        int count = _updates.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? b = _updates[i];
            if (b == null || !b.Started) continue; // a behaviour updates only after its first-frame call
            try { b.OnUpdate(); }
            catch (Exception e) { Report(b, "update", e); }
        }
    }

    public void RunLateUpdates()
    {
        _lateUpdates.BeginPass();
        int count = _lateUpdates.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour? b = _lateUpdates[i];
            if (b == null || !b.Started) continue;
            try { b.OnLateUpdate(); }
            catch (Exception e) { Report(b, "late update", e); }
        }
    }

    public static void Report(Component c, string call, Exception e) =>
        Log.Error($"{c.SceneObject?.Name ?? "?"} ({c.GetType().Name}): {call} failed: {e}");
}

/// <summary>
/// A list of behaviours that can change while it is walked: a removal leaves a gap that is closed before
/// the next walk, and additions join at the end (walked from the next pass on).
/// </summary>
internal sealed class BehaviourList(bool late)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _gaps;

    public int Count => _count;
    public Behaviour? this[int i] => _items[i];

    // each behaviour remembers its place in the update list and in the late-update list
    private ref int Slot(Behaviour b) => ref late ? ref b.LateUpdateSlot : ref b.UpdateSlot;

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _gaps++;
    }

    /// <summary>Closes the gaps that removals left; called before a walk, never during one.</summary>
    public void BeginPass()
    {
        if (_gaps > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Behaviour? b = _items[r];
            if (b == null) continue;
            _items[w] = b;
            Slot(b) = w;
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _gaps = 0;
    }
}
