using System.Numerics;
using Blobworks.Platform;
using BlobScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// Keeps the blobs still lying on the heaps of a level of thousands of blobs when it is let go, switched
/// off, and hands them to the next such level's heaps instead of new ones: changing between such levels
/// then makes next to nothing for the collector to copy. A kept blob is taken off its heap whole (it was
/// never pulled), and comes back as a blob just made would be: in place, of its heap's type, collectable.
/// Levels made whole (every level of the real content) are neither kept nor fed from here.
/// </summary>
public sealed class BlobRecycler
{
    // Kept blobs wait switched off below this object (made again after a scene change).
    private SceneObject _store;

    public static BlobRecycler Of(Engine engine) => engine.Service(static _ => new BlobRecycler());

    /// <summary>Blobs kept for the next heap.</summary>
    public int Kept => _store.IsAlive() ? _store.transform.childCount : 0;

    /// <summary>Takes a lying blob off its heap and keeps it switched off; false for one that cannot be kept (pulled, or not collectable now).</summary>
    public bool Keep(CollectibleBlob blob)
    {
        if (!blob.IsAlive() || blob.IsDestroyPending || !blob.CanBeCollected || blob.Collider == null || !blob.Collider.enabled) return false;
        blob.transform.DoKill();
        blob.sceneObject.SetActive(false);
        if (!_store.IsAlive()) _store = new SceneObject("Kept Blobs");
        blob.transform.SetParent(_store.transform, false);
        return true;
    }

    /// <summary>A kept blob placed on <paramref name="site"/> as a new one would be, or null when none is kept.</summary>
    public CollectibleBlob Take(Transform site, int type, Vector3 localPosition)
    {
        if (!_store.IsAlive() || _store.transform.childCount == 0) return null;
        var t = _store.transform.GetChild(_store.transform.childCount - 1);
        var blob = t.sceneObject.GetComponent<CollectibleBlob>();
        t.SetParent(site, false);
        t.localPosition = localPosition;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        blob.CanBeCollected = true;
        blob.ApplySetting(type);
        blob.sceneObject.SetActive(true);
        return blob;
    }
}
