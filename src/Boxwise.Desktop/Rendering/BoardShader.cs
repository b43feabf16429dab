using System.Numerics;
using Raylib_cs;

namespace Boxwise.Desktop.Rendering;

/// <summary>
/// The one shader the board draws with. Shading is baked into the vertex colours, so the fragment
/// stage only passes the colour on, which keeps software GL quick.
/// </summary>
internal sealed class BoardShader : IDisposable
{
    // Row vectors: position times matrix, to match System.Numerics as uploaded.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition, 1.0) * viewProjection;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private Shader _shader;
    private readonly int _viewProjection;

    public BoardShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the board shader did not compile");
        _viewProjection = Raylib.GetShaderLocation(_shader, "viewProjection");
        PositionLocation = Raylib.GetShaderLocationAttrib(_shader, "vertexPosition");
        ColorLocation = Raylib.GetShaderLocationAttrib(_shader, "vertexColor");
    }

    public int PositionLocation { get; }
    public int ColorLocation { get; }

    public void Begin(Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProjection, viewProjection);
    }

    public static void End() => Rlgl.DisableShader();

    public void Dispose()
    {
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
