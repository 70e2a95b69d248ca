using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using BlobScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// Fills a heap with its blobs over frames, some each frame (see <see cref="Engine.RunGradually"/>), so a
/// level of thousands of blobs is made while it slides in rather than in the frame it is asked for. The
/// blobs are those <see cref="BlobHeaps.Fill"/> makes, in the same order and places, each frame's as one
/// creation batch, and handed to the heap's mound. A heap destroyed before it is full stops filling.
/// <para>
/// The heap is one an earlier such level left (see <see cref="BlobRecycler"/>) where one is kept: switched
/// on when filling starts, its own blobs laid out again first, then blobs kept loose, then new ones; the
/// blobs it has no room for are kept loose, some each frame, before it counts as full.
/// </para>
/// </summary>
public sealed class HeapFill : IGradualWork
{
    private readonly Transform _site;
    private readonly int _type;
    private BlobHeaps.HeapLayout _layout;
    private readonly List<CollectibleBlob> _made = new();
    // A kept heap's own blobs, switched off there, are its children from _ownChild on while _own holds.
    private bool _own;
    private int _ownChild;

    private HeapFill(Transform site, BlobHeap heap, BlobHeaps.HeapLayout layout, HeapMound mound, bool kept)
    {
        _site = site;
        _type = heap.Type;
        _layout = layout;
        this.mound = mound;
        _own = kept;
        // A kept heap's children are its ground mark, its sign and the blobs it kept.
        Shrinks = kept && site.childCount - LevelTemplates.HEAP_MARKS > layout.Count;
    }

    /// <summary>A kept heap with more blobs of its own than this one needs: filled first, so that what it has no room for is there for the heaps that need more.</summary>
    public bool Shrinks { get; }

    /// <summary>
    /// The heap's object below <paramref name="heaps"/>, filled over frames once the level is switched on: a kept
    /// heap laid out for <paramref name="heap"/> where there is one, or a new one, each with a physics hold of
    /// its own (so its blobs' volumes refer to the heap's own objects, whichever level it lies on).
    /// </summary>
    public static HeapFill Make(Transform heaps, BlobHeap heap, Look look)
    {
        var layout = new BlobHeaps.HeapLayout(heap);
        var bedScale = LevelTemplates.BedScale(layout.Footprint);
        var site = BlobRecycler.Of(heaps.sceneObject.engine).TakeHeap(heaps);
        var kept = site != null;
        if (kept)
        {
            site.sceneObject.name = LevelTemplates.HeapName(heap);
            site.localPosition = heap.Position;
            site.localRotation = Quaternion.Identity;
            var heapSite = site.sceneObject.GetComponent<BlobHeapSite>();
            heapSite.type = heap.Type;
            if (heapSite.setAsideLabel != null) heapSite.setAsideLabel.transform.localPosition = LevelTemplates.SignPosition(heap);
            site.sceneObject.GetComponent<HeapMound>().Renew(bedScale);
        }
        else site = NewSite(heaps, heap, look, bedScale).transform;
        MakeRoom(site, heap.Count);
        return new HeapFill(site, heap, layout, site.sceneObject.GetComponent<HeapMound>(), kept);
    }

    /// <summary>A heap's object as such a heap has it: its site, ground mark and mound, and a physics hold of its own; no blobs yet.</summary>
    public static SceneObject NewSite(Transform parent, BlobHeap heap, Look look, Vector3 bedScale)
    {
        var (site, bed) = LevelTemplates.NewHeapSite(parent, heap, look, bedScale);
        LevelTemplates.AddMound(site, bed);
        site.AddComponent(new PhysicsHold { holding = false });
        return site;
    }

    /// <summary>Readies a heap's object for <paramref name="count"/> blobs, so filling it grows no lists: its mound's, and its children (the blobs, the ground mark and the sign).</summary>
    public static void MakeRoom(Transform site, int count)
    {
        site.sceneObject.GetComponent<HeapMound>().Expect(count);
        site.ReserveChildren(Math.Max(site.childCount, count + LevelTemplates.HEAP_MARKS));
    }

    /// <summary>The heap's object, where the blobs go.</summary>
    public Transform Site => _site;

    /// <summary>The mound that takes each blob once made.</summary>
    public readonly HeapMound mound;

    /// <summary>All the heap's blobs are made and the ones it had no room for kept loose (or the heap is gone).</summary>
    public bool IsDone => (_layout.Placed >= _layout.Count && !HasSurplus) || _stopped || !_site.sceneObject.IsAlive();

    private bool _stopped;

    /// <summary>Stops filling (the level is let go with the heap as it stands).</summary>
    public void Stop() => _stopped = true;

    private bool HasSurplus => _own && _ownChild < _site.childCount;

    public bool Continue(ref int allowance)
    {
        if (IsDone) return true;
        var engine = _site.sceneObject.engine;
        var recycler = BlobRecycler.Of(engine);
        // A kept heap waits switched off until its level is.
        if (!_site.sceneObject.activeSelf) _site.sceneObject.SetActive(true);
        _made.Clear();
        engine.BeginCreation();
        try
        {
            for (; allowance > 0 && _layout.Next(out var at); allowance--)
                _made.Add(recycler.Reuse(_site, _type, at, NextOwn()) ?? BlobHeaps.Blob(_site, _type, at));
        }
        finally
        {
            engine.EndCreation();
        }
        if (mound.IsAlive())
            foreach (var blob in _made) mound.Take(blob);
        _made.Clear();
        // What the heap kept beyond its new count leaves it from the end, where leaving costs nothing.
        for (; allowance > 0 && _layout.Placed >= _layout.Count && HasSurplus; allowance--)
        {
            var last = _site.GetChild(_site.childCount - 1).sceneObject;
            var blob = last.activeSelf ? null : last.GetComponent<CollectibleBlob>();
            if (blob == null) _own = false;
            else recycler.Park(blob);
        }
        return IsDone;
    }

    // The kept heap's next blob of its own still switched off there, or null once there are none.
    private CollectibleBlob NextOwn()
    {
        if (!_own) return null;
        for (; _ownChild < _site.childCount; _ownChild++)
        {
            var child = _site.GetChild(_ownChild).sceneObject;
            if (child.activeSelf) continue;
            var blob = child.GetComponent<CollectibleBlob>();
            if (blob == null) continue;
            _ownChild++;
            return blob;
        }
        _own = false;
        return null;
    }

    public override string ToString() => $"filling {_site.sceneObject.name} ({_layout.Placed}/{_layout.Count})";
}
