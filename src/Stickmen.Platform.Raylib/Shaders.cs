namespace Stickmen.Platform.Raylib;

/// <summary>GLSL 330 for instanced, lit, fogged meshes: one colour per draw, one matrix per instance.</summary>
static class Shaders
{
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out float fragDistance;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Columns are orthogonal (rotation times scale), so dividing by the squared scale gives the inverse transpose.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-12));
            fragNormal = m * (vertexNormal / s2);
            fragWorld = world.xyz;
            fragDistance = distance(world.xyz, viewPos);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>For meshes already in world space with a colour on every vertex (the figure streams).</summary>
    public const string WorldColoredVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out float fragDistance;
        out vec4 fragColor;
        void main()
        {
            fragNormal = vertexNormal;
            fragWorld = vertexPosition;
            fragDistance = distance(vertexPosition, viewPos);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A point-light count for <see cref="LitFragmentFor"/>: as many as the draw's uniform says.</summary>
    public const int AnyPointLights = -1;

    /// <summary>
    /// The lit fragment stage for one fog mode (0 off, 1 linear, 2 exponential, 3 exponential
    /// squared), with no point lights (for what no light reaches: a light adds nothing beyond its
    /// range), a fixed number of them, or <see cref="AnyPointLights"/>; its colour from the draw or
    /// from the vertices. Each choice is made when the shader is compiled: a software rasteriser
    /// runs every branch of an if and the frame of every loop for every pixel.
    /// </summary>
    public static string LitFragmentFor(int fogMode, int pointLights, bool vertexColored)
    {
        var defines = $"#define FOG_MODE {Math.Clamp(fogMode, 0, 3)}\n"
            + (pointLights != 0 ? "#define POINT_LIGHTS\n" : "")
            + (pointLights > 0 ? $"#define POINT_COUNT {Math.Min(pointLights, 4)}\n" : "")
            + (vertexColored ? "#define VERTEX_COLOR\n" : "");
        return LitFragment.Insert(LitFragment.IndexOf('\n') + 1, defines);
    }

    // The distance to the eye is interpolated from the vertices: exact enough where triangles are
    // small against their distance (the ground comes in cells of a few units), and a pixel then
    // needs one input for its fog instead of three and a square root.
    const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        #ifdef POINT_LIGHTS
        in vec3 fragWorld;
        #endif
        #if FOG_MODE > 0
        in float fragDistance;
        #endif
        #ifdef VERTEX_COLOR
        in vec4 fragColor;
        #define BASE_COLOR fragColor
        #else
        uniform vec4 colDiffuse;
        #define BASE_COLOR colDiffuse
        #endif
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        // start, end, density, 1 / (end - start); the mode is compiled in as FOG_MODE
        uniform vec4 fogParams;
        // Point lights (fires): position and 1 / range, colour times intensity.
        #ifdef POINT_COUNT
        const int pointCount = POINT_COUNT;
        #else
        uniform int pointCount;
        #endif
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float lambert = max(dot(n, lightDir), 0.0);
            // A little more ambient from the sky than from the ground keeps shapes readable in shade.
            vec3 light = ambient * (0.8 + 0.2 * n.y) + lightColor * lambert;
        #ifdef POINT_LIGHTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toPoint = pointPos[i].xyz - fragWorld;
                float d2 = max(dot(toPoint, toPoint), 1e-8);
                float inv = inversesqrt(d2);
                float reach = clamp(1.0 - d2 * inv * pointPos[i].w, 0.0, 1.0);
                light += pointColor[i] * (reach * reach * max(dot(n, toPoint) * inv, 0.0));
            }
        #endif
            vec3 c = BASE_COLOR.rgb * light;
        #if FOG_MODE > 0
        #if FOG_MODE == 1
            float f = (fogParams.y - fragDistance) * fogParams.w;
        #elif FOG_MODE == 2
            float f = exp(-fogParams.z * fragDistance);
        #else
            float x = fogParams.z * fragDistance;
            float f = exp(-x * x);
        #endif
            c = mix(fogColor, c, clamp(f, 0.0, 1.0));
        #endif
            finalColor = vec4(c, BASE_COLOR.a);
        }
        """;
}
