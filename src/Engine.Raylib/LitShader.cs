using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// One directional light with a soft sky/ground ambient. Vertices arrive already in world space with
/// world normals and their renderer's colour, so a frame's primitives draw in a few calls.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        out vec4 fragColor;
        void main()
        {
            // Lit per vertex: the shapes are simple, and software rendering pays per pixel.
            vec3 n = normalize(vertexNormal);
            float direct = max(dot(n, -lightDirection), 0.0);
            float hemisphere = 0.5 + 0.5 * n.y;
            float light = mix(0.35, 0.55, hemisphere) + 0.55 * direct;
            fragColor = vec4(min(vertexColor.rgb * light, vec3(1.0)), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public LitShader()
    {
        Shader = ShaderLoader.Load(VertexSource, ShaderLoader.VertexColorFragment, "lighting");
        // Light from above, slightly from the right and from behind the usual camera (engine −Z).
        var direction = Vector3.Normalize(Coordinates.ToGl(new Vector3(-0.35f, -1f, 0.45f)));
        SetShaderValue(Shader, GetShaderLocation(Shader, "lightDirection"), direction, ShaderUniformDataType.Vec3);
    }

    public Shader Shader { get; }

    public void Dispose() => UnloadShader(Shader);
}
