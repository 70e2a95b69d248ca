using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using BlobScripts;

namespace Blobworks.Game.Tests.Blobs;

/// <summary>The first level's heaps as the character vacuums them in the composed game.</summary>
public class HeapMoundTests
{
    private static HeapMound FirstHeap(GameTestHost game) =>
        game.Game.ActiveLevel.transform.Find("Heaps").GetChild(0).sceneObject.GetComponent<HeapMound>();

    internal static List<Vector3> Lying(HeapMound heap) => heap.sceneObject.GetComponentsInChildren<CollectibleBlob>()
        .Where(b => b.Collider.enabled).Select(b => b.transform.localPosition).ToList();

    /// <summary>Blobs that neither touch the ground nor rest on a blob below them.</summary>
    internal static int Floating(List<Vector3> blobs, float r) => blobs.Count(b =>
        b.Y > r + 0.02f && !blobs.Any(o => o.Y < b.Y - 1e-3f && Vector2.Distance(new(o.X, o.Z), new(b.X, b.Z)) < 2 * r + 0.02f));

    [Fact]
    public void A_heap_is_a_mound_that_sinks_without_floating_blobs_as_it_is_vacuumed_and_its_mark_fades_and_goes()
    {
        using var game = new GameTestHost();
        game.Boot();
        game.StepUntilStarted();
        var heap = FirstHeap(game);
        var r = heap.blobRadius;
        var start = Lying(heap);
        Assert.True(start.Max(b => b.Y) > 3 * r, "a heap of 22 stands more than one layer high");
        Assert.Equal(0, Floating(start, r));
        var bedColour = heap.bed.DrawColor.a;
        var bedSize = heap.bed.transform.localScale.X;

        // Walk up to the heap as a player would and keep still while the gun takes blob after blob.
        var input = game.Host.Engine.Input;
        var character = game.Game.Character.transform;
        input.SetAxis(InputState.Vertical, 1);
        Assert.True(game.Host.StepUntil(() => character.position.Z > heap.transform.position.Z - 1.3f, 60 * 10));
        input.SetAxis(InputState.Vertical, 0);
        Assert.True(game.Host.StepUntil(() => heap.Remaining < heap.Initial * 0.6, 60 * 20));
        game.Host.StepSeconds(0.5); // the last drops land
        var half = Lying(heap);
        Assert.Equal(0, Floating(half, r));
        Assert.True(half.Max(b => b.Y) < start.Max(b => b.Y) + 1e-3f);
        Assert.True(heap.bed.DrawColor.a < bedColour);
        Assert.True(heap.bed.transform.localScale.X < bedSize);

        // The rest goes the way the gun takes a blob, all at once.
        foreach (var blob in heap.sceneObject.GetComponentsInChildren<CollectibleBlob>().Where(b => b.Collider.enabled))
            blob.Pull(character, 0.1f);
        game.Host.StepSeconds(0.5);
        Assert.Equal(0, heap.Remaining);
        Assert.False(heap.bed.sceneObject.activeSelf);
    }
}
