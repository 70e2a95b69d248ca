using Blobworks.Platform;

namespace BlobScripts;

/// <summary>Marks a heap of one blob type in a level, so the guide can find the nearest heap that still holds blobs of a type.</summary>
public class BlobHeapSite : Component
{
    public int type;

    private HeapMound _mound;

    /// <summary>The heap's mound, which counts what is left of it.</summary>
    public HeapMound Mound => _mound ??= GetComponent<HeapMound>();

    /// <summary>Blobs still lying on the heap.</summary>
    public int Left => Mound.IsAlive() ? Mound.Left : 0;

    /// <summary>Whether a blob of the heap is still lying there to be taken (not yet pulled).</summary>
    public bool HasBlobs
    {
        get
        {
            var t = transform;
            for (int i = 0; i < t.childCount; i++)
            {
                var blob = t.GetChild(i).sceneObject.GetComponent<CollectibleBlob>();
                if (blob.IsAlive() && blob.sceneObject.activeSelf && blob.CanBeCollected && (blob.Collider == null || blob.Collider.enabled)) return true;
            }
            return false;
        }
    }
}
