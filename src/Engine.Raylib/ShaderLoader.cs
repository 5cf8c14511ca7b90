using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Engine.Raylib;

internal static class ShaderLoader
{
    /// <summary>The fragment stage the scene's shaders share: the colour worked out per vertex, as it is.</summary>
    public const string VertexColorFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Compiles a shader, or stops start-up with a message naming what it was for.</summary>
    public static Shader Load(string vertexSource, string fragmentSource, string purpose)
    {
        var shader = LoadShaderFromMemory(vertexSource, fragmentSource);
        if (shader.Id == 0 || !IsShaderValid(shader))
            throw new HostStartupException($"The {purpose} shader did not compile on this graphics driver.");
        return shader;
    }
}
