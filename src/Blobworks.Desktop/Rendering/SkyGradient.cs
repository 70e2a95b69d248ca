using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Blobworks.Desktop.Rendering;

/// <summary>
/// The sky: a gradient from its colour at the top of the screen to the horizon's at the bottom, drawn as one
/// screen-wide square at the far end of the depth range. Drawn after the opaque scene with the depth test on,
/// it fills only what the scene left empty: on a software renderer every pixel costs, and the ground covers
/// most of the screen.
/// </summary>
internal sealed class SkyGradient : IDisposable
{
    private const string Vertex = """
        #version 330
        uniform vec4 u_top;
        uniform vec4 u_bottom;
        out vec4 color;
        void main()
        {
            // Two triangles over the screen; corner 0 is the top left, 3 the bottom right.
            const int corners[6] = int[6](0, 2, 1, 1, 2, 3);
            int corner = corners[gl_VertexID];
            vec2 p = vec2((corner & 1) == 0 ? -1.0 : 1.0, (corner & 2) == 0 ? 1.0 : -1.0);
            color = (corner & 2) == 0 ? u_top : u_bottom;
            // At the far end of the depth range: it passes only where nothing was drawn.
            gl_Position = vec4(p, 1.0, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 color;
        out vec4 finalColor;
        void main() { finalColor = color; }
        """;

    private readonly Raylib_cs.Shader _program;
    private readonly int _top, _bottom;
    private readonly uint _vao;

    public SkyGradient()
    {
        _program = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _top = Raylib.GetShaderLocation(_program, "u_top");
        _bottom = Raylib.GetShaderLocation(_program, "u_bottom");
        // A core profile draws only with a vertex array bound, even one without attributes.
        _vao = Rlgl.LoadVertexArray();
    }

    public bool IsValid => _program.Id != 0 && _program.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Fills what is not drawn yet (in 3D, with its depth test) or the whole screen (in 2D).</summary>
    public void Draw(Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_program.Id);
        Raylib.SetShaderValue(_program, _top, ToVector(top), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_program, _bottom, ToVector(bottom), ShaderUniformDataType.Vec4);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(0, 6);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    [DllImport("libGL.so.1")]
    private static extern void glClear(uint mask);

    private const uint GL_DEPTH_BUFFER_BIT = 0x100;

    /// <summary>
    /// Starts a frame by clearing the depth only: the opaque scene and then the sky write every pixel's colour,
    /// so clearing it too would write the whole screen once more.
    /// </summary>
    public static void ClearDepth() => glClear(GL_DEPTH_BUFFER_BIT);

    private static Vector4 ToVector(Raylib_cs.Color c) => new Vector4(c.R, c.G, c.B, c.A) / 255f;

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vao);
        Raylib.UnloadShader(_program);
    }
}
