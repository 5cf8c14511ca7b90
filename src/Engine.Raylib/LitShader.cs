using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Engine.Raylib;

/// <summary>One directional light with a soft sky/ground ambient, enough to read shapes.</summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDirection), 0.0);
            float hemisphere = 0.5 + 0.5 * n.y;
            float light = mix(0.35, 0.55, hemisphere) + 0.55 * direct;
            finalColor = vec4(min(colDiffuse.rgb * light, vec3(1.0)), colDiffuse.a);
        }
        """;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0 || !IsShaderValid(Shader))
            throw new InvalidOperationException("The lighting shader did not compile on this graphics driver.");
        // Light from above, slightly from the right and from behind the usual camera (engine −Z).
        var direction = Vector3.Normalize(Coordinates.ToGl(new Vector3(-0.35f, -1f, 0.45f)));
        SetShaderValue(Shader, GetShaderLocation(Shader, "lightDirection"), direction, ShaderUniformDataType.Vec3);
    }

    public Shader Shader { get; }

    public void Dispose() => UnloadShader(Shader);
}
