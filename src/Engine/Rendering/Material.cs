namespace Quarry.Engine;

/// <summary>
/// How a surface looks: a colour, an optional texture, lit by the sun or not, opaque or see-through.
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

    public Material Copy() => (Material)MemberwiseClone();

    public override string ToString() => $"{Name} {Colour}";
}
