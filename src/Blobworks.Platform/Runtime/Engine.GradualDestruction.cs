using Blobworks.Platform.Scene;

namespace Blobworks.Platform.Runtime;

// Destruction of large trees spread over frames, a fixed count of objects a frame.
public sealed partial class Engine
{
    /// <summary>Objects that <see cref="DestroyGradually"/> lets go of per frame (about 1.5 ms of blobs).</summary>
    public int GraduallyDestroyedPerFrame = 500;

    // Trees waiting to be destroyed gradually, in the order asked, and the walk through the current one:
    // each entry an object and the index of its next child to go down to (children before parents).
    private readonly Queue<(SceneObject root, Action destroyed)> _gradualRoots = new();
    private Action _gradualDestroyed;
    private readonly List<(SceneObject obj, int next)> _gradualWalk = new();

    /// <summary>
    /// Destroys <paramref name="root"/> and everything below it at the end of this frame and the next ones,
    /// <see cref="GraduallyDestroyedPerFrame"/> objects a frame, children before parents, the root last; each
    /// object is switched off and destroyed as <see cref="Destroy"/> does. A tree of thousands of objects (a
    /// level) leaves without one frame paying for all of it, even for finding its objects (the tree is
    /// walked as it goes); a small one leaves at the end of this frame.
    /// Move the tree out of sight first: what is not destroyed yet goes on as it is.
    /// </summary>
    /// <param name="destroyed">called once the root is destroyed, at the end of that frame</param>
    public void DestroyGradually(SceneObject root, Action destroyed = null)
    {
        if (root == null || root.IsDestroyed || root.IsDestroyPending) return;
        root.IsDestroyPending = true;
        _gradualRoots.Enqueue((root, destroyed));
    }

    /// <summary>Trees that <see cref="DestroyGradually"/> has not finished destroying.</summary>
    public int GraduallyDestroyedTrees => _gradualRoots.Count + (_gradualWalk.Count > 0 ? 1 : 0);

    private void DestroyGradualBatch()
    {
        for (int n = 0; n < GraduallyDestroyedPerFrame;)
        {
            if (_gradualWalk.Count == 0)
            {
                if (_gradualRoots.Count == 0) return;
                var (root, destroyed) = _gradualRoots.Dequeue();
                _gradualDestroyed = destroyed;
                if (!root.IsDestroyed) _gradualWalk.Add((root, 0));
                else TellGraduallyDestroyed();
                continue;
            }
            var top = _gradualWalk.Count - 1;
            var (obj, next) = _gradualWalk[top];
            if (obj.IsDestroyed) { _gradualWalk.RemoveAt(top); continue; }
            // Down to the next child still standing; the object goes once all of them have.
            var children = obj.transform.Children;
            while (next < children.Count && children[next].sceneObject.IsDestroyed) next++;
            if (next < children.Count)
            {
                _gradualWalk[top] = (obj, next + 1);
                _gradualWalk.Add((children[next].sceneObject, 0));
                continue;
            }
            _gradualWalk.RemoveAt(top);
            n++;
            if (top == 0)
            {
                DestroyObjectNow(obj); // the root, last, leaves its parent
                TellGraduallyDestroyed();
            }
            else
            {
                // Below the root the tree keeps its shape until the root goes, as a tree destroyed at once does;
                // the walk has been through every child, so the object goes alone (a heap of thousands of
                // destroyed blobs is not looked through again).
                DestroyAlone(obj);
            }
        }
    }

    private void TellGraduallyDestroyed()
    {
        var destroyed = _gradualDestroyed;
        _gradualDestroyed = null;
        if (destroyed == null) return;
        try { destroyed(); }
        catch (Exception e) { Log.Error($"the end of a gradual destruction failed: {e}"); }
    }

    /// <summary>Switches off and destroys an object whose children are destroyed already.</summary>
    private void DestroyAlone(SceneObject obj)
    {
        if (obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = false;
            SwitchOffComponents(obj);
        }
        DestroyComponentsOf(obj);
    }
}
