using Blobworks.Platform.Collections;
using System.Numerics;

namespace Blobworks.Platform.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world is left-handed with
/// y up and z forward; world values are computed lazily and cached until the transform or a parent moves.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform _parent;
    private readonly List<Transform> _children = new();

    /// <summary>
    /// Outside a running change, a stale transform has only stale descendants, since UpdateWorld
    /// cleans the parent before the child; MarkDirty relies on that to stop early.
    /// </summary>
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    /// <summary>Bumped on every change of this transform or an ancestor; lets observers (physics) skip unchanged ones.</summary>
    public int Version { get; private set; }

    public SceneObject sceneObject { get; }

    internal Transform(SceneObject owner) => sceneObject = owner;

    public Transform parent => _parent;
    public int childCount => _children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so that objects parented here in play (a pool's flights) do not grow the list.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => localRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { UpdateWorld(); return _localToWorld; }
    }

    public Vector3 position
    {
        get { UpdateWorld(); return _localToWorld.Translation; }
        set
        {
            // The parent's inverse undoes its pose: with an unrotated parent at x = 10 and scale
            // 2, world x = 12 is stored as local x = 1.
            if (_parent == null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            if (_parent == null) localRotation = value;
            else localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    /// <summary>World scale, ignoring skew (product of the local scales up the chain).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Turns the transform so that its forward axis points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        // A target within a millionth of a unit gives no usable direction, so the rotation is left
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotations.LookRotation(dir, worldUp);
    }

    /// <summary>
    /// Multiplying on the right applies the new turn first, so it is about the transform's own
    /// axes, not the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * EulerAngles.ToQuaternion(eulerDegrees);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local values.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Checked before anything is changed; a loop in the tree would make the walks up to the
        // root, such as lossyScale, run forever. Passing this transform itself throws as well.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot make {sceneObject.name} a child of its own descendant.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // Read while the old parent is still linked, since these values depend on it.
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        LeaveParent();
        _parent = newParent;
        newParent?._children.Add(this);

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            _localScale = SafeDivide(worldScale, parentScale);
            _localRotation = newParent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            MarkDirty();
            _localPosition = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        // Needed even after the MarkDirty above: a watch may have read the pose at that notice,
        // caching it with the old local position.
        MarkDirty();
        // Comes last because it can switch the object's active state, and by then links and pose
        // are final.
        sceneObject.OnParentChanged();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public Transform Find(string childName)
    {
        foreach (var c in _children)
            if (c.sceneObject.name == childName) return c;
        return null;
    }

    // Looked for from the end: children leave a heap of thousands from the end, or near it.
    private void LeaveParent() => _parent?._children.RemoveLastReference(this);

    /// <summary>
    /// Unlike SetParent, leaves the active state alone and keeps the local values, which now count
    /// as world values.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        LeaveParent();
        _parent = null;
        MarkDirty();
    }

    /// <summary>
    /// A zero parent scale gives 0 instead of infinity or NaN: world 6 under parent 3 gives 2,
    /// under parent 0 gives 0.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    private void MarkDirty()
    {
        Version++;
        // Already stale means that the descendants are stale and any watches have been told, so a
        // repeated change raises only this Version until the pose is read again.
        if (_worldDirty) return;
        _worldDirty = true;
        // The flag is set first so that a watch can read the new pose here; the children are
        // marked only afterwards and may still hold their old poses.
        NotifyWatches();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        if (_worldDirty) return;
        _worldDirty = true;
        NotifyWatches();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    // ---- watches (physics keeps its copy of world poses in step through these, the bot its map of the blobs) ----

    private TransformWatch _watches;

    /// <summary>Has <paramref name="watch"/> told of every later change of this transform's world pose (see <see cref="TransformWatch"/>).</summary>
    public void AddWatch(TransformWatch watch)
    {
        if (watch.Watched != null) throw new InvalidOperationException("The watch already observes a transform.");
        watch.Watched = this;
        watch.NextWatch = _watches;
        _watches = watch;
        UpdateWorld(); // a clean pose guarantees that the next change is reported
    }

    /// <summary>Stops telling <paramref name="watch"/> of changes; one watching another transform is left alone.</summary>
    public void RemoveWatch(TransformWatch watch)
    {
        if (watch.Watched != this) return;
        if (_watches == watch) _watches = watch.NextWatch;
        else
            for (var w = _watches; w != null; w = w.NextWatch)
                if (w.NextWatch == watch) { w.NextWatch = watch.NextWatch; break; }
        watch.NextWatch = null;
        watch.Watched = null;
    }

    private void NotifyWatches()
    {
        // The next link is read after the callback, so a watch that removes itself there ends the
        // walk: RemoveWatch clears its link.
        for (var w = _watches; w != null; w = w.NextWatch) w.OnTransformChanged();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        // With row vectors the leftmost matrix applies first: scale, rotation, translation, and
        // then the parent's matrix below.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            // Built from rotations alone, so scale does not enter it; the parent's rotation stands
            // on the left because the local one applies first.
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
    }
}
