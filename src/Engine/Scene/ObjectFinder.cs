/*
 * Answers each query with a fresh walk over the top-level objects and their children; nothing is
 * cached, so a search without a match visits every active object. The walks go depth first, a
 * parent before its children and siblings in list order, which decides what counts as the first
 * match. An inactive object ends its branch, because nothing below it can be active. Templates and
 * the scene still being built are not reached, as neither is among the roots walked here.
 */
namespace Quarry.Engine;

/// <summary>Finds active objects and components in the loaded scenes: objects that survive scene loads first, then the active scene.</summary>
internal sealed class ObjectFinder(Runtime runtime)
{
    /// <summary>
    /// Yields lazily, so a search that succeeds among the persistent objects never goes on to the
    /// active scene.
    /// </summary>
    private IEnumerable<Scene> Loaded()
    {
        yield return runtime.PersistentScene;
        yield return runtime.ActiveScene;
    }

    /// <summary>
    /// A plain name matches at any depth, while a path must start at a top-level object. For
    /// "Arena/Gate/Lever", the root must be named "Arena" and "Gate/Lever" is looked up below it.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        string first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (Scene s in Loaded())
            foreach (SceneObject root in s.Roots)
            {
                if (slash >= 0)
                {
                    if (root.Name != first || !root.ActiveInHierarchy) continue;
                    SceneObject? found = root.FindChild(nameOrPath[(slash + 1)..]);
                    // FindChild also returns inactive objects, so the result is checked here. On a
                    // miss the loop goes on, since another root may have the same name.
                    if (found is { ActiveInHierarchy: true }) return found;
                    continue;
                }
                SceneObject? match = FindByName(root, nameOrPath);
                if (match != null) return match;
            }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        // The comparison is exact, including case, and the object itself wins over its
        // descendants.
        if (o.Name == name) return o;
        foreach (Transform c in o.Transform.Children)
        {
            SceneObject? found = FindByName(c.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (Scene s in Loaded())
            foreach (SceneObject root in s.Roots)
            {
                SceneObject? found = FindTagged(root, tag);
                if (found != null) return found;
            }
        return null;
    }

    private static SceneObject? FindTagged(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (Transform c in o.Transform.Children)
        {
            SceneObject? found = FindTagged(c.SceneObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends to the given list without clearing it and returns that same list, so a caller that
    /// reuses a list must empty it first.
    /// </summary>
    public List<SceneObject> FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (Scene s in Loaded())
            foreach (SceneObject root in s.Roots) CollectTagged(root, tag, into);
        return into;
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        // The walk goes on below a match, so a tagged object inside another tagged object is
        // collected too, after its ancestor.
        if (o.Tag == tag) into.Add(o);
        foreach (Transform c in o.Transform.Children) CollectTagged(c.SceneObject, tag, into);
    }

    public T? FindComponent<T>() where T : Component
    {
        foreach (Scene s in Loaded())
            foreach (SceneObject root in s.Roots)
            {
                T? found = FirstEnabled<T>(root);
                if (found != null) return found;
            }
        return null;
    }

    private static T? FirstEnabled<T>(SceneObject o) where T : Component
    {
        if (!o.ActiveInHierarchy) return null;
        // The object's own components are tried in the order they were added, before any child.
        // Since the object is known to be active, the second test leaves out components that are
        // switched off or destroyed. A class derived from T matches as well.
        foreach (Component c in o.Components)
            if (c is T t && c.IsActiveAndEnabled) return t;
        foreach (Transform child in o.Transform.Children)
        {
            T? found = FirstEnabled<T>(child.SceneObject);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Adds to the list without clearing it. An object with two matching enabled components
    /// contributes both, ahead of those of its children.
    /// </summary>
    public List<T> FindComponents<T>(List<T> into) where T : Component
    {
        foreach (Scene s in Loaded())
            foreach (SceneObject root in s.Roots) CollectEnabled(root, into);
        return into;
    }

    private static void CollectEnabled<T>(SceneObject o, List<T> into) where T : Component
    {
        if (!o.ActiveInHierarchy) return;
        foreach (Component c in o.Components)
            if (c is T t && c.IsActiveAndEnabled) into.Add(t);
        foreach (Transform child in o.Transform.Children) CollectEnabled(child.SceneObject, into);
    }
}
