using System.Numerics;
using Quarry.Engine;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Shares the depth range of each render target among the cameras that draw into it, each later camera
/// nearer than all before it. A camera drawn over another — the weapon over the world, a cut-scene's camera
/// over the sky — is then in front without clearing the depth first, which for a software renderer is one
/// more pass over every pixel. A camera's share grows with the depth it spans (the log of far over near),
/// so none loses much precision.
/// </summary>
internal sealed class DepthSlices
{
    private readonly List<(float near, float far, bool first)> _slices = new();
    private readonly List<(RenderTexture? target, float total, float used)> _targets = new();

    /// <summary>Works out each camera's share of its target's depth, for cameras in drawing order.</summary>
    public void Plan(IReadOnlyList<Camera> cameras)
    {
        _slices.Clear();
        _targets.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            int t = TargetIndex(cameras[i].Target);
            var (target, total, used) = _targets[t];
            _targets[t] = (target, total + Span(cameras[i]), used);
        }
        for (int i = 0; i < cameras.Count; i++)
        {
            int t = TargetIndex(cameras[i].Target);
            var (target, total, used) = _targets[t];
            float share = Span(cameras[i]) / total;
            // from the far end towards the near one, in drawing order
            float far = 1f - used, near = i == LastOf(cameras, t) ? 0f : MathF.Max(0f, far - share);
            _slices.Add((near, far, used == 0f));
            _targets[t] = (target, total, used + share);
        }
    }

    /// <summary>Where camera <paramref name="index"/>'s depth goes in the window's 0 (near) … 1 (far).</summary>
    public (float near, float far) this[int index] => (_slices[index].near, _slices[index].far);

    /// <summary>Whether camera <paramref name="index"/> is the first to draw into its target this frame (it clears the depth there).</summary>
    public bool IsFirst(int index) => _slices[index].first;

    /// <summary>The matrix that takes clip-space depth from −1…1 into the slice <paramref name="near"/>…<paramref name="far"/> of the window's depth.</summary>
    public static Matrix4x4 Into(float near, float far)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        m.M33 = far - near;
        m.M43 = far + near - 1f;
        return m;
    }

    /// <summary>How much depth a camera spans: the log of far over near (a perspective's depth is spent by ratio, not by metre).</summary>
    private static float Span(Camera c) => MathF.Max(0.5f, MathF.Log(c.FarClip / c.NearClip));

    private int TargetIndex(RenderTexture? target)
    {
        for (int i = 0; i < _targets.Count; i++)
            if (_targets[i].target == target) return i;
        _targets.Add((target, 0f, 0f));
        return _targets.Count - 1;
    }

    private int LastOf(IReadOnlyList<Camera> cameras, int target)
    {
        int last = -1;
        for (int i = 0; i < cameras.Count; i++)
            if (TargetIndex(cameras[i].Target) == target) last = i;
        return last;
    }
}
