using Blobworks.Platform.Runtime;

namespace BlobScripts;

/// <summary>
/// Tells whoever listens when a collectible blob of an engine may have come into play or left it (switched
/// on or off, destroyed) or shown another type, so that a map of a level's blobs can be kept up to date by
/// what changed rather than by looking through every blob. Where a blob lies is told by its transform (see
/// <see cref="Blobworks.Platform.Scene.TransformWatch"/>).
/// </summary>
public sealed class BlobChanges
{
    public static BlobChanges Of(Engine engine) => engine.Service(static _ => new BlobChanges());

    /// <summary>A blob was switched on or off, is being destroyed, or changed its type.</summary>
    public event Action<CollectibleBlob> Changed;

    internal void Tell(CollectibleBlob blob) => Changed?.Invoke(blob);
}
