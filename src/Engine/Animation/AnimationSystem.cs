namespace Quarry.Engine;

/// <summary>Something the animation system runs once a frame: an animator or a clip player.</summary>
internal interface IAnimated
{
    int AnimationSlot { get; set; }
    bool UseUnscaledTime { get; }
    void Advance(float seconds);
}

/// <summary>
/// Runs every enabled animator and clip player once a frame, after the behaviours' updates and the agents'
/// moves: their clips advance by scaled time (or real time, where one asks for it), their events fire and
/// their poses are written. A switched-off animator is left out, so its pose stands still.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<IAnimated?> _items = new();
    private int _gaps;

    public override int Order => 20;

    /// <summary>How many animators and clip players run.</summary>
    public int Count => _items.Count - _gaps;

    internal void Add(IAnimated item)
    {
        if (item.AnimationSlot >= 0) return;
        item.AnimationSlot = _items.Count;
        _items.Add(item);
    }

    internal void Remove(IAnimated item)
    {
        int slot = item.AnimationSlot;
        if (slot < 0 || slot >= _items.Count || _items[slot] != item) return;
        _items[slot] = null; // closed before the next pass: an event may switch one off while the list is walked
        _gaps++;
        item.AnimationSlot = -1;
    }

    public override void Update()
    {
        if (_gaps > 0) Compact();
        float scaled = Runtime.Clock.DeltaTime, real = Runtime.Clock.UnscaledDeltaTime;
        int count = _items.Count;
        for (int i = 0; i < count; i++)
        {
            IAnimated? item = _items[i];
            if (item == null) continue;
            try { item.Advance(item.UseUnscaledTime ? real : scaled); }
            catch (Exception e)
            {
                var c = (Component)item;
                Log.Error($"{c.SceneObject?.Name ?? "?"} ({c.GetType().Name}): animation failed: {e}");
            }
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            IAnimated? item = _items[r];
            if (item == null) continue;
            item.AnimationSlot = w;
            _items[w++] = item;
        }
        _items.RemoveRange(w, _items.Count - w);
        _gaps = 0;
    }
}
