using Blobworks.Platform.Scene;

namespace Blobworks.Platform.Runtime;

// The list of live scene objects, in creation order.
public sealed partial class Engine
{
    /// <summary>Every live scene object, in creation order.</summary>
    internal List<SceneObject> Objects
    {
        get
        {
            if (_objectHoles > 0) CompactObjects();
            return _objects;
        }
    }
    public IReadOnlyList<SceneObject> AllObjects => Objects;

    // A destroyed object leaves a hole in its slot, closed the next time the list is read, so that
    // destroying a level of thousands of objects costs a constant per object instead of a search each.
    private readonly List<SceneObject> _objects = new();
    private int _objectHoles;

    internal void AddObject(SceneObject obj)
    {
        obj.ObjectSlot = _objects.Count;
        _objects.Add(obj);
    }

    private void RemoveObject(SceneObject obj)
    {
        var slot = obj.ObjectSlot;
        obj.ObjectSlot = -1;
        if (slot < 0 || slot >= _objects.Count || _objects[slot] != obj) return;
        _objects[slot] = null;
        _objectHoles++;
    }

    private void CompactObjects()
    {
        int w = 0;
        for (int r = 0; r < _objects.Count; r++)
        {
            var o = _objects[r];
            if (o == null) continue;
            o.ObjectSlot = w;
            _objects[w++] = o;
        }
        _objects.RemoveRange(w, _objects.Count - w);
        _objectHoles = 0;
    }
}
