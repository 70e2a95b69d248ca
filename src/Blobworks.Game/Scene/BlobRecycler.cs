using Blobworks.Platform.Tweening;
using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using BlobScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// Keeps the heaps of a level of thousands of blobs when it is let go, whole and switched off (the heap's
/// object with its mound, ground mark and physics hold, and the blobs still lying on it, each switched off in
/// place), and hands them to the next such level instead of new ones. A kept heap comes back as a heap of the
/// new level (see <see cref="HeapFill"/>) and its blobs as blobs just made would be: in place, of the heap's
/// type, collectable. Blobs a heap has no room for wait here loose for another heap.
/// <para>
/// Why whole heaps: the objects a kept blob refers to (its heap, mound and hold) stay the ones it had, so
/// the collector finds nothing old pointing at new objects and a collection during play stays short. Levels
/// made whole (every level of the real content) are neither kept nor fed from here.
/// </para>
/// </summary>
public sealed class BlobRecycler
{
    // Kept heaps and loose blobs wait switched off below this object (made again after a scene change).
    private SceneObject _store;
    private readonly List<Transform> _heaps = new();
    private bool _stocked;

    public static BlobRecycler Of(Engine engine) => engine.Service(static _ => new BlobRecycler());

    /// <summary>Blobs kept switched off for a heap: loose, or still on a kept heap (counted, for reports and tests).</summary>
    public int Kept
    {
        get
        {
            if (!_store.IsAlive()) return 0;
            var kept = 0;
            var store = _store.transform;
            for (int i = 0; i < store.childCount; i++)
            {
                var child = store.GetChild(i);
                if (child.sceneObject.GetComponent<CollectibleBlob>() != null) kept++;
                else
                    for (int j = 0; j < child.childCount; j++)
                        if (IsKeptOn(child.GetChild(j))) kept++;
            }
            return kept;
        }
    }

    // A blob left switched off on a heap is one kept there.
    private static bool IsKeptOn(Transform child) =>
        !child.sceneObject.activeSelf && child.sceneObject.GetComponent<CollectibleBlob>() != null;

    /// <summary>Heaps kept whole for the next large level.</summary>
    public int KeptHeaps
    {
        get
        {
            if (!_store.IsAlive()) return 0;
            Prune();
            return _heaps.Count;
        }
    }

    /// <summary>
    /// Makes ahead, switched off and never woken, the heaps and blobs that the levels of thousands of blobs among
    /// <paramref name="levels"/> (played in turn, the last followed by the first) use at most at once: one such
    /// level filling while the one before it still lies there. Made with the game scene, they are old by the
    /// time play starts (see <see cref="StartupCollection"/>), so no large level makes objects of its own and
    /// the first collections in play have none of them to move: each blob comes with what it would otherwise
    /// make when first used (its drop, its physics shape, the physics body its level rides on, the heap's lists
    /// sized for the largest heap). Content without such levels makes nothing.
    /// </summary>
    public void Stock(IReadOnlyList<LevelContent> levels, Look look)
    {
        int heaps = 0, blobs = 0, largest = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            if (BlobHeaps.FilledOverFrames(levels[i]))
                foreach (var heap in levels[i].Heaps) largest = Math.Max(largest, heap.Count);
            var (a, b) = (levels[i], levels[(i + 1) % levels.Count]);
            int Blobs(LevelContent l) => BlobHeaps.FilledOverFrames(l) ? BlobHeaps.BlobCount(l) : 0;
            int Heaps(LevelContent l) => BlobHeaps.FilledOverFrames(l) ? l.Heaps.Count : 0;
            blobs = Math.Max(blobs, Blobs(a) + Blobs(b));
            heaps = Math.Max(heaps, Heaps(a) + Heaps(b));
        }
        if (blobs == 0) return;
        var engine = Store.engine;
        _stocked = true;
        // The two sections those levels ride on in the physics scene.
        PhysicsWorld.ReserveSectionBodies(engine, 2);
        var store = Store.transform;
        engine.BeginCreation();
        try
        {
            var blank = new BlobHeap(0, Vector3.Zero, 0, 0);
            for (int i = 0; i < heaps; i++)
            {
                var site = HeapFill.NewSite(store, blank, look, Vector3.One);
                site.SetActive(false);
                // Room for the largest heap, so a heap taken from here grows no lists when it fills.
                HeapFill.MakeRoom(site.transform, largest);
                _heaps.Add(site.transform);
            }
            for (int i = 0; i < blobs; i++)
            {
                var blob = BlobHeaps.Blob(store, 0, Vector3.Zero);
                blob.sceneObject.SetActive(false);
                blob.sceneObject.GetComponent<Volume>().PrepareShape();
            }
        }
        finally
        {
            engine.EndCreation();
        }
    }

    /// <summary>
    /// Takes a blob whose pull has ended back, as one just made would be, switched off and loose, when this game
    /// keeps blobs (its content has levels of thousands, see <see cref="Stock"/>); false otherwise, and the blob
    /// is to be destroyed as ever. Collecting a large level then costs its successors no new blobs.
    /// </summary>
    public bool TakeBack(CollectibleBlob blob)
    {
        if (!_stocked || !_store.IsAlive() || blob.IsDestroyPending) return false;
        blob.transform.DoKill();
        blob.deformMatController?.SetDeformation(0f, true);
        if (blob.Collider != null) blob.Collider.enabled = true;
        blob.sceneObject.SetActive(false);
        Park(blob);
        return true;
    }

    /// <summary>Whether a blob lying on a heap can be kept: not pulled, nor otherwise taken out of play.</summary>
    public static bool CanKeep(CollectibleBlob blob) =>
        blob.IsAlive() && !blob.IsDestroyPending && blob.CanBeCollected && blob.Collider != null && blob.Collider.enabled;

    /// <summary>Switches a lying blob off where it is, to be kept with its heap (one switched off already is kept already); false for one that cannot be kept.</summary>
    public static bool KeepInPlace(CollectibleBlob blob)
    {
        if (!CanKeep(blob)) return false;
        if (!blob.sceneObject.activeSelf) return true;
        blob.transform.DoKill();
        blob.sceneObject.SetActive(false);
        return true;
    }

    /// <summary>Parks a heap whose blobs were switched off by <see cref="KeepInPlace"/> (its mound having forgotten them), switched off.</summary>
    public void KeepHeap(Transform site)
    {
        site.sceneObject.SetActive(false);
        site.SetParent(Store.transform, false);
        _heaps.Add(site);
    }

    /// <summary>Keeps a blob loose (a heap had no room for it): switched off, off any heap.</summary>
    public void Park(CollectibleBlob blob)
    {
        blob.transform.SetParent(Store.transform, false);
    }

    /// <summary>A kept heap, moved below <paramref name="parent"/> and still switched off, or null when none is kept.</summary>
    public Transform TakeHeap(Transform parent)
    {
        if (!_store.IsAlive()) return null;
        Prune();
        if (_heaps.Count == 0) return null;
        var site = _heaps[^1];
        _heaps.RemoveAt(_heaps.Count - 1);
        site.SetParent(parent, false);
        return site;
    }

    /// <summary>A blob that a heap kept here lying switched off (<paramref name="blob"/>, or else a loose one or one from a kept heap) placed on <paramref name="site"/> as a new one would be, or null when none is kept.</summary>
    public CollectibleBlob Reuse(Transform site, int type, Vector3 localPosition, CollectibleBlob blob = null)
    {
        blob ??= TakeLoose();
        if (blob == null) return null;
        var t = blob.transform;
        t.SetParent(site, false);
        t.localPosition = localPosition;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        blob.CanBeCollected = true;
        blob.ApplySetting(type);
        blob.sceneObject.SetActive(true);
        return blob;
    }

    // Loose blobs first (from the end, where leaving a list costs nothing), then those of heaps no level took.
    private CollectibleBlob TakeLoose()
    {
        if (!_store.IsAlive()) return null;
        var store = _store.transform;
        for (int i = store.childCount - 1; i >= 0; i--)
        {
            var blob = store.GetChild(i).sceneObject.GetComponent<CollectibleBlob>();
            if (blob != null) return blob;
        }
        Prune();
        for (int h = _heaps.Count - 1; h >= 0; h--)
        {
            var site = _heaps[h];
            if (site.childCount > 0 && IsKeptOn(site.GetChild(site.childCount - 1)))
                return site.GetChild(site.childCount - 1).sceneObject.GetComponent<CollectibleBlob>();
        }
        return null;
    }

    private SceneObject Store => _store.IsAlive() ? _store : (_store = NewStore());

    private SceneObject NewStore()
    {
        _heaps.Clear();
        _stocked = false;
        return new SceneObject("Kept Blobs");
    }

    private void Prune() => _heaps.RemoveAll(static s => !s.sceneObject.IsAlive());
}
