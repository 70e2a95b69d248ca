using Blobworks.Platform;

namespace Blobworks.Game.Scene;

/// <summary>Where a level piles up blobs of one type: <see cref="count"/> of them over a disc of <see cref="radius"/>.</summary>
public sealed class BlobHeapSite : Component
{
    public int type;
    public int count;
    public float radius;
}
