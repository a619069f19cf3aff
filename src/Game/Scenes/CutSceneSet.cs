using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Scenes;

/// <summary>
/// The cut-scene's set on the scene's showcase spot: a camera rig that circles the model of the hunted
/// species, and one model for each species of the scene, hidden until the hunt controller shows the chosen
/// one. A model is a copy of the species' dinosaur template with nothing left of it but its looks; while a
/// template has no body of its own yet, the copy wears a still stand-in model of the species.
/// </summary>
public sealed class CutSceneSet
{
    public SceneObject Root { get; private init; } = null!;

    /// <summary>The models by each species' cut-scene model index (eight places; the other scene's species stay empty).</summary>
    public SceneObject?[] Models { get; private init; } = null!;

    public static CutSceneSet Build(HuntWorld world, HuntSceneDesign design, IReadOnlyDictionary<string, SceneObject> templates, float viewDistance)
    {
        Vector3 spot = world.OnGround(design.Showcase);
        var root = new SceneObject("Cut Scene");
        root.Transform.Position = spot;
        root.SetActive(false);
        design.BuildShowcase(world, root);

        var models = new SceneObject?[8];
        // the model turns a little from the camera's first view, so it is seen from three quarters
        Quaternion facing = Maths.Euler(0f, design.ShowcaseBearing - 35f, 0f);
        foreach (var (text, template) in templates)
        {
            if (GameCatalogue.FindSpecies(text) is not { } species) continue;
            // a hand's breadth into the ground, so no foot hangs over the faceted ground's slopes
            SceneObject model = SceneObject.Copy(template, spot - new Vector3(0f, 0.12f, 0f), facing, root.Transform);
            model.Name = "Model " + text;
            KeepOnlyLooks(model);
            model.SetActive(false);
            models[species.CutSceneModelIndex] = model;
        }

        var rig = new SceneObject("Camera Rig", root);
        rig.Transform.Position = spot;
        var eyeObject = new SceneObject("Cut Scene Camera", rig);
        Camera eye = eyeObject.AddComponent<Camera>();
        eye.Depth = 5f;
        eye.FieldOfView = 48f;
        eye.NearClip = 0.3f;
        eye.FarClip = viewDistance;
        // the main camera draws only the sky meanwhile (the hunt controller empties its mask): drawing over it
        // spares the software renderer a second sky
        eye.ClearMode = CameraClear.DepthOnly;
        CutSceneOrbit orbit = rig.AddComponent<CutSceneOrbit>();
        orbit.eye = eye;
        orbit.models = models;
        orbit.bearing = design.ShowcaseBearing;
        return new CutSceneSet { Root = root, Models = models };
    }

    /// <summary>
    /// Takes away every part of a model but its meshes and animation, before any of them starts: no
    /// behaviour, agent, sound, collider, body, camera or panel of the dinosaur may act in the cut-scene.
    /// </summary>
    private static void KeepOnlyLooks(SceneObject model)
    {
        foreach (Component c in model.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (c is MeshRenderer or RigBatch or Animator or ClipPlayer) continue;
            c.SceneObject.DestroyComponent(c);
        }
        foreach (Transform t in AllBelow(model.Transform)) t.SceneObject.Tag = SceneObject.Untagged;
    }

    private static IEnumerable<Transform> AllBelow(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (Transform below in AllBelow(t.GetChild(i))) yield return below;
    }
}
