namespace Quarry.Engine;

/// <summary>
/// A part attached to a scene object. The engine tells each component when it is created (the first time
/// its object is active in a loaded scene), enabled, disabled and destroyed.
/// </summary>
public abstract class Component
{
    private static int _lastInstanceNumber;

    private bool _enabled = true;
    internal bool Created;
    internal bool EnabledCalled;
    internal bool Destroyed;

    /// <summary>The object this component belongs to. Set before any call reaches the component.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed => Destroyed;

    /// <summary>A number no other component made in this process has (a copy gets its own): for names that must not clash.</summary>
    public int InstanceNumber { get; } = Interlocked.Increment(ref _lastInstanceNumber);

    /// <summary>The component's own switch. A disabled component gets no per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject.ActiveInHierarchy;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called once, when the object is first active in a loaded scene (before it is enabled).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Called when the component becomes active and enabled.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Called when the component stops being active and enabled.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Called once when the component or its object is destroyed, if it had been created.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called after this component was filled in as a copy of <paramref name="original"/>.</summary>
    protected internal virtual void OnCopied(Component original) { }

    internal void SetEnabledSilently(bool value) => _enabled = value;
}

/// <summary>Marks a field that holds run-time state and must not be carried into a copy of its object.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
