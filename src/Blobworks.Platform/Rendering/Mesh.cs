using System.Numerics;

namespace Blobworks.Platform;

/// <summary>
/// Triangle mesh data in the object's local space: positions, normals and triangle indices. Front faces wind
/// clockwise seen from outside (the left-handed world's convention). <see cref="Version"/> changes whenever
/// the vertex data is replaced, so a renderer knows when to upload it again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private static int _nextId;

    public string name = "Mesh";

    /// <summary>Identity of the mesh's geometry (a copy gets its own), used to group identical draws.</summary>
    public int Id { get; } = System.Threading.Interlocked.Increment(ref _nextId);
    public int Version { get; private set; }

    /// <summary>A copy of the positions; assigning replaces them.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = (Vector3[])value.Clone(); Changed(); }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = (Vector3[])value.Clone(); Changed(); }
    }

    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException($"Mesh {name}: triangle index {i} is outside its {_vertices.Length} vertices.");
            _triangles = (int[])value.Clone();
            Changed();
        }
    }

    public int vertexCount => _vertices.Length;
    public int triangleCount => _triangles.Length / 3;

    /// <summary>Read-only views without copying (for the renderer).</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    public ReadOnlySpan<Vector3> NormalSpan => _normals;
    public ReadOnlySpan<int> TriangleSpan => _triangles;

    /// <summary>Centre and radius of a sphere around every vertex.</summary>
    public (Vector3 center, float radius) BoundingSphere { get; private set; }

    /// <summary>The smallest box along the mesh's axes around every vertex.</summary>
    public (Vector3 min, Vector3 max) Bounds { get; private set; }

    public void SetData(Vector3[] positions, Vector3[] vertexNormals, int[] indices)
    {
        _vertices = positions;
        _normals = vertexNormals;
        triangles = indices;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Clockwise front faces: (b - a) x (c - a) points outward in a left-handed world.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        // A vertex that no triangle uses keeps the normal it had.
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : i < _normals.Length && _normals[i] != Vector3.Zero ? _normals[i] : Vector3.UnitY;
        _normals = n;
        Changed();
    }

    public Mesh Clone() => new()
    {
        name = name,
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _triangles = (int[])_triangles.Clone(),
        BoundingSphere = BoundingSphere,
        Bounds = Bounds,
    };

    private void Changed()
    {
        Version++;
        if (_vertices.Length == 0) { BoundingSphere = (Vector3.Zero, 0); Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = (min, max);
        var center = (min + max) * 0.5f;
        float r = 0;
        foreach (var v in _vertices) r = MathF.Max(r, Vector3.Distance(v, center));
        BoundingSphere = (center, r);
    }
}
