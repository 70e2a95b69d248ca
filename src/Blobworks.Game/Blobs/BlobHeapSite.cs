using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using Managers;

namespace BlobScripts;

/// <summary>
/// Marks a heap of one blob type in a level, so the guide can find the nearest heap that still holds blobs of a
/// type. A heap the gun does not take from now (the statue wants another colour) is set aside: its sign says
/// so and its ground mark fades.
/// </summary>
public class BlobHeapSite : Component
{
    public int type;
    /// <summary>The sign over the heap shown while it is set aside; may be empty.</summary>
    public TextLabel setAsideLabel;

    /// <summary>The gun does not take this heap's blobs now.</summary>
    public bool SetAside { get; private set; }

    protected override void LateUpdate()
    {
        var game = GameManager.Instance;
        var blobs = game.IsAlive() && game.Character.IsAlive() ? game.Character.BlobHandler : null;
        var aside = blobs != null && game.LevelInPlay && blobs.ActiveCollectType != type && Left > 0;
        if (aside == SetAside) return;
        SetAside = aside;
        if (setAsideLabel != null) setAsideLabel.enabled = aside;
        if (Mound.IsAlive()) Mound.SetAside(aside);
    }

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
