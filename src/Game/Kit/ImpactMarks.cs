using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// What a bullet leaves where it strikes: a puff of dust that swells and thins out, and on hard things a
/// small dark hole that fades after a while. The marks are kept in a ring and reused, the oldest first,
/// and stick to what they hit (a hole in a moving target moves with it).
/// </summary>
public sealed class ImpactMarks : EngineSystem
{
    public const int Capacity = 40;
    public const float HoleSeconds = 8f, HoleFadeSeconds = 2f, PuffSeconds = 0.35f;

    private static readonly Mesh HoleMesh = MeshBuilder.Cylinder(0.032f, 0.004f, 8);
    private static readonly Mesh PuffMesh = MeshBuilder.Sphere(1f, 7, 5).Faceted();
    private static readonly Colour HoleColour = new(0.07f, 0.06f, 0.05f, 0.92f);

    private readonly Mark?[] _marks = new Mark?[Capacity];
    private int _next;

    private sealed class Mark
    {
        public required SceneObject Root;
        public required MeshRenderer Hole, Puff;
        public required Material HoleMaterial, PuffMaterial;
        public Colour Dust;
        public float Age;
        public bool Live;
    }

    /// <summary>How many marks show now.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (Mark? m in _marks)
                if (m is { Live: true, Root.IsDestroyed: false }) n++;
            return n;
        }
    }

    /// <summary>Leaves a mark at <paramref name="point"/> on <paramref name="target"/>, facing out along <paramref name="normal"/>.</summary>
    public void Spawn(SceneObject target, Vector3 point, Vector3 normal, bool hole, Colour dust)
    {
        Mark m = Take();
        Transform t = m.Root.Transform;
        t.SetParent(null);
        m.Root.SetActive(true);
        Vector3 n = Maths.SafeNormalize(normal);
        if (n == Vector3.Zero) n = Vector3.UnitY;
        t.SetPositionAndRotation(point + n * 0.006f, Maths.LookRotation(n, MathF.Abs(n.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY));
        t.LocalScale = Vector3.One;
        t.SetParent(target.Transform);
        m.Hole.SceneObject.SetActive(hole);
        m.Dust = dust;
        m.HoleMaterial.Colour = HoleColour;
        m.Age = 0f;
        m.Live = true;
        Fade(m);
    }

    /// <summary>
    /// Makes every mark of the ring now, hidden, so that a hunt's first forty shots do not build scene objects
    /// mid-fight; marks lost with what they stuck to are made again when their turn comes.
    /// </summary>
    public void MakeAhead()
    {
        for (int i = 0; i < Capacity; i++)
            if (_marks[i] is not { Root.IsDestroyed: false }) _marks[i] = Make();
    }

    private Mark Take()
    {
        Mark? m = _marks[_next];
        if (m is not { Root.IsDestroyed: false }) m = _marks[_next] = Make();
        _next = (_next + 1) % Capacity;
        return m;
    }

    private static Mark Make()
    {
        var root = new SceneObject("Impact");
        root.SetActive(false);
        var holeObject = new SceneObject("Hole", root);
        holeObject.Transform.LocalRotation = Maths.Euler(90f, 0f, 0f);
        var hole = holeObject.AddComponent<MeshRenderer>();
        hole.Mesh = HoleMesh;
        var holeMaterial = new Material(HoleColour) { Name = "Bullet hole", Transparent = true };
        hole.Material = holeMaterial;
        var puffObject = new SceneObject("Puff", root);
        var puff = puffObject.AddComponent<MeshRenderer>();
        puff.Mesh = PuffMesh;
        var puffMaterial = new Material(Colour.White) { Name = "Dust", Transparent = true };
        puff.Material = puffMaterial;
        return new Mark { Root = root, Hole = hole, Puff = puff, HoleMaterial = holeMaterial, PuffMaterial = puffMaterial };
    }

    public override void Update()
    {
        float dt = Runtime.Clock.DeltaTime;
        for (int i = 0; i < _marks.Length; i++)
        {
            Mark? m = _marks[i];
            if (m is not { Live: true }) continue;
            if (m.Root.IsDestroyed)
            {
                m.Live = false;
                continue;
            }
            m.Age += dt;
            if (m.Age >= HoleSeconds)
            {
                m.Live = false;
                m.Root.SetActive(false);
                continue;
            }
            Fade(m);
        }
    }

    private static void Fade(Mark m)
    {
        float p = m.Age / PuffSeconds;
        bool puffing = p < 1f;
        m.Puff.SceneObject.SetActive(puffing);
        if (puffing)
        {
            m.Puff.Transform.LocalScale = new Vector3(0.05f + 0.3f * MathF.Sqrt(p));
            m.Puff.Transform.LocalPosition = new Vector3(0f, 0.04f * p, 0.06f + 0.1f * p);
            m.PuffMaterial.Colour = m.Dust.WithAlpha(0.7f * (1f - p));
        }
        float fade = Maths.Clamp01((HoleSeconds - m.Age) / HoleFadeSeconds);
        m.HoleMaterial.Colour = HoleColour.WithAlpha(HoleColour.A * fade);
    }
}
