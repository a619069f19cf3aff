/*
 * Keeps the GLSL bodies of the surface and sky programs as constants and turns a body into
 * complete source text. The bodies carry no version line, so a program class passes each one
 * through With, together with the defines that pick its variant, before ShaderProgram compiles the
 * pair. The two stages of a program meet by name: what a vertex body declares as an output under
 * some define, its fragment body must take as an input of the same type under that define too.
 * Uniforms are also found by name, so renaming one here without changing the matching Location
 * string leaves that location at -1.
 */
namespace Quarry.Desktop.Rendering;

/// <summary>
/// The GLSL (3.30, which Mesa's software renderer runs) of the renderer's programs. Lighting and fog are
/// worked out per vertex: the meshes are low-poly and mostly flat-shaded, so this looks the same as per
/// pixel and leaves the fragment stage — the costly one on a software renderer — with almost nothing to do
/// (an untextured surface's, nothing at all but passing its colour on).
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// INSTANCED and SKINNED are alternatives: both use attribute location 4, where the instance
    /// matrix fills 4 to 7, one per column. SKINNED also needs PARTS, the length of the matrix
    /// array. Only the plain variant reads matNormal, and SKINNED ignores matModel, so an uneven
    /// scale in matModel bends the normals of an instanced batch. With fog from 90 to 260, fog.y is
    /// 1/170, and a vertex 175 away gets (175 - 90) / 170 = 0.5 haze; a fog of 0, 0 multiplies out
    /// to none.
    /// </summary>
    public const string SurfaceVertex = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 4) in mat4 instancePlacement;
        #endif
        #ifdef SKINNED
        layout(location = 4) in float vertexPart;
        uniform mat4 partPlacement[PARTS]; // each part's object to world
        #endif

        uniform mat4 matModel;      // object to world
        uniform mat4 matNormal;     // its inverse transpose, for normals
        uniform mat4 matViewProj;
        uniform vec3 cameraPosition;
        uniform vec4 colDiffuse;
        uniform float lit;          // 1 lit, 0 unlit
        uniform vec3 sunDirection;  // the way the light travels
        uniform vec3 sunColour;     // colour times intensity
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec2 fog;           // start, 1 / (end - start); 0, 0 for none
        uniform vec3 fogColour;

        out vec4 fragColour;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        out float fragFog;
        #endif

        void main()
        {
        #ifdef INSTANCED
            // the copy's placement, then the batch's: two matrices on the vertex, cheaper than their product a vertex
            vec4 world = matModel * (instancePlacement * vec4(vertexPosition, 1.0));
            vec3 n = normalize(mat3(matModel) * (mat3(instancePlacement) * vertexNormal)); // props are scaled evenly
        #elif defined(SKINNED)
            mat4 model = partPlacement[int(vertexPart)];
            mat3 m = mat3(model);
            // parts are turned and scaled, never sheared: the inverse transpose is the matrix over each axis's squared scale
            vec3 n = normalize(m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]))));
            vec4 world = model * vec4(vertexPosition, 1.0);
        #else
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #endif
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 light = ambient + sunColour * max(dot(n, -sunDirection), 0.0);
            vec4 c = vec4(mix(vec3(1.0), light, lit), 1.0) * vertexColor * colDiffuse;
            float haze = clamp((distance(world.xyz, cameraPosition) - fog.x) * fog.y, 0.0, 1.0);
        #ifdef TEXTURED
            fragColour = c;
            fragTexCoord = vertexTexCoord;
            fragFog = haze;
        #else
            // an untextured surface is fogged at its corners: the fragment stage then only passes the colour on
            fragColour = vec4(mix(c.rgb, fogColour, haze), c.a);
        #endif
            gl_Position = matViewProj * world;
        }
        """;

    /// <summary>
    /// TEXTURED has to be defined for both stages or for neither, since the two extra inputs exist
    /// in the vertex stage only under the same define. Fog is mixed in after the texel has been
    /// multiplied; done at the corners, as for plain surfaces, the texture would tint the fog as
    /// well. Alpha comes through unfogged, so a see-through surface stays see-through in haze.
    /// </summary>
    public const string SurfaceFragment = """
        in vec4 fragColour;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec3 fogColour;
        #endif

        out vec4 finalColor;

        void main()
        {
        #ifdef TEXTURED
            vec4 c = texture(texture0, fragTexCoord) * fragColour;
            finalColor = vec4(mix(c.rgb, fogColour, fragFog), c.a);
        #else
            finalColor = fragColour;
        #endif
        }
        """;

    /// <summary>A quad over the camera's rectangle, at the far end of depth, so it fills only what nothing else covered.</summary>
    public const string SkyVertex = """
        layout(location = 0) in vec3 vertexPosition; // the rectangle's corners, -1..1

        uniform vec3 viewRight;    // camera right times tan(half fov) times aspect
        uniform vec3 viewUp;       // camera up times tan(half fov)
        uniform vec3 viewForward;
        uniform float flipY;
        uniform float depth;       // the far end of the camera's depth

        out vec3 direction;

        void main()
        {
            direction = viewForward + viewRight * vertexPosition.x + viewUp * vertexPosition.y;
            gl_Position = vec4(vertexPosition.x, vertexPosition.y * flipY, depth, 1.0);
        }
        """;

    /// <summary>
    /// The direction is normalised per pixel because interpolation between the corners changes its
    /// length. At the horizon t is 0 and gives skyHorizon, straight up it is 1 and gives skyTop,
    /// and at d.y = 0.25 it is 0.25^0.55, about 0.47. The abs is needed because pow of a negative
    /// number is undefined in GLSL. Clamping s1 at 0 matters too: the powers are even, so without
    /// it a second sun would show opposite the first.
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
            // one pow for the gradient (steeper above the horizon than below); the sun's disc and glow are
            // whole powers, made by squaring: x^900 = x^512 x^256 x^128 x^4, x^10 = x^8 x^2
            float up = d.y >= 0.0 ? 0.55 : 0.45;
            float t = pow(abs(d.y), up);
            vec3 c = mix(skyHorizon, d.y >= 0.0 ? skyTop : skyBottom, t);
            float s1 = max(dot(d, -sunDirection), 0.0);
            float s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8, s32 = s16 * s16, s64 = s32 * s32;
            float s128 = s64 * s64, s256 = s128 * s128, s512 = s256 * s256;
            c += sunColour * (s512 * s256 * s128 * s4 * 0.9 + s8 * s2 * 0.18);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The source with its version line and defines in front.</summary>
    public static string With(string body, params string[] defines)
    {
        // GLSL accepts nothing but blanks and comments ahead of the version line, so it goes in
        // first, with its own line end.
        var text = new System.Text.StringBuilder("#version 330\n");
        // The defines must precede the body, whose #ifdef lines test them. An entry may carry a
        // value after a space: "PARTS 8" becomes "#define PARTS 8". With no entries the body
        // follows the version line directly.
        foreach (string d in defines) text.Append("#define ").Append(d).Append('\n');
        return text.Append(body).ToString();
    }
}
