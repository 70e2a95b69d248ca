using Blobworks.Game.Content;
using Blobworks.Platform;
using BlobScripts;

namespace Blobworks.Game.Tests.Blobs;

public class LevelHeapTests
{
    [Fact]
    public void A_placed_level_lays_out_its_heaps_as_collectible_blobs_of_their_types_within_their_radius()
    {
        using var game = new GameTestHost().Boot();
        var level = game.Game.ActiveLevel;
        var content = ContentLoader.Load(GameTestHost.RealContent).Groups[0].Levels[0];

        var heaps = level.transform.Find("Heaps");
        Assert.Equal(content.Heaps.Count, heaps.childCount);
        for (int i = 0; i < content.Heaps.Count; i++)
        {
            var heap = content.Heaps[i];
            var blobs = heaps.GetChild(i).sceneObject.GetComponentsInChildren<CollectibleBlob>();
            Assert.Equal(heap.Count, blobs.Count);
            Assert.All(blobs, b =>
            {
                Assert.Equal(heap.Type, b.Type);
                Assert.Same(Blob.SettingsLibrary.BlobSettings[heap.Type].material, b.Renderer.sharedMaterial);
                Assert.True(b.Collider.isTrigger);
                var local = b.transform.localPosition;
                Assert.True(local.X * local.X + local.Z * local.Z <= heap.Radius * heap.Radius + 1e-3f);
            });
            // No two blobs in one spot.
            Assert.Equal(blobs.Count, blobs.Select(b => b.transform.localPosition).Distinct().Count());
        }
    }
}
