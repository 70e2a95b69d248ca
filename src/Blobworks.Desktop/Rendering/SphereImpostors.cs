using System.Numerics;
using Raylib_cs;

namespace Blobworks.Desktop.Rendering;

/// <summary>
/// Draws spheres (every blob) as one camera-facing triangle each, traced as a sphere in the fragment program
/// (see <see cref="ShaderSources.SphereVertex"/>), so a sphere costs one triangle whatever its mesh.
/// A frame's spheres go up in one vertex buffer before the first of them is drawn (each triangle's three
/// corners carry its sphere's matrix), and each batch then draws its range of it in one call. Instanced
/// drawing would carry the matrix once per sphere instead of four times, but a software renderer runs its
/// vertex stage once per instance, which costs more than the squares' pixels at thousands of blobs.
/// </summary>
internal sealed unsafe class SphereImpostors : IDisposable
{
    /// <summary>One corner of a triangle: the centre and the three axes of its sphere's matrix.</summary>
    private struct Corner
    {
        public Vector3 Center, AxisX, AxisY, AxisZ;
    }

    // One triangle rather than a square of two: a software renderer sets up and sorts every triangle into
    // the screen's tiles on the drawing thread, which at thousands of blobs costs more than the triangle's
    // larger spare corners, whose pixels are turned away at once (and shaded on all of its threads).
    private const int CORNERS = 3;
    private const int INDICES = 3;
    /// <summary>Triangles one draw reaches with 16-bit indices; more are drawn in further calls, the attributes moved along.</summary>
    private const int PER_CALL = 65536 / CORNERS;

    private readonly uint _vao;
    private uint _vbo;
    private readonly uint _ebo;
    private Corner[] _corners = new Corner[CORNERS * 1024];
    private int _count;
    private bool _uploaded;

    public SphereImpostors()
    {
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        var indices = new ushort[PER_CALL * INDICES];
        for (int i = 0; i < PER_CALL; i++)
        {
            int c = i * CORNERS, k = i * INDICES;
            indices[k] = (ushort)c; indices[k + 1] = (ushort)(c + 1); indices[k + 2] = (ushort)(c + 2);
        }
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        _vbo = LoadBuffer(_corners.Length);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Starts a frame: no spheres yet.</summary>
    public void Clear()
    {
        _count = 0;
        _uploaded = false;
    }

    /// <summary>Adds a batch's spheres to the frame (world matrices as the scene gives them, mirrored here); returns the first one's place.</summary>
    public int Add(List<Matrix4x4> worlds, Matrix4x4 mirror)
    {
        var start = _count;
        var need = (start + worlds.Count) * CORNERS;
        if (_corners.Length < need) Array.Resize(ref _corners, Math.Max(need, _corners.Length * 2));
        for (int i = 0; i < worlds.Count; i++)
        {
            // Last made first: a heap's top layers, nearest the eye, hide the layers below before they are shaded.
            var m = worlds[worlds.Count - 1 - i] * mirror;
            var corner = new Corner
            {
                Center = new Vector3(m.M41, m.M42, m.M43),
                AxisX = new Vector3(m.M11, m.M12, m.M13),
                AxisY = new Vector3(m.M21, m.M22, m.M23),
                AxisZ = new Vector3(m.M31, m.M32, m.M33),
            };
            var at = (start + i) * CORNERS;
            _corners[at] = corner;
            _corners[at + 1] = corner;
            _corners[at + 2] = corner;
        }
        _count += worlds.Count;
        return start;
    }

    /// <summary>Draws <paramref name="count"/> spheres from <paramref name="start"/> through <paramref name="shader"/>, whose other values are set.</summary>
    public void Draw(LitShader shader, int start, int count)
    {
        if (count <= 0) return;
        if (!_uploaded) Upload();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Program.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(shader.Program.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        shader.ApplyColor();
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_vbo);
        for (int done = 0; done < count;)
        {
            var first = start + done;
            var call = first / PER_CALL;
            var inCall = first - call * PER_CALL;
            var n = Math.Min(count - done, PER_CALL - inCall);
            Point(shader, call * PER_CALL * CORNERS);
            Rlgl.DrawVertexArrayElements(inCall * INDICES, n * INDICES, null);
            done += n;
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private void Upload()
    {
        _uploaded = true;
        var corners = _count * CORNERS;
        if (_bufferCorners < corners)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.EnableVertexArray(_vao);
            _vbo = LoadBuffer(Math.Max(corners, _bufferCorners * 2));
            Rlgl.DisableVertexArray();
        }
        fixed (Corner* p = _corners) Rlgl.UpdateVertexBuffer(_vbo, p, corners * sizeof(Corner), 0);
    }

    private int _bufferCorners;

    private uint LoadBuffer(int corners)
    {
        _bufferCorners = corners;
        return Rlgl.LoadVertexBuffer(null, corners * sizeof(Corner), true);
    }

    /// <summary>Points the program's four attributes at the corners from <paramref name="firstCorner"/> on.</summary>
    private static void Point(LitShader shader, int firstCorner)
    {
        var stride = sizeof(Corner);
        var baseOffset = firstCorner * stride;
        Attribute(shader.SphereCenter, stride, baseOffset);
        Attribute(shader.SphereAxisX, stride, baseOffset + 12);
        Attribute(shader.SphereAxisY, stride, baseOffset + 24);
        Attribute(shader.SphereAxisZ, stride, baseOffset + 36);
    }

    private const int GL_FLOAT = 0x1406;

    private static void Attribute(int location, int stride, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, 3, GL_FLOAT, false, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        Rlgl.UnloadVertexArray(_vao);
    }
}
