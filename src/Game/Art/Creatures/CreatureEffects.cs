using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;

namespace Quarry.Game.Art;

/// <summary>The pieces that go with a creature: its blood, its floating health bar, the texts that float from its death, its death camera.</summary>
public static class CreatureEffects
{
    private static readonly Material BloodMaterial = new(new Colour(0.62f, 0.03f, 0.04f)) { Name = "Blood" };
    private static readonly Mesh DropMesh = MeshBuilder.Sphere(1f, 6, 4).Faceted();
    private static readonly Mesh PoolMesh = MeshBuilder.Cylinder(1f, 0.04f, 10).Faceted();

    public static readonly Colour BarBack = new(0.06f, 0.05f, 0.04f, 0.78f);
    public static readonly Colour BarFill = new(0.93f, 0.2f, 0.14f);
    public static readonly Colour BarFrame = new(1f, 0.95f, 0.85f, 0.9f);

    /// <summary>
    /// A template of the blood of a wound, sized for a creature <paramref name="size"/> metres long: drops that
    /// burst from the wound (the template's origin) and fall to the ground, and a pool that spreads there, gone
    /// after 2 seconds. Whoever places a copy tells its <see cref="BloodSpurt"/> which way the wound faces and
    /// how far below it the ground lies.
    /// </summary>
    public static SceneObject Blood(string name, float size)
    {
        SceneObject blood = SceneObject.CreateTemplate(name + " blood");
        var spurt = blood.AddComponent<BloodSpurt>();
        spurt.Burst = 1.2f + 0.12f * size;
        float drop = 0.03f + 0.009f * size;
        for (int i = 0; i < 14; i++)
        {
            var d = new SceneObject(BloodSpurt.DropName, blood);
            float a = i * 2.399f; // spread round the wound by the golden angle
            d.Transform.LocalPosition = new Vector3(MathF.Cos(a), 0.5f * (i % 3 - 1), MathF.Sin(a)) * (0.03f * size);
            d.Transform.LocalScale = new Vector3(drop * (1f + 0.4f * (i % 3)));
            var r = d.AddComponent<MeshRenderer>();
            r.Mesh = DropMesh;
            r.Material = BloodMaterial;
        }
        var pool = new SceneObject(BloodSpurt.PoolName, blood);
        pool.Transform.LocalScale = new Vector3(0.13f * size, 1f, 0.1f * size);
        var p = pool.AddComponent<MeshRenderer>();
        p.Mesh = PoolMesh;
        p.Material = BloodMaterial;
        return blood;
    }

    /// <summary>
    /// The small panel above a creature that shows its health: a dark frame with a red fill, hidden until the
    /// player aims at the creature. Returns the fill image, whose parent is the panel.
    /// </summary>
    public static Image HealthBar(SceneObject creature, float height, float width)
    {
        Canvas panel = InterfaceBuilder.WorldCanvas("HealthBar", Vector3.Zero, new Vector2(width, width * 0.13f), parent: creature);
        panel.Transform.LocalPosition = new Vector3(0f, height, 0f);
        panel.UnitsPerWorldUnit = 240f / width; // 240 canvas units across, whatever the creature's size
        // from under the creature's chin the bar would be a band across the view; it is for reading from afar
        panel.HiddenNearerThan = width;
        InterfaceBuilder.Image(panel.SceneObject, "Frame", BarFrame);
        InterfaceBuilder.Image(panel.SceneObject, "Back", BarBack).Rect.Stretch(3f, 3f, 3f, 3f);
        Image fill = InterfaceBuilder.Image(panel.SceneObject, "Fill", BarFill);
        fill.Rect.Stretch(6f, 6f, 6f, 6f);
        fill.Fill = FillMode.Horizontal;
        fill.CatchesPointer = false;
        panel.SceneObject.SetActive(false);
        return fill;
    }

    /// <summary>
    /// A template of a text that floats up from a creature's death, <paramref name="lift"/> metres above where it
    /// is placed, <paramref name="height"/> metres tall; it rises, grows, fades and is gone after 2 seconds.
    /// </summary>
    public static Text FloatingText(string name, float lift, float height)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        o.AddComponent<PanelRect>();
        Canvas canvas = o.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.FacesCamera = true;
        canvas.WorldSize = new Vector2(height * 12f, height * 1.6f);
        canvas.UnitsPerWorldUnit = 100f / height;
        Text text = o.AddComponent<Text>();
        text.Size = 100f;
        text.Horizontal = HorizontalAlign.Centre;
        text.Vertical = VerticalAlign.Middle;
        text.Wrap = false;
        text.Effect = TextEffect.Outline;
        text.EffectDistance = 6f;
        o.AddComponent<RisingText>().Lift = lift;
        return text;
    }
}
