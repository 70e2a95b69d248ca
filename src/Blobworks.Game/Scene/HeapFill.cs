using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform;
using BlobScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// Fills a heap with its blobs over frames, a slice of each (see <see cref="Engine.RunGradually"/>), so a
/// level of thousands of blobs is made while it slides in rather than in the frame it is asked for. The
/// blobs are those <see cref="BlobHeaps.Fill"/> makes, in the same order and places, made in creation
/// batches of a few blobs and handed to the heap's mound. A heap destroyed before it is full stops filling.
/// </summary>
public sealed class HeapFill : IGradualWork
{
    private readonly Transform _site;
    private readonly int _type;
    private readonly Vector3[] _places;
    private readonly List<CollectibleBlob> _made = new();
    private int _next;

    private const int BlobsPerBatch = 8;

    public HeapFill(Transform site, BlobHeap heap, out float footprint)
    {
        _site = site;
        _type = heap.Type;
        _places = BlobHeaps.Layout(heap, out footprint);
    }

    /// <summary>The mound that takes each blob once made.</summary>
    public HeapMound mound;

    /// <summary>All the heap's blobs are made (or the heap is gone).</summary>
    public bool IsDone => _next >= _places.Length || !_site.sceneObject.IsAlive();

    public bool Continue(FrameBudget budget)
    {
        if (IsDone) return true;
        var engine = _site.sceneObject.engine;
        // A few blobs a creation batch, so the time their creation hooks take counts against the slice too.
        do
        {
            _made.Clear();
            engine.BeginCreation();
            try
            {
                for (int n = 0; n < BlobsPerBatch && _next < _places.Length; n++)
                    _made.Add(BlobHeaps.Blob(_site, _type, _places[_next++]));
            }
            finally
            {
                engine.EndCreation();
            }
            if (mound.IsAlive())
                foreach (var blob in _made) mound.Take(blob);
        } while (_next < _places.Length && !budget.Expired);
        _made.Clear();
        return IsDone;
    }

    public override string ToString() => $"filling {_site.sceneObject.name} ({_next}/{_places.Length})";
}
