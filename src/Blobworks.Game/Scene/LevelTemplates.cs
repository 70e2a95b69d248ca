using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform;
using TransactionScripts;

namespace Blobworks.Game.Scene;

/// <summary>Turns a level file into the template the level manager copies each time the level is played.</summary>
public static class LevelTemplates
{
    public static Template For(LevelContent content) => new($"Level {content.Name}", () => Build(content));

    private static SceneObject Build(LevelContent content)
    {
        var root = new SceneObject($"Level {content.Name}");

        var section = new SceneObject("Section", root.transform);
        section.transform.localScale = new Vector3(content.Size.X, 1f, content.Size.Y);

        var stitch = new SceneObject("StitchTarget", root.transform);
        stitch.transform.localPosition = content.LevelStitchTarget;

        var statueObject = new SceneObject("Statue", root.transform);
        statueObject.transform.localPosition = content.Statue.Position;
        var statue = new Statue
        {
            transactionData = content.Statue.Requests.Select(r => new TransactionData { type = r.Type, count = r.Count }).ToArray(),
        };
        statueObject.AddComponent(statue);

        var heaps = new SceneObject("Heaps", root.transform);
        foreach (var heap in content.Heaps)
        {
            var site = new SceneObject($"Heap {heap.Type}", heaps.transform);
            site.transform.localPosition = heap.Position;
            site.AddComponent(new BlobHeapSite { type = heap.Type, count = heap.Count, radius = heap.Radius });
        }

        root.AddComponent(new Level { statue = statue, levelStitchTarget = stitch.transform, trophyIndex = content.TrophyIndex });
        return root;
    }
}
