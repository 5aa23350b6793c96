namespace Engine.Desktop;

/// <summary>
/// The shading of primitive meshes: one directional light plus ambient, lit per vertex (cheap on
/// software renderers; boxes come out flat per face). Emissive surfaces skip the light.
/// </summary>
static class PrimitiveShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float emissive;
        out vec4 shade;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float lit = max(dot(n, -lightDir), 0.0);
            vec3 k = mix(ambient + lightColor * lit, vec3(1.0), emissive);
            shade = vec4(colDiffuse.rgb * k, colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade;
        }
        """;
}
