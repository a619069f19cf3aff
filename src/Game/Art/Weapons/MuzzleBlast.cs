using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// The blast of the bullet camera's shot at the muzzle: the kit's star of flame, larger, gone in a blink,
/// and a few faceted puffs of smoke that roll out along the shot, swell, rise and shrink away within
/// <see cref="Lifetime"/> seconds. In the bullet camera's slow motion the blink lasts long enough to see.
/// </summary>
public sealed class MuzzleBlast : Behaviour
{
    public const string FlashName = "Flash", PuffName = "Puff";

    /// <summary>Seconds of game time the flash and the smoke last.</summary>
    public float Lifetime = 2f;

    public float FlashSeconds = 0.06f;

    /// <summary>How far the smoke rolls out along the shot, and how high it drifts, in metres.</summary>
    public float Reach = 0.9f, Rise = 0.35f;

    // made on the first frame of each copy; the frames after reuse them
    [NotCopied] private Transform? _flash;
    [NotCopied] private Vector3 _flashSize;
    [NotCopied] private Transform[] _puffs = Array.Empty<Transform>();
    [NotCopied] private Vector3[] _from = Array.Empty<Vector3>(), _to = Array.Empty<Vector3>();
    [NotCopied] private float[] _size = Array.Empty<float>();
    [NotCopied] private float _age;

    protected override void OnFirstFrame()
    {
        var children = Transform.Children;
        int puffs = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.Name == PuffName) puffs++;
        _puffs = new Transform[puffs];
        _from = new Vector3[puffs];
        _to = new Vector3[puffs];
        _size = new float[puffs];
        int p = 0;
        for (int i = 0; i < children.Count; i++)
        {
            Transform c = children[i];
            if (c.SceneObject.Name == FlashName)
            {
                _flash = c;
                _flashSize = c.LocalScale;
                // no two shots flash alike
                c.LocalRotation = Maths.Euler(0f, 0f, Random.Range(0f, 360f));
                continue;
            }
            if (c.SceneObject.Name != PuffName) continue;
            _puffs[p] = c;
            _from[p] = c.LocalPosition;
            float along = Reach * Random.Range(0.35f, 1f);
            _to[p] = c.LocalPosition + new Vector3(Random.Range(-0.12f, 0.12f), Rise * Random.Range(0.4f, 1f), along);
            _size[p] = c.LocalScale.X;
            c.LocalScale = Vector3.Zero;
            p++;
        }
    }

    protected override void OnUpdate()
    {
        _age += Clock.DeltaTime;
        float life = Lifetime > 0f ? Lifetime : 1e-3f;
        if (_flash != null)
        {
            float f = 1f - Maths.Clamp01(_age / MathF.Max(FlashSeconds, 1e-3f));
            _flash.LocalScale = _flashSize * (f * (0.6f + 0.4f * f));
            _flash.SceneObject.SetActive(f > 0f);
        }
        float t = Maths.Clamp01(_age / life);
        // out fast, then drifting: the smoke is thrown, then hangs in the air
        float travel = 1f - (1f - t) * (1f - t) * (1f - t);
        // swells quickly, then thins away towards the end
        float swell = Maths.Clamp01(t / 0.15f) * (1f - Maths.Clamp01((t - 0.45f) / 0.55f));
        for (int i = 0; i < _puffs.Length; i++)
        {
            Transform puff = _puffs[i];
            puff.LocalPosition = Vector3.Lerp(_from[i], _to[i], travel);
            puff.LocalScale = new Vector3(_size[i] * swell * (0.6f + 0.8f * travel));
        }
    }

    // ---- the template ----------------------------------------------------------------------------

    private static readonly Material FlashMaterial = new(new Colour(1f, 0.9f, 0.62f)) { Name = "Muzzle blast", Lit = false };
    private static readonly Material SmokeMaterial = new(new Colour(0.78f, 0.76f, 0.72f, 0.55f)) { Name = "Gun smoke", Transparent = true };
    private static readonly Lazy<Mesh> PuffMesh = new(() => MeshBuilder.Sphere(1f, 7, 5).Faceted());

    /// <summary>
    /// The template of the blast, looking along its own +Z (the way the shot goes), its origin at the muzzle:
    /// a flash and <paramref name="puffs"/> puffs of smoke, which its <see cref="MuzzleBlast"/> plays.
    /// </summary>
    public static SceneObject Template(int puffs = 7)
    {
        SceneObject root = SceneObject.CreateTemplate("Muzzle blast");
        root.AddComponent<MuzzleBlast>();

        var flash = new SceneObject(FlashName, root);
        flash.Transform.LocalScale = new Vector3(3.2f);
        var fr = flash.AddComponent<MeshRenderer>();
        fr.Mesh = WeaponModels.MuzzleFlash;
        fr.Material = FlashMaterial;

        for (int i = 0; i < puffs; i++)
        {
            var puff = new SceneObject(PuffName, root);
            float a = i * 2.399f; // round the muzzle by the golden angle, so the puffs do not line up
            puff.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.04f, MathF.Sin(a) * 0.04f, 0.05f + 0.03f * i);
            puff.Transform.LocalScale = new Vector3(0.07f + 0.025f * (i % 3));
            var r = puff.AddComponent<MeshRenderer>();
            r.Mesh = PuffMesh.Value;
            r.Material = SmokeMaterial;
        }
        return root;
    }
}
