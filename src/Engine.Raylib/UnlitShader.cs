using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Engine.Raylib;

/// <summary>Vertex colours only, without the texture fetch of raylib's default shader: for the sky, which covers every uncovered pixel.</summary>
internal sealed class UnlitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public Shader Shader { get; } = ShaderLoader.Load(VertexSource, ShaderLoader.VertexColorFragment, "sky");

    public void Dispose() => UnloadShader(Shader);
}
