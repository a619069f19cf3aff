using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Effects;
using Quarry.Game.Kit;

namespace Quarry.Game.Scenes;

/// <summary>
/// What a hunt scene's builder shares while it dresses the map: the ground, the places the scenery must keep
/// clear of (clearings, starts, the cut-scene's stage), the obstacles the walkable surface is baked around,
/// and the makers of prop batches and of the static colliders that keep the player out of big props.
/// </summary>
public sealed class HuntWorld
{
    private readonly List<(Vector2 centre, float radius)> _keepClear = new();
    private readonly List<PropBatch> _keepCamerasOut = new();
    private SceneObject? _colliders;

    /// <summary>
    /// The layer the soft scenery is drawn on. Low and small, it shows little in the water, and its thousands of
    /// copies cost a reflection much: the water leaves this layer out.
    /// </summary>
    public const int GroundCoverLayer = 12;
    public const string GroundCoverLayerName = "GroundCover";

    /// <summary>What the scenes' water reflects: everything but the ground cover.</summary>
    public const int ReflectedLayers = Layers.All & ~(1 << GroundCoverLayer);

    public HuntWorld(Heightfield ground, GameRandom random)
    {
        if (Layers.Name(GroundCoverLayer) == null) Layers.Define(GroundCoverLayer, GroundCoverLayerName);
        Ground = ground;
        Random = random;
    }

    public Heightfield Ground { get; }

    /// <summary>The build's own random source: the same scene every time.</summary>
    public GameRandom Random { get; }

    /// <summary>Everything the walkable surface is baked around.</summary>
    public List<NavObstacle> Obstacles { get; } = new();

    /// <summary>The ground at (x, z), as a point.</summary>
    public Vector3 OnGround(float x, float z) => new(x, Ground.HeightAt(x, z), z);

    public Vector3 OnGround(Vector2 p) => OnGround(p.X, p.Y);

    /// <summary>
    /// A pool of still water whose surface is <paramref name="centre"/>'s height: it mirrors the scene without its
    /// ground cover out to <paramref name="reach"/> metres, and the walkable surface keeps <paramref name="walkedRound"/>
    /// metres round its middle out. Seen from its bank, a pool mirrors the trees round it, the sky and whatever
    /// towers over its far side; past that the little it would show of the distance is not worth drawing.
    /// </summary>
    public void StillWater(string name, SceneObject root, Vector3 centre, float size, Colour colour, float walkedRound, float reach)
    {
        MirrorReflection water = ReflectingWater.Add(name, root, centre, size, colour);
        water.m_ReflectLayers = ReflectedLayers;
        water.Reach = reach;
        Obstacles.Add(NavObstacle.Cylinder(centre, walkedRound, 6f));
    }

    /// <summary>Keeps scenery out of a circle.</summary>
    public void KeepClear(Vector2 centre, float radius) => _keepClear.Add((centre, radius));

    /// <summary>Whether (x, z) is on the map, <paramref name="margin"/> in from its edge, and outside every kept-clear circle.</summary>
    public bool IsFree(Vector2 p, float margin = 2f)
    {
        Vector3 o = Ground.Origin;
        if (p.X < o.X + margin || p.Y < o.Z + margin || p.X > o.X + Ground.SizeX - margin || p.Y > o.Z + Ground.SizeZ - margin) return false;
        foreach (var (centre, radius) in _keepClear)
            if (Vector2.DistanceSquared(p, centre) < radius * radius) return false;
        return true;
    }

    /// <summary>How far (x, z) is from the nearest kept-clear circle's edge (negative inside one).</summary>
    public float ClearanceAt(Vector2 p)
    {
        // asked tens of thousands of times while the scenery is placed, against a hundred and more circles:
        // a circle whose centre is farther than the best edge so far plus its radius cannot be nearer, and
        // that is told from squared distances, without the root
        float best = float.MaxValue;
        foreach (var (centre, radius) in _keepClear)
        {
            float reach = best + radius;
            if (reach >= 0f && best != float.MaxValue && Vector2.DistanceSquared(p, centre) >= reach * reach) continue;
            best = MathF.Min(best, Vector2.Distance(p, centre) - radius);
        }
        return best;
    }

    /// <summary>A random point of the map, <paramref name="margin"/> in from its edge.</summary>
    public Vector2 AnyPoint(float margin)
    {
        Vector3 o = Ground.Origin;
        return new Vector2(Random.Range(o.X + margin, o.X + Ground.SizeX - margin), Random.Range(o.Z + margin, o.Z + Ground.SizeZ - margin));
    }

    /// <summary>
    /// Scatters a kind of prop over the map: up to <paramref name="tries"/> random points <paramref name="margin"/> in
    /// from its edge, each one <paramref name="rejects"/> does not turn down given to <paramref name="place"/>, until
    /// <paramref name="most"/> have been placed.
    /// </summary>
    public void Scatter(int tries, int most, float margin, Func<Vector2, bool> rejects, Action<Vector2> place)
    {
        for (int i = 0, placed = 0; i < tries && placed < most; i++)
        {
            Vector2 p = AnyPoint(margin);
            if (rejects(p)) continue;
            place(p);
            placed++;
        }
    }

    /// <summary>A random point within <paramref name="far"/> and beyond <paramref name="near"/> of <paramref name="centre"/>.</summary>
    public Vector2 Around(Vector2 centre, float near, float far)
    {
        float angle = Random.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(Random.Range(near * near, far * far));
        return centre + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * r;
    }

    /// <summary>A spot of a level's clearing between <paramref name="near"/> and <paramref name="far"/> from its middle and away from its start and hide; NaN when the draw fell near them.</summary>
    public Vector2 LevelSpot(HuntLevel level, float near, float far)
    {
        Vector2 p = Around(level.Area, near, far);
        if (Vector2.Distance(p, level.Start) < 12f || Vector2.Distance(p, HuntScene.HidePosition(level)) < 8f) return new Vector2(float.NaN);
        return p;
    }

    /// <summary>A prop batch under <paramref name="parent"/> (or at the top of the scene).</summary>
    public static PropBatch Batch(string name, SceneObject? parent, Mesh mesh, Mesh? far, float farDistance, float drawDistance, Colour tint)
    {
        var o = new SceneObject(name, parent);
        PropBatch batch = o.AddComponent<PropBatch>();
        batch.Mesh = mesh;
        batch.FarMesh = far;
        batch.FarDistance = farDistance;
        batch.DrawDistance = drawDistance;
        batch.Material = new Material(tint) { Name = name };
        return batch;
    }

    /// <summary>
    /// An upright trunk the player cannot walk through and the dinosaurs walk round. All of the scenery's
    /// colliders sit on one object at the origin, each with its own centre: static scenery needs no object each.
    /// </summary>
    public void Trunk(Vector3 foot, float radius, float height)
    {
        var c = Colliders().AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = MathF.Max(height, radius * 2f);
        c.Centre = foot + new Vector3(0f, height * 0.5f, 0f);
        Obstacles.Add(NavObstacle.Cylinder(foot + new Vector3(0f, height * 0.5f, 0f), radius + 0.15f, height));
    }

    /// <summary>A solid box, turned <paramref name="yaw"/> degrees, standing on <paramref name="foot"/>; <paramref name="parent"/> carries it when the box belongs to one level.</summary>
    public void Block(Vector3 foot, Vector3 size, float yaw, SceneObject? parent = null)
    {
        var o = new SceneObject("Block", parent ?? Colliders());
        o.Transform.Position = foot + new Vector3(0f, size.Y * 0.5f, 0f);
        o.Transform.Rotation = Maths.Euler(0f, yaw, 0f);
        o.AddComponent<BoxCollider>().Size = size;
        Obstacles.Add(NavObstacle.Box(o.Transform.Position, size * 0.5f, yaw));
    }

    /// <summary>
    /// Marks a batch of soft scenery (ferns, bushes, small rocks, cacti) that the player walks through but the
    /// cameras should not end up inside: <see cref="BuildCameraBoxes"/> gives each of its copies a box. It is
    /// drawn on the <see cref="GroundCoverLayer"/>.
    /// </summary>
    public PropBatch KeepCamerasOut(PropBatch batch)
    {
        batch.SceneObject.Layer = GroundCoverLayer;
        _keepCamerasOut.Add(batch);
        return batch;
    }

    /// <summary>
    /// Once the scenery is placed: a box round most of each copy of every batch marked with
    /// <see cref="KeepCamerasOut"/>, on the soft-scenery layer, which only the cameras keep out of. The boxes
    /// hang under their batch, so a level's come and go with its level object.
    /// </summary>
    public void BuildCameraBoxes()
    {
        foreach (PropBatch batch in _keepCamerasOut)
        {
            if (batch.Mesh == null || batch.Count == 0) continue;
            var boxes = new SceneObject("Camera Boxes", batch.SceneObject) { Layer = KitLayers.SoftScenery };
            Aabb mesh = batch.Mesh.Bounds;
            Matrix4x4 toBoxes = batch.Transform.LocalToWorld * boxes.Transform.WorldToLocal;
            foreach (Matrix4x4 placement in batch.Placements)
            {
                Aabb copy = mesh.Transformed(placement * toBoxes);
                var box = boxes.AddComponent<BoxCollider>();
                box.Centre = copy.Centre;
                // the leaves thin out towards the edge of a copy's box, and a turned copy's box is larger than the copy
                box.Size = copy.Size * SoftBoxShare;
            }
        }
        _keepCamerasOut.Clear();
    }

    /// <summary>How much of a soft copy's box the cameras keep out of.</summary>
    public const float SoftBoxShare = 0.8f;

    private SceneObject Colliders() => _colliders ??= new SceneObject("Scenery Colliders");
}
