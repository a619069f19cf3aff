using Quarry.Engine;
using Quarry.Game.Effects;

namespace Quarry.Developer.Scripted;

/// <summary>
/// Switches the water's reflections off or on — in the scene up now and in each scene as it comes up — for
/// comparing pictures and frame times: --no-reflections switches them off, and the frame-time harness
/// switches them back and forth to measure what they cost. Switched off, the water shows its own colour.
/// </summary>
public sealed class ReflectionSwitch : EngineSystem
{
    private readonly List<MirrorReflection> _found = new();
    private bool _on = true;

    public bool On
    {
        get => _on;
        set
        {
            _on = value;
            Apply(Runtime.ActiveScene);
        }
    }

    public override void SceneChanged(Scene scene) => Apply(scene);

    private void Apply(Scene scene)
    {
        // all found first: a mirror switched off takes its reflection cameras out of the scene
        _found.Clear();
        foreach (SceneObject root in scene.Roots) root.GetComponentsInChildren(includeInactive: true, _found);
        foreach (MirrorReflection mirror in _found) mirror.Enabled = _on;
    }
}
