namespace Quarry.Engine;

/// <summary>
/// What each part of a jointed body looks like — the mesh its joint carries, in the joint's own space —
/// near, far away and in the distance. One shape serves every copy of a body: the host makes its GPU side once.
/// </summary>
public sealed class RigShape
{
    /// <summary>The most parts one shape may have: the host moves them with one matrix each, of a fixed number.</summary>
    public const int MaxParts = 32;

    private readonly Mesh[] _parts;
    private readonly Mesh?[] _farParts, _distantParts;

    /// <param name="name">What the shape is of, for log lines.</param>
    /// <param name="parts">Each part's mesh.</param>
    /// <param name="farParts">Each part's mesh far away, null for a part too small to see there; the same length as <paramref name="parts"/>.</param>
    /// <param name="distantParts">Each part's mesh in the distance, coarser still; the same length too.</param>
    public RigShape(string name, Mesh[] parts, Mesh?[] farParts, Mesh?[] distantParts)
    {
        if (parts.Length > MaxParts) throw new ArgumentException($"Rig shape \"{name}\" has {parts.Length} parts; at most {MaxParts} can be drawn together.", nameof(parts));
        if (farParts.Length != parts.Length) throw new ArgumentException($"Rig shape \"{name}\" has {parts.Length} parts but {farParts.Length} far ones.", nameof(farParts));
        if (distantParts.Length != parts.Length) throw new ArgumentException($"Rig shape \"{name}\" has {parts.Length} parts but {distantParts.Length} distant ones.", nameof(distantParts));
        Name = name;
        _parts = parts;
        _farParts = farParts;
        _distantParts = distantParts;
    }

    public string Name { get; }
    public IReadOnlyList<Mesh> Parts => _parts;
    public IReadOnlyList<Mesh?> FarParts => _farParts;
    public IReadOnlyList<Mesh?> DistantParts => _distantParts;
    public int Count => _parts.Length;

    /// <summary>Changes whenever a part's mesh changes, so the host makes its GPU side again.</summary>
    public int Version
    {
        get
        {
            int v = 0;
            for (int i = 0; i < _parts.Length; i++) v = v * 31 + _parts[i].Version * 7 + (_farParts[i]?.Version ?? 0) * 3 + (_distantParts[i]?.Version ?? 0);
            return v;
        }
    }
}
