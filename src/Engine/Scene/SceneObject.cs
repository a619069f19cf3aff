using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, a transform, parts (components) and children.
/// An object is active in the hierarchy when it and all its parents are switched on and it stands in a
/// loaded scene. A template is an object kept out of every scene: never active, only copied.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Scene? _scene; // set on top-level objects only

    /// <summary>A new object at the top of the scene being built (or the active scene).</summary>
    public SceneObject(string name = "Object") : this(name, null) { }

    /// <summary>A new object under <paramref name="parent"/>, or at the top of the current scene when null.</summary>
    public SceneObject(string name, SceneObject? parent) : this(name, parent, detached: false) { }

    private SceneObject(string name, SceneObject? parent, bool detached, Runtime? runtime = null)
    {
        // an object belongs to its parent's runtime (a copy to its original's); a top-level one to the runtime of this thread (see Runtime.Current)
        Runtime = parent?.Runtime ?? runtime ?? Runtime.Current ?? throw new InvalidOperationException("No engine runtime exists: create one before making scene objects.");
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            parent.Transform.AddChildDirect(Transform);
        }
        else if (!detached)
        {
            _scene = Runtime.SceneForNewObjects;
            _scene.AddRoot(this);
        }
        _activeInHierarchy = ComputeActive();
    }

    /// <summary>Makes a template: an object outside every scene that is never active and serves only as the original of copies.</summary>
    public static SceneObject CreateTemplate(string name)
    {
        var template = new SceneObject(name);
        template.MakeTemplate();
        return template;
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsTemplate { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public SceneObject? Parent => Transform.Parent?.SceneObject;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this object stands in (through its top-level ancestor); null for templates and destroyed objects.</summary>
    public Scene? Scene => Transform.Root.SceneObject._scene;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // ---- components --------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component that can be made.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed: no component can be added.");
        component.SceneObject = this;
        _components.Add(component);
        if (_activeInHierarchy) Runtime.Lifecycle.Activate(component);
        return component;
    }

    /// <summary>Used while copying: the component joins without any lifecycle call.</summary>
    internal void AttachSilently(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) into.Add(t);
        return into;
    }

    /// <summary>The first match on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        CollectInChildren(includeInactive, into);
        return into;
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(into);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(includeInactive, into);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o != null; o = o.Parent)
        {
            T? found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys one component now: it is disabled, told it is destroyed and leaves the object.</summary>
    public void DestroyComponent(Component component)
    {
        if (component.SceneObject != this || component.Destroyed) return;
        Runtime.Lifecycle.Destroy(component);
        _components.Remove(component);
    }

    // ---- hierarchy ---------------------------------------------------------------------------------

    public void SetParent(SceneObject? parent, bool keepWorldPosition = true) =>
        Transform.SetParent(parent?.Transform, keepWorldPosition);

    internal void BeforeParentChange()
    {
        if (Transform.Parent == null)
        {
            _scene?.RemoveRoot(this);
            _scene = null;
        }
    }

    internal void AfterParentChange()
    {
        if (Transform.Parent == null && !IsDestroyed)
        {
            _scene = IsTemplate ? null : Runtime.SceneForNewObjects;
            _scene?.AddRoot(this);
        }
        RefreshActivity();
    }

    /// <summary>A child object by name or '/' path, inactive ones included.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    // ---- activity ----------------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActivity();
    }

    private bool ComputeActive()
    {
        if (!_activeSelf || IsDestroyed || IsTemplate) return false;
        SceneObject? parent = Parent;
        if (parent != null) return parent._activeInHierarchy;
        return _scene is { IsLoaded: true };
    }

    /// <summary>Recomputes whether this object and its children are active and makes the lifecycle calls that follow.</summary>
    internal void RefreshActivity()
    {
        bool now = ComputeActive();
        if (now == _activeInHierarchy) return; // children follow from us, so they are unchanged too
        _activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < _components.Count && _activeInHierarchy; i++) Runtime.Lifecycle.Activate(_components[i]);
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) Runtime.Lifecycle.Deactivate(_components[i]);
            Runtime.Routines.StopAllOf(this);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActivity();
    }

    internal void RefreshComponent(Component component)
    {
        if (!_activeInHierarchy || component.Destroyed) return;
        if (component.Enabled) Runtime.Lifecycle.Activate(component);
        else Runtime.Lifecycle.Deactivate(component);
    }

    /// <summary>Takes this top-level object out of its scene and makes it a template: never active, only copied.</summary>
    public void MakeTemplate()
    {
        if (Parent != null) throw new InvalidOperationException($"Only a top-level object can be a template; '{Name}' has a parent.");
        if (IsTemplate) return;
        _scene?.RemoveRoot(this);
        _scene = null;
        IsTemplate = true;
        RefreshActivity();
    }

    /// <summary>Keeps this object's top-level ancestor alive when another scene is loaded.</summary>
    public void SurviveSceneLoads()
    {
        SceneObject root = Transform.Root.SceneObject;
        if (root.IsTemplate || root.IsDestroyed) return;
        root._scene?.RemoveRoot(root);
        root._scene = Runtime.PersistentScene;
        root._scene.AddRoot(root);
        root.RefreshActivity();
    }

    internal void MoveToScene(Scene scene)
    {
        _scene?.RemoveRoot(this);
        _scene = scene;
        scene.AddRoot(this);
    }

    // ---- destruction -------------------------------------------------------------------------------

    /// <summary>Destroys this object and everything below it: now, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(float delay = 0f)
    {
        if (IsDestroyed) return;
        if (delay > 0f)
        {
            Runtime.ScheduleDestroy(this, delay);
            return;
        }
        DestroyNow();
    }

    private void DestroyNow()
    {
        if (IsDestroyed) return;
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].SceneObject.DestroyNow();
        for (int i = 0; i < _components.Count; i++) Runtime.Lifecycle.Destroy(_components[i]);
        Runtime.Routines.StopAllOf(this);
        IsDestroyed = true;
        _activeInHierarchy = false;
        if (Transform.Parent != null) Transform.DetachDirect();
        else _scene?.RemoveRoot(this);
        _scene = null;
    }

    // ---- copies ------------------------------------------------------------------------------------

    /// <summary>A copy of <paramref name="original"/> (a template or a live object), with its parts, children and settings, in the current scene.</summary>
    public static SceneObject Copy(SceneObject original, Transform? parent = null) =>
        ObjectCopier.Copy(original, parent, null, null);

    public static SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(original, parent, position, rotation);

    /// <summary>An object outside every scene, for copies under construction: it gets no lifecycle call until placed.</summary>
    internal static SceneObject NewDetached(string name, SceneObject? parent, Runtime runtime) => new(name, parent, detached: true, runtime);

    /// <summary>Puts a detached copy under <paramref name="parent"/> or at the top of the current scene; its lifecycle waits for <see cref="RefreshActivity"/>.</summary>
    internal void Place(Transform? parent)
    {
        if (parent != null) parent.AddChildDirect(Transform);
        else MoveToScene(Runtime.SceneForNewObjects);
    }

    internal void SetCopiedState(SceneObject source)
    {
        Name = source.Name;
        Tag = source.Tag;
        Layer = source.Layer;
        _activeSelf = source._activeSelf;
        Transform.CopyLocalFrom(source.Transform);
    }

    // ---- finding -----------------------------------------------------------------------------------

    /// <summary>The first active object with this name (or '/' path from a top-level object) in the loaded scenes.</summary>
    public static SceneObject? Find(string nameOrPath) => Runtime.Current?.Finder.Find(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => Runtime.Current?.Finder.FindWithTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag, List<SceneObject>? into = null) =>
        Runtime.Current?.Finder.FindAllWithTag(tag, into ?? new List<SceneObject>()) ?? into ?? new List<SceneObject>();

    /// <summary>The first active and enabled component of this type in the loaded scenes.</summary>
    public static T? FindComponent<T>() where T : Component => Runtime.Current?.Finder.FindComponent<T>();

    public static List<T> FindComponents<T>(List<T>? into = null) where T : Component =>
        Runtime.Current?.Finder.FindComponents(into ?? new List<T>()) ?? into ?? new List<T>();
}
