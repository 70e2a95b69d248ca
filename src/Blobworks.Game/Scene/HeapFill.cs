using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform;
using BlobScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// Fills a heap with its blobs over frames, some each frame (see <see cref="Engine.RunGradually"/>), so a
/// level of thousands of blobs is made while it slides in rather than in the frame it is asked for. The
/// blobs are those <see cref="BlobHeaps.Fill"/> makes, in the same order and places (blobs kept from an
/// earlier such level where there are, see <see cref="BlobRecycler"/>), each frame's as one creation batch,
/// and handed to the heap's mound. A heap destroyed before it is full stops filling.
/// </summary>
public sealed class HeapFill : IGradualWork
{
    private readonly Transform _site;
    private readonly int _type;
    private readonly Vector3[] _places;
    private readonly List<CollectibleBlob> _made = new();
    private int _next;

    public HeapFill(Transform site, BlobHeap heap, out float footprint)
    {
        _site = site;
        _type = heap.Type;
        _places = BlobHeaps.Layout(heap, out footprint);
    }

    /// <summary>The heap's object, where the blobs go.</summary>
    public Transform Site => _site;

    /// <summary>The mound that takes each blob once made.</summary>
    public HeapMound mound;

    /// <summary>All the heap's blobs are made (or the heap is gone).</summary>
    public bool IsDone => _next >= _places.Length || !_site.sceneObject.IsAlive();

    public bool Continue(ref int allowance)
    {
        if (IsDone) return true;
        var engine = _site.sceneObject.engine;
        _made.Clear();
        engine.BeginCreation();
        try
        {
            var recycler = BlobRecycler.Of(engine);
            for (; allowance > 0 && _next < _places.Length; allowance--)
            {
                var at = _places[_next++];
                _made.Add(recycler.Take(_site, _type, at) ?? BlobHeaps.Blob(_site, _type, at));
            }
        }
        finally
        {
            engine.EndCreation();
        }
        if (mound.IsAlive())
            foreach (var blob in _made) mound.Take(blob);
        _made.Clear();
        return IsDone;
    }

    public override string ToString() => $"filling {_site.sceneObject.name} ({_next}/{_places.Length})";
}
