/*
 * Builds a copy in passes that must keep their order. CopyTree first makes the whole hierarchy
 * with fresh components and records each original with its counterpart in two maps. Only then does
 * CopyFields fill the components, since a field may refer to an object or component anywhere in
 * the tree. The copy hooks run next, and the result is placed in the scene last. Until the closing
 * RefreshActivity the copy is inactive, so OnCreate and OnEnabled find complete fields.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Quarry.Engine;

/// <summary>
/// Makes copies of objects with their parts and children. Component fields are copied; references into the
/// original's own hierarchy (objects, transforms, components, delegates bound to them, inside arrays and
/// lists too) are pointed at the copy's counterparts; other references (meshes, sounds, outside objects)
/// are shared. Arrays and lists are never shared between copies.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Keeps the reflection walk to about one per component type; being static, it is shared by all
    /// callers, hence the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"'{original.Name}' is destroyed and cannot be copied.");
        // Keys are compared by identity, so a component class that overrides Equals cannot make
        // two originals share one entry.
        var objects = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var components = new Dictionary<Component, Component>(ReferenceEqualityComparer.Instance);

        SceneObject copy = CopyTree(original, null, objects, components);
        foreach (var (source, target) in components) CopyFields(source, target, objects, components);
        // A separate loop, so that a hook can already read the copied fields of the other
        // components in the tree.
        foreach (var (source, target) in components) SafeOnCopied(target, source);

        copy.Place(parent);
        // Set after the parent is known and before activation, so the first lifecycle calls see
        // the requested place. Without a value, the local transform taken from the original stays.
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        copy.RefreshActivity();
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        SceneObject target = SceneObject.NewDetached(source.Name, parent, source.Runtime);
        target.SetCopiedState(source);
        objects[source] = target;
        foreach (Component c in source.Components)
        {
            // A component can be marked destroyed while still in the list, for example while its
            // object is being destroyed.
            if (c.Destroyed) continue;
            // The constructor and field initialisers run here, so a NotCopied field keeps the
            // value they give it.
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // The switch lives in Component, whose fields FieldsOf leaves out, so it is carried
            // over by hand.
            made.SetEnabledSilently(c.Enabled);
            target.AttachSilently(made);
            components[c] = made;
        }
        foreach (Transform child in source.Transform.Children) CopyTree(child.SceneObject, target, objects, components);
        return target;
    }

    private static void CopyFields(Component source, Component target,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (FieldInfo f in FieldsOf(source.GetType()))
            f.SetValue(target, Remap(f.GetValue(source), objects, components));
    }

    /// <summary>
    /// Looks references up in the maps and returns them unchanged when they have no counterpart. A
    /// list holding a child of the original and an outside object becomes a new list holding the
    /// copied child and the same outside object. Types without a case, such as dictionaries, are
    /// passed on as they are.
    /// </summary>
    private static object? Remap(object? value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject o: return objects.TryGetValue(o, out var mo) ? mo : o;
            case Transform t: return objects.TryGetValue(t.SceneObject, out var mt) ? mt.Transform : t;
            case Component c: return components.TryGetValue(c, out var mc) ? mc : c;
            case Delegate d: return RemapDelegate(d, components);
            case Array a:
            {
                var copy = (Array)a.Clone();
                // Clone already copies value-type elements; only reference elements need
                // remapping.
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(a.GetValue(i), objects, components), i);
                return copy;
            }
            case IList list when IsGenericList(value.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list) copy.Add(Remap(item, objects, components));
                return copy;
            }
            default: return value;
        }
    }

    /// <summary>
    /// Rebinds each entry of the invocation list separately and keeps their order. Static methods
    /// and targets that are not copied components, such as closure objects, stay as they were.
    /// </summary>
    private static Delegate? RemapDelegate(Delegate d, Dictionary<Component, Component> components)
    {
        Delegate? result = null;
        foreach (Delegate single in d.GetInvocationList())
        {
            Delegate mapped = single.Target is Component c && components.TryGetValue(c, out var mc)
                ? Delegate.CreateDelegate(single.GetType(), mc, single.Method)
                : single;
            result = Delegate.Combine(result, mapped);
        }
        return result;
    }

    private static bool IsGenericList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Climbs the base classes one at a time because reflection does not return a base class's
    /// private fields. It stops at Behaviour and Component, so lifecycle flags, list slots and the
    /// owning object are not copied.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? k = t; k != null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<NotCopiedAttribute>() != null) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    /// <summary>
    /// A hook that throws is logged and the remaining hooks still run, so the copy is placed
    /// anyway.
    /// </summary>
    private static void SafeOnCopied(Component target, Component source)
    {
        try { target.OnCopied(source); }
        catch (Exception e) { Log.Error($"{target.SceneObject.Name} ({target.GetType().Name}): copy set-up failed: {e}"); }
    }
}
