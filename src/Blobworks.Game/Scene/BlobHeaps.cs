using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using BlobScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// Piles up a level's blobs as a mound: <see cref="BlobHeap.Count"/> collectible blobs of the heap's type in
/// layers that nestle on each other and narrow towards the top along a dome, on a footprint no wider than
/// the heap's radius (and narrower for a small heap, so it still stands up). The layout is fixed by the
/// heap's numbers alone, so every copy of a level looks the same.
/// </summary>
public static class BlobHeaps
{
    public const float BLOB_RADIUS = 0.25f;
    /// <summary>Ground area one blob of a layer takes up, a little more than its footprint.</summary>
    private const float AREA_PER_BLOB = 4f * BLOB_RADIUS * BLOB_RADIUS * 1.2f;
    /// <summary>How much higher each layer sits: blobs nestle into the gaps of the layer below.</summary>
    private const float LAYER_RISE = BLOB_RADIUS * 1.45f;
    /// <summary>The dome's height as a share of its footprint radius.</summary>
    private const float STEEPNESS = 0.75f;
    private const float GOLDEN_ANGLE = 2.3999632f;

    /// <summary>The most blobs a level's heaps are filled with in the frame the level is made; a larger level's heaps fill over frames (<see cref="HeapFill"/>).</summary>
    public static int MadeAtOnce = 1000;

    /// <summary>Whether the level's heaps are filled over frames (see <see cref="MadeAtOnce"/>).</summary>
    public static bool FilledOverFrames(LevelContent level) => BlobCount(level) > MadeAtOnce;

    /// <summary>Blobs in all the level's heaps.</summary>
    public static int BlobCount(LevelContent level)
    {
        var count = 0;
        foreach (var heap in level.Heaps) count += Math.Max(0, heap.Count);
        return count;
    }

    public static readonly Mesh BlobMesh = MeshFactory.Sphere(BLOB_RADIUS, 8, 4);

    /// <summary>Adds the heap's blobs as children of <paramref name="site"/>, which sits at the heap's centre; returns the mound's footprint radius.</summary>
    public static float Fill(Transform site, BlobHeap heap)
    {
        var layout = new HeapLayout(heap);
        while (layout.Next(out var at)) Blob(site, heap.Type, at);
        return layout.Footprint;
    }

    /// <summary>Where the heap's blobs lie around its centre, bottom layer first, and the mound's footprint radius.</summary>
    public static Vector3[] Layout(BlobHeap heap, out float footprint)
    {
        var layout = new HeapLayout(heap);
        footprint = layout.Footprint;
        var places = new Vector3[layout.Count];
        for (int i = 0; layout.Next(out var at); i++) places[i] = at;
        return places;
    }

    /// <summary>
    /// Walks a heap's layout (see <see cref="Layout"/>) one place at a time: the same places in the same order,
    /// without an array of them, so a heap of thousands filled over frames lays out only what each frame makes.
    /// </summary>
    public struct HeapLayout
    {
        private readonly float _height;
        private int _layer, _layerSize, _inLayer, _placed;
        private float _y, _layerRadius;

        public HeapLayout(BlobHeap heap)
        {
            Count = Math.Max(0, heap.Count);
            (Footprint, _height) = MoundFor(heap.Count, heap.Radius);
            _layer = -1;
        }

        /// <summary>Blobs the heap holds.</summary>
        public int Count { get; }

        /// <summary>Radius of the mound's footprint.</summary>
        public float Footprint { get; }

        /// <summary>Places laid out so far.</summary>
        public int Placed => _placed;

        /// <summary>The next place, or false when every blob has one.</summary>
        public bool Next(out Vector3 at)
        {
            if (_placed >= Count)
            {
                at = default;
                return false;
            }
            if (_inLayer >= _layerSize)
            {
                _layer++;
                _y = BLOB_RADIUS + _layer * LAYER_RISE;
                _layerRadius = LayerRadius(Footprint, _height, _layer);
                _layerSize = Math.Min(Room(_layerRadius), Count - _placed);
                _inLayer = 0;
            }
            // A sunflower spiral spreads any number of points evenly over a disc; each layer is turned a little.
            var i = _inLayer;
            var r = _layerSize == 1 ? 0 : _layerRadius * MathF.Sqrt((i + 0.5f) / _layerSize);
            var angle = i * GOLDEN_ANGLE + _layer * 0.7f;
            at = new Vector3(r * MathF.Cos(angle), _y, r * MathF.Sin(angle));
            _inLayer++;
            _placed++;
            return true;
        }
    }

    /// <summary>The smallest dome (footprint radius up to <paramref name="maxRadius"/>, then taller) that holds <paramref name="count"/> blobs.</summary>
    public static (float footprint, float height) MoundFor(int count, float maxRadius)
    {
        var cap = MathF.Max(BLOB_RADIUS, maxRadius - BLOB_RADIUS);
        for (var f = BLOB_RADIUS * 2; f < cap; f += 0.05f)
            if (Capacity(f, f * STEEPNESS) >= count) return (f, f * STEEPNESS);
        var h = cap * STEEPNESS;
        while (Capacity(cap, h) < count) h += LAYER_RISE;
        return (cap, h);
    }

    private static int Capacity(float footprint, float height)
    {
        int total = 0;
        for (int layer = 0; layer < 200; layer++)
        {
            var r = LayerRadius(footprint, height, layer);
            if (r < 0) break;
            total += Room(r);
        }
        return total;
    }

    /// <summary>Radius of a layer's disc on a paraboloid dome; negative above the top.</summary>
    private static float LayerRadius(float footprint, float height, int layer)
    {
        var rise = layer * LAYER_RISE;
        if (rise > height) return -1;
        return footprint * MathF.Sqrt(1 - rise / MathF.Max(height, 1e-3f));
    }

    private static int Room(float layerRadius) => Math.Max(1, (int)(MathF.PI * layerRadius * layerRadius / AREA_PER_BLOB));

    /// <summary>One collectible blob: drawn, deformable, and found by the collectors through its trigger volume.</summary>
    public static CollectibleBlob Blob(Transform parent, int type, Vector3 localPosition)
    {
        var obj = new SceneObject("Blob", parent);
        obj.transform.localPosition = localPosition;
        obj.AddComponent<MeshFilter>().sharedMesh = BlobMesh;
        obj.AddComponent<MeshRenderer>().castShadows = false;
        var volume = obj.AddComponent<SphereVolume>();
        volume.isTrigger = true;
        volume.radius = BLOB_RADIUS;
        var deformer = obj.AddComponent<DeformMatController>();
        var blob = (CollectibleBlob)obj.AddComponent(new CollectibleBlob { deformMatController = deformer });
        blob.ApplySetting(type);
        blob.heapDrop = HeapMound.HeapDrop(obj.transform);
        blob.ListenToDeformer();
        return blob;
    }
}
