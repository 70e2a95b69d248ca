namespace Blobworks.Platform.Scene;

/// <summary>
/// An observer told when a watched transform's world pose goes stale (it or an ancestor changed). It hears
/// once per change after each read of the world pose, which is all a pose cache needs: read the pose when
/// handling the notice and the next change notifies again. A notice comes while the transform is being
/// changed: note it and look at the transform later.
/// </summary>
public abstract class TransformWatch
{
    internal TransformWatch NextWatch;

    /// <summary>The transform this watch observes, or null.</summary>
    public Transform Watched { get; internal set; }

    protected internal abstract void OnTransformChanged();
}
