/*
 * Checks the geometry that MeshFactory builds and the way renderers share or copy meshes and
 * materials. The mesh tests work on plain arrays of vertices, normals and triangle indices and
 * need no host. The renderer tests create a HeadlessHost first, then attach components to scene
 * objects. Their common rule is that shared assets stay untouched: reading the non-shared property
 * gives the component a private copy, and edits go there.
 */
using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Blobworks.Platform.Tests.Rendering;

public class MeshFactoryTests
{
    public static TheoryData<string> Shapes => new() { "sphere", "box", "cylinder", "capsule", "composite" };

    /// <summary>
    /// The last arm takes "composite" and also any name not listed, so a misspelt shape would be
    /// tested as two boxes. The second box is turned before it is moved, since the left matrix
    /// applies first; in the other order it would swing about the origin and miss the centre
    /// expected at x = 2.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "sphere" => MeshFactory.Sphere(0.5f, 10, 6),
        "box" => MeshFactory.Box(new Vector3(2, 1, 3)),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2, 12),
        "capsule" => MeshFactory.Capsule(0.5f, 2, 10, 3),
        _ => MeshFactory.Combine("two boxes",
            (MeshFactory.Box(Vector3.One), Matrix4x4.CreateTranslation(-2, 0, 0)),
            (MeshFactory.Box(Vector3.One), Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(2, 0, 0))),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_have_unit_outward_normals_and_clockwise_front_faces_seen_from_outside(string shape)
    {
        var mesh = Make(shape);
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 3));

        // Each part of a composite is convex around its own centre: check faces against the nearest centre.
        Vector3[] centres = shape == "composite" ? new[] { new Vector3(-2, 0, 0), new Vector3(2, 0, 0) } : new[] { Vector3.Zero };
        // Sums the signed volumes of the tetrahedra between each face and its centre; faces wound
        // outward add to it, so a closed shape must end above zero.
        double volume = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle without area has no direction, so its winding cannot be tested.
            if (face.LengthSquared() < 1e-12f) continue;
            var mid = (a + b + c) / 3;
            // Measuring from the origin would fail for the composite: the inner side of the box at
            // x = 2 faces the origin, though it points away from its own centre.
            var centre = centres.MinBy(x => Vector3.Distance(x, mid));
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{shape}: triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(n[t[i]], mid - centre) > 0, $"{shape}: normal of vertex {t[i]} points inward");
            volume += Vector3.Dot(a - centre, Vector3.Cross(b - centre, c - centre)) / 6;
        }
        Assert.True(volume > 0);
    }

    [Fact]
    public void A_box_encloses_its_size_and_a_plane_faces_up()
    {
        var box = MeshFactory.Box(new Vector3(2, 1, 3));
        // The component-wise maximum over the vertices is the far corner, which is half the size
        // on each axis: (2, 1, 3) gives (1, 0.5, 1.5).
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), box.vertices.Aggregate(Vector3.Max));
        var plane = MeshFactory.Plane(4, 4);
        Assert.All(plane.normals, x => Assert.Equal(Vector3.UnitY, x));
        var t = plane.triangles;
        var v = plane.vertices;
        Assert.True(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]).Y > 0);
    }

    [Fact]
    public void A_sphere_names_its_radius_to_the_renderer_until_its_vertices_change()
    {
        var sphere = MeshFactory.Sphere(0.25f, 8, 4);
        Assert.Equal(0.25f, sphere.SphereRadius);
        Assert.Equal(0.25f, sphere.Clone().SphereRadius);
        Assert.Equal(0f, MeshFactory.Box(Vector3.One).SphereRadius);
        // Zero means "not a sphere", and a combined mesh gets it even when its parts are spheres.
        Assert.Equal(0f, MeshFactory.Combine("two", (sphere, Matrix4x4.Identity), (sphere, Matrix4x4.CreateTranslation(1, 0, 0))).SphereRadius);

        // A pulled or dented copy is no longer a sphere: it must be drawn as its mesh.
        var dented = sphere.Clone();
        var v = dented.vertices;
        v[0] *= 0.5f;
        // The mesh cannot notice a write into an array, so the edited vertices are assigned back,
        // and from then on it no longer counts as a sphere.
        dented.vertices = v;
        Assert.Equal(0f, dented.SphereRadius);
        sphere.RecalculateNormals();
        Assert.Equal(0.25f, sphere.SphereRadius);
    }

    [Fact]
    public void Recalculated_normals_of_a_sphere_point_outward()
    {
        var sphere = MeshFactory.Sphere(1, 12, 8);
        var before = sphere.normals;
        sphere.RecalculateNormals();
        var v = sphere.vertices;
        var n = sphere.normals;
        var used = sphere.triangles.ToHashSet();
        for (int i = 0; i < v.Length; i++)
        {
            // A dot product above 0.95 allows about 18 degrees of tilt, since normals rebuilt from
            // the flat faces of a coarse sphere only approximate the true ones.
            Assert.True(Vector3.Dot(n[i], Vector3.Normalize(v[i])) > 0.95f, $"vertex {i}");
            // A vertex that no triangle uses has no face to take a normal from, so it must keep
            // the one it had.
            if (!used.Contains(i)) Assert.Equal(before[i], n[i]);
        }
    }

    [Fact]
    public void Triangles_that_name_missing_vertices_are_refused_with_the_mesh_named()
    {
        var mesh = new Mesh { name = "broken" };
        mesh.vertices = new Vector3[3];
        // Three vertices allow the indices 0 to 2, so 3 is the first one out of range. The setter
        // itself throws, which is why the vertices are assigned before the triangles.
        var e = Assert.Throws<ArgumentException>(() => mesh.triangles = new[] { 0, 1, 3 });
        Assert.Contains("broken", e.Message);
    }
}

public class RendererTests
{
    [Fact]
    public void The_mesh_filter_hands_out_its_own_copy_and_leaves_the_shared_source_alone()
    {
        using var host = new HeadlessHost();
        var source = MeshFactory.Box(Vector3.One);
        var a = new SceneObject("a").AddComponent<MeshFilter>();
        var b = new SceneObject("b").AddComponent<MeshFilter>();
        a.sharedMesh = source;
        b.sharedMesh = source;

        // The first read makes the copy and later reads return the same one, so edits gather in
        // one private mesh.
        var own = a.mesh;
        Assert.NotSame(source, own);
        Assert.Same(own, a.mesh);
        var verts = own.vertices;
        verts[0] += Vector3.UnitY;
        own.vertices = verts;

        Assert.Same(source, b.sharedMesh);
        Assert.NotEqual(source.vertices[0], own.vertices[0]);
        Assert.NotEqual(source.Id, own.Id);
    }

    [Fact]
    public void A_property_block_is_copied_in_when_set_and_its_colour_overrides_the_material()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("blob");
        obj.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Sphere();
        var r = obj.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("Blob", new Color(1, 0, 0));
        Assert.Equal(new Color(1, 0, 0), r.DrawColor);

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(0, 1, 0));
        r.SetPropertyBlock(block);
        // Changing the block after it was handed over must not reach the renderer, which still
        // draws green.
        block.SetColor("_Color", new Color(0, 0, 1));
        Assert.Equal(new Color(0, 1, 0), r.DrawColor);

        var back = new MaterialPropertyBlock();
        r.GetPropertyBlock(back);
        Assert.Equal(new Color(0, 1, 0), back.GetColor(Shader.ColorId));
        // Null removes the override, and the material's own colour shows again.
        r.SetPropertyBlock(null);
        Assert.Equal(new Color(1, 0, 0), r.DrawColor);
    }

    [Fact]
    public void A_renderer_own_material_is_a_copy_and_the_shared_one_is_untouched()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Shared", Color.White);
        var r = new SceneObject("x").AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        // Reading material swaps the renderer's shared material for a private copy, so
        // sharedMaterial returns that black copy afterwards.
        r.material.color = Color.Black;
        Assert.Equal(Color.White, shared.color);
        Assert.Equal(Color.Black, r.sharedMaterial.color);
        Assert.NotEqual(shared.Id, r.sharedMaterial.Id);
    }

    [Fact]
    public void Disabled_and_destroyed_renderers_leave_the_draw_list()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        Assert.Equal(2, Renderer.All(host.Engine).Count);
        a.sceneObject.SetActive(false);
        SceneObject.Destroy(b.sceneObject);
        // Deactivating acts at once, but a destroyed object stays until the frame ends, so a step
        // is needed before the list is empty.
        host.Step();
        Assert.Empty(Renderer.All(host.Engine));
    }
}
