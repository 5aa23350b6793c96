namespace Engine.Desktop.Drawing;

/// <summary>
/// The shading of primitive meshes: one directional light plus ambient, lit per vertex (cheap on
/// software renderers; boxes come out flat per face), and up to eight point lights lit per pixel so
/// a lamp makes a pool of light on a large ground plane. Emissive surfaces skip the light.
/// Frames without lamps use <see cref="SunVertex"/> and <see cref="SunFragment"/>: the same per-vertex
/// shade with nothing per pixel but passing it on, since a software renderer pays for every varying
/// and every instruction on each covered pixel. The Baked programs draw the merged still geometry:
/// positions and normals already in game space, the colour per vertex and its alpha 0 for glowing.
/// </summary>
static class PrimitiveShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        uniform float emissive;
        out vec4 shade;
        out vec3 worldPos;
        out vec3 worldNormal;
        """ + SunLight + """
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = n;
            shade = vec4(colDiffuse.rgb * sunLight(n, emissive), colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 shade;
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform float emissive;
        out vec4 finalColor;
        """ + LampLight + """
        void main()
        {
            vec3 added = emissive < 0.5 ? lampLight(worldPos, worldNormal) : vec3(0.0);
            finalColor = vec4(shade.rgb + colDiffuse.rgb * added, shade.a);
        }
        """;

    public const string SunVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform float emissive;
        out vec4 shade;
        """ + SunLight + """
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            shade = vec4(colDiffuse.rgb * sunLight(n, emissive), colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SunFragment = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade;
        }
        """;

    public const string BakedSunVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 shade;
        """ + SunLight + """
        void main()
        {
            vec3 n = normalize(vertexNormal);
            shade = vec4(vertexColor.rgb * sunLight(n, 1.0 - vertexColor.a), 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BakedLampVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 shade;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec3 base;
        flat out float glow;
        """ + SunLight + """
        void main()
        {
            vec3 n = normalize(vertexNormal);
            worldPos = vertexPosition;
            worldNormal = n;
            base = vertexColor.rgb;
            glow = 1.0 - vertexColor.a;
            shade = vec4(vertexColor.rgb * sunLight(n, glow), 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BakedLampFragment = """
        #version 330
        in vec4 shade;
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec3 base;
        flat in float glow;
        out vec4 finalColor;
        """ + LampLight + """
        void main()
        {
            vec3 added = glow < 0.5 ? lampLight(worldPos, worldNormal) : vec3(0.0);
            finalColor = vec4(shade.rgb + base * added, shade.a);
        }
        """;

    /// <summary>The sun's and the sky's light on a surface facing n, shared by the vertex programs; glowing surfaces take none.</summary>
    const string SunLight = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        vec3 sunLight(vec3 n, float glow)
        {
            float lit = max(dot(n, -lightDir), 0.0);
            return mix(ambient + lightColor * lit, vec3(1.0), glow);
        }
        """;

    /// <summary>The lamps' light on a surface point, shared by the per-pixel programs.</summary>
    const string LampLight = """
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        vec3 lampLight(vec3 worldPos, vec3 worldNormal)
        {
            vec3 n = normalize(worldNormal);
            vec3 added = vec3(0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLight = pointPos[i] - worldPos;
                float d = length(toLight);
                float fall = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                // a little wrap so walls beside a lamp catch some of it too
                float lit = clamp((dot(n, toLight / max(d, 1e-4)) + 0.25) / 1.25, 0.0, 1.0);
                added += pointColor[i] * lit * fall * fall;
            }
            return added;
        }
        """;
}
