using System.Numerics;
using Blobworks.Game.Autoplay;
using BlobScripts;

namespace Blobworks.Game.Tests.Autoplay;

public class BlobMapTests
{
    /// <summary>The nearest accepted blob by a look at every blob in order: the earliest of the equally near.</summary>
    private static int ByEveryBlob(IReadOnlyList<CollectibleBlob> blobs, IReadOnlyList<Vector3> places, int type, Vector3 from, Func<CollectibleBlob, bool> takes)
    {
        int best = -1;
        var bestDistance = float.MaxValue;
        for (int i = 0; i < blobs.Count; i++)
        {
            if (blobs[i].type != type) continue;
            var d = Vector3.DistanceSquared(places[i], from);
            if (d >= bestDistance || !takes(blobs[i])) continue;
            best = i;
            bestDistance = d;
        }
        return best;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_nearest_blob_is_the_one_a_look_at_every_blob_finds_ties_and_skipped_blobs_included(int seed)
    {
        var rng = new Random(seed);
        var blobs = new List<CollectibleBlob>();
        var places = new List<Vector3>();
        // Heaps of three types in a level's span, some blobs on exactly the same spot (equally near from anywhere),
        // some on cell edges and across zero.
        for (int i = 0; i < 3000; i++)
        {
            blobs.Add(new CollectibleBlob { type = 1 + rng.Next(3) });
            var p = i % 7 == 3 && i > 0 ? places[i - 1]
                : i % 11 == 0 ? new Vector3(BlobMap.CELL * rng.Next(-8, 8), 0.25f, BlobMap.CELL * rng.Next(-8, 8))
                : new Vector3((float)(rng.NextDouble() * 30 - 15), (float)(rng.NextDouble() * 2), (float)(rng.NextDouble() * 40 - 20));
            places.Add(p);
        }
        var skipped = blobs.Where(_ => rng.Next(4) == 0).ToHashSet();
        Func<CollectibleBlob, bool> takes = b => !skipped.Contains(b);
        var map = new BlobMap();
        map.Build(blobs, places);
        for (int q = 0; q < 400; q++)
        {
            var from = q % 5 == 0 ? places[rng.Next(places.Count)] : new Vector3((float)(rng.NextDouble() * 80 - 40), 0, (float)(rng.NextDouble() * 80 - 40));
            var type = 1 + rng.Next(4); // type 4 has no blobs
            Assert.Equal(ByEveryBlob(blobs, places, type, from, takes), map.Nearest(type, from, takes));
        }
        Assert.Equal(blobs.Count(b => b.type == 2), map.OfType(2).Count);

        // A second look over fewer blobs forgets the first.
        map.Build(blobs.Take(10).ToList(), places.Take(10).ToList());
        Assert.Equal(blobs.Take(10).Count(b => b.type == 1), map.OfType(1).Count);
        Assert.Equal(ByEveryBlob(blobs.Take(10).ToList(), places, 1, Vector3.Zero, _ => true), map.Nearest(1, Vector3.Zero, _ => true));
    }
}
