/*
 * Checks what copying a template object yields. MakeTemplate starts a headless host and builds a
 * switched-off "Dino" hierarchy whose Dino component holds plain values, references inside and
 * outside the template, a list, an array and a bound delegate. The tests then call
 * SceneObject.Copy and compare the copy with the template, whose own parts they still hold. No
 * frame has to run before the copy is checked, because copying creates and activates it at once.
 */
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Engine.Tests;

public class CopyTests
{
    /// <summary>
    /// The fields cover the different cases a copy must handle: values, references into the
    /// template, a reference to itself, one outside it, collections and a delegate.
    /// </summary>
    private sealed class Dino : Behaviour
    {
        public float health = 100f;
        public string species = "T-Rex";
        public SceneObject? head;
        public Transform? eye;
        public Dino? self;
        public SceneObject? outside;
        public List<SceneObject> waypoints = new();
        public SceneObject[] parts = Array.Empty<SceneObject>();
        public Action? onKilled;
        /// <summary>
        /// Set to 7 on the template and expected to be 0 on the copy, so the attribute leaves the
        /// field at its initial value.
        /// </summary>
        [NotCopied] public int runtimeCounter;
        public int created;
        protected internal override void OnCreate() => created++;
        public void Killed() => health = -1f;
    }

    /// <summary>
    /// The host is made first because scene objects are built without naming a runtime and so need
    /// the thread's current one.
    /// </summary>
    private static (HeadlessHost host, SceneObject template, Dino dino, SceneObject outside) MakeTemplate()
    {
        var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("Dino");
        template.Tag = "AttackBody";
        template.Layer = 9;
        var head = new SceneObject("Head", template) { Tag = "AttackHead" };
        var eye = new SceneObject("Eye", head);
        head.Transform.LocalPosition = new Vector3(0, 2, 1);
        var dino = template.AddComponent<Dino>();
        dino.head = head;
        dino.eye = eye.Transform;
        dino.self = dino;
        dino.outside = outside;
        // The list mixes an outside and an inside reference, so a copy has to decide element by
        // element which ones to redirect.
        dino.waypoints.Add(outside);
        dino.waypoints.Add(head);
        dino.parts = new[] { head, eye };
        // The delegate is bound to the template's own component; a copy that kept this target
        // would change the template's health when called.
        dino.onKilled = dino.Killed;
        dino.runtimeCounter = 7;
        return (host, template, dino, outside);
    }

    [Fact]
    public void A_template_is_never_active_and_is_kept_out_of_the_scene()
    {
        var (host, template, dino, _) = MakeTemplate();
        host.RunFrames(2);
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(template.Scene);
        // Head was made with the ordinary constructor, so it is hidden from searches only because
        // its parent is a template.
        Assert.Null(SceneObject.Find("Dino"));
        Assert.Null(SceneObject.Find("Head"));
        Assert.Equal(0, dino.created);
    }

    [Fact]
    public void A_copy_takes_the_templates_current_state_and_its_inside_references_point_to_its_own_parts()
    {
        var (host, template, original, outside) = MakeTemplate();
        original.health = 42f; // the copy takes the state at copy time
        var copy = SceneObject.Copy(template, new Vector3(5, 0, 5), Maths.Euler(0, 90, 0));
        var dino = copy.GetComponent<Dino>()!;

        Assert.NotSame(original, dino);
        Assert.Equal(42f, dino.health);
        Assert.Equal("T-Rex", dino.species);
        Assert.Equal("AttackBody", copy.Tag);
        Assert.Equal(9, copy.Layer);
        Assert.True(copy.ActiveInHierarchy);
        // The template's count is still 0, so 1 means the copy's own OnCreate ran once during
        // Copy.
        Assert.Equal(1, dino.created);

        SceneObject head = copy.FindChild("Head")!;
        Assert.Same(head, dino.head);
        Assert.Equal("AttackHead", head.Tag);
        Assert.Same(copy.FindChild("Head/Eye")!.Transform, dino.eye);
        Assert.Same(dino, dino.self);
        Assert.Same(outside, dino.outside); // outside the template: shared
        Assert.Equal(new[] { outside, head }, dino.waypoints);
        Assert.NotSame(original.waypoints, dino.waypoints);
        Assert.Equal(new[] { head, copy.FindChild("Head/Eye") }, dino.parts);
        Assert.Equal(0, dino.runtimeCounter);

        dino.onKilled!();
        Assert.Equal(-1f, dino.health);
        Assert.Equal(42f, original.health); // the bound operation is the copy's own

        Assert.Equal(new Vector3(5, 0, 5), copy.Transform.Position);
        // Head sits at local (0, 2, 1). The quarter turn makes that (1, 2, 0), and adding the
        // copy's position (5, 0, 5) gives (6, 2, 5).
        Vector3 headWorld = head.Transform.Position;
        Assert.Equal(5f + 1f, headWorld.X, 3); // turned 90° right: local +Z becomes world +X
        Assert.Equal(2f, headWorld.Y, 3);
        Assert.Equal(5f, headWorld.Z, 3);
    }

    [Fact]
    public void Copies_are_independent_of_each_other()
    {
        var (host, template, _, _) = MakeTemplate();
        var a = SceneObject.Copy(template).GetComponent<Dino>()!;
        var b = SceneObject.Copy(template).GetComponent<Dino>()!;
        a.waypoints.Clear();
        a.health = 1f;
        Assert.Equal(2, b.waypoints.Count);
        Assert.Equal(100f, b.health);
        a.SceneObject.Destroy();
        Assert.False(b.SceneObject.IsDestroyed);
        // One root remains, which is b: the template is not among the roots, and a left them as
        // soon as it was destroyed.
        Assert.Equal(1, host.Runtime.ActiveScene.Roots.Count(r => r.Name is "Dino"));
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_templates_switched_off_children_off()
    {
        var (host, template, _, _) = MakeTemplate();
        template.FindChild("Head")!.SetActive(false);
        var holder = new SceneObject("holder");
        var copy = SceneObject.Copy(template, holder.Transform);
        Assert.Same(holder, copy.Parent);
        Assert.False(copy.FindChild("Head")!.ActiveInHierarchy);
        Assert.True(copy.ActiveInHierarchy);
    }
}
