/*
 * Checks that a hit on any kind of creature makes one BloodSpurt at the wound, aimed back at the
 * shooter and falling to the ground below. Spawn hides the differences between creature types, so
 * a single theory can shoot them all through the fixture. The shotgun test instead sends hits
 * straight to HitRules, because it needs several pellets within one frame.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Creatures;

namespace Quarry.Game.Tests.Creatures;

/// <summary>Where the creatures bleed: at the wound, for every hit that reaches them.</summary>
[Collection(CreatureCollection.Name)]
public class BloodTests
{
    private static List<BloodSpurt> Blood() => SceneObject.FindComponents<BloodSpurt>();

    /// <summary>Spawns a creature of <paramref name="kind"/> at the origin, with its body and head colliders (an other animal has one box for both).</summary>
    private static (Behaviour creature, Collider body, Collider head) Spawn(HuntFixture f, string kind)
    {
        switch (kind)
        {
            case "target":
            {
                AttackingAI dino = f.SpawnTarget(Vector3.Zero);
                // A target keeps its boxes in an array, with the body at 0 and the head at 1; the
                // other kinds expose them as components or a property.
                return (dino, dino.dinoColliders[0], dino.dinoColliders[1]);
            }
            case "beast":
            {
                AttackingBeastAI beast = f.Spawn<AttackingBeastAI>(CreatureTemplates.BeastDinosaur(HuntFixture.Species("Stegosaurus")), Vector3.Zero);
                return (beast, beast.GetComponent<BoxCollider>()!, beast.HeadCollider!);
            }
            case "survivor":
            {
                SurvivalAI dino = f.Spawn<SurvivalAI>(CreatureTemplates.SurvivalDinosaur(HuntFixture.Species("Triceratops")), Vector3.Zero);
                return (dino, dino.GetComponent<BoxCollider>()!, dino.HeadCollider!);
            }
            // Any other kind text ends up here. One box is returned twice, so head and body cannot
            // be told apart for these animals.
            default:
            {
                OtherAnimalAI animal = f.Spawn<OtherAnimalAI>(CreatureTemplates.OtherAnimals()[0], Vector3.Zero);
                BoxCollider box = animal.GetComponent<BoxCollider>()!;
                return (animal, box, box);
            }
        }
    }

    [Theory]
    [InlineData("target", false, false)] // a body hit that leaves it standing
    [InlineData("target", true, false)]  // a head shot kills
    [InlineData("target", false, true)]  // an arrow in the body kills, at the arrow
    [InlineData("target", true, true)]
    [InlineData("beast", false, false)]  // one of the five body hits a beast takes
    [InlineData("beast", true, false)]
    [InlineData("survivor", false, false)]
    [InlineData("survivor", true, false)]
    [InlineData("animal", false, false)]
    public void Every_hit_bleeds_once_where_it_struck_bursting_towards_the_shooter_onto_the_ground_below(string kind, bool head, bool arrow)
    {
        var f = new HuntFixture(beastPoints: true, animalPoints: true);
        (Behaviour creature, Collider body, Collider headBox) = Spawn(f, kind);
        f.Camera.Transform.Position = new Vector3(0f, 2f, 30f);
        Collider struck = head ? headBox : body;
        Vector3 point = HuntFixture.StrikePoint(struck);

        f.Shoot(struck, arrow: arrow);

        BloodSpurt blood = Assert.Single(Blood());
        Assert.True(Vector3.Distance(point, blood.Transform.Position) < 1e-3f, $"the blood is at {blood.Transform.Position}, the shot struck {point}");
        // Half a unit between the two strike points ensures that the blood follows the box hit and
        // not a fixed spot on the body.
        if (head) Assert.True(Vector3.Distance(blood.Transform.Position, HuntFixture.StrikePoint(body)) > 0.5f, "a head shot's blood bursts from the body");
        // Floor is the drop from the wound to the creature's base: a wound at height 2.4 on a
        // creature standing at 0 gives 2.4.
        Assert.Equal(point.Y - creature.Transform.Position.Y, blood.Floor, 3);
        // A dot product above 0.99 allows about 8 degrees of deviation.
        Assert.True(Vector3.Dot(blood.Outward, Vector3.Normalize(f.Camera.Transform.Position - point)) > 0.99f, "the blood does not burst towards the shooter");

        // the drops come down on the ground under the wound, and the pool lies there
        f.Seconds(1.5f);
        Assert.False(blood.SceneObject.IsDestroyed);
        foreach (Transform part in blood.Transform.Children)
            Assert.InRange(part.Position.Y, creature.Transform.Position.Y - 0.01f, creature.Transform.Position.Y + 0.2f);
        // The spurt must still exist at 1.5 s and be gone by 2.1 s.
        f.Seconds(0.6f);
        Assert.Empty(Blood());
    }

    [Fact]
    public void The_pellets_of_one_shotgun_shot_bleed_once_and_the_next_shot_bleeds_again()
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        // One point per pellet keeps the target alive through both shots. All 18 pellets do
        // damage, although only two spurts appear.
        dino.bodyDamage = 1f;
        HitRulesFor(f, dino.dinoColliders[0], pellets: 9);
        Assert.Single(Blood());
        // The frame in between separates the shots: hits within one frame count as one wound, and
        // later ones bleed anew.
        f.Frames(1);
        HitRulesFor(f, dino.dinoColliders[0], pellets: 9);
        Assert.Equal(2, Blood().Count);
        Assert.Equal(dino.maxHealth - 18f, dino.currentHealth);
    }

    private static void HitRulesFor(HuntFixture f, Collider target, int pellets)
    {
        for (int i = 0; i < pellets; i++)
        {
            var rules = f.Runtime.GetSystem<Quarry.Game.Kit.HitRules>();
            // Each pellet lands 0.05 further along X, the ninth at 0.4, so the hits are merged
            // even though their points differ.
            rules.Dispatch(new Quarry.Game.Kit.ShotHit(f.Rifle, target, HuntFixture.StrikePoint(target) + new Vector3(0.05f * i, 0f, 0f), Vector3.UnitZ, 20f, false));
        }
    }
}
