/*
 * Checks the creature templates first as built, then in play. The template theory builds one
 * object for every species and kind, and checks the parts common to the three kinds before a
 * switch checks what belongs to one. Later tests spawn creatures into a HuntFixture, place its
 * camera, step frames and read back what is drawn, logged or counted. The population test leans on
 * what the template theory establishes: index 1 of dinoColliders is the head box, and a head hit
 * takes at least full health.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.Creatures;

/// <summary>The templates are laid out as the hit rules, the aim detection and the hunt expect them.</summary>
[Collection(CreatureCollection.Name)]
public class CreatureTemplateTests
{
    /// <summary>
    /// Crosses the catalogue with the three kinds, giving three rows a species, so a species added
    /// to the catalogue is tested without a change here.
    /// </summary>
    public static TheoryData<string, string> SpeciesAndKinds()
    {
        var data = new TheoryData<string, string>();
        foreach (Species s in GameCatalogue.Species)
            foreach (string kind in new[] { "target", "beast", "survival" })
                data.Add(s.Text, kind);
        return data;
    }

    /// <summary>
    /// The last arm takes any kind that is not target or beast, as do the switches on kind in the
    /// theory below, so a misspelt kind would be tested as a survival dinosaur.
    /// </summary>
    private static SceneObject Template(string species, string kind) => kind switch
    {
        "target" => CreatureTemplates.TargetDinosaur(HuntFixture.Species(species)),
        "beast" => CreatureTemplates.BeastDinosaur(HuntFixture.Species(species)),
        _ => CreatureTemplates.SurvivalDinosaur(HuntFixture.Species(species)),
    };

    [Theory]
    [MemberData(nameof(SpeciesAndKinds))]
    public void Every_dinosaur_carries_its_tags_hit_boxes_body_voice_and_moves(string species, string kind)
    {
        var f = new HuntFixture(beastPoints: true);
        (string bodyTag, string headTag) = kind switch
        {
            "target" => ("AttackBody", "AttackHead"),
            "beast" => ("AttackBodyBeast", "AttackHeadBeast"),
            _ => ("Body", "Head"),
        };
        SceneObject template = Template(species, kind);
        Assert.Equal(species, template.Name.Split(' ')[0]);
        Assert.Equal(bodyTag, template.Tag);
        Assert.NotNull(template.GetComponent<BoxCollider>());
        Assert.NotNull(template.GetComponent<PhysicsBody>());
        Assert.NotNull(template.GetComponent<NavAgent>());
        Assert.Equal(1f, template.GetComponent<SoundSource>()!.SpatialBlend);
        // Find starts at the template itself, so a head tag on the root would be found too; the
        // NotSame check below demands a separate object.
        SceneObject head = Find(template, headTag) ?? throw new Xunit.Sdk.XunitException($"no child is tagged {headTag}");
        Assert.NotNull(head.GetComponent<BoxCollider>());
        Assert.NotSame(template, head);
        foreach (MeshRenderer r in template.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            Assert.Null(r.Mesh!.Problem());

        switch (kind)
        {
            case "target":
                var ai = template.GetComponent<AttackingAI>()!;
                Assert.Same(ai, head.GetComponentInParent<AttackingAI>());
                // Order matters here: body first, head second. Tests that shoot dinoColliders[1]
                // count on it for a head hit.
                Assert.Equal(new[] { template.GetComponent<BoxCollider>(), head.GetComponent<BoxCollider>() }, ai.dinoColliders);
                Assert.Equal(ai.maxHealth, ai.currentHealth);
                Assert.True(ai.headDamage >= ai.maxHealth, "a head hit, and the bullet camera's shot, always kills");
                Assert.NotNull(ai.IdleSound);
                Assert.NotNull(ai.Attacksound);
                Assert.NotNull(ai.DeathSound);
                Assert.NotNull(ai.RunSoundJungle);
                Assert.NotNull(ai.RunSoundDesert);
                Assert.NotNull(ai.BloodFX);
                Assert.False(ai.healthBar!.SceneObject.Parent!.ActiveSelf);
                Assert.Same(template, ai.healthBar.SceneObject.Parent!.Parent);
                AnimatorController c = ai.AnimNew!.Controller!;
                foreach (string state in new[] { "Idle", "Walk", "Run", "Attack", "Death" })
                {
                    Assert.NotNull(c.FindState(state));
                    Assert.Contains(c.Parameters, p => p.Name == state && p.Kind == AnimatorParameterKind.Trigger);
                }
                // The bite hurts through an event inside the clip, named after the method by
                // nameof so that a rename follows. Strictly between 0 and the clip's length, it
                // falls during the move and not on either end.
                PoseClip bite = c.FindState("Attack")!.Clip!;
                Assert.Contains(bite.Events, e => e.Operation == nameof(AttackingAI.DamagePlayer) && e.Time > 0f && e.Time < bite.Length);
                // With no transition of its own, the Death state gives a dead dinosaur no way back
                // to the other moves.
                Assert.Empty(c.FindState("Death")!.Transitions);
                break;
            case "beast":
                var beast = template.GetComponent<AttackingBeastAI>()!;
                Assert.Same(beast, head.GetComponentInParent<AttackingBeastAI>());
                Assert.Same(head.GetComponent<BoxCollider>(), beast.HeadCollider);
                Assert.False(beast.AnimalCam!.Enabled);
                Assert.NotNull(beast.ShotText);
                Assert.NotNull(beast.ScoreText);
                Assert.Equal(20, beast.WayPoints.Length);
                AssertClips(beast.Anim!, "Walk", "Idle1", "Idle2", "Run", "Attack", "Death");
                break;
            default:
                var survivor = template.GetComponent<SurvivalAI>()!;
                Assert.Same(survivor, head.GetComponentInParent<SurvivalAI>());
                Assert.Same(head.GetComponent<BoxCollider>(), survivor.HeadCollider);
                Assert.NotNull(survivor.ShotText);
                AssertClips(survivor.Anim!, "Walk", "Idle1", "Idle2", "Run", "Death");
                break;
        }
    }

    /// <summary>
    /// Checks the named clips of a creature moved by a ClipPlayer. ClampForever holds the last pose
    /// of the death clip, so the body stays down. An Attack clip must carry no events, unlike the
    /// target's: the beast's bite is not dealt by the clip. Creatures without an Attack state pass,
    /// because the null falls through to an empty array.
    /// </summary>
    private static void AssertClips(ClipPlayer player, params string[] names)
    {
        foreach (string n in names) Assert.NotNull(player.GetState(n));
        Assert.Equal(ClipWrap.ClampForever, player.GetState("Death")!.Wrap);
        Assert.Empty(player.GetState("Attack")?.Clip.Events ?? Array.Empty<ClipEvent>());
    }

    /// <summary>
    /// Depth-first search by tag, the object itself before its children; the first match wins, and
    /// null means the whole tree has none.
    /// </summary>
    private static SceneObject? Find(SceneObject o, string tag)
    {
        if (o.Tag == tag) return o;
        foreach (Transform c in o.Transform.Children)
            if (Find(c.SceneObject, tag) is { } found) return found;
        return null;
    }

    [Fact]
    public void The_other_animals_are_a_deer_a_boar_and_an_ibex_each_one_box_tagged_OtherAnimal()
    {
        var f = new HuntFixture(animalPoints: true);
        SceneObject[] animals = CreatureTemplates.OtherAnimals();
        Assert.Equal(new[] { "Deer", "Boar", "Ibex" }, Array.ConvertAll(animals, a => a.Name));
        foreach (SceneObject a in animals)
        {
            Assert.Equal("OtherAnimal", a.Tag);
            Assert.Single(a.GetComponentsInChildren<BoxCollider>(includeInactive: true));
            Assert.NotNull(a.GetComponent<OtherAnimalAI>()!.DeathSound);
            AssertClips(a.GetComponent<OtherAnimalAI>()!.Anim!, "Walk", "Idle1", "Idle2", "Run", "Death");
        }
    }

    [Theory]
    // where the eye is, from the T-Rex's feet: ahead of it, above the ground; the bar is drawn
    [InlineData(-30f, 4f, true)]    // across the clearing
    [InlineData(-8f, 1.7f, true)]   // a few strides off, at a man's height
    [InlineData(-1f, 5.2f, false)]  // standing on it, the bar just under the eye: it would be a band across the view
    [InlineData(0f, 1.7f, false)]   // right under it
    public void A_health_bar_is_for_reading_from_afar_and_hides_from_under_the_creatures_chin(float ahead, float height, bool drawn)
    {
        var f = new HuntFixture();
        AttackingAI rex = f.SpawnTarget(Vector3.Zero);
        rex.Enabled = false; // standing still, the bar where it is
        Canvas bar = rex.healthBar!.SceneObject.Parent!.GetComponent<Canvas>()!;
        // The template starts with the bar switched off, so it has to be turned on before the view
        // can decide whether it is drawn.
        bar.SceneObject.SetActive(true);
        Vector3 barAt = bar.Transform.Position;
        // The sign of ahead is turned round, so a negative value puts the eye in front: -30 gives
        // 30 units along the creature's forward, and 0 puts it directly over the feet.
        Vector3 eye = rex.Transform.Position + rex.Transform.Forward * -ahead + Vector3.UnitY * height;
        f.Camera.Transform.Position = eye;
        // looking level, the way to the bar
        Vector3 toward = barAt - eye;
        toward.Y = 0f;
        // Straight under or over the bar the level direction shrinks to almost nothing and gives
        // no heading, so the creature's own forward is used instead.
        f.Camera.Transform.Rotation = Maths.LookRotation(toward.LengthSquared() > 1e-4f ? toward : rex.Transform.Forward);
        f.Frames(2);

        Assert.Equal(drawn, bar.InView);
    }

    [Fact]
    public void Each_species_differs_in_size_and_toughness()
    {
        var f = new HuntFixture();
        var sizes = new Dictionary<string, Vector3>();
        var health = new HashSet<float>();
        foreach (Species s in GameCatalogue.Species)
        {
            CreatureLook look = DinosaurLooks.For(s.Text)!;
            sizes[s.Text] = look.Bounds.Size;
            health.Add(CreatureTemplates.TargetDinosaur(s).GetComponent<AttackingAI>()!.maxHealth);
        }
        Assert.True(sizes["Velociraptor"].Y < 0.5f * sizes["T-Rex"].Y, "the raptor is small");
        Assert.True(sizes["Apatosaurus"].Y > sizes["T-Rex"].Y && sizes["Apatosaurus"].Z > sizes["T-Rex"].Z, "the long neck and tail tower and stretch");
        Assert.True(sizes["Ankylosaurus"].Y < sizes["Stegosaurus"].Y, "the armoured one is low; the plates stand tall");
        Assert.True(health.Count >= 5, "toughness differs from species to species");
    }

    [Fact]
    public void A_whole_population_plays_every_move_without_a_complaint()
    {
        var f = new HuntFixture(beastPoints: true, animalPoints: true);
        var errors = new List<string>();
        void Listen(Log.Level level, string line)
        {
            if (level == Log.Level.Error) errors.Add(line);
        }
        // Log.Written belongs to the type and outlives this test, so the listener must come off
        // even when a step throws, or it would go on collecting afterwards.
        Log.Written += Listen;
        try
        {
            var dinos = new List<AttackingAI>();
            foreach (Species s in GameCatalogue.Species)
            {
                // Count is read before this Add but after it in the next two lines, so the first
                // target stands at x = -70 while its beast and survivor stand at x = -52.
                dinos.Add(f.SpawnTarget(new Vector3(-70f + 18f * dinos.Count, 0f, 0f), s.Text));
                f.Spawn<AttackingBeastAI>(CreatureTemplates.BeastDinosaur(s), new Vector3(-70f + 18f * dinos.Count, 0f, 50f));
                f.Spawn<SurvivalAI>(CreatureTemplates.SurvivalDinosaur(s), new Vector3(-70f + 18f * dinos.Count, 0f, -50f));
            }
            foreach (SceneObject animal in CreatureTemplates.OtherAnimals()) f.Spawn<OtherAnimalAI>(animal, new Vector3(0f, 0f, -100f));
            f.Seconds(3f);
            foreach (AttackingAI d in dinos) d.isHeardFire = true; // charge, then bite the camera
            f.Camera.Transform.Position = new Vector3(0f, 0f, 10f);
            f.Seconds(12f);
            // One head shot for each target is enough, since headDamage is at least maxHealth. The
            // six seconds after it let the deaths play while the listener is still on.
            foreach (AttackingAI d in dinos) f.Shoot(d.dinoColliders[1]);
            f.Seconds(6f);
        }
        finally
        {
            Log.Written -= Listen;
        }
        Assert.Empty(errors);
        // Beasts, survivors and the other animals are not shot here, so the kills must equal the
        // one target of each species.
        Assert.Equal(GameCatalogue.Species.Count, HuntState.AnimalKilled);
        Assert.True(f.Player.hitPoints < f.Player.maxHitPoints, "the targets bit, and the beasts charged once the first had died");
    }
}
