using System.Numerics;
using Raylib_cs;
using PMesh = Blobworks.Platform.Rendering.Mesh;

namespace Blobworks.Desktop.Rendering;

/// <summary>
/// GPU copies of the scene's meshes, uploaded on first use. When a mesh's vertices change but its layout (the
/// vertex count and the triangles) stays, as a deformer's mesh does every tick, its position and normal
/// buffers are rewritten in place, without allocating; a new layout is uploaded afresh. Meshes marked dynamic
/// go up in buffers meant for frequent updates. Meshes no longer drawn for a while are released.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public Mesh Gpu;
        public int Version;
        public int LayoutVersion;
        public bool Indexed;
        public bool Faceted;
        public int LastUsedFrame;
    }

    private readonly Dictionary<int, Entry> _entries = new();
    private int _frame;

    public int Count => _entries.Count;

    public Mesh Get(PMesh mesh) => Get(mesh, out _);

    /// <param name="faceted">Whether every triangle of the mesh is flat: its three corners share one normal.</param>
    public Mesh Get(PMesh mesh, out bool faceted)
    {
        if (_entries.TryGetValue(mesh.Id, out var e))
        {
            e.LastUsedFrame = _frame;
            if (e.Version != mesh.Version)
            {
                if (e.LayoutVersion == mesh.LayoutVersion) Rewrite(e, mesh);
                else
                {
                    Raylib.UnloadMesh(e.Gpu);
                    e.Gpu = Upload(mesh);
                    e.LayoutVersion = mesh.LayoutVersion;
                    e.Indexed = IsIndexed(mesh);
                }
                e.Version = mesh.Version;
                e.Faceted = IsFaceted(mesh);
            }
            faceted = e.Faceted;
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(mesh), Version = mesh.Version, LayoutVersion = mesh.LayoutVersion, Indexed = IsIndexed(mesh), Faceted = IsFaceted(mesh), LastUsedFrame = _frame };
        _entries[mesh.Id] = e;
        faceted = e.Faceted;
        return e.Gpu;
    }

    private static bool IsFaceted(PMesh mesh)
    {
        var n = mesh.NormalSpan;
        var t = mesh.TriangleSpan;
        if (t.Length == 0) return false;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = NormalOf(n, t[i]);
            if (Vector3.DistanceSquared(a, NormalOf(n, t[i + 1])) > 1e-8f || Vector3.DistanceSquared(a, NormalOf(n, t[i + 2])) > 1e-8f)
                return false;
        }
        return true;
    }

    private static Vector3 NormalOf(ReadOnlySpan<Vector3> normals, int vertex) => vertex < normals.Length ? normals[vertex] : Vector3.UnitY;

    /// <summary>Meshes counted as rewritten in place since the cache was made (the frame statistics can show it).</summary>
    public long InPlaceUpdates { get; private set; }

    private static bool IsIndexed(PMesh mesh) => mesh.vertexCount <= ushort.MaxValue;

    // Raylib's buffer slots of a mesh: positions first, normals third.
    private const int POSITION_BUFFER = 0;
    private const int NORMAL_BUFFER = 2;

    /// <summary>Writes the mesh's current positions and normals into the buffers it already has on the GPU.</summary>
    private void Rewrite(Entry e, PMesh source)
    {
        var v = source.VertexSpan;
        var n = source.NormalSpan;
        var gpu = e.Gpu;
        var pos = gpu.VerticesAs<System.Numerics.Vector3>();
        var nor = gpu.NormalsAs<System.Numerics.Vector3>();
        if (e.Indexed)
        {
            // Positions and normals go up as authored, vertex for vertex (the CPU copies are kept in step too).
            v.CopyTo(pos);
            for (int i = 0; i < v.Length; i++) nor[i] = i < n.Length ? n[i] : System.Numerics.Vector3.UnitY;
        }
        else
        {
            var t = source.TriangleSpan;
            for (int i = 0; i < t.Length; i++)
            {
                var k = (i % 3) switch { 1 => t[i + 1], 2 => t[i - 1], _ => t[i] };
                pos[i] = v[k];
                nor[i] = k < n.Length ? n[k] : System.Numerics.Vector3.UnitY;
            }
        }
        Raylib.UpdateMeshBuffer(gpu, POSITION_BUFFER, gpu.Vertices, pos.Length * sizeof(System.Numerics.Vector3), 0);
        Raylib.UpdateMeshBuffer(gpu, NORMAL_BUFFER, gpu.Normals, nor.Length * sizeof(System.Numerics.Vector3), 0);
        InPlaceUpdates++;
    }

    /// <summary>Ends a frame; releases meshes unused for ten seconds' worth of frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 600 != 0) return;
        List<int> stale = null;
        foreach (var (id, e) in _entries)
            if (_frame - e.LastUsedFrame > 600) (stale ??= new()).Add(id);
        if (stale == null) return;
        foreach (var id in stale)
        {
            Raylib.UnloadMesh(_entries[id].Gpu);
            _entries.Remove(id);
        }
    }

    /// <summary>
    /// Copies positions and normals as authored (the mirror into the GPU's right-handed space is part of
    /// each draw's model matrix). The mirror keeps the picture, so the meshes' clockwise front faces still
    /// look clockwise; each triangle's order is reversed here to make them the counter-clockwise fronts
    /// the GPU keeps. Meshes past 65,535 vertices, beyond 16-bit indices, go up unindexed.
    /// </summary>
    private static Mesh Upload(PMesh source)
    {
        var v = source.VertexSpan;
        var n = source.NormalSpan;
        var t = source.TriangleSpan;
        bool indexed = v.Length <= ushort.MaxValue;
        int vertexCount = indexed ? v.Length : t.Length;
        var mesh = new Mesh(vertexCount, t.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        var pos = mesh.VerticesAs<System.Numerics.Vector3>();
        var nor = mesh.NormalsAs<System.Numerics.Vector3>();
        if (indexed)
        {
            for (int i = 0; i < v.Length; i++)
            {
                pos[i] = v[i];
                nor[i] = i < n.Length ? n[i] : System.Numerics.Vector3.UnitY;
            }
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                idx[i] = (ushort)t[i];
                idx[i + 1] = (ushort)t[i + 2];
                idx[i + 2] = (ushort)t[i + 1];
            }
        }
        else
        {
            for (int i = 0; i < t.Length; i++)
            {
                var k = (i % 3) switch { 1 => t[i + 1], 2 => t[i - 1], _ => t[i] };
                pos[i] = v[k];
                nor[i] = k < n.Length ? n[k] : System.Numerics.Vector3.UnitY;
            }
        }
        Raylib.UploadMesh(ref mesh, source.isDynamic);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadMesh(e.Gpu);
        _entries.Clear();
    }
}
