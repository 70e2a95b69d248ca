using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using BlobScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// Lets a finished level go once it has slid out of sight: a level whose heaps were filled over frames
/// first hands its heaps to the <see cref="BlobRecycler"/>, whole, switching off the blobs still lying there
/// some each frame; then the level is destroyed gradually (<see cref="Engine.DestroyGradually"/>). A level
/// made whole is destroyed gradually at once, as it always was. Once it is gone, a young collection follows.
/// </summary>
public sealed class LevelDisposal : IGradualWork
{
    private readonly SceneObject _level;
    private readonly List<Transform> _sites = new();
    private int _site;
    private int _child;
    private bool _siteBegun;

    private LevelDisposal(SceneObject level, Level component)
    {
        _level = level;
        foreach (var fill in component.heapFills)
        {
            // A heap still filling stops: it is to be kept as it stands.
            fill.Stop();
            _sites.Add(fill.Site);
        }
    }

    public static void LetGo(SceneObject level)
    {
        if (!level.IsAlive()) return;
        var component = level.GetComponent<Level>();
        if (component == null || component.heapFills.Count == 0) DestroyThenCollect(level);
        else level.engine.RunGradually(new LevelDisposal(level, component));
    }

    public bool Continue(ref int allowance)
    {
        if (!_level.IsAlive()) return true;
        var recycler = BlobRecycler.Of(_level.engine);
        while (allowance > 0 && _site < _sites.Count)
        {
            var site = _sites[_site];
            if (!site.sceneObject.IsAlive() || !site.IsChildOf(_level.transform)) { NextSite(); continue; }
            if (!_siteBegun)
            {
                site.sceneObject.GetComponent<HeapMound>()?.ForgetAll();
                _child = site.childCount - 1;
                _siteBegun = true;
            }
            if (_child >= site.childCount) _child = site.childCount - 1;
            if (_child < 0)
            {
                recycler.KeepHeap(site);
                NextSite();
                continue;
            }
            // From the last child down: each blob still lying there is switched off in place; one that cannot
            // be kept (pulled) stays with the level, to go with it.
            var child = site.GetChild(_child--);
            var blob = child.sceneObject.GetComponent<CollectibleBlob>();
            if (blob != null && !BlobRecycler.KeepInPlace(blob)) child.SetParent(_level.transform, true);
            allowance--;
        }
        if (_site < _sites.Count) return false;
        DestroyThenCollect(_level);
        return true;
    }

    // Once the level is gone, at the start of the next frame (nothing of it left on the stack), a young
    // collection: it has the next level's new objects to move and little else, 1-2 ms. Left to come when it
    // will, every twenty changes or so, a collection finds the old objects written to over all those changes
    // and the levels made meanwhile: 3-4 ms with the real content, 5-10 ms at ten thousand blobs.
    private static void DestroyThenCollect(SceneObject level) => level.engine.DestroyGradually(level, CollectNextFrame);

    // Told inside the engine's frame, so the current engine is the level's. Where collections are paced the
    // pacer makes it at the next frame's start (and counts it); else it is posted to the next frame's queue.
    private static readonly Action CollectNextFrame = static () =>
    {
        var engine = Engine.Current;
        if (!engine.CollectionPacer.CollectAtNextFrame()) engine.MainQueue.Post(YoungCollection);
    };
    private static readonly Action YoungCollection = static () => GC.Collect(0, GCCollectionMode.Forced, blocking: true);

    private void NextSite()
    {
        _site++;
        _siteBegun = false;
    }

    public override string ToString() => $"letting go of {_level.name}";
}
