using System.Numerics;
using Blobworks.Game.Cameras;
using Blobworks.Game.Content;
using Blobworks.Platform;

namespace Blobworks.Game.Scene;

/// <summary>Turns a level file into the template the level manager copies each time the level is played.</summary>
public static class LevelTemplates
{
    /// <param name="living">places the level's grass and crystals, pushed aside by its effector; none leaves them out</param>
    public static Template For(LevelContent content, Look look, LivingWorld living = null) => new($"Level {content.Name}", () => Build(content, look, living));

    private static SceneObject Build(LevelContent content, Look look, LivingWorld living)
    {
        var root = new SceneObject($"Level {content.Name}");
        // Out of the physics scene until the game manager docks it (first, so every volume below sees it).
        root.AddComponent<PhysicsHold>();
        root.AddComponent(new PlayArea { size = content.Size });

        // A sand top over an earth block, level with the island's ground.
        var size = new Vector3(content.Size.X, 1f, content.Size.Y);
        Look.Shape("Section", root.transform, look.UnitPlane, look.Sand, Vector3.Zero, size with { Y = 1f });
        Look.Shape("Section Cliff", root.transform, look.UnitBox, look.Cliff, new Vector3(0, -1.56f, 0), size with { Y = 3f });

        // Solid sides and far end; the near end, where the section meets the island, stays open.
        Walls.Around(root.transform, content.Size.X, content.Size.Y, nearGapHalfWidth: content.Size.X / 2f);

        var stitch = new SceneObject("StitchTarget", root.transform);
        stitch.transform.localPosition = content.LevelStitchTarget;

        var statue = StatueModel.Build(root.transform, content.Statue, look);

        var heaps = new SceneObject("Heaps", root.transform);
        // A level of more blobs than this has its heaps filled over the frames it slides in for.
        var gradually = content.Heaps.Sum(h => h.Count) > BlobHeaps.MadeAtOnce;
        var fills = new List<HeapFill>();
        foreach (var heap in content.Heaps)
        {
            var site = new SceneObject($"Heap {heap.Type}", heaps.transform);
            site.transform.localPosition = heap.Position;
            site.AddComponent(new BlobScripts.BlobHeapSite { type = heap.Type });
            var bed = Look.Shape("Bed", site.transform, look.HeapDisc, look.HeapBed, new Vector3(0, 0.02f, 0));
            HeapFill fill = null;
            float footprint;
            if (gradually) fill = new HeapFill(site.transform, heap, out footprint);
            else footprint = BlobHeaps.Fill(site.transform, heap);
            bed.transform.localScale = new Vector3(footprint + 0.6f, 1, footprint + 0.6f);
            var mound = (BlobScripts.HeapMound)site.AddComponent(new BlobScripts.HeapMound { bed = bed, blobRadius = BlobHeaps.BLOB_RADIUS });
            if (fill == null) continue;
            fill.mound = mound;
            mound.Expect(heap.Count);
            fills.Add(fill);
        }

        living?.Place(root.transform, content.Decor);
        CoinPickupModel.Place(root.transform, content.Coins);

        root.AddComponent(new Level { statue = statue, levelStitchTarget = stitch.transform, trophyIndex = content.TrophyIndex, heapFills = fills });
        return root;
    }
}
