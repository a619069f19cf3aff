/*
 * Holds the GLSL for two programs, one for meshes and one for the sky, and With, which turns a
 * body into a complete source. The bodies carry no version line and choose their variants with
 * #ifdef, so they must pass through With before they are compiled.
 */
namespace Quarry.Replay;

/// <summary>
/// The bare program's GLSL: the game's look (lighting and fog per vertex, the sky's gradient and sun) under
/// raylib's own uniform and attribute names, so raylib's stock mesh drawing feeds it.
/// </summary>
internal static class BareShaders
{
    /// <summary>
    /// An instanced vertex is placed in the world first, so mvp there holds only view and
    /// projection; otherwise mvp includes the model. Ambient runs from ground at n.y = −1 to sky at
    /// n.y = 1. With a fog start of 50 and a span of 100, fog is (50, 0.01), and a vertex 100 away
    /// is half fogged; a zero fog gives none.
    /// </summary>
    public const string SurfaceVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform float lit;
        uniform vec3 cameraPosition;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec2 fog;

        out vec2 fragTexCoord;
        out vec4 fragColour;
        out float fragFog;

        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 light = ambient + sunColour * max(dot(n, -sunDirection), 0.0);
            fragColour = vec4(mix(vec3(1.0), light, lit), 1.0) * vertexColor * colDiffuse;
            fragTexCoord = vertexTexCoord;
            fragFog = clamp((distance(world.xyz, cameraPosition) - fog.x) * fog.y, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Fog mixes only the colour; alpha passes through, so a transparent surface stays as
    /// transparent in the distance.
    /// </summary>
    public const string SurfaceFragment = """
        in vec2 fragTexCoord;
        in vec4 fragColour;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec3 fogColour;

        out vec4 finalColor;

        void main()
        {
        #ifdef TEXTURED
            vec4 c = texture(texture0, fragTexCoord) * fragColour;
        #else
            vec4 c = fragColour;
        #endif
            finalColor = vec4(mix(c.rgb, fogColour, fragFog), c.a);
        }
        """;

    /// <summary>
    /// Corners are used as clip coordinates directly. The depth is just short of the far plane, so
    /// the sky passes over cleared depth yet stays behind nearer meshes.
    /// </summary>
    public const string SkyVertex = """
        in vec3 vertexPosition;

        uniform vec3 viewRight;
        uniform vec3 viewUp;
        uniform vec3 viewForward;

        out vec3 direction;

        void main()
        {
            direction = viewForward + viewRight * vertexPosition.x + viewUp * vertexPosition.y;
            gl_Position = vec4(vertexPosition.x, vertexPosition.y, 0.99999, 1.0);
        }
        """;

    /// <summary>
    /// The two halves meet at skyHorizon, as both powers are 0 at d.y = 0; the lower one negates
    /// d.y because pow is undefined for a negative base. Looking straight at the sun adds 0.9 +
    /// 0.18 = 1.08 of its colour.
    /// </summary>
    public const string SkyFragment = """
        in vec3 direction;

        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;

        out vec4 finalColor;

        void main()
        {
            vec3 d = normalize(direction);
            vec3 c = d.y >= 0.0 ? mix(skyHorizon, skyTop, pow(d.y, 0.55)) : mix(skyHorizon, skyBottom, pow(-d.y, 0.45));
            float toSun = max(dot(d, -sunDirection), 0.0);
            c += sunColour * (pow(toSun, 900.0) * 0.9 + pow(toSun, 10.0) * 0.18);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// GLSL wants #version before anything else, and the defines must precede the #ifdefs that read
    /// them.
    /// </summary>
    public static string With(string body, bool instanced = false, bool textured = false) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (textured ? "#define TEXTURED\n" : "") + body;
}
