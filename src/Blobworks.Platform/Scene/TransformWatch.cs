namespace Blobworks.Platform.Scene;

/// <summary>
/// An observer told when a watched transform's world pose goes stale (it or an ancestor changed). It hears
/// once per change after each read of the world pose, which is all a pose cache needs: read the pose when
/// handling the notice and the next change notifies again.
/// </summary>
internal abstract class TransformWatch
{
    internal TransformWatch NextWatch;
    internal Transform Watched;

    protected internal abstract void OnTransformChanged();
}
