using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;

namespace BlobScripts;

/// <summary>A trigger volume of the gun's reach: tells listeners which collectible blobs come into it and leave it.</summary>
public class BlobCollector : Component
{
    public event CollectibleBlob.CollectibleBlobEventHandler BlobEntered;
    public event CollectibleBlob.CollectibleBlobEventHandler BlobExited;

    protected override void OnTriggerEnter(Volume other)
    {
        var blob = other.sceneObject.GetComponent<CollectibleBlob>();
        if (blob != null) BlobEntered?.Invoke(blob);
    }

    protected override void OnTriggerExit(Volume other)
    {
        var blob = other.sceneObject.GetComponent<CollectibleBlob>();
        if (blob != null) BlobExited?.Invoke(blob);
    }
}
