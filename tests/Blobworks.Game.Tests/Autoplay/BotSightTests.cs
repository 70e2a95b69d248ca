using System.Numerics;
using Blobworks.Game.Autoplay;
using BlobScripts;
using Managers;

namespace Blobworks.Game.Tests.Autoplay;

/// <summary>
/// The bot's map of the level, kept up to date by what changed, answers as a look through every blob of the
/// level at the same moment would: the same nearest blob (of equally near ones the first in the level's
/// tree) and the same counts, while the bot plays, pulls blobs, heaps settle, gold is thrown and levels change.
/// </summary>
public class BotSightTests
{
    /// <summary>The level's blobs, their places and types as a look through all of them found them.</summary>
    private sealed class Scan
    {
        public readonly List<CollectibleBlob> Blobs = new();
        public readonly List<Vector3> Places = new();
        public readonly List<int> Types = new();

        public void Take(BotSight sight)
        {
            Blobs.Clear();
            sight.Level?.GetComponentsInChildren(Blobs);
            Places.Clear();
            Types.Clear();
            foreach (var b in Blobs)
            {
                Places.Add(b.transform.position);
                Types.Add(b.type);
            }
        }

        public CollectibleBlob Nearest(int type, Vector3 from, ISet<CollectibleBlob> skip)
        {
            CollectibleBlob best = null;
            var bestDistance = float.MaxValue;
            for (int i = 0; i < Blobs.Count; i++)
            {
                if (Types[i] != type) continue;
                var d = Vector3.DistanceSquared(Places[i], from);
                if (d >= bestDistance || !Takes(Blobs[i], type, skip)) continue;
                best = Blobs[i];
                bestDistance = d;
            }
            return best;
        }

        public int Lying(int type) => Enumerable.Range(0, Blobs.Count).Count(i => Types[i] == type && Takes(Blobs[i], type, null));

        private static bool Takes(CollectibleBlob b, int type, ISet<CollectibleBlob> skip) =>
            b.type == type && b.CanBeCollected && b.sceneObject.activeInHierarchy && !b.IsDestroyed
            && (b.Collider == null || b.Collider.enabled) && (skip == null || !skip.Contains(b));
    }

    [Theory]
    // The shipped first levels, played through their ends (gold thrown and gathered, the next level sliding in).
    [InlineData(1, 60 * 400, 2)]
    // A first level of thousands of blobs filled over frames, vacuumed for a while.
    [InlineData(30, 60 * 40, 0)]
    public void The_bot_walks_to_the_blob_a_look_through_every_blob_of_the_level_would_choose(int times, int frames, int levels)
    {
        using var game = new GameTestHost(changeContent: c => GameTestHost.Grown(c, times)).Boot();
        var engine = game.Host.Engine;
        var bot = new AutoplayBot(engine);
        var sight = bot.Sight;
        var scan = new Scan();
        var types = Enumerable.Range(0, Blob.SettingsLibrary.blobSettings.Count + 1).ToArray();
        var skip = new HashSet<CollectibleBlob>();
        var rng = new Random(5);
        int compared = 0, looks = 0, found = 0;
        for (int f = 0; f < frames && (levels == 0 || game.Levels.CompletedLevels < levels); f++)
        {
            bot.BeforeFrame();
            game.Host.Step();
            var map = sight.LevelBlobs();
            if (sight.LookedAt == engine.Clock.frameCount)
            {
                scan.Take(sight);
                looks++;
                // Some blobs passed over, as the bot passes over one that will not come.
                skip.Clear();
                foreach (var b in scan.Blobs) if (rng.Next(20) == 0) skip.Add(b);
            }
            if (sight.Character == null) continue;
            var at = sight.Position;
            // From the character, from a blob's own place (equally near blobs are found there) and from afar.
            var froms = new[] { at, scan.Places.Count > 0 ? scan.Places[f % scan.Places.Count] : at, at + new Vector3(30, 0, -20) };
            foreach (var type in types)
            foreach (var from in froms)
            {
                var expected = scan.Nearest(type, from, skip);
                Assert.Same(expected, sight.NearestBlob(type, from, skip));
                compared++;
                if (expected != null) found++;
            }
            foreach (var type in types) Assert.Equal(scan.Lying(type), sight.LyingCount(type));
        }
        if (levels > 0) Assert.Equal(levels, game.Levels.CompletedLevels);
        // (Most of the types asked for lie in no heap of the level: those find none.)
        Assert.True(looks > 100 && found > compared / 8, $"{looks} looks, {found} of {compared} queries found a blob");
    }
}
