using System.Numerics;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;

namespace Blobworks.Desktop.Rendering;

/// <summary>One draw: a mesh, a material, the overrides they share, and the world matrix of each copy.</summary>
internal sealed class DrawBatch
{
    public Mesh Mesh;
    public Material Material;
    public Renderer First;
    public readonly List<Matrix4x4> Matrices = new();
    /// <summary>Each copy's place among the frame's visible renderers (see <see cref="DrawOrder"/>).</summary>
    public readonly List<int> Places = new();
    public bool Transparent;
    /// <summary>Listed under its key in the batcher's index (instanced drawing).</summary>
    internal bool Keyed;
    /// <summary>Where the batch's spheres begin among the frame's traced spheres, or -1 when it draws its mesh.</summary>
    internal int SphereStart = -1;

    public Color Color => First.DrawColor;
    public float Fade => First.fade;
    public MaterialValues Overrides => First.Overrides;
}

/// <summary>
/// Sorts the visible renderers of a frame into draws. Renderers with the same mesh, the same material and
/// equal overrides become one instanced draw, so a scene of thousands of blobs of a few types costs a few
/// draws. With instancing off every renderer is its own draw (the baseline the instanced path is measured
/// against). Renderers outside the camera's view are skipped and marked invisible.
/// </summary>
internal sealed class DrawBatcher
{
    // The batches of each key, this frame's and last frame's. A key drawn again takes last frame's batch of
    // that key, whose list of matrices already has the room it needs; batches and lists that no key takes go
    // back to the free ones (blobs being pulled make new keys every frame). Sorting allocates nothing once
    // the busiest frame has been seen.
    private Dictionary<(int mesh, int material, int overrides), List<DrawBatch>> _index = new(PREPARED);
    private Dictionary<(int mesh, int material, int overrides), List<DrawBatch>> _previous = new(PREPARED);
    private readonly Stack<List<DrawBatch>> _freeLists = new(PREPARED);
    private readonly List<DrawBatch> _batches = new(PREPARED);
    private readonly Stack<DrawBatch> _free = new(PREPARED);

    /// <summary>Batches made ahead: a level's distinct draws, with every blob being pulled drawn on its own.</summary>
    private const int PREPARED = 128;

    public DrawBatcher()
    {
        for (int i = 0; i < PREPARED; i++)
        {
            _free.Push(new DrawBatch());
            _freeLists.Push(new List<DrawBatch>(1));
        }
    }

    private readonly List<(Vector3 center, float radius)> _shadowCasters = new();

    public IReadOnlyList<DrawBatch> Batches => _batches;
    /// <summary>Bounds of the visible renderers that cast a blob shadow.</summary>
    public IReadOnlyList<(Vector3 center, float radius)> ShadowCasters => _shadowCasters;
    public int VisibleRenderers { get; private set; }

    public void Build(IReadOnlyList<Renderer> renderers, Camera camera, bool instanced)
    {
        (_previous, _index) = (_index, _previous);
        foreach (var b in _batches)
        {
            b.Matrices.Clear();
            b.Places.Clear();
            b.First = null;
            if (!b.Keyed) _free.Push(b); // keyed ones wait in last frame's index
        }
        _batches.Clear();
        _shadowCasters.Clear();
        VisibleRenderers = 0;

        DrawBatch last = null;
        var view = camera?.View();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.DrawMesh;
            var material = r.sharedMaterial;
            if (mesh == null || material == null || mesh.triangleCount == 0 || !r.isActiveAndEnabled) { r.SetVisible(false); continue; }
            var (center, radius) = r.WorldBounds;
            var seen = view == null || view.Value.Contains(center, radius);
            r.SetVisible(seen);
            if (!seen) continue;

            var place = VisibleRenderers++;
            if (r.castShadows && Footprint(r) is var shadow && shadow.radius <= MaxShadowRadius) _shadowCasters.Add(shadow);
            // Renderers made together (a heap's blobs) come one after another with the same draw: the last
            // batch is tried before the index, which would hash the overrides of each.
            var batch = instanced && last != null && last.Mesh == mesh && last.Material == material && last.First.fade == r.fade
                        && last.First.Overrides.SameAs(r.Overrides)
                ? last
                : instanced ? Find(mesh, material, r) : null;
            if (batch == null)
            {
                var key = (mesh.Id, material.Id, Key(r));
                batch = (instanced ? Reuse(key) : null) ?? (_free.Count > 0 ? _free.Pop() : new DrawBatch());
                batch.Keyed = instanced;
                batch.Mesh = mesh;
                batch.Material = material;
                batch.First = r;
                batch.Transparent = material.transparent || r.Overrides.TryGet(Platform.Rendering.Shader.PlaneId, out _) || r.DrawColor.a < 0.999f;
                _batches.Add(batch);
                if (instanced)
                {
                    if (!_index.TryGetValue(key, out var list)) _index[key] = list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<DrawBatch>(1);
                    list.Add(batch);
                }
            }
            batch.Matrices.Add(r.transform.localToWorldMatrix);
            batch.Places.Add(place);
            last = batch;
        }

        // What was drawn last frame and not in this one.
        foreach (var list in _previous.Values)
        {
            foreach (var b in list) _free.Push(b);
            list.Clear();
            _freeLists.Push(list);
        }
        _previous.Clear();
    }

    /// <summary>Last frame's batch of <paramref name="key"/>, taken out of last frame's index; null when there is none left.</summary>
    private DrawBatch Reuse((int mesh, int material, int overrides) key)
    {
        if (!_previous.TryGetValue(key, out var list) || list.Count == 0) return null;
        var b = list[^1];
        list.RemoveAt(list.Count - 1);
        return b;
    }

    /// <summary>
    /// Round shadows suit things about the character's size; a building's parts would smudge the ground
    /// around it, so wider shapes cast none.
    /// </summary>
    public const float MaxShadowRadius = 1.6f;

    /// <summary>
    /// The round shadow of a renderer: as wide as its box across the ground (a tall thin shape casts a small
    /// shadow, not one as wide as its height), centred under it, at the height of its bottom.
    /// </summary>
    private static (Vector3 center, float radius) Footprint(Renderer r)
    {
        var (min, max) = r.WorldBox;
        var radius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f;
        return (new Vector3((min.X + max.X) * 0.5f, min.Y + radius, (min.Z + max.Z) * 0.5f), radius);
    }

    private DrawBatch Find(Mesh mesh, Material material, Renderer r)
    {
        if (!_index.TryGetValue((mesh.Id, material.Id, Key(r)), out var list)) return null;
        foreach (var b in list) // a List: its enumerator is a struct
            if (b.First.fade == r.fade && b.First.Overrides.SameAs(r.Overrides)) return b;
        return null;
    }

    /// <summary>Renderers cut away by different amounts draw apart.</summary>
    private static int Key(Renderer r) => r.fade >= 1f ? r.Overrides.ContentHash() : HashCode.Combine(r.Overrides.ContentHash(), r.fade);
}
