/*
 * Compiles the water shader pair and keeps the locations of its uniforms for whoever draws with
 * it. The vertex stage lights each corner and projects it into the reflection picture; the
 * fragment stage tilts the normal with moving waves, blends picture and water colour, then adds
 * the sun's sparkle and the fog. There is one variant, so no defines are passed. The locations are
 * looked up once, in the constructor, and the values are set later through ShaderProgram's static
 * setters.
 */
namespace Quarry.Desktop.Rendering;

/// <summary>
/// The program of <see cref="Quarry.Engine.SurfaceShader.Water"/>: still water that shows the picture of a
/// reflection camera. Each vertex is taken through the material's reflection matrix to where it lies in that
/// picture; each pixel looks the picture up there, a little displaced by two slow crossing swells, and mixes
/// it with the water's own lit colour — more reflection at a glancing angle, more water looking down.
/// </summary>
internal sealed class WaterProgram : ShaderProgram
{
    /// <summary>
    /// The base constructor compiles before this body runs, so Valid is already decided when
    /// Location is called. After a failed compile the object still exists, with -1 in its
    /// locations, which OpenGL ignores when a uniform is set.
    /// </summary>
    public WaterProgram() : base("water", ShaderSources.With(Vertex), ShaderSources.With(Fragment))
    {
        MatModel = Location("matModel");
        MatNormal = Location("matNormal");
        MatViewProj = Location("matViewProj");
        ReflectionMatrix = Location("reflectionMatrix");
        CameraPosition = Location("cameraPosition");
        ColDiffuse = Location("colDiffuse");
        // Location is passed as a delegate bound to this program, so the names looked up for
        // lighting resolve against the water shader.
        Lighting = new LightingUniforms(Location);
        // A sampler's value is a texture unit number, not a texture id, so it is set through
        // SetUnit.
        ReflectionTexture = Location("reflectionTexture");
        HasReflection = Location("hasReflection");
        Glint = Location("glint");
        Time = Location("time");
    }

    public int MatModel { get; }
    public int MatNormal { get; }
    public int MatViewProj { get; }
    public int ReflectionMatrix { get; }
    public int CameraPosition { get; }
    public int ColDiffuse { get; }
    public LightingUniforms Lighting { get; }
    public int ReflectionTexture { get; }
    public int HasReflection { get; }
    public int Glint { get; }
    public int Time { get; }

    /// <summary>
    /// Attribute location 1 is skipped because the water uses no texture coordinates of its own.
    /// The lengths of matModel's first three columns are the object's scale: on a pond scaled by 10
    /// along X, a corner at x = 0.5 enters reflectionMatrix as 5. The projected position goes on
    /// undivided, because dividing by w at the corners and interpolating the result would bend the
    /// picture across large triangles. The light's alpha is 1, so opacity comes from the vertex and
    /// diffuse colours alone.
    /// </summary>
    private const string Vertex = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;

        uniform mat4 matModel;          // object to world
        uniform mat4 matNormal;         // its inverse transpose, for normals
        uniform mat4 matViewProj;
        uniform mat4 reflectionMatrix;  // the object's space without its scale, to the reflection's texture coordinates
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;

        out vec4 fragReflection;        // divided by its w per pixel
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColour;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            // the matrix leaves out the object's scale, so the vertex is scaled first: one matrix serves a pond of any size
            vec3 scale = vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz));
            fragReflection = reflectionMatrix * vec4(vertexPosition * scale, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColour * max(dot(n, -sunDirection), 0.0);
            fragColour = vec4(light, 1.0) * vertexColor * colDiffuse;
            fragWorld = world.xyz;
            fragNormal = n;
            gl_Position = matViewProj * world;
        }
        """;

    /// <summary>
    /// The mirror share is 0.3 looking straight down, 0.3 + 0.7 * 0.125 = 0.39 at a facing of 0.5,
    /// and 1 edge on. It also raises alpha, so water turns opaque where it reflects most; without a
    /// reflection it is 0 and the water keeps its own alpha. Each slope component stays within -1
    /// to 1, so the picture shifts by at most 0.06 of its size, or 0.006 at w = 10, and the max
    /// stops the shift growing close up. Fog comes last so that reflection and sparkle fade with
    /// distance too.
    /// </summary>
    private const string Fragment = """
        in vec4 fragReflection;
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColour;

        uniform sampler2D reflectionTexture;
        uniform float hasReflection;    // 1 with a reflection texture to show, 0 without
        uniform float glint;            // 1 when a pixel light may add the sun's glint, 0 when not
        uniform float time;             // seconds of game time, for the swells
        uniform vec3 cameraPosition;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec2 fog;               // start, 1 / (end - start); 0, 0 for none
        uniform vec3 fogColour;

        out vec4 finalColor;

        void main()
        {
            vec3 toEye = normalize(cameraPosition - fragWorld);
            // two slow swells crossing at an angle tilt the surface a little
            vec2 w = fragWorld.xz;
            vec2 slope = vec2(cos(w.x * 0.9 + w.y * 0.35 + time * 1.6), cos(w.y * 1.15 - w.x * 0.45 + time * 1.25));
            vec3 n = normalize(fragNormal + vec3(slope.x, 0.0, slope.y) * 0.035);

            float facing = clamp(dot(n, toEye), 0.0, 1.0);
            float glancing = 1.0 - facing;
            float mirror = hasReflection * (0.3 + 0.7 * glancing * glancing * glancing);
            vec3 c = fragColour.rgb;
            if (hasReflection > 0.5)
            {
                // the swells shift the picture by less the farther the water (w grows with distance)
                vec2 at = fragReflection.xy / fragReflection.w + slope * (0.06 / max(fragReflection.w, 1.0));
                // the texture's rows run from the top, the matrix's y from the bottom
                vec3 seen = texture(reflectionTexture, vec2(at.x, 1.0 - at.y)).rgb;
                c = mix(c, seen * mix(vec3(0.9), fragColour.rgb * 2.0, 0.25), mirror);
            }
            float sparkle = pow(max(dot(reflect(-toEye, n), -sunDirection), 0.0), 160.0);
            c += sunColour * sparkle * 1.4 * glint;
            float fogAmount = clamp((distance(fragWorld, cameraPosition) - fog.x) * fog.y, 0.0, 1.0);
            finalColor = vec4(mix(c, fogColour, fogAmount), mix(fragColour.a, 1.0, mirror));
        }
        """;
}
