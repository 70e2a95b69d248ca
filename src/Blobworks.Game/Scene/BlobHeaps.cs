using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform;
using BlobScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// Piles up a level's blobs: <see cref="BlobHeap.Count"/> collectible blobs of the heap's type over its disc,
/// in layers that shrink towards the top so a large heap becomes a mound. The layout is fixed by the heap's
/// numbers alone, so every copy of a level looks the same.
/// </summary>
public static class BlobHeaps
{
    public const float BLOB_RADIUS = 0.25f;
    /// <summary>Ground area one blob of a layer takes up, a little more than its footprint.</summary>
    private const float AREA_PER_BLOB = 4f * BLOB_RADIUS * BLOB_RADIUS * 1.3f;
    private const float GOLDEN_ANGLE = 2.3999632f;

    public static readonly Mesh BlobMesh = MeshFactory.Sphere(BLOB_RADIUS, 8, 4);

    /// <summary>Adds the heap's blobs as children of <paramref name="site"/>, which sits at the heap's centre.</summary>
    public static void Fill(Transform site, BlobHeap heap)
    {
        int placed = 0, layer = 0;
        var radius = heap.Radius;
        while (placed < heap.Count)
        {
            var layerRadius = Math.Max(BLOB_RADIUS, radius * (1f - 0.22f * layer));
            var room = Math.Max(1, (int)(MathF.PI * layerRadius * layerRadius / AREA_PER_BLOB));
            var inLayer = Math.Min(room, heap.Count - placed);
            var height = BLOB_RADIUS + layer * BLOB_RADIUS * 1.5f;
            for (int i = 0; i < inLayer; i++)
            {
                // A sunflower spiral spreads any number of points evenly over a disc; each layer is turned a little.
                var r = layerRadius * MathF.Sqrt((i + 0.5f) / inLayer);
                var angle = i * GOLDEN_ANGLE + layer * 0.7f;
                var local = new Vector3(r * MathF.Cos(angle), height, r * MathF.Sin(angle));
                Blob(site, heap.Type, local);
            }
            placed += inLayer;
            layer++;
        }
    }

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
        return blob;
    }
}
