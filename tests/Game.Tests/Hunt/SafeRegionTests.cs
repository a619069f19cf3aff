/*
 * Checks that the safe zone's notice shows exactly while the player stands in the trigger. Zone
 * builds a headless world with the trigger box at the origin, Walker makes a body far outside it,
 * and the test moves that body in and out by setting its position, running frames so that physics
 * can notice.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Hunt;

namespace Quarry.Game.Tests.Hunt;

[Collection(HuntCollection.Name)]
public class SafeRegionTests
{
    private static (HeadlessHost host, Text notice) Zone()
    {
        var host = new HeadlessHost();
        Text notice = InterfaceBuilder.Text(InterfaceBuilder.ScreenCanvas("HUD").SceneObject, "Notice", "SAFE ZONE", 40f);
        var zone = new SceneObject("Zone");
        // The zone is put together while inactive and switched on last, so its collider and notice
        // are in place when it goes live.
        zone.SetActive(false);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 3f, 4f);
        box.IsTrigger = true;
        zone.AddComponent<SafeRegion>().SafeRegionText = notice;
        zone.SetActive(true);
        return (host, notice);
    }

    /// <summary>A walker as the player kit makes one: a capsule on a kinematic body, tagged on its root.</summary>
    private static SceneObject Walker(string tag, bool colliderOnChild = false)
    {
        var root = new SceneObject("Walker") { Tag = tag };
        root.Transform.Position = new Vector3(20f, 0f, 0f);
        root.AddComponent<PhysicsBody>().IsKinematic = true;
        // The tag stays on the root even when the collider sits on a child, so the zone must find
        // the player from a child's collider.
        SceneObject shapeHolder = colliderOnChild ? new SceneObject("Body", root) : root;
        var capsule = shapeHolder.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        return root;
    }

    [Theory]
    [InlineData("Player", false, true)]
    [InlineData("Player", true, true)]
    [InlineData("Untagged", false, false)]
    [InlineData("OtherAnimal", false, false)]
    public void The_notice_shows_while_the_player_is_in_the_zone_and_only_for_the_player(string tag, bool colliderOnChild, bool shows)
    {
        var (host, notice) = Zone();
        Assert.False(notice.Enabled, "the notice shows before anyone came");
        SceneObject walker = Walker(tag, colliderOnChild);
        host.RunFrames(5);
        Assert.False(notice.Enabled);

        // The box reaches 2 units from the origin along x, so 0.5 is inside, and 20 and -20 are
        // well outside.
        walker.Transform.Position = new Vector3(0.5f, 0f, 0f);
        host.RunFrames(5);
        Assert.Equal(shows, notice.Enabled);
        // Standing still must neither drop the notice nor bring it up late for another tag.
        host.RunFrames(30);
        Assert.Equal(shows, notice.Enabled);

        walker.Transform.Position = new Vector3(-20f, 0f, 0f);
        host.RunFrames(5);
        Assert.False(notice.Enabled);
    }
}
