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
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Columns are orthogonal (rotation times scale), so dividing by the squared scale gives the inverse transpose.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-12));
            fragNormal = m * (vertexNormal / s2);
            fragWorld = world.xyz;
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
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec4 fragColor;
        void main()
        {
            fragNormal = vertexNormal;
            fragWorld = vertexPosition;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment stage taking its colour from the vertices instead of the draw.</summary>
    public static string VertexColored(string fragment) => fragment.Insert(fragment.IndexOf('\n') + 1, "#define VERTEX_COLOR\n");

    /// <summary>
    /// The fragment stage without the point lights, for what no point light reaches: a light adds
    /// nothing beyond its range, and the loop is most of a pixel's cost on a software rasteriser.
    /// </summary>
    public static string LitFragmentWithoutPointLights => LitFragment;

    /// <summary>The fragment stage with the point lights.</summary>
    public static string LitFragmentWithPointLights => LitFragment.Insert(LitFragment.IndexOf('\n') + 1, "#define POINT_LIGHTS\n");

    const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform vec3 viewPos;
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
        // start, end, density, mode (0 off, 1 linear, 2 exponential, 3 exponential squared)
        uniform vec4 fogParams;
        // Point lights (fires): position and range, colour times intensity.
        uniform int pointCount;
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
                float d = length(toPoint);
                float reach = clamp(1.0 - d / max(pointPos[i].w, 1e-3), 0.0, 1.0);
                light += pointColor[i] * reach * reach * max(dot(n, toPoint / max(d, 1e-4)), 0.0);
            }
        #endif
            vec3 c = BASE_COLOR.rgb * light;
            if (fogParams.w > 0.5)
            {
                // Per pixel: a large ground quad has all its corners in the fog, its middle not.
                float fragDistance = distance(fragWorld, viewPos);
                float f;
                if (fogParams.w < 1.5) f = (fogParams.y - fragDistance) / max(fogParams.y - fogParams.x, 1e-4);
                else if (fogParams.w < 2.5) f = exp(-fogParams.z * fragDistance);
                else { float x = fogParams.z * fragDistance; f = exp(-x * x); }
                c = mix(fogColor, c, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(c, BASE_COLOR.a);
        }
        """;
}
