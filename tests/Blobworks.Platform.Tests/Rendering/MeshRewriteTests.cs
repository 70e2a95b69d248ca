/*
 * Checks that rewriting a mesh raises its version, refreshes bounds and normals, and touches the
 * layout version only when the vertex count changes.
 */
using Blobworks.Platform.Rendering;
using System.Numerics;

namespace Blobworks.Platform.Tests.Rendering;

/// <summary>Rewriting a mesh's vertices in place, as deformers do every tick.</summary>
public class MeshRewriteTests
{
    [Fact]
    public void New_vertices_of_the_same_count_keep_the_layout_move_the_bounds_and_leave_the_callers_array_its_own()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        var layout = mesh.LayoutVersion;
        var version = mesh.Version;
        var moved = mesh.vertices.Select(v => v + new Vector3(10, 0, 0)).ToArray();

        mesh.SetVertices(moved);
        // Writing to the caller's array after the call shows that the mesh kept its own values.
        moved[0] = Vector3.Zero;

        Assert.Equal(layout, mesh.LayoutVersion);
        Assert.True(mesh.Version > version);
        Assert.Equal(new Vector3(10, 0, 0), mesh.BoundingSphere.center);
        Assert.NotEqual(Vector3.Zero, mesh.vertices[0]);
    }

    [Fact]
    public void Fewer_vertices_than_the_triangles_use_are_refused_and_more_change_the_layout()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        mesh.name = "crate";
        var e = Assert.Throws<ArgumentException>(() => mesh.SetVertices(new Vector3[3]));
        Assert.Contains("crate", e.Message);
        // The refused call must leave the box as it was, with four vertices for each of its six
        // faces.
        Assert.Equal(24, mesh.vertexCount);

        var layout = mesh.LayoutVersion;
        mesh.SetVertices(new Vector3[30]);
        Assert.True(mesh.LayoutVersion > layout);
    }

    [Fact]
    public void Recomputed_normals_follow_a_bent_mesh()
    {
        var mesh = MeshFactory.Plane(2, 2);
        var v = mesh.vertices;
        // Tilt the plane about z: its normal turns with it.
        for (int i = 0; i < v.Length; i++) v[i] = v[i] with { Y = v[i].X };
        mesh.SetVertices(v);
        mesh.RecalculateNormals();
        // The second call must give the same result: normals are computed afresh, not added to the
        // earlier ones.
        mesh.RecalculateNormals();
        // With y = x the surface runs along (1, 1, 0), and the upward direction at right angles to
        // it is (-1, 1, 0).
        var expected = Vector3.Normalize(new Vector3(-1, 1, 0));
        Assert.All(mesh.normals, n => Assert.True(Vector3.Distance(expected, n) < 1e-5f, $"{n}"));
    }
}
