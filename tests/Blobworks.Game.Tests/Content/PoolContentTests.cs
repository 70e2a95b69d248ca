/*
 * Checks the object pools declared in the world file, from loading to the running game. Every test
 * case works on its own copy of the shipped content, made by the constructor. One test boots a
 * game on that copy and compares the pooler with the declarations; the other breaks one
 * declaration by text replacement and expects Load to name the field.
 */
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using BlobScripts;
using Quill;

namespace Blobworks.Game.Tests.Content;

public sealed class PoolContentTests : IDisposable
{
    private readonly TemporaryDirectory _root = new("content");
    private string Dir => Path.Combine(_root, "content");

    public PoolContentTests()
    {
        foreach (var file in Directory.GetFiles(GameTestHost.RealContent, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Dir, Path.GetRelativePath(GameTestHost.RealContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose() => _root.Dispose();

    [Fact]
    public void The_game_declares_its_four_pools_and_the_pooler_builds_them_at_start_up()
    {
        var pools = ContentLoader.Load(Dir).World.Pools;
        // Compares as sequences, so the pools must also be declared in the order of PoolTags.
        Assert.Equal(ContentLoader.PoolTags, pools.Select(p => p.Tag));

        // The game must boot before the pooler instance is read, since start-up is what fills the
        // pools.
        using var game = new GameTestHost(Dir).Boot();
        var pooler = ObjectPooler.Instance;
        // Counted before anything is spawned, so the numbers are those of start-up.
        foreach (var p in pools) Assert.Equal(p.Size, pooler.ObjectPoolDictionary[pooler.TagToPoolDictionary[p.Tag]].Count);
        var flyer = pooler.SpawnFromPool("flyerBlob", default, System.Numerics.Quaternion.Identity, null);
        Assert.NotNull(flyer.GetComponent<FlyerBlob>());
        Assert.NotNull(pooler.SpawnFromPool("GoldBlob", default, System.Numerics.Quaternion.Identity, null).GetComponent<GoldBlob>().Collider);
    }

    [Theory]
    [InlineData("\"tag\": \"UICoin\"", "\"tag\": \"coin\"", "`pools[2].tag`: must be one of flyerBlob, PaymentCoin, UICoin, GoldBlob, got \"coin\"")]
    [InlineData("\"tag\": \"UICoin\"", "\"tag\": \"flyerBlob\"", "`pools[2].tag`: \"flyerBlob\" is declared twice")]
    [InlineData("\"size\": 40", "\"size\": -1", "`pools[1].size`: must be between 0 and 5000, got -1")]
    [InlineData("\"size\": 40", "\"size\": 40, \"sizes\": 2", "`pools[1].sizes`: unknown field; did you mean `size`?")]
    public void A_broken_pool_stops_loading_with_a_message_naming_the_field(string from, string to, string message)
    {
        var path = Path.Combine(Dir, ContentLoader.WorldFile);
        var text = File.ReadAllText(path);
        // Replace returns the text unchanged when nothing matches, so this stops a stale row here
        // instead of at a puzzling missing exception.
        Assert.Contains(from, text);
        // Replaces every occurrence, so the searched text must be found only in the intended pool.
        File.WriteAllText(path, text.Replace(from, to));

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(Dir));
        Assert.Equal($"content/world.json: {message}", ContentMessages.Unplaced(e.Message));
    }
}
