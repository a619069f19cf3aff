using Quarry.Engine;
using Quarry.Game.Effects;

namespace Quarry.Game;

/// <summary>
/// Switches every water reflection off as each scene comes up (--no-reflections): the water shows its own
/// colour alone. For comparing pictures and frame times with and without the reflections.
/// </summary>
public sealed class NoReflections : EngineSystem
{
    private readonly List<MirrorReflection> _found = new();

    public override void SceneChanged(Scene scene)
    {
        foreach (SceneObject root in scene.Roots)
        {
            _found.Clear();
            root.GetComponentsInChildren(includeInactive: true, _found);
            foreach (MirrorReflection mirror in _found) mirror.Enabled = false;
        }
    }
}
