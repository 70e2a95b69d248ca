using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Quill.Events;

namespace Quill.Helpers;

/// <summary>Raises designer-wired lists when its object's renderer becomes visible or invisible, while the game plays and the object is active.</summary>
public class VisibilityEventBroadcaster : Component
{
    public EventList onBecomeVisible = new();
    public EventList onBecomeInvisible = new();

    protected override void OnBecameVisible()
    {
        if (Application.isPlaying && sceneObject.activeInHierarchy) onBecomeVisible.Invoke();
    }

    protected override void OnBecameInvisible()
    {
        if (Application.isPlaying && sceneObject.activeInHierarchy) onBecomeInvisible.Invoke();
    }
}
