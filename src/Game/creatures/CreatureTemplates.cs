using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game;

/// <summary>The templates of the hunt's animals, one per species and per kind of other animal.</summary>
public static class CreatureTemplates
{
    /// <summary>
    /// The template of a target dinosaur of <paramref name="species"/>: the body tagged "AttackBody" with its
    /// <see cref="AttackingAI"/>, agent, animator and sound source, and a head child tagged "AttackHead".
    /// </summary>
    public static SceneObject TargetDinosaur(Species species)
    {
        SceneObject template = SceneObject.CreateTemplate(species.Text);
        template.Tag = "AttackBody";
        var ai = template.AddComponent<AttackingAI>();
        ai.agent = template.AddComponent<NavAgent>();
        ai.AnimNew = template.AddComponent<Animator>();
        ai.Audio = template.AddComponent<SoundSource>();
        var body = template.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.5f, 2f, 4f);
        var head = new SceneObject("Head", template) { Tag = "AttackHead" };
        head.Transform.LocalPosition = new Vector3(0f, 2.5f, 2.2f);
        var headCollider = head.AddComponent<BoxCollider>();
        headCollider.Size = new Vector3(0.8f, 0.8f, 1f);
        ai.dinoColliders = new[] { body, headCollider };
        return template;
    }

    /// <summary>The templates of the other animals a level may place (they cost points when shot).</summary>
    public static SceneObject[] OtherAnimals() => Array.Empty<SceneObject>();
}
