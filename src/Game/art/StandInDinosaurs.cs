/*
 * Builds low-poly dinosaur meshes from stretched spheres, cones, cylinders and capsules, and keeps
 * each finished mesh for reuse. Model is the way in: it looks the text up in a locked cache and on
 * a miss lets Make pick a builder. The builder appends coloured parts to a list, and Make joins
 * them into one mesh. Builders share the unit shapes and the small helpers, and write coordinates
 * straight in model space: x to the sides, y up from the ground, z towards the head. Parts overlap
 * on purpose, since nothing else hides the joins between them.
 */
using System.Numerics;
using Quarry.Engine;
using static Quarry.Game.Art.SceneryShapes;

namespace Quarry.Game.Art;

/// <summary>
/// A still, low-poly model of each species, facing +Z and standing on y = 0, for the hunt's cut-scene while
/// the dinosaur templates have no body to show. Each keeps its species' silhouette: the T-Rex's big head
/// and tiny arms, the heavier desert tyrant, the Spinosaurus's sail and snout, the Velociraptor's small
/// crested frame, the Triceratops's frill and horns, the Stegosaurus's plates and spikes, the
/// Ankylosaurus's armour and club, the Apatosaurus's neck and tail.
/// </summary>
public static class StandInDinosaurs
{
    /// <summary>
    /// Ordinal keys match the way the switch in Make compares text. A comparer that ignored case
    /// could hand back a mesh made for a differently spelt text, which Make may have sent to
    /// another builder.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Made = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>
    /// The shared shapes are one unit across (radius 0.5), so a size given to a part is its
    /// finished full extent, not a radius. Changing a radius here would resize the parts made from
    /// that shape in every model using it.
    /// </summary>
    private static readonly Mesh Blob = MeshBuilder.Sphere(0.5f, 8, 6);
    private static readonly Mesh Limb = MeshBuilder.Capsule(0.5f, 1f, 6, 2);
    private static readonly Mesh Column = MeshBuilder.Cylinder(0.5f, 1f, 7);
    /// <summary>
    /// Callers give the wide root as the first point and the tip as the second. Swapping the two
    /// turns a horn, tooth or tail back to front.
    /// </summary>
    private static readonly Mesh Spike = MeshBuilder.Cone(0.5f, 1f, 5);
    /// <summary>
    /// Far coarser than Blob, so that once flattened it reads as an angular plate and not as a
    /// smooth disc.
    /// </summary>
    private static readonly Mesh Plate = MeshBuilder.Sphere(0.5f, 4, 3);

    private static readonly Colour Eye = new(0.08f, 0.07f, 0.06f);
    private static readonly Colour Tooth = new(0.95f, 0.92f, 0.84f);

    /// <summary>The model of the species whose text is <paramref name="speciesText"/>; a plain theropod for any other text.</summary>
    public static Mesh Model(string speciesText)
    {
        // The lock covers the build as well as the lookup: a Dictionary may not be read while
        // another thread writes it, and two callers asking for the same species at once must not
        // both build it. The second waits and gets the first one's mesh.
        lock (Gate)
        {
            // Callers with equal text receive the same Mesh object, so a change made to it by one
            // shows for all. A null text throws here, as a Dictionary takes no null key.
            if (Made.TryGetValue(speciesText, out Mesh? mesh)) return mesh;
            mesh = Make(speciesText);
            // Stored only after Make has returned, so a build that throws leaves no entry and the
            // next call tries again. Unknown texts are stored too, each under its own key,
            // although their shape is the same.
            Made[speciesText] = mesh;
            return mesh;
        }
    }

    private static Mesh Make(string species)
    {
        var p = new List<MeshPart>();
        // The match is exact, case included: "velociraptor" in small letters falls through to the
        // plain theropod. The case labels must therefore stay equal to the species texts the
        // callers pass.
        switch (species)
        {
            case "Tiranosaurus":
                Theropod(p, 1.15f, new Colour(0.44f, 0.35f, 0.28f), new Colour(0.70f, 0.60f, 0.48f), heavy: true);
                // A ridge of seven spikes from the neck to the tail root. These points do not go
                // through Theropod's own scaling, so the factor 1.15 must equal the scale passed
                // just above, or the ridge floats off or sinks in. The first root is at y 4.9 ×
                // 1.15 = 5.635, the last at 4.0 × 1.15 = 4.6.
                for (int i = 0; i < 7; i++)
                    p.Add(Between(Spike, new Vector3(0f, 4.9f - i * 0.15f, 1.6f - i * 0.9f) * 1.15f, new Vector3(0f, 5.6f - i * 0.18f, 1.3f - i * 0.9f) * 1.15f, 0.45f, new Colour(0.32f, 0.24f, 0.2f)));
                break;
            case "Spinosaurus":
                Spinosaurus(p);
                break;
            case "Velociraptor":
                Raptor(p);
                break;
            case "Triceratops":
                Triceratops(p);
                break;
            case "Stegosaurus":
                Stegosaurus(p);
                break;
            case "Ankylosaurus":
                Ankylosaurus(p);
                break;
            case "Apatosaurus":
                Apatosaurus(p);
                break;
            default:
                Theropod(p, 1f, new Colour(0.42f, 0.53f, 0.29f), new Colour(0.74f, 0.72f, 0.50f), heavy: false);
                break;
        }
        return Build(species + " model", p.ToArray());
    }

    /// <summary>
    /// The size is the full width, height and length about the centre: height 2 at y 3 reaches from
    /// 2 to 4. Angles are in degrees; a negative pitch lifts the end towards the head and tips the
    /// top backwards, as the rising necks and the leaning frill need.
    /// </summary>
    private static MeshPart Ellipsoid(Vector3 at, Vector3 size, Colour colour, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        Part(Blob, at, new Vector3(pitch, yaw, roll), size, colour);

    /// <summary>A piece of neck or tail: an ellipsoid along the line, a little longer than it so the pieces run into each other.</summary>
    private static MeshPart Segment(Vector3 from, Vector3 to, float thickness, Colour colour)
    {
        // Reaching 0.7 of the line to each side of its middle makes the piece 1.4 times as long as
        // the line. A line from 0 to 1 is covered from −0.2 to 1.2, so neighbours overlap where
        // the rounded ends would otherwise pinch the neck or tail.
        Vector3 mid = (from + to) * 0.5f;
        Vector3 reach = (to - from) * 0.7f;
        return Between(Blob, mid - reach, mid + reach, thickness, colour);
    }

    /// <summary>A big two-legged hunter (the T-Rex at scale 1), about 10 m long and 4.6 m tall at the head.</summary>
    private static void Theropod(List<MeshPart> p, float s, Colour skin, Colour belly, bool heavy)
    {
        // Girth thickens the body without making it longer; s resizes the whole animal. Both apply
        // to the heavy kind: its torso is 2.3 × 1.15 × 1.15, about 3.04 wide.
        float girth = heavy ? 1.15f : 1f;
        // Scales positions and sizes alike. Thicknesses handed to Between are plain numbers that
        // bypass it, so each needs its own factor s, or it would keep its width while the rest of
        // the animal grew.
        Vector3 S(float x, float y, float z) => new Vector3(x, y, z) * s;
        p.Add(Ellipsoid(S(0f, 3.3f, 0f), S(2.3f * girth, 2.5f * girth, 4.8f), skin, pitch: -6f));
        p.Add(Ellipsoid(S(0f, 2.9f, 0.6f), S(1.8f * girth, 1.6f, 3.2f), belly, pitch: -4f));
        p.Add(Ellipsoid(S(0f, 4.0f, 2.3f), S(1.5f * girth, 1.9f, 2.2f), skin, pitch: -28f));
        // the head: a deep skull over a heavy jaw, with teeth along the gap and small eyes high up
        p.Add(Ellipsoid(S(0f, 4.55f, 3.85f), S(1.45f * girth, 1.35f, 2.7f), skin, pitch: 4f));
        p.Add(Ellipsoid(S(0f, 3.95f, 3.95f), S(1.15f * girth, 0.65f, 2.3f), belly, pitch: -6f));
        // Four teeth a side, 0.35 apart, with their tips pointing down. They run from y 4.25 to
        // 4.05, across the zone where skull and jaw meet.
        for (int i = 0; i < 4; i++)
            for (int side = -1; side <= 1; side += 2)
                p.Add(Between(Spike, S(side * 0.5f * girth, 4.25f, 4.3f + i * 0.35f), S(side * 0.5f * girth, 4.05f, 4.35f + i * 0.35f), 0.12f * s, Tooth));
        for (int side = -1; side <= 1; side += 2)
        {
            p.Add(Ellipsoid(S(side * 0.62f * girth, 4.85f, 4.25f), S(0.22f, 0.22f, 0.22f), Eye));
            p.Add(Ellipsoid(S(side * 0.55f * girth, 5.05f, 4.1f), S(0.45f, 0.2f, 0.7f), skin * 0.85f));
            // the tiny arms
            p.Add(Between(Limb, S(side * 0.7f, 3.2f, 1.9f), S(side * 0.78f, 2.7f, 2.45f), 0.24f * s, skin));
            // the legs: a thick thigh, a shin running back down, a long foot
            p.Add(Ellipsoid(S(side * 1.1f * girth, 2.8f, -0.3f), S(0.95f * girth, 2.1f, 1.6f), skin, pitch: 12f));
            p.Add(Between(Limb, S(side * 1.15f * girth, 2.4f, -0.35f), S(side * 1.2f * girth, 0.55f, -0.95f), 0.8f * s * girth, skin));
            // The sole lies at 0.28 − 0.25 = 0.03 before scaling, just above the ground. Altering
            // the foot's height means moving its centre by half as much to keep the animal
            // standing.
            p.Add(Ellipsoid(S(side * 1.2f * girth, 0.28f, -0.5f), S(0.85f, 0.5f, 1.7f), skin * 0.9f));
        }
        // The tail root starts at z −2.0, inside the torso, which ends near −2.4, so no gap opens
        // at the joint. The other builders start their tails inside the body in the same way.
        p.Add(Between(Spike, S(0f, 3.5f, -2.0f), S(0f, 2.5f, -7.6f), 2.1f * s * girth, skin));
        p.Add(Between(Spike, S(0f, 2.9f, -2.2f), S(0f, 2.2f, -5.0f), 1.2f * s * girth, belly));
    }

    private static void Spinosaurus(List<MeshPart> p)
    {
        var skin = new Colour(0.38f, 0.47f, 0.45f);
        var belly = new Colour(0.70f, 0.70f, 0.58f);
        var sail = new Colour(0.80f, 0.38f, 0.26f);
        p.Add(Ellipsoid(new Vector3(0f, 3.3f, 0f), new Vector3(2.0f, 2.3f, 5.6f), skin, pitch: -5f));
        p.Add(Ellipsoid(new Vector3(0f, 2.9f, 0.5f), new Vector3(1.5f, 1.4f, 3.8f), belly));
        p.Add(Ellipsoid(new Vector3(0f, 4.1f, 2.9f), new Vector3(1.1f, 1.4f, 2.4f), skin, pitch: -30f));
        // the long, low snout of a fish-eater
        p.Add(Ellipsoid(new Vector3(0f, 4.6f, 4.3f), new Vector3(0.95f, 0.85f, 1.4f), skin));
        p.Add(Ellipsoid(new Vector3(0f, 4.35f, 5.6f), new Vector3(0.55f, 0.5f, 2.6f), skin, pitch: 4f));
        p.Add(Ellipsoid(new Vector3(0f, 4.1f, 5.5f), new Vector3(0.45f, 0.3f, 2.4f), belly, pitch: 2f));
        // the sail: a tall fin along the back, with a darker rim
        p.Add(Ellipsoid(new Vector3(0f, 5.1f, -0.2f), new Vector3(0.16f, 3.6f, 6.6f), sail));
        // This band is 0.18 thick against the sail's 0.16; made thinner than the sail, it would
        // vanish inside it.
        p.Add(Ellipsoid(new Vector3(0f, 5.9f, -0.2f), new Vector3(0.18f, 1.6f, 4.4f), sail * 0.75f));
        // Seven ribs whose tops follow half a sine wave. The half step keeps the row symmetrical:
        // the end ribs rise to 5.4 + 1.2 × 0.22, about 5.67, and the middle one, at i = 3, to 6.6.
        for (int i = 0; i < 7; i++)
            p.Add(Between(Column, new Vector3(0f, 4.2f, -2.4f + i * 0.75f), new Vector3(0f, 5.4f + 1.2f * MathF.Sin((i + 0.5f) / 7f * MathF.PI), -2.5f + i * 0.75f), 0.1f, sail * 0.6f));
        for (int side = -1; side <= 1; side += 2)
        {
            p.Add(Ellipsoid(new Vector3(side * 0.42f, 4.85f, 4.45f), new Vector3(0.18f, 0.18f, 0.18f), Eye));
            p.Add(Between(Limb, new Vector3(side * 0.6f, 3.3f, 2.3f), new Vector3(side * 0.75f, 2.2f, 3.0f), 0.35f, skin));
            p.Add(Ellipsoid(new Vector3(side * 0.95f, 2.7f, -0.6f), new Vector3(0.8f, 1.9f, 1.4f), skin, pitch: 12f));
            p.Add(Between(Limb, new Vector3(side * 1.0f, 1.9f, -0.7f), new Vector3(side * 1.05f, 0.4f, -1.1f), 0.55f, skin));
            p.Add(Ellipsoid(new Vector3(side * 1.05f, 0.2f, -0.7f), new Vector3(0.65f, 0.35f, 1.3f), skin * 0.9f));
        }
        p.Add(Between(Spike, new Vector3(0f, 3.4f, -2.4f), new Vector3(0f, 2.8f, -9.5f), 1.7f, skin));
    }

    private static void Raptor(List<MeshPart> p)
    {
        // The raptor is modelled at its own finished size, with a torso only 1.3 long, and not as
        // a scaled-down Theropod; changes to Theropod's proportions do not reach it.
        var skin = new Colour(0.72f, 0.55f, 0.34f);
        var stripe = new Colour(0.45f, 0.30f, 0.20f);
        var belly = new Colour(0.90f, 0.82f, 0.64f);
        var crest = new Colour(0.88f, 0.30f, 0.20f);
        p.Add(Ellipsoid(new Vector3(0f, 1.0f, 0f), new Vector3(0.55f, 0.6f, 1.3f), skin, pitch: -8f));
        p.Add(Ellipsoid(new Vector3(0f, 0.9f, 0.15f), new Vector3(0.42f, 0.4f, 0.9f), belly));
        for (int i = 0; i < 3; i++)
            p.Add(Ellipsoid(new Vector3(0f, 1.25f, -0.35f + i * 0.3f), new Vector3(0.5f, 0.12f, 0.14f), stripe));
        p.Add(Between(Limb, new Vector3(0f, 1.15f, 0.5f), new Vector3(0f, 1.55f, 0.85f), 0.26f, skin));
        p.Add(Ellipsoid(new Vector3(0f, 1.62f, 1.05f), new Vector3(0.3f, 0.3f, 0.6f), skin));
        p.Add(Ellipsoid(new Vector3(0f, 1.52f, 1.2f), new Vector3(0.2f, 0.13f, 0.5f), belly));
        // the feathered crest and arms
        for (int i = 0; i < 4; i++)
            p.Add(Between(Spike, new Vector3(0f, 1.72f, 0.95f - i * 0.12f), new Vector3(0f, 2.0f - i * 0.04f, 0.7f - i * 0.15f), 0.1f, crest));
        for (int side = -1; side <= 1; side += 2)
        {
            p.Add(Ellipsoid(new Vector3(side * 0.14f, 1.7f, 1.2f), new Vector3(0.07f, 0.07f, 0.07f), Eye));
            p.Add(Between(Limb, new Vector3(side * 0.22f, 1.05f, 0.45f), new Vector3(side * 0.3f, 0.75f, 0.8f), 0.1f, skin));
            p.Add(Between(Spike, new Vector3(side * 0.3f, 0.8f, 0.7f), new Vector3(side * 0.32f, 0.6f, 0.95f), 0.12f, crest));
            p.Add(Ellipsoid(new Vector3(side * 0.25f, 0.85f, -0.1f), new Vector3(0.25f, 0.6f, 0.45f), skin, pitch: 15f));
            p.Add(Between(Limb, new Vector3(side * 0.27f, 0.6f, -0.15f), new Vector3(side * 0.28f, 0.1f, -0.3f), 0.13f, skin));
            p.Add(Ellipsoid(new Vector3(side * 0.28f, 0.06f, -0.12f), new Vector3(0.16f, 0.1f, 0.38f), skin * 0.85f));
        }
        p.Add(Between(Spike, new Vector3(0f, 1.05f, -0.5f), new Vector3(0f, 1.2f, -2.3f), 0.36f, skin));
        // The tuft starts within the tail and ends 0.2 beyond its tip. Where it starts, the tail
        // has tapered to about 0.12, so a tuft 0.16 wide shows around it.
        p.Add(Between(Spike, new Vector3(0f, 1.22f, -1.7f), new Vector3(0f, 1.25f, -2.5f), 0.16f, crest));
    }

    /// <summary>
    /// Four columns and four foot pads for the heavy walkers. The arguments front and back are z
    /// positions, width is the distance of a leg from the middle line (not the whole stance), and
    /// hip is the height where the columns begin.
    /// </summary>
    private static void Legs(List<MeshPart> p, float front, float back, float width, float hip, float thickness, Colour colour)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            // The front column leans 0.1 forward on its way down and the back one 0.1 backward.
            // Each pad's centre then sits 0.05 nearer the head than the foot of its column, so the
            // offsets of column and pad must change together.
            p.Add(Between(Column, new Vector3(side * width, hip, front), new Vector3(side * width, 0.05f, front + 0.1f), thickness, colour));
            p.Add(Between(Column, new Vector3(side * width, hip, back), new Vector3(side * width, 0.05f, back - 0.1f), thickness * 1.1f, colour));
            p.Add(Ellipsoid(new Vector3(side * width, 0.1f, front + 0.15f), new Vector3(thickness * 1.3f, 0.25f, thickness * 1.4f), colour * 0.85f));
            p.Add(Ellipsoid(new Vector3(side * width, 0.1f, back - 0.05f), new Vector3(thickness * 1.4f, 0.25f, thickness * 1.5f), colour * 0.85f));
        }
    }

    private static void Triceratops(List<MeshPart> p)
    {
        var skin = new Colour(0.56f, 0.50f, 0.34f);
        var frill = new Colour(0.80f, 0.46f, 0.24f);
        var horn = new Colour(0.90f, 0.86f, 0.72f);
        p.Add(Ellipsoid(new Vector3(0f, 2.0f, 0f), new Vector3(2.6f, 2.3f, 4.8f), skin));
        p.Add(Ellipsoid(new Vector3(0f, 1.8f, 2.7f), new Vector3(1.6f, 1.5f, 1.8f), skin));
        p.Add(Ellipsoid(new Vector3(0f, 1.55f, 3.55f), new Vector3(0.9f, 0.9f, 1.3f), skin, pitch: 15f));
        // the frill, leaning back over the neck, with a darker edge
        p.Add(Ellipsoid(new Vector3(0f, 2.75f, 2.35f), new Vector3(3.0f, 2.5f, 0.3f), frill * 0.7f, pitch: -32f));
        // Smaller than the dark ellipsoid before it but slightly thicker and further forward, so
        // it covers the middle and leaves the dark one showing as a rim. Both need the same pitch
        // to stay parallel.
        p.Add(Ellipsoid(new Vector3(0f, 2.7f, 2.45f), new Vector3(2.6f, 2.1f, 0.34f), frill, pitch: -32f));
        p.Add(Between(Spike, new Vector3(-0.45f, 2.25f, 3.15f), new Vector3(-0.7f, 3.0f, 4.7f), 0.34f, horn));
        p.Add(Between(Spike, new Vector3(0.45f, 2.25f, 3.15f), new Vector3(0.7f, 3.0f, 4.7f), 0.34f, horn));
        p.Add(Between(Spike, new Vector3(0f, 1.75f, 3.85f), new Vector3(0f, 2.3f, 4.35f), 0.26f, horn));
        p.Add(Between(Spike, new Vector3(0f, 1.2f, 3.9f), new Vector3(0f, 1.0f, 4.45f), 0.4f, skin * 0.7f));
        for (int side = -1; side <= 1; side += 2)
            p.Add(Ellipsoid(new Vector3(side * 0.55f, 1.95f, 3.3f), new Vector3(0.16f, 0.16f, 0.16f), Eye));
        Legs(p, 1.6f, -1.4f, 0.9f, 1.6f, 0.65f, skin);
        p.Add(Between(Spike, new Vector3(0f, 2.0f, -2.1f), new Vector3(0f, 1.1f, -4.8f), 1.1f, skin));
    }

    private static void Stegosaurus(List<MeshPart> p)
    {
        var skin = new Colour(0.54f, 0.58f, 0.38f);
        var belly = new Colour(0.78f, 0.76f, 0.56f);
        var plate = new Colour(0.82f, 0.45f, 0.26f);
        var spike = new Colour(0.88f, 0.84f, 0.70f);
        p.Add(Ellipsoid(new Vector3(0f, 2.2f, -0.2f), new Vector3(2.0f, 2.3f, 4.6f), skin, pitch: 6f));
        p.Add(Ellipsoid(new Vector3(0f, 1.75f, 0.3f), new Vector3(1.5f, 1.3f, 3.4f), belly, pitch: 6f));
        p.Add(Between(Limb, new Vector3(0f, 1.7f, 1.8f), new Vector3(0f, 1.1f, 3.2f), 0.6f, skin));
        p.Add(Ellipsoid(new Vector3(0f, 1.0f, 3.55f), new Vector3(0.5f, 0.5f, 0.95f), skin, pitch: 10f));
        for (int side = -1; side <= 1; side += 2)
            p.Add(Ellipsoid(new Vector3(side * 0.2f, 1.12f, 3.7f), new Vector3(0.09f, 0.09f, 0.09f), Eye));
        // two staggered rows of plates along the arched back, tallest over the hips
        for (int i = 0; i < 7; i++)
        {
            float z = 1.9f - i * 0.78f;
            // Plate height and back line share one half sine wave, highest at i = 3: height 0.55 +
            // 0.75 = 1.3 and arch 2.9 + 0.45 = 3.35, at z −0.44. At both ends the sine is 0.38,
            // which gives a height of about 0.84.
            float height = 0.55f + 0.75f * MathF.Sin((i + 1) / 8f * MathF.PI);
            float arch = 2.9f + 0.45f * MathF.Sin((i + 1) / 8f * MathF.PI);
            for (int side = -1; side <= 1; side += 2)
            {
                // The sides shift in opposite directions, 0.4 apart in all, or about half the 0.78
                // step between plates; that makes the rows alternate.
                float zz = z + side * 0.2f;
                // The centre is 0.4 of the height above the arch and the plate reaches half its
                // height down, so its lower end lies a tenth of its height below the arch line:
                // 3.35 − 0.13 = 3.22 for the tallest.
                p.Add(Part(Plate, new Vector3(side * 0.2f, arch + height * 0.4f, zz), new Vector3(0f, 0f, side * 10f),
                    new Vector3(0.1f, height, height * 0.62f), i % 2 == 0 ? plate : plate * 0.85f));
            }
        }
        Legs(p, 1.3f, -1.3f, 0.75f, 1.7f, 0.5f, skin);
        p.Add(Between(Spike, new Vector3(0f, 2.4f, -2.2f), new Vector3(0f, 1.6f, -6.0f), 1.0f, skin));
        // Two pairs of tail spikes, rooted at z −4.8 and −5.4, near the line of the tail cone.
        // Moving the tail means moving these by hand.
        for (int i = 0; i < 2; i++)
            for (int side = -1; side <= 1; side += 2)
                p.Add(Between(Spike, new Vector3(side * 0.1f, 1.8f, -4.8f - i * 0.6f), new Vector3(side * 0.9f, 2.5f, -5.2f - i * 0.7f), 0.16f, spike));
    }

    private static void Ankylosaurus(List<MeshPart> p)
    {
        var skin = new Colour(0.50f, 0.45f, 0.35f);
        var armour = new Colour(0.66f, 0.58f, 0.42f);
        var bone = new Colour(0.86f, 0.82f, 0.68f);
        p.Add(Ellipsoid(new Vector3(0f, 1.35f, 0f), new Vector3(2.8f, 1.5f, 4.4f), skin));
        p.Add(Ellipsoid(new Vector3(0f, 1.55f, 0f), new Vector3(2.6f, 1.3f, 4.0f), armour));
        // rows of bony knobs over the back and spikes along the flanks
        for (int row = -2; row <= 2; row++)
            for (int i = 0; i < 5; i++)
            {
                float z = -1.4f + i * 0.7f;
                float x = row * 0.45f;
                // The knobs follow the domed shell by dropping towards the flanks and both ends:
                // 2.15 in the centre, 2.15 − 0.36 − 0.14 = 1.65 at a corner. Roots start 0.1 lower
                // still, to be sunk in the armour.
                float y = 2.15f - MathF.Abs(row) * 0.18f - MathF.Abs(z) * 0.1f;
                p.Add(Between(Spike, new Vector3(x, y - 0.1f, z), new Vector3(x * 1.05f, y + 0.28f, z), 0.3f, bone));
            }
        for (int i = 0; i < 5; i++)
            for (int side = -1; side <= 1; side += 2)
            {
                float z = -1.6f + i * 0.8f;
                p.Add(Between(Spike, new Vector3(side * 1.2f, 1.3f, z), new Vector3(side * 1.75f, 1.2f, z - 0.2f), 0.28f, bone));
            }
        p.Add(Ellipsoid(new Vector3(0f, 1.05f, 2.45f), new Vector3(1.25f, 0.75f, 1.1f), armour));
        p.Add(Ellipsoid(new Vector3(0f, 0.9f, 2.95f), new Vector3(0.9f, 0.5f, 0.6f), skin));
        for (int side = -1; side <= 1; side += 2)
        {
            p.Add(Ellipsoid(new Vector3(side * 0.45f, 1.15f, 2.8f), new Vector3(0.12f, 0.12f, 0.12f), Eye));
            p.Add(Between(Spike, new Vector3(side * 0.55f, 1.3f, 2.2f), new Vector3(side * 0.95f, 1.35f, 1.9f), 0.22f, bone));
        }
        Legs(p, 1.3f, -1.2f, 0.95f, 1.1f, 0.5f, skin);
        p.Add(Between(Spike, new Vector3(0f, 1.3f, -2.0f), new Vector3(0f, 0.9f, -5.2f), 0.75f, skin));
        // the club at the end of the tail
        p.Add(Ellipsoid(new Vector3(0f, 0.9f, -5.2f), new Vector3(1.1f, 0.6f, 0.8f), bone));
        p.Add(Ellipsoid(new Vector3(0f, 0.92f, -5.5f), new Vector3(0.7f, 0.5f, 0.6f), bone * 0.9f));
    }

    private static void Apatosaurus(List<MeshPart> p)
    {
        var skin = new Colour(0.50f, 0.55f, 0.57f);
        var belly = new Colour(0.74f, 0.74f, 0.68f);
        p.Add(Ellipsoid(new Vector3(0f, 4.2f, 0f), new Vector3(3.2f, 3.4f, 6.6f), skin));
        p.Add(Ellipsoid(new Vector3(0f, 3.4f, 0.3f), new Vector3(2.4f, 2.0f, 5.0f), belly));
        // the neck rises forward in a curve of ever smaller pieces
        Vector3 from = new(0f, 4.9f, 2.6f);
        for (int i = 0; i < 6; i++)
        {
            // At t = 0 the curve would give the starting point above, so the first piece joins the
            // body without a jump. The sine climbs steeply at first and levels out at the head:
            // half way it is at y 7.87, z 5.6, and it ends at y 9.1, z 8.6.
            float t = (i + 1) / 6f;
            var to = new Vector3(0f, 4.9f + 4.2f * MathF.Sin(t * MathF.PI * 0.5f), 2.6f + 6.0f * t);
            p.Add(Segment(from, to, 1.5f - i * 0.16f, skin));
            from = to;
        }
        // After the loop, from holds the last neck point, so the head and eyes follow any change
        // to the curve. The last neck piece is 1.5 − 0.8 = 0.7 thick, the same as the head's
        // width.
        p.Add(Ellipsoid(from + new Vector3(0f, 0.1f, 0.45f), new Vector3(0.7f, 0.65f, 1.2f), skin));
        for (int side = -1; side <= 1; side += 2)
            p.Add(Ellipsoid(from + new Vector3(side * 0.3f, 0.28f, 0.55f), new Vector3(0.12f, 0.12f, 0.12f), Eye));
        // and the tail thins away behind, sweeping down and out
        Vector3 back = new(0f, 4.4f, -3.0f);
        for (int i = 0; i < 5; i++)
        {
            float t = (i + 1) / 5f;
            // The sideways bend grows with the square of t, so the tail leaves the body almost
            // straight (0.016 at the first joint) and is 0.4 off the middle line at its tip, at y
            // 1.8, z −12.
            var to = new Vector3(0.4f * t * t, 4.4f - 2.6f * t, -3.0f - 9.0f * t);
            // Thickness falls from about 1.43 on the first piece to 0.34 on the last; the factor
            // 0.8 keeps it from reaching zero.
            p.Add(Segment(back, to, 1.7f * (1f - t * 0.8f), skin));
            back = to;
        }
        Legs(p, 2.0f, -2.0f, 1.15f, 3.3f, 1.0f, skin);
    }
}
