using System.Numerics;

namespace Blobworks.Platform.Rendering;

/// <summary>
/// Triangle mesh data in the object's local space: positions, normals and triangle indices. Front faces wind
/// clockwise seen from outside (the left-handed world's convention). <see cref="Version"/> changes whenever
/// the vertex data is replaced, so a renderer knows when to upload it again; <see cref="LayoutVersion"/> only
/// when the vertex count or the triangles change, so a renderer can rewrite a deformed mesh's buffers in place.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private Vector3[] _normalScratch;
    private static int _nextId;

    public string name = "Mesh";

    /// <summary>Identity of the mesh's geometry (a copy gets its own), used to group identical draws.</summary>
    public int Id { get; } = System.Threading.Interlocked.Increment(ref _nextId);
    public int Version { get; private set; }
    public int LayoutVersion { get; private set; }

    /// <summary>Whether the vertices are rewritten often (a deformer's mesh), so a renderer keeps them in a buffer it updates.</summary>
    public bool isDynamic { get; private set; }

    /// <summary>Marks the mesh as one whose vertices change often.</summary>
    public void MarkDynamic() => isDynamic = true;

    /// <summary>A copy of the positions; assigning replaces them.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { SetVertices(value); }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set { SetNormals(value); }
    }

    /// <summary>Replaces the positions with a copy of <paramref name="positions"/>; of the same count, without allocating.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != _vertices.Length)
        {
            // Fewer vertices than the triangles use would leave indices pointing nowhere.
            foreach (var i in _triangles)
                if (i >= positions.Length)
                    throw new ArgumentException($"Mesh {name}: its triangles use vertex {i}, but only {positions.Length} vertices were given.");
            _vertices = new Vector3[positions.Length];
            LayoutVersion++;
        }
        positions.CopyTo(_vertices);
        Changed();
    }

    /// <summary>Replaces the normals with a copy of <paramref name="vertexNormals"/>; of the same count, without allocating.</summary>
    public void SetNormals(ReadOnlySpan<Vector3> vertexNormals)
    {
        if (vertexNormals.Length != _normals.Length) _normals = new Vector3[vertexNormals.Length];
        vertexNormals.CopyTo(_normals);
        Version++;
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
            LayoutVersion++;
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

    /// <summary>
    /// The radius of the sphere about the origin that this mesh approximates (a <see cref="MeshFactory.Sphere"/>),
    /// or 0 for any other shape: a renderer may draw such a mesh as a true sphere. New vertices or triangles
    /// clear it.
    /// </summary>
    public float SphereRadius { get; internal set; }

    public void SetData(Vector3[] positions, Vector3[] vertexNormals, int[] indices)
    {
        _vertices = positions;
        _normals = vertexNormals;
        triangles = indices;
    }

    /// <summary>Smooth normals from the triangles (area weighted); once the count is settled, without allocating.</summary>
    public void RecalculateNormals()
    {
        if (_normalScratch == null || _normalScratch.Length != _vertices.Length) _normalScratch = new Vector3[_vertices.Length];
        var n = _normalScratch;
        Array.Clear(n);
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
        // The two arrays swap roles, so the next call reuses the old normals as its scratch.
        (_normals, _normalScratch) = (n, _normals);
        Version++;
    }

    public Mesh Clone() => new()
    {
        name = name,
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _triangles = (int[])_triangles.Clone(),
        BoundingSphere = BoundingSphere,
        isDynamic = isDynamic,
        Bounds = Bounds,
        SphereRadius = SphereRadius,
    };

    private void Changed()
    {
        Version++;
        SphereRadius = 0;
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
