/*
 * Drives an ObjectPooler inside a headless host and checks how it builds, grows, hands out and
 * takes back its objects. A test declares pools with Pool and passes them to StartPooler, which
 * steps the host once because the pools are built on the first frame. It then takes objects with
 * Spawn and counts the queued ones with Waiting. Warnings and errors are gathered from the log, so
 * a test can also check how often a problem is reported. xunit creates a new instance for each
 * test, so the host and both lists start afresh.
 */
using System.Numerics;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;
using Quill;

namespace Blobworks.Framework.Tests.Pooling;

public sealed class ObjectPoolerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _warnings = new();
    private readonly List<string> _errors = new();

    public ObjectPoolerTests()
    {
        // The event is static and outlives the test, so Dispose has to unsubscribe. Otherwise this
        // instance would stay referenced and go on collecting messages logged by later tests.
        Log.Message += Capture;
    }

    public void Dispose()
    {
        Log.Message -= Capture;
        _host.Dispose();
    }

    /// <summary>
    /// Sorts messages by level. Other levels are dropped, so the assertions on counts see only
    /// warnings or only errors.
    /// </summary>
    private void Capture(LogLevel level, string text)
    {
        if (level == LogLevel.Warning) _warnings.Add(text);
        if (level == LogLevel.Error) _errors.Add(text);
    }

    /// <summary>
    /// The factory builds a new two-level hierarchy on each call. Passing false leaves out
    /// PooledObject, for the test where the pooler has to add it to the copies.
    /// </summary>
    private static Template BlobTemplate(bool withPooledObject = true) => new("blob", () =>
    {
        var o = new SceneObject("blob");
        new SceneObject("mesh", o.transform);
        if (withPooledObject) o.AddComponent<PooledObject>();
        return o;
    });

    /// <summary>
    /// With the default threshold and amount of zero the pool stays at its declared size. A null
    /// template is replaced by BlobTemplate, so a pool without a template has to be constructed
    /// directly.
    /// </summary>
    private static ObjectPooler.Pool Pool(string tag, int size, int addThreshold = 0, int addAmount = 0, bool reuse = false,
        Template template = null) =>
        new() { tag = tag, template = template ?? BlobTemplate(), size = size, addThreshold = addThreshold, addAmount = addAmount, reuse = reuse };

    /// <summary>A pooler with the given pools, past its first frame.</summary>
    private ObjectPooler StartPooler(params ObjectPooler.Pool[] pools)
    {
        var obj = new SceneObject("Pooler");
        var pooler = new ObjectPooler();
        // The pools must be in the list before the step below, since the first frame is when they
        // are read.
        pooler.pools.AddRange(pools);
        obj.AddComponent(pooler);
        _host.Step();
        return pooler;
    }

    /// <summary>
    /// Counts the queue behind a tag and throws if the tag is unknown. In a reuse pool the queue
    /// also holds the objects that are out, so there the count does not fall when one is spawned.
    /// </summary>
    private static int Waiting(ObjectPooler pooler, string tag) => pooler.ObjectPoolDictionary[pooler.TagToPoolDictionary[tag]].Count;

    /// <summary>
    /// Gives null when the pooler hands out nothing, so tests can assert on a refused spawn without
    /// a separate path.
    /// </summary>
    private static PooledObject Spawn(ObjectPooler pooler, string tag, Transform parent = null) =>
        pooler.SpawnFromPool(tag, Vector3.Zero, Quaternion.Identity, parent)?.GetComponent<PooledObject>();

    [Fact]
    public void Start_up_makes_inactive_copies_under_the_pooler()
    {
        var pooler = StartPooler(Pool("flyerBlob", 4), Pool("UICoin", 2));

        Assert.Equal(4, Waiting(pooler, "flyerBlob"));
        Assert.Equal(2, Waiting(pooler, "UICoin"));
        foreach (var pooled in pooler.ObjectPoolDictionary.Values.SelectMany(q => q))
        {
            Assert.True(pooled.IsInPool);
            Assert.False(pooled.sceneObject.activeSelf);
            Assert.Same(pooler.transform, pooled.transform.parent);
        }
        // The pool declared last is also the last key, so the pools are registered in the order of
        // the list.
        Assert.Same(pooler.TagToPoolDictionary["UICoin"], pooler.ObjectPoolDictionary.Keys.Last());
    }

    [Theory]
    [InlineData(3, 1, 7)]      // 3 wait, at or below the threshold: 5 are added before the first is taken
    [InlineData(20, 10, 10)]   // spawns 1 to 10 take from the 20 made at start-up
    [InlineData(20, 11, 509)]  // spawn 11 finds 10 waiting and adds the batch first
    public void A_pool_grows_by_its_batch_when_it_runs_low(int size, int spawns, int waitingAfter)
    {
        // The batch belongs to the row: 3 + 5 - 1 = 7 for the small pool, and 10 + 500 - 1 = 509
        // for the eleventh spawn from 20. The ten-spawn row never reaches the threshold before a
        // take, so 20 - 10 = 10 and no batch is added.
        var addAmount = size == 3 ? 5 : 500;
        var pooler = StartPooler(Pool("t", size, addThreshold: 10, addAmount: addAmount));

        for (int i = 0; i < spawns; i++) Assert.NotNull(Spawn(pooler, "t"));

        Assert.Equal(waitingAfter, Waiting(pooler, "t"));
        Assert.Equal(spawns, pooler.ObjectsOutOfPool.Count);
    }

    [Fact]
    public void Spawning_places_the_object_and_returning_puts_it_away_first_in_first_out()
    {
        var pooler = StartPooler(Pool("t", 3));
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var spawned = new List<PooledObject>();
        var a = Spawn(pooler, "t");
        // Subscribed after the first spawn of this object, so only its second spawn is recorded.
        // That is why the final assertion expects it exactly once.
        a.SpawnedFromPool += () => spawned.Add(a);
        var b = Spawn(pooler, "t");
        var target = new Vector3(1, 2, 3);
        var c = pooler.SpawnFromPool("t", target, Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0), parent.transform).GetComponent<PooledObject>();

        Assert.True(c.sceneObject.activeInHierarchy);
        Assert.False(c.IsInPool);
        Assert.Same(parent.transform, c.transform.parent);
        Assert.Equal(target, c.transform.position); // the world pose is kept under the new parent
        // The euler angle is in degrees and the yaw was given in radians, hence the conversion.
        // Three decimals absorb the rounding of the trip through a quaternion.
        Assert.Equal(0.5f, c.transform.eulerAngles.Y * MathF.PI / 180f, 3);
        Assert.Equal(new[] { a, b, c }, pooler.ObjectsOutOfPool);

        // All three objects are out, so the queue is empty. Returning b before a makes it b, a,
        // and the next two spawns must follow that order rather than the order in which they were
        // first spawned.
        b.ReturnToPool();
        a.ReturnToPool();
        Assert.False(b.sceneObject.activeSelf);
        Assert.Same(pooler.transform, b.transform.parent);
        Assert.True(b.IsInPool);
        Assert.Equal(new[] { c }, pooler.ObjectsOutOfPool);

        Assert.Same(b, Spawn(pooler, "t"));
        Assert.Same(a, Spawn(pooler, "t"));
        Assert.True(a.sceneObject.activeSelf);
        Assert.False(a.IsInPool);
        Assert.Equal(new[] { a }, spawned);
    }

    [Theory]
    [InlineData(false, -90f, 10f)] // an ordinary object keeps its world position
    [InlineData(true, 10f, 110f)]  // a UI object keeps its local values (its layout)
    public void Reparenting_keeps_the_world_pose_or_the_UI_layout(bool ui, float localX, float worldX)
    {
        var template = new Template("coin", () =>
        {
            var o = new SceneObject("coin");
            if (ui) o.AddComponent<RectTransform>();
            o.AddComponent<PooledObject>();
            return o;
        });
        var pooler = StartPooler(Pool("coin", 1, template: template));
        var canvas = new SceneObject("canvas");
        canvas.transform.position = new Vector3(100, 0, 0);

        // The canvas stands at x = 100 and the object is asked for at x = 10. Keeping the world
        // position gives a local x of 10 - 100 = -90. Keeping the local value gives a world x of
        // 100 + 10 = 110.
        var coin = pooler.SpawnFromPool("coin", new Vector3(10, 0, 0), Quaternion.Identity, canvas.transform).transform;
        Assert.Equal(localX, coin.localPosition.X, 3);
        Assert.Equal(worldX, coin.position.X, 3);
    }

    [Fact]
    public void A_reuse_pool_hands_out_in_rotation_without_returns()
    {
        var pooler = StartPooler(Pool("t", 2, reuse: true));
        // ToList runs the spawns once. Left lazy, the query would spawn again each time an element
        // was looked up.
        var order = Enumerable.Range(0, 4).Select(_ => Spawn(pooler, "t")).ToList();

        Assert.Same(order[0], order[2]);
        Assert.Same(order[1], order[3]);
        Assert.NotSame(order[0], order[1]);
        // Four spawns of two objects leave two entries: an object handed out again while still out
        // is not listed twice.
        Assert.Equal(new[] { order[0], order[1] }, pooler.ObjectsOutOfPool);

        // Returning one does not queue it a second time.
        order[0].ReturnToPool();
        Assert.Equal(2, Waiting(pooler, "t"));
    }

    [Fact]
    public void A_reuse_pool_drops_an_object_destroyed_with_its_parent()
    {
        var pooler = StartPooler(Pool("t", 2, reuse: true));
        var parent = new SceneObject("parent");
        var lost = Spawn(pooler, "t", parent.transform);
        SceneObject.Destroy(parent);
        _host.Step();

        // The pool holds two objects, so three spawns are enough for the rotation to come round to
        // the destroyed one. It must be passed over, and a living object is still expected each
        // time.
        var next = Enumerable.Range(0, 3).Select(_ => Spawn(pooler, "t")).ToList();

        Assert.All(next, p => Assert.True(p.sceneObject.IsAlive()));
        Assert.DoesNotContain(lost, next);
    }

    [Fact]
    public void An_unknown_tag_spawns_nothing_and_is_reported_once()
    {
        var pooler = StartPooler(Pool("t", 2));

        Assert.Null(pooler.SpawnFromPool("flyerBlobb", Vector3.Zero, Quaternion.Identity, null));
        Assert.Null(pooler.SpawnFromPool("flyerBlobb", Vector3.Zero, Quaternion.Identity, null));

        Assert.Equal(2, Waiting(pooler, "t"));
        Assert.Empty(pooler.ObjectsOutOfPool);
        // Two failed spawns, one warning: the pooler remembers which unknown tag it has already
        // reported.
        Assert.Single(_warnings, w => w.Contains("\"flyerBlobb\""));
        Assert.Throws<KeyNotFoundException>(() => pooler.AddToPoolImmediate("flyerBlobb", 1));
        // Adding over several frames also throws during the call itself, not later when the first
        // copy would be due.
        Assert.Throws<KeyNotFoundException>(() => pooler.AddToPool("flyerBlobb", 1));
    }

    [Fact]
    public void An_empty_pool_that_may_not_grow_spawns_nothing()
    {
        // One object and no batch to add, so the second spawn finds the queue empty and gets null
        // with a warning.
        var pooler = StartPooler(Pool("t", 1));
        Assert.NotNull(Spawn(pooler, "t"));

        Assert.Null(Spawn(pooler, "t"));
        Assert.Single(_warnings, w => w.Contains("\"t\"") && w.Contains("empty"));
    }

    [Fact]
    public void CallbackAllObjects_returns_every_object_that_is_out()
    {
        var pooler = StartPooler(Pool("t", 3));
        var parent = new SceneObject("parent");
        var outs = Enumerable.Range(0, 3).Select(_ => Spawn(pooler, "t", parent.transform)).ToList();
        var returns = new Dictionary<PooledObject, int>();
        // The loop variable is new in each round, so each handler counts for its own object. The
        // count of exactly 1 below catches an object that is returned twice in one sweep.
        foreach (var o in outs) o.ReturnedToPool += () => returns[o] = returns.GetValueOrDefault(o) + 1;

        pooler.CallbackAllObjects();

        Assert.Empty(pooler.ObjectsOutOfPool);
        Assert.All(outs, o =>
        {
            Assert.False(o.sceneObject.activeSelf);
            Assert.Same(pooler.transform, o.transform.parent);
            Assert.Equal(1, returns[o]);
        });
        Assert.Equal(3, Waiting(pooler, "t"));
    }

    [Fact]
    public void CallbackAllObjects_skips_objects_that_no_longer_exist()
    {
        var pooler = StartPooler(Pool("t", 2));
        var parent = new SceneObject("parent");
        var kept = Spawn(pooler, "t");
        // This object is destroyed with its parent while still listed as out. The sweep must clear
        // its entry without failing and still return the one that was kept.
        Spawn(pooler, "t", parent.transform);
        SceneObject.Destroy(parent);
        _host.Step();

        pooler.CallbackAllObjects();

        Assert.Empty(pooler.ObjectsOutOfPool);
        Assert.True(kept.IsInPool);
    }

    [Fact]
    public void AddToPool_adds_one_copy_at_the_end_of_each_frame()
    {
        var pooler = StartPooler(Pool("t", 1));
        var counts = new List<int>();
        var probe = new SceneObject("probe").AddComponent<UpdateProbe>();
        probe.OnUpdate = () => counts.Add(Waiting(pooler, "t"));
        // This step and the Clear discard what the probe saw beforehand, so the list starts with
        // the first frame after AddToPool.
        _host.Step();
        counts.Clear();

        pooler.AddToPool("t", 3);
        // Nothing is added during the call. The three copies arrive one per frame, taking the pool
        // from 1 to 4, and the fifth frame shows that it stops there.
        Assert.Equal(1, Waiting(pooler, "t"));
        for (int i = 0; i < 5; i++) _host.Step();

        // Seen during each frame's frame hooks, before that frame's end-of-frame copy.
        Assert.Equal(new[] { 1, 2, 3, 4, 4 }, counts);
        Assert.Equal(4, Waiting(pooler, "t"));
        Assert.All(pooler.ObjectPoolDictionary[pooler.TagToPoolDictionary["t"]], p => Assert.False(p.sceneObject.activeSelf));
    }

    [Fact]
    public void An_object_that_no_pool_made_is_put_away_but_never_queued()
    {
        var pooler = StartPooler(Pool("t", 1));
        // Instantiated directly from a template, so the object carries PooledObject but belongs to
        // no pool.
        var stray = SceneObject.Instantiate(BlobTemplate()).GetComponent<PooledObject>();
        var raised = false;
        stray.ReturnedToPool += () => raised = true;

        // The exception comes after the object has been deactivated and moved under the pooler, as
        // the next assertions show. It is neither marked as pooled nor queued, and its return
        // event is not raised.
        Assert.Throws<InvalidOperationException>(() => stray.ReturnToPool());

        Assert.False(stray.sceneObject.activeSelf);
        Assert.Same(pooler.transform, stray.transform.parent);
        Assert.False(stray.IsInPool);
        Assert.False(raised);
        Assert.Equal(1, Waiting(pooler, "t"));
        Assert.NotSame(stray, Spawn(pooler, "t"));
    }

    [Fact]
    public void Returning_twice_queues_the_object_once()
    {
        var pooler = StartPooler(Pool("t", 2));
        var a = Spawn(pooler, "t");
        var returns = 0;
        a.ReturnedToPool += () => returns++;

        a.ReturnToPool();
        // The object is already in the pool, so this call must neither raise the event nor add a
        // second queue entry. A duplicate entry would let two callers receive the same object.
        a.ReturnToPool();

        Assert.Equal(1, returns);
        Assert.Equal(2, Waiting(pooler, "t"));
        Assert.NotSame(Spawn(pooler, "t"), Spawn(pooler, "t"));
    }

    [Fact]
    public void A_badly_declared_pool_is_reported_and_the_others_are_still_built()
    {
        var pooler = StartPooler(
            Pool("GoldBlob", 2),
            Pool("GoldBlob", 5),
            new ObjectPooler.Pool { tag = "noTemplate", size = 2 },
            Pool("PaymentCoin", 3, template: BlobTemplate(withPooledObject: false)));

        // The first declaration of a repeated tag wins: 2 objects wait, not the 5 of the second or
        // the 7 of both.
        Assert.Equal(2, Waiting(pooler, "GoldBlob"));
        Assert.False(pooler.TagToPoolDictionary.ContainsKey("noTemplate"));
        // A template without the marker component gets one on each copy.
        Assert.Equal(3, Waiting(pooler, "PaymentCoin"));
        Assert.NotNull(Spawn(pooler, "PaymentCoin"));
        Assert.Contains(_errors, e => e.Contains("\"GoldBlob\"") && e.Contains("twice"));
        Assert.Contains(_errors, e => e.Contains("\"noTemplate\"") && e.Contains("no template"));
    }

    [Fact]
    public void Spawning_before_the_pooler_starts_finds_no_pools()
    {
        var pooler = new SceneObject("Pooler").AddComponent<ObjectPooler>();
        pooler.pools.Add(Pool("t", 1));

        // The pool is declared but no frame has run, so the tag is still unknown and the spawn
        // gives null. The step then builds it, although it was added after the component was
        // attached.
        Assert.Null(Spawn(pooler, "t"));
        _host.Step();
        Assert.NotNull(Spawn(pooler, "t"));
    }

    /// <summary>
    /// Runs a delegate in each Update, which lets a test look at the pool in the middle of a frame.
    /// The delegate may be null, because AddComponent creates the probe before the test can set it.
    /// </summary>
    private sealed class UpdateProbe : Component
    {
        public Action OnUpdate;
        protected override void Update() => OnUpdate?.Invoke();
    }
}
