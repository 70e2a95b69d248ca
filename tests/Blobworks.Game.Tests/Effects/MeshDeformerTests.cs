/*
 * Checks how CurveShapeDeformer and SimpleBlendShape write vertices and normals into an object's
 * mesh. A test builds objects with Shape from small factory meshes, sets up the deformer, steps
 * the host, and compares the filter's mesh with values worked out from the source mesh. Settings
 * that a static deformer should use must be in place before the first step, since it computes only
 * then. xUnit creates a new instance for each test case, so _host and its clock are not shared
 * between cases.
 */
using System.Numerics;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;

namespace Blobworks.Game.Tests.Effects;

/// <summary>The curve-shape and blend-shape deformers on small meshes, one physics tick per step.</summary>
public sealed class MeshDeformerTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameLength: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>A box standing on its origin, from height 0 to 2.</summary>
    private static Mesh Column() =>
        MeshFactory.Combine("Column", (MeshFactory.Box(new Vector3(1, 2, 1)), Matrix4x4.CreateTranslation(0, 1, 0)));

    /// <summary>
    /// Gives the object its mesh before a test adds a deformer, which then finds a filter with a
    /// source mesh to work from. Two shapes may be given the same mesh instance.
    /// </summary>
    private static SceneObject Shape(string name, Mesh mesh)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        obj.AddComponent<MeshRenderer>();
        return obj;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_curve_bends_the_own_mesh_copy_by_normalised_height_and_a_static_one_only_on_its_first_frame(bool isStatic)
    {
        var source = Column();
        var obj = Shape("Reed", source);
        var bend = obj.AddComponent<CurveShapeDeformer>();
        bend.DeformAxis = Axis.X;
        bend.Refinecurve = AnimationCurve.Linear(0, 0, 1, 1);
        bend.isStatic = isStatic;
        _host.Step();

        var mesh = obj.GetComponent<MeshFilter>().sharedMesh;
        Assert.NotSame(source, mesh);
        var rest = source.vertices;
        var bent = mesh.vertices;
        // The curve is the identity, so the sideways shift equals height divided by the range of
        // 2: a vertex at height 0 stays, one at height 2 moves by 1 along X.
        for (int i = 0; i < rest.Length; i++)
            Assert.Equal(rest[i] + new Vector3(rest[i].Y / 2f, 0, 0), bent[i]);
        Assert.Equal((0f, 2f), (bend.smallestY, bend.largestY));

        // A later change is deformed from the rest vertices again, so nothing accumulates; a static shape stays.
        bend.Multiplier = 3f;
        _host.Step();
        _host.Step();
        var again = mesh.vertices;
        for (int i = 0; i < rest.Length; i++)
            Assert.Equal(rest[i] + new Vector3(rest[i].Y / 2f * (isStatic ? 1f : 3f), 0, 0), again[i]);
        Assert.Equal(source.vertices, rest);
    }

    [Fact]
    public void Without_curve_keys_the_bend_is_half_the_height_range_at_the_top_and_a_flat_mesh_is_moved_whole_not_broken()
    {
        var obj = Shape("Plant", Column());
        var bend = obj.AddComponent<CurveShapeDeformer>();
        // An empty curve selects the fallback. DeformAxis is left at its default, and the result
        // shows up in Y: the top rises from 2 to 2.5.
        bend.Refinecurve = new AnimationCurve();
        // A plane has no height range, so normalising its heights would divide zero by zero. The
        // expected result uses the curve's value at 0, which is 0.25, as one shift along Z for the
        // whole mesh.
        var flat = Shape("Mat", MeshFactory.Plane(1, 1));
        var flatBend = flat.AddComponent<CurveShapeDeformer>();
        flatBend.DeformAxis = Axis.Z;
        flatBend.Refinecurve = AnimationCurve.Linear(0, 0.25f, 1, 1);
        _host.Step();

        var top = obj.GetComponent<MeshFilter>().sharedMesh.vertices.Max(v => v.Y);
        Assert.Equal(2.5f, top, 5);
        var plane = MeshFactory.Plane(1, 1).vertices;
        Assert.Equal(plane.Select(v => v + new Vector3(0, 0, 0.25f)), flat.GetComponent<MeshFilter>().sharedMesh.vertices);
    }

    /// <summary>
    /// Covers both ends, a point between them, and one weight on either side of the 0 to 1 range,
    /// to show that weights are not clamped.
    /// </summary>
    public static TheoryData<float> Weights => new() { 0f, 1f, 0.25f, -0.5f, 2f };

    [Theory]
    [MemberData(nameof(Weights))]
    public void A_blend_gives_the_rest_mesh_at_0_the_target_at_1_and_extrapolates_outside(float weight)
    {
        var rest = MeshFactory.Sphere(0.5f, 8, 4);
        var target = rest.Clone();
        var v = target.vertices;
        // Squashes, widens and lifts the clone without changing its vertex count or order, so that
        // index i means the same vertex in both meshes.
        for (int i = 0; i < v.Length; i++) v[i] = v[i] * new Vector3(1.5f, 0.4f, 1.5f) + new Vector3(0, 0.2f, 0);
        target.vertices = v;
        target.RecalculateNormals();
        var targetObject = new SceneObject("Open");
        targetObject.AddComponent<MeshFilter>().sharedMesh = target;

        var obj = Shape("Bud", rest);
        var blend = obj.AddComponent<SimpleBlendShape>();
        blend.targetMeshObject = targetObject;
        blend.Weight = weight;
        _host.Step();

        var mesh = obj.GetComponent<MeshFilter>().sharedMesh;
        var (o, m, t, n) = (rest.vertices, rest.normals, target.vertices, target.normals);
        var (bv, bn) = (mesh.vertices, mesh.normals);
        for (int i = 0; i < o.Length; i++)
        {
            // For a rest value of 1 and a target of 3, weight 2 gives 5 and weight -0.5 gives 0.
            // Normals are mixed by the same weight and are not brought back to unit length.
            Assert.Equal(o[i] + (t[i] - o[i]) * weight, bv[i]);
            Assert.Equal(n[i] * weight + m[i] * (1 - weight), bn[i]);
        }
        if (weight == 0f) { Assert.Equal(o, bv); Assert.Equal(m, bn); }
        if (weight == 1f) { Assert.Equal(t, bv); Assert.Equal(n, bn); }
    }

    [Fact]
    public void A_static_blend_is_computed_once_and_a_live_one_follows_its_weight()
    {
        var rest = MeshFactory.Box(Vector3.One);
        var target = MeshFactory.Box(new Vector3(3, 1, 1));
        var targetObject = new SceneObject("Wide");
        targetObject.AddComponent<MeshFilter>().sharedMesh = target;
        var fixedBlend = Shape("Fixed", rest).AddComponent<SimpleBlendShape>();
        var liveBlend = Shape("Live", rest).AddComponent<SimpleBlendShape>();
        foreach (var b in new[] { fixedBlend, liveBlend })
        {
            b.targetMeshObject = targetObject;
            b.Weight = 1f;
        }
        // Must be set before the first step, because that step makes the one computation a static
        // blend keeps.
        fixedBlend.isStatic = true;
        _host.Step();

        // Both blends started from the same rest mesh instance, so the differing results also show
        // that they do not write into a common mesh.
        fixedBlend.Weight = liveBlend.Weight = 0f;
        _host.Step();
        Assert.Equal(target.vertices, fixedBlend.GetComponent<MeshFilter>().sharedMesh.vertices);
        Assert.Equal(rest.vertices, liveBlend.GetComponent<MeshFilter>().sharedMesh.vertices);
    }

    [Fact]
    public void A_blend_target_with_fewer_vertices_leaves_the_shape_as_it_is()
    {
        var targetObject = new SceneObject("Small");
        // The plane has fewer vertices than the sphere, so the sphere's later vertices have no
        // partner to blend towards. Even at full weight the shape must stay at rest, on the second
        // step as well as the first.
        targetObject.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Plane(1, 1);
        var obj = Shape("Bud", MeshFactory.Sphere(0.5f, 8, 4));
        var blend = obj.AddComponent<SimpleBlendShape>();
        blend.targetMeshObject = targetObject;
        blend.Weight = 1f;
        _host.Step();
        _host.Step();

        Assert.Equal(MeshFactory.Sphere(0.5f, 8, 4).vertices, obj.GetComponent<MeshFilter>().sharedMesh.vertices);
    }

    [Fact]
    public void Rewriting_a_deformed_mesh_keeps_its_layout_so_the_renderer_can_update_it_in_place()
    {
        var obj = Shape("Reed", Column());
        var bend = obj.AddComponent<CurveShapeDeformer>();
        _host.Step();
        var mesh = obj.GetComponent<MeshFilter>().sharedMesh;
        // Version counts content changes and LayoutVersion structural ones. Both are read after
        // the first step, once the deformer has installed its own mesh.
        var (version, layout) = (mesh.Version, mesh.LayoutVersion);

        bend.Multiplier = 2f;
        _host.Step();
        Assert.True(mesh.isDynamic);
        Assert.True(mesh.Version > version);
        Assert.Equal(layout, mesh.LayoutVersion);

        // An unchanged shape is not handed to the mesh again.
        version = mesh.Version;
        _host.Step();
        Assert.Equal(version, mesh.Version);
    }
}
