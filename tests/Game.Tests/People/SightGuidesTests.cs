/*
 * Checks the developer's sight guides through the scene object they are drawn into. One test shows
 * that nothing is made while a person's flag is off. The other follows one set of guides from a
 * clear look, through a wall in the way and the flag going off and on, to the person's fall and
 * removal. The look is asked for by hand with CanSeeTarget, and the frame run after it brings the
 * guides up to date.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;

namespace Quarry.Game.Tests.People;

/// <summary>The developer's sight guides: drawn only when asked for, green while the sight is clear, red when blocked.</summary>
[Collection(PeopleCollection.Name)]
public class SightGuidesTests
{
    /// <summary>
    /// Finds the guides in the scene by a name built from the person's own; null when none were
    /// made.
    /// </summary>
    private static SceneObject? Guides(AI person) => SceneObject.Find($"Sight Guides ({person.Name})");

    private static MeshRenderer Part(SceneObject guides, string name) => guides.FindChild(name)!.GetComponent<MeshRenderer>()!;

    [Fact]
    public void Off_by_default_nothing_is_made()
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, 12f));
        AI poacher = w.Spawn(PeopleTemplates.Poacher(), Vector3.Zero, setUp: a => a.standWatch = true);
        w.Seconds(2f);

        Assert.False(poacher.drawDebugGizmos);
        Assert.Null(poacher.GetComponent<SightGuides>());
        Assert.Null(Guides(poacher));
    }

    [Fact]
    public void Asked_for_they_show_the_eye_and_the_line_of_sight_green_when_clear_red_when_blocked_and_go_with_the_person()
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, 12f));
        SceneObject template = PeopleTemplates.Poacher();
        template.GetComponent<AI>()!.drawDebugGizmos = true;
        AI poacher = w.StillPerson(template, Vector3.Zero);
        AI ranger = w.StillPerson(PeopleTemplates.Ranger(), new Vector3(12f, 0f, 0f));
        poacher.TargetPerson(ranger);
        poacher.CanSeeTarget();
        w.Host.RunFrame();

        SceneObject guides = Guides(poacher) ?? throw new Xunit.Sdk.XunitException("no sight guides were made");
        Assert.True(guides.ActiveSelf);
        Assert.Equal(poacher.EyePosition, guides.FindChild("Eye")!.Transform.Position);
        Assert.True(poacher.targetVisible);
        Assert.True(Part(guides, "Line of Sight").Material!.Colour.G > 0.9f, "a clear sight is not drawn green");
        Assert.True(guides.FindChild("Target Width")!.ActiveSelf);
        // nothing of it gets in the way of a look or a shot
        Assert.Empty(guides.GetComponentsInChildren<Collider>(includeInactive: true));

        // a wall between them: red
        var wall = new SceneObject("Wall");
        // Halfway along the 12 m from poacher to ranger: 0.5 m thick, from -1 to 3 in height and 2
        // m to either side, so it covers the straight line between them.
        wall.Transform.Position = new Vector3(6f, 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 4f, 4f);
        w.Host.RunFrame();
        poacher.CanSeeTarget();
        w.Host.RunFrame();
        Assert.False(poacher.targetVisible);
        Assert.True(Part(guides, "Line of Sight").Material!.Colour.R > 0.9f, "a blocked sight is not drawn red");

        // switched off, and for good once he has fallen
        poacher.drawDebugGizmos = false;
        w.Host.RunFrame();
        Assert.False(guides.ActiveSelf);
        poacher.drawDebugGizmos = true;
        w.Host.RunFrame();
        Assert.True(guides.ActiveSelf);
        // The flag is on again by now, so it is the fall that hides the guides and not the switch.
        poacher.GetComponent<NPCDamage>()!.ApplyDamage(500f, attacker: null, byPlayer: true);
        w.Host.RunFrame();
        Assert.False(guides.ActiveSelf);
        poacher.SceneObject.Destroy();
        w.Host.RunFrame();
        Assert.True(guides.IsDestroyed);
    }
}
