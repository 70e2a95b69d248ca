using Blobworks.Platform.Tweening;
using System.Numerics;
using Blobworks.Platform.Scene;
using Quill;

namespace BlobScripts;

/// <summary>A collectible blob of the gold type that comes from its pool and goes back to it instead of being destroyed.</summary>
public class GoldBlob : CollectibleBlob
{
    /// <summary>The pool that holds the gold blob template.</summary>
    public const string POOL_TAG = "GoldBlob";

    public PooledObject pooledObject;

    /// <summary>
    /// Hands out a gold blob from the pool tagged <paramref name="poolTag"/>, at <paramref name="position"/> with
    /// no rotation, under <paramref name="parent"/>; null when there is no pooler or the pool has none to give.
    /// Whoever spawns it decides when it may be collected.
    /// </summary>
    public static GoldBlob Spawn(string poolTag, Vector3 position, Transform parent)
    {
        var pooler = ObjectPooler.Instance;
        if (!pooler.IsAlive()) return null;
        var obj = pooler.SpawnFromPool(poolTag, position, Quaternion.Identity, parent);
        return obj != null ? obj.GetComponent<GoldBlob>() : null;
    }

    private Action _onSpawnedFromPool;

    protected override void Awake()
    {
        base.Awake();
        PrepareGlide(); // the gold maker glides its blobs to their slots
    }

    protected override void Start()
    {
        base.Start();
        ApplySetting(BlobSettingsLibrary.GoldType);
        _onSpawnedFromPool ??= OnSpawnedFromPool;
        if (pooledObject != null) pooledObject.SpawnedFromPool += _onSpawnedFromPool;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (pooledObject != null && _onSpawnedFromPool != null) pooledObject.SpawnedFromPool -= _onSpawnedFromPool;
    }

    /// <summary>Handed out again: undeformed and colliding. Whether it may be collected is up to whoever placed it.</summary>
    public void OnSpawnedFromPool()
    {
        deformMatController.SetDeformation(0f, true);
        if (coll != null) coll.enabled = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        transform.DoKill();
    }

    protected override void OnDeformationCompleted()
    {
        collectedMorph?.Morph();
        pooledObject.ReturnToPool();
    }
}
