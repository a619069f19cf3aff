using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Scenes;

/// <summary>
/// What makes one hunt scene itself: its name and species, its level table, the shape and colours of its
/// ground, its sky, sun and fog, and its scenery. <see cref="HuntScene"/> builds the rest — the terrain, the
/// walkable surface, the levels' objects, the player, the interface, the cut-scene and the hunt controller —
/// the same way for every hunt scene.
/// </summary>
public abstract class HuntSceneDesign
{
    /// <summary>The map is this many metres square, centred on the origin.</summary>
    public const float MapSize = 512f;

    /// <summary>The ground's cells are this many metres across.</summary>
    public const float GroundCell = 4f;

    public abstract string Name { get; }

    /// <summary>The texts of the species hunted here, in catalogue order.</summary>
    public abstract IReadOnlyList<string> Species { get; }

    public abstract IReadOnlyList<HuntLevel> Levels { get; }

    /// <summary>The open spot, (x, z), where the cut-scene shows the hunted species.</summary>
    public abstract Vector2 Showcase { get; }

    /// <summary>Which way the cut-scene's camera starts looking at the model from, degrees clockwise from +Z.</summary>
    public virtual float ShowcaseBearing => 200f;

    /// <summary>The ground's height at (x, z).</summary>
    public abstract float HeightAt(float x, float z);

    public abstract Colour GroundColour(Vector3 position, Vector3 normal);

    /// <summary>The sky, the ambient light and the fog.</summary>
    public abstract void SetLighting(SceneLighting lighting);

    /// <summary>Where the sun shines from (its forward is the light's direction) and how strongly.</summary>
    public abstract Quaternion SunRotation { get; }
    public virtual float SunIntensity => 0.75f;
    public virtual Colour SunColour => new(1f, 0.96f, 0.88f);

    /// <summary>The meshes of the map's props, made ahead on a worker while the ground is made (each is made once, on first use).</summary>
    public abstract void MakePropMeshes();

    /// <summary>
    /// Dresses the whole map (the parts every level shares), with its colliders and obstacles, a kind of prop
    /// at a time: it yields its progress (0 to 1) between them, so a load's frames stay short.
    /// </summary>
    public abstract IEnumerable<float> BuildScenery(HuntWorld world);

    /// <summary>Puts the props that belong to one level into its level object.</summary>
    public abstract void BuildLevelProps(HuntWorld world, HuntLevel level, SceneObject levelObj);

    /// <summary>Dresses the cut-scene's stage (the set is shown only during the cut-scene).</summary>
    public virtual void BuildShowcase(HuntWorld world, SceneObject set) { }

    /// <summary>The walkable surface's settings: made for the big dinosaurs.</summary>
    public virtual NavBakeSettings NavSettings => new() { AgentRadius = 1f, AgentHeight = 3f, SlopeLimitDegrees = 38f, CellSize = 1f, MaxStepHeight = 0.5f };

    /// <summary>How far the camera sees: the fog is thick by then.</summary>
    public float ViewDistance(SceneLighting lighting) => lighting.FogEnd + 15f;

    // ---- shaping helpers ---------------------------------------------------------------------------

    /// <summary>1 inside a level's clearing (or the showcase), falling to 0 <paramref name="blend"/> metres past its edge.</summary>
    protected float ClearingWeight(float x, float z, float blend)
    {
        var p = new Vector2(x, z);
        float d = Vector2.Distance(p, Showcase);
        IReadOnlyList<HuntLevel> levels = Levels;
        for (int i = 0; i < levels.Count; i++) d = MathF.Min(d, Vector2.Distance(p, levels[i].Area));
        return 1f - Smooth(HuntLevel.ClearingRadius, HuntLevel.ClearingRadius + blend, d);
    }

    /// <summary>How far into the map's rim (x, z) lies: 0 inside, 1 at the edge.</summary>
    protected static float RimWeight(float x, float z, float from)
    {
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        return Smooth(from, MapSize * 0.5f, edge);
    }

    /// <summary>0 below <paramref name="a"/>, 1 above <paramref name="b"/>, smooth between.</summary>
    protected static float Smooth(float a, float b, float v)
    {
        float t = Maths.InverseLerp(a, b, v);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Whether the ground at <paramref name="p"/> is too steep for a prop that wants its normal at least <paramref name="minUp"/> up.</summary>
    protected static bool Steep(HuntWorld world, Vector2 p, float minUp) => world.Ground.NormalAt(p.X, p.Y).Y < minUp;

    /// <summary>
    /// Where still water stands in a hollow: <paramref name="depth"/> below the lowest point of the ring of radius
    /// <paramref name="ring"/> round <paramref name="centre"/> on the ground as it was before the hollow, so it never spills over.
    /// </summary>
    protected static float WaterBelowRim(Vector2 centre, float ring, float depth, Func<float, float, float> groundBeforeHollow)
    {
        float rim = float.MaxValue;
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24f;
            Vector2 p = centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * ring;
            rim = MathF.Min(rim, groundBeforeHollow(p.X, p.Y));
        }
        return rim - depth;
    }

    /// <summary>A small repeatable unevenness from triangle to triangle, for the faceted ground's grain.</summary>
    protected static float Grain(Vector3 p) => MathF.Abs(MathF.Sin(p.X * 12.9898f + p.Z * 78.233f) * 43758.547f) % 1f;
}
