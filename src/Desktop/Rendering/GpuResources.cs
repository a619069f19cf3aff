using System.Runtime.CompilerServices;
using Quarry.Engine;
using Rl = Raylib_cs.Raylib;
using RlFilter = Raylib_cs.TextureFilter;
using Rlgl = Raylib_cs.Rlgl;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;
using RlWrap = Raylib_cs.TextureWrap;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The GPU side of the engine's meshes, textures, render textures, prop batches and rig shapes: made on first use,
/// made again when the engine object's version changes, and let go of when nothing has drawn them for a
/// while (a scene that has gone). Nothing is uploaded in a frame where nothing changed.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>Frames a resource may go undrawn before it is let go of (about ten seconds).</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    // meshes that cannot be drawn, by the version that was refused; weak, so a dropped mesh leaves with its entry
    private readonly ConditionalWeakTable<Mesh, StrongBox<int>> _badMeshes = new();
    private readonly Dictionary<Texture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, GpuTarget> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PropBatch, GpuPropBatch> _batches = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RigShape, GpuRig> _rigs = new(ReferenceEqualityComparer.Instance);
    // rig shapes that cannot be drawn together, by the version that was refused
    private readonly ConditionalWeakTable<RigShape, StrongBox<int>> _badRigs = new();
    private readonly List<object> _stale = new();
    private long _frame;

    public int Uploads { get; private set; }

    public int Held => _meshes.Count + _textures.Count + _targets.Count + _batches.Count;

    public void BeginFrame(long frame)
    {
        _frame = frame;
        Uploads = 0;
        if (frame % 120 == 0) LetGoOfIdle();
    }

    /// <summary>The mesh on the GPU, or null when it cannot be drawn (logged once per version).</summary>
    public GpuMesh? Mesh(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out GpuMesh? gpu) && gpu.Version == mesh.Version)
        {
            gpu.LastUsed = _frame;
            return gpu;
        }
        if (_badMeshes.TryGetValue(mesh, out StrongBox<int>? bad) && bad.Value == mesh.Version) return null;
        if (gpu != null)
        {
            gpu.Dispose();
            _meshes.Remove(mesh);
        }
        string? problem = mesh.Problem();
        if (problem != null)
        {
            _badMeshes.AddOrUpdate(mesh, new StrongBox<int>(mesh.Version));
            Log.Error($"Mesh '{mesh.Name}' cannot be drawn: {problem}. It is left out until it changes.");
            return null;
        }
        _badMeshes.Remove(mesh);
        if (mesh.TriangleCount == 0) return null;
        gpu = GpuMesh.Upload(mesh);
        gpu.LastUsed = _frame;
        _meshes[mesh] = gpu;
        Uploads++;
        return gpu;
    }

    public GpuPropBatch? Batch(PropBatch batch)
    {
        if (batch.Mesh == null || batch.Count == 0) return null;
        GpuMesh? mesh = Mesh(batch.Mesh);
        if (mesh == null) return null;
        GpuMesh? far = batch.FarMesh == null ? null : Mesh(batch.FarMesh);
        if (_batches.TryGetValue(batch, out GpuPropBatch? gpu) && gpu.Version == batch.Version && gpu.Mesh == mesh && gpu.FarMesh == far)
        {
            gpu.LastUsed = _frame;
            return gpu;
        }
        if (gpu == null) _batches[batch] = gpu = GpuPropBatch.Upload(batch, mesh, far);
        else gpu.Reload(mesh, far);
        gpu.LastUsed = _frame;
        Uploads++;
        return gpu;
    }

    /// <summary>The parts of a rig shape on the GPU, or null when they cannot be drawn together (logged once per version).</summary>
    public GpuRig? Rig(RigShape shape)
    {
        int version = shape.Version;
        if (_rigs.TryGetValue(shape, out GpuRig? gpu) && gpu.Version == version)
        {
            gpu.LastUsed = _frame;
            return gpu;
        }
        if (_badRigs.TryGetValue(shape, out StrongBox<int>? bad) && bad.Value == version) return null;
        if (gpu != null)
        {
            gpu.Dispose();
            _rigs.Remove(shape);
        }
        gpu = GpuRig.Upload(shape);
        if (gpu == null)
        {
            _badRigs.AddOrUpdate(shape, new StrongBox<int>(version));
            return null;
        }
        gpu.LastUsed = _frame;
        _rigs[shape] = gpu;
        Uploads++;
        return gpu;
    }

    /// <summary>The GPU texture to sample for <paramref name="texture"/> (a picture or a render texture).</summary>
    public RlTexture Texture(Texture texture)
    {
        if (texture is RenderTexture target) return Target(target).Texture;
        if (_textures.TryGetValue(texture, out GpuTexture? gpu) && gpu.Version == texture.Version && gpu.Filter == texture.Filter && gpu.Wrap == texture.Wrap)
        {
            gpu.LastUsed = _frame;
            return gpu.Texture;
        }
        if (gpu != null) Rl.UnloadTexture(gpu.Texture);
        gpu = new GpuTexture(UploadPixels(texture), texture.Version, texture.Filter, texture.Wrap) { LastUsed = _frame };
        _textures[texture] = gpu;
        Uploads++;
        return gpu.Texture;
    }

    /// <summary>The frame buffer and colour texture behind a render texture, made again when its size changed.</summary>
    public RlRenderTexture Target(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out GpuTarget? gpu) && gpu.Target.Texture.Width == texture.Width &&
            gpu.Target.Texture.Height == texture.Height && gpu.Filter == texture.Filter)
        {
            gpu.LastUsed = _frame;
            return gpu.Target;
        }
        if (gpu != null) Rl.UnloadRenderTexture(gpu.Target);
        RlRenderTexture made = Rl.LoadRenderTexture(texture.Width, texture.Height);
        Rl.SetTextureFilter(made.Texture, texture.Filter == Quarry.Engine.TextureFilter.Nearest ? RlFilter.Point : RlFilter.Bilinear);
        Rl.SetTextureWrap(made.Texture, RlWrap.Clamp);
        _targets[texture] = new GpuTarget(made, texture.Filter) { LastUsed = _frame };
        Uploads++;
        return made;
    }

    /// <summary>Frees a render texture's frame buffer and colour texture now (made again should it be drawn into after all).</summary>
    public void Forget(RenderTexture texture)
    {
        if (!_targets.Remove(texture, out GpuTarget? gpu)) return;
        Rl.UnloadRenderTexture(gpu.Target);
    }

    private static RlTexture UploadPixels(Texture texture)
    {
        var t = new RlTexture { Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        fixed (byte* p = texture.Pixels) t.Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, t.Format, 1);
        if (texture.Filter == Quarry.Engine.TextureFilter.Trilinear) Rl.GenTextureMipmaps(ref t);
        Rl.SetTextureFilter(t, texture.Filter switch
        {
            Quarry.Engine.TextureFilter.Nearest => RlFilter.Point,
            Quarry.Engine.TextureFilter.Trilinear => RlFilter.Trilinear,
            _ => RlFilter.Bilinear,
        });
        Rl.SetTextureWrap(t, texture.Wrap == TextureWrap.Clamp ? RlWrap.Clamp : RlWrap.Repeat);
        return t;
    }

    private void LetGoOfIdle()
    {
        long before = _frame - IdleFrames;
        _stale.Clear();
        foreach (var (key, gpu) in _batches) if (gpu.LastUsed < before) _stale.Add(key);
        foreach (object key in _stale) { _batches[(PropBatch)key].Dispose(); _batches.Remove((PropBatch)key); }
        _stale.Clear();
        foreach (var (key, gpu) in _rigs) if (gpu.LastUsed < before) _stale.Add(key);
        foreach (object key in _stale) { _rigs[(RigShape)key].Dispose(); _rigs.Remove((RigShape)key); }
        _stale.Clear();
        foreach (var (key, gpu) in _meshes) if (gpu.LastUsed < before) _stale.Add(key);
        foreach (object key in _stale) { _meshes[(Mesh)key].Dispose(); _meshes.Remove((Mesh)key); }
        _stale.Clear();
        foreach (var (key, gpu) in _textures) if (gpu.LastUsed < before) _stale.Add(key);
        foreach (object key in _stale) { Rl.UnloadTexture(_textures[(Texture)key].Texture); _textures.Remove((Texture)key); }
        _stale.Clear();
        foreach (var (key, gpu) in _targets) if (gpu.LastUsed < before) _stale.Add(key);
        foreach (object key in _stale) { Rl.UnloadRenderTexture(_targets[(RenderTexture)key].Target); _targets.Remove((RenderTexture)key); }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (GpuPropBatch b in _batches.Values) b.Dispose();
        foreach (GpuRig r in _rigs.Values) r.Dispose();
        foreach (GpuMesh m in _meshes.Values) m.Dispose();
        foreach (GpuTexture t in _textures.Values) Rl.UnloadTexture(t.Texture);
        foreach (GpuTarget t in _targets.Values) Rl.UnloadRenderTexture(t.Target);
        _batches.Clear();
        _rigs.Clear();
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
    }

    private sealed class GpuTexture(RlTexture texture, int version, Quarry.Engine.TextureFilter filter, TextureWrap wrap)
    {
        public RlTexture Texture { get; } = texture;
        public int Version { get; } = version;
        public Quarry.Engine.TextureFilter Filter { get; } = filter;
        public TextureWrap Wrap { get; } = wrap;
        public long LastUsed { get; set; }
    }

    private sealed class GpuTarget(RlRenderTexture target, Quarry.Engine.TextureFilter filter)
    {
        public RlRenderTexture Target { get; } = target;
        public Quarry.Engine.TextureFilter Filter { get; } = filter;
        public long LastUsed { get; set; }
    }
}
