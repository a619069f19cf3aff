using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Scenes;

/// <summary>
/// Turns the cut-scene's camera slowly round the species model that is shown, framing it by its size: far
/// enough back to see all of a long-necked Apatosaurus, near enough that a Velociraptor fills the view.
/// </summary>
public sealed class CutSceneOrbit : Behaviour
{
    /// <summary>The camera that circles (a child of this rig).</summary>
    public Camera? eye;

    /// <summary>The models, one of which the hunt controller shows.</summary>
    public SceneObject?[] models = Array.Empty<SceneObject?>();

    /// <summary>Degrees a second round the model.</summary>
    public float degreesPerSecond = 9f;

    /// <summary>Where the circling starts, degrees clockwise from +Z.</summary>
    public float bearing = 200f;

    [NotCopied] private Vector3 _centre;
    [NotCopied] private float _radius = 12f, _height = 3f;
    [NotCopied] private readonly List<MeshRenderer> _renderers = new();

    protected override void OnFirstFrame()
    {
        // the model is chosen at the scene's creation; frame whichever one is shown
        _centre = Transform.Position + new Vector3(0f, 2f, 0f);
        foreach (SceneObject? model in models)
        {
            if (model is not { ActiveSelf: true }) continue;
            _renderers.Clear();
            model.GetComponentsInChildren(includeInactive: false, _renderers);
            if (_renderers.Count == 0) break;
            Aabb box = _renderers[0].WorldBounds;
            for (int i = 1; i < _renderers.Count; i++) box = box.Encapsulate(_renderers[i].WorldBounds);
            Vector3 size = box.Size;
            float reach = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            _centre = box.Centre - new Vector3(0f, size.Y * 0.12f, 0f);
            _radius = 2.2f + reach * 1.05f;
            _height = size.Y * 0.25f + 0.4f;
            break;
        }
        Place();
    }

    protected override void OnUpdate()
    {
        bearing += degreesPerSecond * Clock.DeltaTime;
        Place();
    }

    private void Place()
    {
        if (eye == null) return;
        float r = bearing * Maths.Deg2Rad;
        eye.Transform.Position = _centre + new Vector3(MathF.Sin(r) * _radius, _height, MathF.Cos(r) * _radius);
        eye.Transform.LookAt(_centre);
    }
}
