/*
 * Checks the blob map against plain scans that supply the expected answer. The first test fills a
 * BlobMap by hand through Put and Remove and compares Nearest, OfType and Count with a linear
 * search in tree order. The second leaves the filling to LevelBlobIndex: Look is called with a
 * level, and the index's map must then match a fresh walk through that level. Ties matter in both,
 * so the scans keep the earliest blob in the tree among equally near ones.
 */
using System.Numerics;
using Blobworks.Game.Autoplay;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Scene;
using BlobScripts;

namespace Blobworks.Game.Tests.Autoplay;

public class BlobMapTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_nearest_blob_is_the_one_a_look_at_every_blob_finds_ties_moves_and_skipped_blobs_included(int seed)
    {
        using var host = new HeadlessHost();
        // The seed fixes blob places, queries and moves, so a failing case plays out the same way
        // again.
        var rng = new Random(seed);
        // Three heaps of three types in a level's span, some blobs on exactly the same spot (equally near from
        // anywhere: the first in the level's tree is the answer), some on cell edges and across zero.
        var level = new SceneObject("Level");
        var heaps = Enumerable.Range(0, 3).Select(i => new SceneObject($"Heap {i}", level.transform)).ToArray();
        var blobs = new List<CollectibleBlob>();
        var index = new LevelBlobIndex(host.Engine);
        var mapped = new Dictionary<CollectibleBlob, MappedBlob>();
        var map = new BlobMap();
        // One call in seven copies an existing blob's spot, which needs the count check because
        // the first blob has none to copy. Of the rest, one in eleven lands on exact multiples of
        // CELL from -8 to 7, and the others fall anywhere within 15 of zero in x and 20 in z.
        Vector3 Place() => rng.Next(7) == 3 && blobs.Count > 0 ? blobs[rng.Next(blobs.Count)].transform.position
            : rng.Next(11) == 0 ? new Vector3(BlobMap.CELL * rng.Next(-8, 8), 0.25f, BlobMap.CELL * rng.Next(-8, 8))
            : new Vector3((float)(rng.NextDouble() * 30 - 15), (float)(rng.NextDouble() * 2), (float)(rng.NextDouble() * 40 - 20));
        for (int i = 0; i < 3000; i++)
        {
            // Random heaps make creation order differ from tree order, so a map that broke ties by
            // order of Put would be caught.
            var obj = new SceneObject("Blob", heaps[rng.Next(heaps.Length)].transform);
            obj.transform.position = Place();
            var blob = obj.AddComponent<CollectibleBlob>();
            blob.type = 1 + rng.Next(3);
            blobs.Add(blob);
            mapped[blob] = new MappedBlob(blob, index);
            map.Put(mapped[blob], obj.transform.position, blob.type);
        }
        // The set is built once, so the same quarter or so of the blobs is refused in all rounds.
        var skipped = blobs.Where(_ => rng.Next(4) == 0).ToHashSet();
        Func<CollectibleBlob, bool> takes = b => !skipped.Contains(b);

        for (int round = 0; round < 4; round++)
        {
            // Taken anew each round, because blobs leave and rejoin the map between rounds; its
            // order decides ties in ByEveryBlob.
            var inTreeOrder = level.GetComponentsInChildren<CollectibleBlob>().Where(b => mapped[b].OnMap).ToList();
            for (int q = 0; q < 300; q++)
            {
                // Every fifth query starts on a mapped blob, where blobs sharing the spot tie at
                // distance zero. The others range up to 40 from zero, past the span of the random
                // places.
                var from = q % 5 == 0 ? inTreeOrder[rng.Next(inTreeOrder.Count)].transform.position
                    : new Vector3((float)(rng.NextDouble() * 80 - 40), 0, (float)(rng.NextDouble() * 80 - 40));
                var type = 1 + rng.Next(4); // type 4 has no blobs
                Assert.Same(ByEveryBlob(inTreeOrder, type, from, takes), map.Nearest(type, from, takes)?.Blob);
            }
            Assert.Equal(inTreeOrder.Count(b => b.type == 2), map.OfType(2).Count);
            Assert.Equal(inTreeOrder.Count, map.Count);

            // Some blobs move (some onto others' spots, some into another cell or type), some leave the map, some come back.
            foreach (var blob in blobs)
            {
                var m = mapped[blob];
                switch (rng.Next(10))
                {
                    // Removal may hit a blob that is already off the map. Cases 1 and 2 may Put
                    // one that is still on it, which has to replace its entry, or the next round's
                    // counts would be too high.
                    case 0: map.Remove(m); break;
                    case 1: blob.transform.position = Place(); map.Put(m, blob.transform.position, blob.type); break;
                    case 2: blob.type = 1 + rng.Next(3); map.Put(m, blob.transform.position, blob.type); break;
                    case 3: if (!m.OnMap) map.Put(m, blob.transform.position, blob.type); break;
                }
            }
        }
        map.Clear();
        Assert.Equal(0, map.Count);
        Assert.Null(map.Nearest(1, Vector3.Zero, _ => true));
    }

    [Fact]
    public void The_index_maps_what_a_look_through_the_level_finds_as_levels_change_and_blobs_come_go_and_move()
    {
        using var host = new HeadlessHost();
        SceneObject Level(string name, int blobs, float x)
        {
            var level = new SceneObject(name);
            var heap = new SceneObject("Heap", level.transform);
            for (int i = 0; i < blobs; i++)
            {
                var obj = new SceneObject("Blob", heap.transform);
                obj.transform.position = new Vector3(x + i, 0.25f, 0);
                obj.AddComponent(new CollectibleBlob { type = 1 + i % 2 });
            }
            return level;
        }
        var a = Level("A", 6, 0);
        var index = new LevelBlobIndex(host.Engine);
        var b = Level("B", 4, 50);
        void Check(SceneObject level, string when)
        {
            index.Look(level);
            var found = level?.GetComponentsInChildren<CollectibleBlob>() ?? new List<CollectibleBlob>();
            Assert.True(found.Count == index.Map.Count, $"{when}: {index.Map.Count} mapped, {found.Count} in the level");
            foreach (var type in new[] { 1, 2 })
            {
                Assert.Equal(found.Where(f => f.type == type).OrderBy(f => f.GetHashCode()), index.Map.OfType(type).Select(m => m.Blob).OrderBy(f => f.GetHashCode()));
                // OrderBy is stable, so ties keep tree order. In level B the type 2 blobs start at
                // x 51 and 53, equally far from 52, and the one at 51 is expected.
                var nearest = found.Where(f => f.type == type).OrderBy(f => Vector3.DistanceSquared(f.transform.position, new Vector3(52, 0, 0))).FirstOrDefault();
                Assert.Same(nearest, index.Map.Nearest(type, new Vector3(52, 0, 0), _ => true)?.Blob);
            }
        }

        // Blobs made before the index and after it; a level looked at after one that was (nothing in either moved).
        Check(a, "the first level");
        Check(b, "the next level");
        Check(a, "the first again");
        Check(null, "no level");
        Check(b, "the next again");
        // A blob moved to the other level, one switched off, one destroyed, one made, one moved within it.
        var blobsOfA = a.GetComponentsInChildren<CollectibleBlob>();
        blobsOfA[0].transform.SetParent(b.transform.GetChild(0));
        blobsOfA[1].sceneObject.SetActive(false);
        SceneObject.Destroy(b.GetComponentInChildren<CollectibleBlob>().sceneObject);
        host.Step();
        new SceneObject("Blob", b.transform.GetChild(0)).AddComponent(new CollectibleBlob { type = 2 });
        b.GetComponentsInChildren<CollectibleBlob>()[1].transform.position = new Vector3(52.2f, 0.25f, 0);
        Check(b, "after the changes");
        blobsOfA[1].sceneObject.SetActive(true);
        Check(a, "the first after the changes");
        // Known spans both levels: 6 blobs of A and 4 of B, less one destroyed, plus one made, is
        // 10.
        Assert.Equal(10, index.Known); // the destroyed one is let go
    }

    /// <summary>The nearest accepted blob by a look at every blob in order: the earliest of the equally near.</summary>
    private static CollectibleBlob ByEveryBlob(List<CollectibleBlob> blobs, int type, Vector3 from, Func<CollectibleBlob, bool> takes)
    {
        CollectibleBlob best = null;
        var bestDistance = float.MaxValue;
        foreach (var blob in blobs)
        {
            if (blob.type != type) continue;
            var d = Vector3.DistanceSquared(blob.transform.position, from);
            // The strict comparison keeps the earlier of two equally near blobs, and a refused
            // blob leaves the best distance as it was.
            if (d >= bestDistance || !takes(blob)) continue;
            best = blob;
            bestDistance = d;
        }
        return best;
    }
}
