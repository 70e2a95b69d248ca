/*
 * Checks how DrawBatcher groups a scene's renderers into batches, how DrawOrder turns opaque
 * batches into an ordered list of draws, and that both stop allocating once warmed up. Each test
 * opens a headless host, fills its scene through the two helpers, hands the engine's renderers and
 * the camera to the batcher, and reads the result. The helpers are given no engine, so the host
 * must exist before they are called. The allocation checks read a counter of the current thread,
 * so the measured work has to run on the test's own thread.
 */
using System.Numerics;
using Blobworks.Desktop.Rendering;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Blobworks.Desktop.Tests;

// What a thread allocates depends on the JIT's background compilation, which tests beside it would hold back.
[Collection(Blobworks.Tests.Shared.ProcessWide.Name)]
public class DrawBatcherTests
{
    /// <summary>
    /// Stands 20 up and 20 back from the origin and looks at it, so the view runs 45 degrees
    /// downwards along (0, -1, 1). The tests place their blobs around the origin to have them in
    /// view.
    /// </summary>
    private static Platform.Cameras.Camera Camera()
    {
        var obj = new SceneObject("Main Camera") { tag = Platform.Cameras.Camera.MainCameraTag };
        obj.transform.position = new Vector3(0, 20, -20);
        obj.transform.LookAt(Vector3.Zero);
        return obj.AddComponent<Platform.Cameras.Camera>();
    }

    /// <summary>
    /// Mesh and material are assigned as shared references, so blobs made with the same pair can
    /// fall into one batch. The order of calls matters too: tests that check a batch's first
    /// renderer or a draw's place count on it.
    /// </summary>
    private static MeshRenderer Blob(Mesh mesh, Material material, Vector3 at)
    {
        var obj = new SceneObject("Blob");
        obj.transform.position = at;
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    [Fact]
    public void Two_thousand_blobs_of_five_types_make_five_instanced_draws_and_one_per_blob_without_instancing()
    {
        using var host = new HeadlessHost();
        var cam = Camera();
        var mesh = MeshFactory.Sphere(0.25f, 8, 4);
        var materials = Enumerable.Range(0, 5).Select(i => new Material($"Blob {i}", new Platform.Effects.Color(i / 5f, 0.5f, 0.5f))).ToArray();
        // Materials take turns by i % 5, which gives each 2000 / 5 = 400 blobs. The grid is 40
        // wide and, by whole-number division, 50 deep: x runs from -6 to 5.7 and z from -6 to 8.7.
        // All of it must stay in view, or the counts below drop.
        for (int i = 0; i < 2000; i++) Blob(mesh, materials[i % 5], new Vector3(i % 40 * 0.3f - 6, 0.2f, i / 40 * 0.3f - 6));

        var batcher = new DrawBatcher();
        batcher.Build(Renderer.All(host.Engine), cam, instanced: true);
        Assert.Equal(5, batcher.Batches.Count);
        Assert.All(batcher.Batches, b => Assert.Equal(400, b.Matrices.Count));
        Assert.Equal(2000, batcher.ShadowCasters.Count);

        // The same batcher is used again, so 2000 rather than 2005 also shows that a build
        // replaces the batches of the one before.
        batcher.Build(Renderer.All(host.Engine), cam, instanced: false);
        Assert.Equal(2000, batcher.Batches.Count);
    }

    /// <summary>
    /// Mesh and material are the same for all four blobs, so only the property blocks can split
    /// them: none, the pulled block on two blobs, and a tint, which makes three batches.
    /// </summary>
    [Fact]
    public void Renderers_with_equal_overrides_share_a_draw_and_a_different_override_gets_its_own()
    {
        using var host = new HeadlessHost();
        var cam = Camera();
        var mesh = MeshFactory.Sphere();
        var material = new Material("Blob", Platform.Effects.Color.White);
        var plain = Blob(mesh, material, Vector3.Zero);
        var pulledA = Blob(mesh, material, new Vector3(1, 0, 0));
        var pulledB = Blob(mesh, material, new Vector3(2, 0, 0));
        var tinted = Blob(mesh, material, new Vector3(3, 0, 0));
        var block = new MaterialPropertyBlock();
        block.SetVector(Platform.Rendering.Shader.TargetId, new Vector4(0, 0, -1, 0));
        block.SetFloat(Platform.Rendering.Shader.DeformationId, 0.5f);
        pulledA.SetPropertyBlock(block);
        pulledB.SetPropertyBlock(block);
        var tint = new MaterialPropertyBlock();
        tint.SetColor(Platform.Rendering.Shader.ColorId, new Platform.Effects.Color(0, 1, 0));
        tinted.SetPropertyBlock(tint);

        var batcher = new DrawBatcher();
        batcher.Build(Renderer.All(host.Engine), cam, instanced: true);
        Assert.Equal(3, batcher.Batches.Count);
        Assert.Contains(batcher.Batches, b => b.First == plain && b.Matrices.Count == 1);
        Assert.Contains(batcher.Batches, b => b.First == pulledA && b.Matrices.Count == 2);
        // The batch's colour is the override's green, not the white of the material.
        Assert.Contains(batcher.Batches, b => b.First == tinted && b.Color == new Platform.Effects.Color(0, 1, 0));
    }

    /// <summary>
    /// The material is plain white, so the plane in the property block is the only thing here that
    /// can turn the draw transparent.
    /// </summary>
    [Fact]
    public void A_fill_plane_makes_a_draw_transparent()
    {
        using var host = new HeadlessHost();
        var cam = Camera();
        var statue = Blob(MeshFactory.Capsule(), new Material("Statue", Platform.Effects.Color.White), Vector3.Zero);
        var block = new MaterialPropertyBlock();
        block.SetVector(Platform.Rendering.Shader.PlaneId, new Vector4(0, 1, 0, -1));
        statue.SetPropertyBlock(block);
        var batcher = new DrawBatcher();
        batcher.Build(Renderer.All(host.Engine), cam, instanced: true);
        Assert.True(Assert.Single(batcher.Batches).Transparent);
    }

    [Fact]
    public void Renderers_out_of_view_are_not_drawn_and_report_themselves_invisible()
    {
        using var host = new HeadlessHost();
        var cam = Camera();
        var mesh = MeshFactory.Sphere();
        var material = new Material("Blob", Platform.Effects.Color.White);
        var seen = Blob(mesh, material, Vector3.Zero);
        // Seen from the camera this lies at (0, 0, -20), against a view direction of (0, -1, 1),
        // so it is behind the camera.
        var behind = Blob(mesh, material, new Vector3(0, 20, -40));
        var changes = new List<bool>();
        behind.VisibilityChanged += (_, v) => changes.Add(v);

        var batcher = new DrawBatcher();
        batcher.Build(Renderer.All(host.Engine), cam, instanced: true);
        Assert.True(seen.isVisible);
        Assert.False(behind.isVisible);
        Assert.Equal(1, batcher.VisibleRenderers);

        behind.transform.position = new Vector3(1, 0, 0);
        batcher.Build(Renderer.All(host.Engine), cam, instanced: true);
        // A single entry means that the first build, which left the blob invisible, raised no
        // event; only coming into view did.
        Assert.Equal(new[] { true }, changes);
    }
    /// <summary>
    /// Places follow the order in which the blobs are made: ground 0, cliff 1, crowd 2 to 11,
    /// second ground 12, second cliff 13. The cliffs share a batch, yet each must be drawn at its
    /// own place, right after its ground.
    /// </summary>
    [Fact]
    public void Opaque_copies_drawn_one_by_one_keep_the_place_of_their_renderer_so_a_cliff_follows_the_ground_that_covers_it()
    {
        using var host = new HeadlessHost();
        var cam = Camera();
        var plane = MeshFactory.Plane(1, 1);
        var box = MeshFactory.Box(Vector3.One);
        var cliff = new Material("Cliff", new Platform.Effects.Color(0.6f, 0.5f, 0.4f));
        var islandGround = Blob(plane, new Material("Grass", Platform.Effects.Color.White), Vector3.Zero);
        var islandCliff = Blob(box, cliff, new Vector3(0, -1.56f, 0));
        var (sphere, blob) = (MeshFactory.Sphere(), new Material("Blob", Platform.Effects.Color.White));
        var crowd = Enumerable.Range(0, 10).Select(i => Blob(sphere, blob, new Vector3(i * 0.2f, 0.5f, 0))).ToArray();
        var sectionGround = Blob(plane, new Material("Sand", Platform.Effects.Color.White), new Vector3(0, 0, 5));
        Blob(box, cliff, new Vector3(0, -1.56f, 5));
        var seeThrough = Blob(box, new Material("Glass", new Platform.Effects.Color(1, 1, 1, 0.5f)), new Vector3(2, 0, 0));

        var batcher = new DrawBatcher();
        var order = new DrawOrder();
        batcher.Build(Renderer.All(host.Engine), cam, instanced: true);
        // Both cliffs are one batch; the crowd is one draw of ten copies; the see-through box is drawn later.
        order.Build(batcher.Batches, SmallBatch);
        // In the renderers' order: the island's ground, its cliff, the crowd at its first blob, the section's ground, its cliff.
        Assert.Equal(new[] { 0, 1, 2, 12, 13 }, order.Draws.Select(d => d.Place));
        var draws = order.Draws;
        Assert.Equal((islandGround, 0), (draws[0].Batch.First, draws[0].Copy));
        Assert.Equal((islandCliff, 0), (draws[1].Batch.First, draws[1].Copy));
        Assert.Equal((crowd[0], OpaqueDraw.AllCopies, 10), (draws[2].Batch.First, draws[2].Copy, draws[2].Batch.Matrices.Count));
        Assert.Equal((sectionGround, 0), (draws[3].Batch.First, draws[3].Copy));
        // Both cliffs come from one batch and differ only in the copy they draw, 0 and then 1.
        Assert.Same(draws[1].Batch, draws[4].Batch);
        Assert.Equal(1, draws[4].Copy);
        Assert.DoesNotContain(draws, d => d.Batch.First == seeThrough);

        long allocated = 0;
        for (int frame = 0; frame < 20; frame++)
        {
            batcher.Build(Renderer.All(host.Engine), cam, instanced: true);
            // Read after the batcher's build, so that only the ordering is measured.
            var before = GC.GetAllocatedBytesForCurrentThread();
            order.Build(batcher.Batches, SmallBatch);
            // Frames 0 and 1 are left out, as the first builds may still grow their buffers.
            if (frame > 1) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Picks the batches to be drawn copy by copy: the two cliffs are below 8, while the crowd of
    /// ten stays one draw. Kept in a field so that passing it in the measured loop makes no new
    /// delegate.
    /// </summary>
    private static readonly Func<DrawBatch, bool> SmallBatch = b => b.Matrices.Count < 8;

    [Fact]
    public void Sorting_a_frame_allocates_nothing_once_its_draws_have_been_seen_even_as_pulled_blobs_change_their_keys()
    {
        using var host = new HeadlessHost();
        var cam = Camera();
        var mesh = MeshFactory.Sphere(0.25f, 8, 4);
        var materials = Enumerable.Range(0, 3).Select(i => new Material($"Blob {i}", new Platform.Effects.Color(i / 3f, 0.5f, 0.5f))).ToArray();
        var blobs = Enumerable.Range(0, 600).Select(i => Blob(mesh, materials[i % 3], new Vector3(i % 30 * 0.3f - 4, 0.2f, i / 30 * 0.3f - 4))).ToArray();
        // Ten blobs being pulled: each has its own deformation, new every frame, so each is a draw of its own.
        var pulled = blobs.Take(10).Select(_ => new MaterialPropertyBlock()).ToArray();
        // Must run before each build and outside the measured span, since setting the blocks is
        // not what is being tested.
        void Pull(int frame)
        {
            for (int i = 0; i < pulled.Length; i++)
            {
                // No value comes twice, because i stays below 10: frame 3 gives 0.030 to 0.039,
                // frame 4 starts at 0.040. Batches therefore cannot be matched by last frame's
                // deformation.
                pulled[i].SetFloat(Platform.Rendering.Shader.DeformationId, (frame * 10 + i) / 1000f);
                blobs[i].SetPropertyBlock(pulled[i]);
            }
        }

        var batcher = new DrawBatcher();
        // Three frames of warm-up with the same batcher; a new one for each frame would have to
        // allocate again.
        for (int frame = 0; frame < 3; frame++)
        {
            Pull(frame);
            batcher.Build(Renderer.All(host.Engine), cam, instanced: true);
        }
        long allocated = 0;
        for (int frame = 3; frame < 60; frame++)
        {
            Pull(frame);
            var before = GC.GetAllocatedBytesForCurrentThread();
            batcher.Build(Renderer.All(host.Engine), cam, instanced: true);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The other 590 blobs still share three batches, so the pulled ones really were split
        // while nothing was allocated.
        Assert.Equal(13, batcher.Batches.Count); // three types, and the ten pulled on their own
        Assert.Equal(0, allocated);
    }
}
