using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// How a surface looks: a colour, an optional texture, lit by the sun or not, opaque or see-through, the
/// shader that draws it and the named textures and matrices that shader reads.
/// Copies of an object share its material; a game that wants one object to look different gives it
/// <see cref="Copy"/> of the material.
/// </summary>
public sealed class Material
{
    public Material(Colour colour, Texture? texture = null)
    {
        Colour = colour;
        Texture = texture;
    }

    public Material() : this(Colour.White) { }

    public string Name { get; set; } = "Material";

    /// <summary>Multiplied with the texture and the vertex colours; its alpha is the opacity of a transparent material.</summary>
    public Colour Colour { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Lit by the sun and the ambient light; an unlit material shows its colour as it is (fog still applies).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Drawn after the opaque surfaces, farthest first, blended by alpha, without hiding what lies behind.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both faces of each triangle are drawn: leaves, ferns, flat cards.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The host's program for this material; <see cref="SurfaceShader.Standard"/> unless it asks for another.</summary>
    public SurfaceShader Shader { get; set; } = SurfaceShader.Standard;

    // named properties, made on first use: most materials have none
    private Dictionary<string, Texture>? _textures;
    private Dictionary<string, Matrix4x4>? _matrices;

    /// <summary>Whether the material's shader reads the property <paramref name="name"/>.</summary>
    public bool HasProperty(string name) => Shader.HasProperty(name);

    /// <summary>Sets the texture property <paramref name="name"/>; null takes it away.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        if (texture == null) _textures?.Remove(name);
        else (_textures ??= new Dictionary<string, Texture>(StringComparer.Ordinal))[name] = texture;
    }

    /// <summary>The texture property <paramref name="name"/>; null when it was never set.</summary>
    public Texture? GetTexture(string name) => _textures != null && _textures.TryGetValue(name, out Texture? t) ? t : null;

    public void SetMatrix(string name, in Matrix4x4 value) => (_matrices ??= new Dictionary<string, Matrix4x4>(StringComparer.Ordinal))[name] = value;

    /// <summary>The matrix property <paramref name="name"/>; false (and the identity) when it was never set.</summary>
    public bool TryGetMatrix(string name, out Matrix4x4 value)
    {
        if (_matrices != null && _matrices.TryGetValue(name, out value)) return true;
        value = Matrix4x4.Identity;
        return false;
    }

    /// <summary>A material of its own that looks the same, its named properties copied too.</summary>
    public Material Copy()
    {
        var copy = (Material)MemberwiseClone();
        if (_textures != null) copy._textures = new Dictionary<string, Texture>(_textures, StringComparer.Ordinal);
        if (_matrices != null) copy._matrices = new Dictionary<string, Matrix4x4>(_matrices, StringComparer.Ordinal);
        return copy;
    }

    public override string ToString() => $"{Name} {Colour}";
}
