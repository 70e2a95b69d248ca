using System.Numerics;
using Blobworks.Game.Cameras;
using Blobworks.Game.Content;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Blobworks.Platform.UI;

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
        var gradually = BlobHeaps.FilledOverFrames(content);
        var fills = new List<HeapFill>();
        var sites = new List<BlobScripts.BlobHeapSite>(content.Heaps.Count);
        foreach (var heap in content.Heaps)
        {
            if (gradually)
            {
                var fill = HeapFill.Make(heaps.transform, heap, look);
                fills.Add(fill);
                sites.Add(fill.Site.sceneObject.GetComponent<BlobScripts.BlobHeapSite>());
                continue;
            }
            var footprint = BlobHeaps.MoundFor(heap.Count, heap.Radius).footprint;
            var (site, bed) = NewHeapSite(heaps.transform, heap, look, BedScale(footprint));
            BlobHeaps.Fill(site.transform, heap);
            AddMound(site, bed);
            sites.Add(site.GetComponent<BlobScripts.BlobHeapSite>());
        }

        living?.Place(root.transform, content.Decor);
        var coins = CoinPickupModel.Place(root.transform, content.Coins);

        root.AddComponent(new Level { statue = statue, levelStitchTarget = stitch.transform, trophyIndex = content.TrophyIndex, heapFills = fills, heaps = sites, coins = coins, contentKey = LevelKey(content),
            heapSizes = content.Heaps.Select(h => h.Count).ToArray(), goldFieldSize = StatueModel.GoldFieldSize(content.Statue),
        });
        return root;
    }

    /// <summary>
    /// What a saved level's progress depends on: the statue's requests, the heaps and the gold field's size. A
    /// progress file made for another key belongs to a level that has since been changed.
    /// </summary>
    public static string LevelKey(LevelContent content)
    {
        var key = new System.Text.StringBuilder(content.Name).Append('|');
        foreach (var request in content.Statue.Requests) key.Append(request.Type).Append('x').Append(request.Count).Append(',');
        key.Append('|');
        foreach (var heap in content.Heaps) key.Append(heap.Type).Append('x').Append(heap.Count).Append(',');
        key.Append("|gold ").Append(StatueModel.GoldFieldSize(content.Statue)).Append("|coins ").Append(content.Coins.Count);
        return key.ToString();
    }

    /// <summary>The children of a heap's object that are not its blobs: the ground mark and the sign.</summary>
    public const int HEAP_MARKS = 2;

    /// <summary>Where the sign floats: a little over the mound's top.</summary>
    public static Vector3 SignPosition(BlobHeap heap) => new(0, BlobHeaps.MoundFor(heap.Count, heap.Radius).height + 0.9f, 0);

    /// <summary>What the sign over a heap of a colour not wanted now says.</summary>
    public const string SET_ASIDE_TEXT = "LATER";

    public static string HeapName(BlobHeap heap) => $"Heap {heap.Type}";

    /// <summary>The ground mark's scale for a mound of <paramref name="footprint"/>: a little wider than the mound.</summary>
    public static Vector3 BedScale(float footprint) => new(footprint + 0.6f, 1, footprint + 0.6f);

    /// <summary>A heap's object, empty: its site and its ground mark, the size of the mound's footprint.</summary>
    public static (SceneObject site, MeshRenderer bed) NewHeapSite(Transform heaps, BlobHeap heap, Look look, Vector3 bedScale)
    {
        var site = new SceneObject(HeapName(heap), heaps);
        site.transform.localPosition = heap.Position;
        var sign = new SceneObject("Set Aside", site.transform);
        sign.transform.localPosition = SignPosition(heap);
        var label = sign.AddComponent<TextLabel>();
        label.text = SET_ASIDE_TEXT;
        label.size = 0.5f;
        label.color = new Color(0.85f, 0.85f, 0.88f, 0.9f);
        label.enabled = false;
        site.AddComponent(new BlobScripts.BlobHeapSite { type = heap.Type, setAsideLabel = label });
        var bed = Look.Shape("Bed", site.transform, look.HeapDisc, look.HeapBed, new Vector3(0, 0.02f, 0));
        bed.transform.localScale = bedScale;
        return (site, bed);
    }

    /// <summary>The mound that keeps the heap's blobs standing, added once the blobs made with the heap are there.</summary>
    public static BlobScripts.HeapMound AddMound(SceneObject site, MeshRenderer bed) =>
        (BlobScripts.HeapMound)site.AddComponent(new BlobScripts.HeapMound { bed = bed, blobRadius = BlobHeaps.BLOB_RADIUS });
}
