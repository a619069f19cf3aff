namespace Quarry.Engine;

/// <summary>
/// Keeps hold of the active object with a tag (the main camera) so per-frame code need not search the
/// scenes every frame: the object found stays until it is switched off, destroyed or re-tagged; while
/// there is none, the scenes are searched again every few frames. Searching allocates nothing.
/// </summary>
internal sealed class TaggedObjectWatch(string tag)
{
    private const int FramesBetweenSearches = 10;

    private SceneObject? _found;
    private long _nextSearchFrame;

    public SceneObject? Get(Runtime runtime)
    {
        if (_found != null && _found.ActiveInHierarchy && _found.Tag == tag) return _found;
        _found = null;
        long frame = runtime.Clock.FrameCount;
        if (frame < _nextSearchFrame) return null;
        _found = Search(runtime.PersistentScene) ?? Search(runtime.ActiveScene);
        if (_found == null) _nextSearchFrame = frame + FramesBetweenSearches;
        return _found;
    }

    /// <summary>Forgets what was found, so the next call searches (a new scene has come).</summary>
    public void Forget()
    {
        _found = null;
        _nextSearchFrame = 0;
    }

    private SceneObject? Search(Scene scene)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject? hit = Search(roots[i]);
            if (hit != null) return hit;
        }
        return null;
    }

    private SceneObject? Search(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        IReadOnlyList<Transform> children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject? hit = Search(children[i].SceneObject);
            if (hit != null) return hit;
        }
        return null;
    }
}
