using Blobworks.Platform.Collections;
using System.Collections;
using System.Numerics;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;

namespace Quill;

/// <summary>
/// The scene-wide pool manager: pools of inactive copies of a template, named by tag, built on the pooler's
/// first frame and grown in batches when they run low. Objects are handed out and taken back first in,
/// first out, and never destroyed, so play creates no scene objects once the pools are built.
/// </summary>
public class ObjectPooler : SingletonBehaviour<ObjectPooler>
{
    /// <summary>One designer-declared pool: which template to copy, how many, and how it grows.</summary>
    [Serializable]
    public class Pool
    {
        public string tag;
        public Template template;
        public int size = 2000;
        /// <summary>Hand objects out in rotation: a spawned object goes straight back to the end of the queue.</summary>
        public bool reuse;
        public int addAmount = 500;
        /// <summary>The pool runs low when no more than this many objects wait in its queue.</summary>
        public int addThreshold = 10;

        public override string ToString() => $"pool \"{tag}\"";
    }

    public List<Pool> pools = new();

    public readonly Dictionary<string, Pool> TagToPoolDictionary = new();
    public readonly Dictionary<Pool, Queue<PooledObject>> ObjectPoolDictionary = new();
    private readonly List<PooledObject> _objectsOutOfPool = new();
    private readonly List<PooledObject> _callbackSnapshot = new();
    private readonly HashSet<string> _reportedTags = new();

    /// <summary>Objects handed out and not yet returned, in spawn order.</summary>
    public IReadOnlyList<PooledObject> ObjectsOutOfPool => _objectsOutOfPool;

    protected override void Start()
    {
        foreach (var pool in pools)
        {
            if (!TryRegister(pool)) continue;
            var queue = new Queue<PooledObject>(Math.Max(0, pool.size));
            ObjectPoolDictionary.Add(pool, queue);
            for (int i = 0; i < pool.size; i++) AddOne(pool, queue);
        }
        // Room for every object out at once, so that handing them out does not grow the list.
        _objectsOutOfPool.EnsureCapacity(pools.Sum(static p => p == null ? 0 : Math.Max(0, p.size)));
    }

    /// <summary>A pool that cannot be built is reported and left out; the others are still built.</summary>
    private bool TryRegister(Pool pool)
    {
        if (pool == null) return false;
        if (string.IsNullOrEmpty(pool.tag))
        {
            Log.Error($"Object pooler \"{sceneObject.name}\": a pool has no tag and is not built.");
            return false;
        }
        if (pool.template == null)
        {
            Log.Error($"Object pooler \"{sceneObject.name}\": {pool} has no template and is not built.");
            return false;
        }
        if (!TagToPoolDictionary.TryAdd(pool.tag, pool))
        {
            Log.Error($"Object pooler \"{sceneObject.name}\": the tag \"{pool.tag}\" is declared twice; only the first such pool is built.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Hands out the object that has waited longest in the pool named <paramref name="tag"/>, placed at the given
    /// world pose under <paramref name="parent"/> (null: no parent). Null when there is no such pool, or when
    /// the pool is empty and may not grow.
    /// </summary>
    public SceneObject SpawnFromPool(string tag, Vector3 position, Quaternion rotation, Transform parent)
    {
        if (tag == null || !TagToPoolDictionary.TryGetValue(tag, out var pool))
        {
            ReportOnce(tag ?? "", $"Object pooler: no pool is tagged \"{tag}\"; nothing was spawned.");
            return null;
        }
        var queue = ObjectPoolDictionary[pool];
        // A reuse pool keeps handed-out objects queued; one destroyed with the parent it was given is dropped.
        while (queue.Count > 0 && !Exists(queue.Peek())) queue.Dequeue();
        if (queue.Count <= pool.addThreshold) AddToPoolImmediate(pool, pool.addAmount);
        if (queue.Count == 0)
        {
            ReportOnce(tag, $"Object pooler: {pool} is empty and may not grow (addAmount {pool.addAmount}); nothing was spawned.");
            return null;
        }

        var pooled = queue.Dequeue();
        var obj = pooled.sceneObject;
        obj.SetActive(true);
        // A reuse pool may hand out an object that is still out; it is listed once.
        if (pooled.IsInPool) _objectsOutOfPool.Add(pooled);
        pooled.IsInPool = false;
        obj.transform.SetPositionAndRotation(position, rotation);
        Reparent(obj, parent);
        if (pool.reuse) queue.Enqueue(pooled);
        pooled.OnSpawnedFromPool();
        return obj;
    }

    /// <summary>
    /// Takes an object back: inactive, under the pooler, at the end of its pool's queue. An object that no pool
    /// made is still put away, then refused with an error, and never handed out.
    /// </summary>
    public void ReturnToPool(PooledObject pooledObject)
    {
        // A second return would queue the object twice and later hand it to two users at once.
        if (pooledObject.IsInPool) return;
        var obj = pooledObject.sceneObject;
        obj.SetActive(false);
        Reparent(obj, transform);

        var pool = pooledObject.PoolType;
        if (pool == null || !ObjectPoolDictionary.TryGetValue(pool, out var queue))
            throw new InvalidOperationException($"{obj.name} was not made by any pool of the object pooler and cannot be returned to one.");

        // A reuse pool keeps its objects queued while they are out.
        if (!pool.reuse) queue.Enqueue(pooledObject);
        pooledObject.IsInPool = true;
        _objectsOutOfPool.RemoveReference(pooledObject);
    }

    public void AddToPoolImmediate(string tag, int size) => AddToPoolImmediate(PoolByTag(tag), size);

    public void AddToPoolImmediate(Pool pool, int size)
    {
        var queue = ObjectPoolDictionary[pool];
        for (int i = 0; i < size; i++) AddOne(pool, queue);
    }

    /// <summary>Adds <paramref name="size"/> copies over the coming frames, one at the end of each frame, starting with this one.</summary>
    public void AddToPool(string tag, int size) => AddToPool(PoolByTag(tag), size);

    public void AddToPool(Pool pool, int size)
    {
        var queue = ObjectPoolDictionary[pool];
        StartRoutine(AddOnePerFrame(pool, queue, size));
    }

    private IEnumerator AddOnePerFrame(Pool pool, Queue<PooledObject> queue, int size)
    {
        for (int i = 0; i < size; i++)
        {
            yield return WaitEndOfFrame.Instance;
            AddOne(pool, queue);
        }
    }

    /// <summary>Returns every object that is out, each through its own <see cref="PooledObject.ReturnToPool"/>; destroyed ones are skipped.</summary>
    public void CallbackAllObjects()
    {
        _callbackSnapshot.Clear();
        _callbackSnapshot.AddRange(_objectsOutOfPool);
        foreach (var pooled in _callbackSnapshot)
            if (Exists(pooled)) pooled.ReturnToPool();
        _callbackSnapshot.Clear();
        // Objects destroyed while out (with a parent they were spawned under) are lost to the pool.
        _objectsOutOfPool.RemoveAll(static p => !Exists(p));
    }

    private static bool Exists(PooledObject pooled) => pooled.IsAlive() && pooled.sceneObject.IsAlive();

    private Pool PoolByTag(string tag)
    {
        if (tag != null && TagToPoolDictionary.TryGetValue(tag, out var pool)) return pool;
        throw new KeyNotFoundException($"Object pooler: no pool is tagged \"{tag}\".");
    }

    private void AddOne(Pool pool, Queue<PooledObject> queue)
    {
        var copy = SceneObject.Instantiate(pool.template, transform);
        copy.SetActive(false);
        var pooled = copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>();
        pooled.PoolType = pool;
        queue.Enqueue(pooled);
        pooled.IsInPool = true;
    }

    /// <summary>An ordinary object keeps its world pose; a UI object keeps its layout (local values) instead.</summary>
    private static void Reparent(SceneObject obj, Transform parent) =>
        obj.transform.SetParent(parent, worldPositionStays: obj.GetComponent<RectTransform>() == null);

    private void ReportOnce(string key, string message)
    {
        if (_reportedTags.Add(key)) Log.Warning(message);
    }
}
