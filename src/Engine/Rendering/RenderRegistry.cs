namespace Quarry.Engine;

/// <summary>A component that the render world lists while it is active and enabled.</summary>
public abstract class RenderComponent : Component
{
    // run-time bookkeeping: a copy starts unlisted
    [NotCopied] internal int RegistrySlot = -1;
    [NotCopied] internal long RegistrationSerial;

    protected internal override void OnEnabled() => Register(SceneObject.Runtime.GetSystem<RenderWorld>());
    protected internal override void OnDisabled() => Unregister(SceneObject.Runtime.GetSystem<RenderWorld>());

    private protected abstract void Register(RenderWorld world);
    private protected abstract void Unregister(RenderWorld world);
}

/// <summary>
/// The components of one kind that are active and enabled. Adding and removing are constant time and
/// allocate nothing once the list has grown; a removal moves the last entry into the gap, so the order is
/// not the order of adding (<see cref="RenderComponent.RegistrationSerial"/> keeps that).
/// </summary>
internal sealed class RenderRegistry<T> where T : RenderComponent
{
    private readonly List<T> _items = new();
    private long _serial;

    public int Count => _items.Count;
    public T this[int index] => _items[index];
    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (item.RegistrySlot >= 0) return;
        item.RegistrySlot = _items.Count;
        item.RegistrationSerial = ++_serial;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.RegistrySlot;
        if (slot < 0 || slot >= _items.Count || _items[slot] != item) return;
        int last = _items.Count - 1;
        if (slot != last)
        {
            T moved = _items[last];
            _items[slot] = moved;
            moved.RegistrySlot = slot;
        }
        _items.RemoveAt(last);
        item.RegistrySlot = -1;
    }
}
