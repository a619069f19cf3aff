namespace Quarry.Engine;

/// <summary>
/// Which of the host's programs draws a material, and the named properties that program reads from it
/// (<see cref="Material.SetTexture"/>, <see cref="Material.SetMatrix"/>).
/// </summary>
public sealed class SurfaceShader
{
    /// <summary>The texture of a reflection, drawn by a camera of its own (see <see cref="Water"/>).</summary>
    public const string ReflectionTexture = "_ReflectionTex";

    /// <summary>The matrix from the reflecting object's space, without its scale, to the reflection texture's coordinates (0–1 across, y up).</summary>
    public const string ReflectionMatrix = "_ProjMatrix";

    private readonly string[] _properties;

    private SurfaceShader(string name, params string[] properties)
    {
        Name = name;
        _properties = properties;
    }

    /// <summary>Lit or unlit colour, texture and vertex colours, with fog: what every material is drawn with unless it asks for another.</summary>
    public static SurfaceShader Standard { get; } = new("Standard");

    /// <summary>
    /// Still water that shows a reflection: the picture in <see cref="ReflectionTexture"/>, looked up where
    /// <see cref="ReflectionMatrix"/> puts each point of the surface, stirred by a slight ripple and tinted
    /// by the material's colour (more of the water's own colour looking straight down, more of the
    /// reflection at a glancing angle; the alpha is the water's opacity seen from above). Without the
    /// texture it shows its own colour alone. Drawn lit, with fog, and with the sun's glint where pixel
    /// lights are allowed (<see cref="RenderWorld.PixelLightCount"/>).
    /// </summary>
    public static SurfaceShader Water { get; } = new("Water", ReflectionTexture, ReflectionMatrix);

    public string Name { get; }

    /// <summary>Whether this program reads the property <paramref name="name"/>.</summary>
    public bool HasProperty(string name) => Array.IndexOf(_properties, name) >= 0;

    public override string ToString() => Name;
}
