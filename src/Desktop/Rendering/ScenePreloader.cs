using System.Diagnostics;
using Quarry.Engine;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Sends the meshes, prop batches, rigs and pictures of a scene that is being loaded to the GPU while its
/// load goes on, a few milliseconds of it a frame, so the frame that lets the scene in does not send them all
/// at once. It walks the scene's objects a stretch a frame, and walks them again while the load adds more.
/// </summary>
internal sealed class ScenePreloader(GpuResources resources)
{
    /// <summary>How long a frame may spend sending a loading scene's things to the GPU.</summary>
    public static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(4);

    private readonly Stack<(Transform transform, int child)> _walk = new();
    private Scene? _scene;
    private int _root;

    /// <summary>Goes on with the walk of the scene being built, if there is one, for the frame's budget.</summary>
    public void Continue(Scene? building)
    {
        if (building != _scene)
        {
            _scene = building;
            _walk.Clear();
            _root = 0;
        }
        if (building == null) return;
        long start = Stopwatch.GetTimestamp();
        IReadOnlyList<SceneObject> roots = building.Roots;
        while (Stopwatch.GetElapsedTime(start) < Budget)
        {
            if (_walk.Count == 0)
            {
                if (_root >= roots.Count)
                {
                    _root = 0; // the load may add more: round again next frame
                    return;
                }
                SceneObject root = roots[_root++];
                Send(root);
                _walk.Push((root.Transform, 0));
                continue;
            }
            var (t, child) = _walk.Pop();
            if (child >= t.ChildCount) continue;
            _walk.Push((t, child + 1));
            Transform next = t.GetChild(child);
            Send(next.SceneObject);
            _walk.Push((next, 0));
        }
    }

    private void Send(SceneObject o)
    {
        IReadOnlyList<Component> parts = o.Components;
        for (int i = 0; i < parts.Count; i++)
        {
            switch (parts[i])
            {
                case MeshRenderer { Mesh: { } mesh } r:
                    resources.Mesh(mesh);
                    if (r.Material?.Texture is { } texture and not RenderTexture) resources.Texture(texture);
                    break;
                case PropBatch batch:
                    resources.Batch(batch);
                    break;
                case RigBatch { Shape: { } shape }:
                    resources.Rig(shape);
                    break;
                case Image { Picture: { } picture } when picture is not RenderTexture:
                    resources.Texture(picture);
                    break;
            }
        }
    }
}
