using Blobworks.Platform.Scene;

namespace Quill;

/// <summary>
/// Marks a scene object as a member of one of the <see cref="ObjectPooler"/>'s pools and tells listeners when
/// the object is handed out and taken back, so it can reset itself instead of being made anew.
/// </summary>
public class PooledObject : Component
{
    /// <summary>True while the object waits, inactive, in its pool's queue.</summary>
    public bool IsInPool { get; set; }

    /// <summary>The pool that made the object; unset for an object that no pool made.</summary>
    public ObjectPooler.Pool PoolType { get; set; }

    /// <summary>Raised when the pooler hands the object out, after it was placed.</summary>
    public event Action SpawnedFromPool;

    /// <summary>Raised after the object was taken back into its pool.</summary>
    public event Action ReturnedToPool;

    /// <summary>Gives the object back to the pooler. An object that already waits in its pool is left alone.</summary>
    public virtual void ReturnToPool()
    {
        if (IsInPool) return;
        var pooler = ObjectPooler.Instance;
        if (!pooler.IsAlive())
            throw new InvalidOperationException($"{sceneObject.name} cannot return to its pool: no object pooler is running.");
        pooler.ReturnToPool(this);
        ReturnedToPool?.Invoke();
    }

    public void OnSpawnedFromPool() => SpawnedFromPool?.Invoke();
}
