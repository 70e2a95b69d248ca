/*
 * Checks how the gold maker fills its slots, by stepping the game frame by frame and noting when a
 * blob appears in a slot and when it can be collected. The expected times come from a making time
 * plus 0.1 s, counted in frames at 60 per second. One test edits the shop content to show that
 * slot count and making time are read from there, one has the character vacuum a blob out, and one
 * leaves the building locked. ShopsGame supplies the running game, and its open list decides
 * whether the maker works.
 */
using System.Numerics;
using Blobworks.Platform.Runtime;
using BlobScripts;
using BuildingScripts;

namespace Blobworks.Game.Tests.Shops;

public class GoldMakerTests
{
    [Fact]
    public void An_open_maker_fills_its_four_slots_one_blob_per_cycle_in_hand_out_order_then_rests()
    {
        // Watched from the game scene's first frame, when the open maker's slots report in.
        using var g = new ShopsGame(open: ["goldMaker"], startLevel: false);
        var maker = g.Building<GoldMaker>("goldMaker");
        var slots = maker.blobLocatorHandler.blobLocators;
        Assert.Equal(4, slots.Count);
        Assert.All(slots, s => Assert.False(s.IsFull));
        // Both maps hold the first frame at which something was seen for a slot.
        var filledAt = new Dictionary<GoldMakerBlobLocator, int>();
        var collectableAt = new Dictionary<GoldMakerBlobLocator, int>();
        g.Host.StepUntil(() =>
        {
            foreach (var s in slots)
            {
                // TryAdd ignores slots already entered, so the condition can run every frame
                // without moving the recorded time.
                if (s.IsFull) filledAt.TryAdd(s, g.Engine.Clock.frameCount);
                if (s.Blob is { CanBeCollected: true }) collectableAt.TryAdd(s, g.Engine.Clock.frameCount);
            }
            return collectableAt.Count == 4;
        }, 2000);

        // Sorting by frame turns the map into slot indexes in the order they were filled.
        var order = filledAt.OrderBy(e => e.Value).Select(e => slots.IndexOf(e.Key)).ToArray();
        Assert.Equal(new[] { 0, 3, 2, 1 }, order); // A, D, C, B
        var frames = filledAt.OrderBy(e => e.Value).Select(e => e.Value).ToArray();
        // One cycle of 1 + 0.1 s is 66 frames at 60 per second, back to back.
        for (int i = 1; i < frames.Length; i++) Assert.Equal(66, frames[i] - frames[i - 1]);
        // A blob cannot be taken while it glides into its slot (0.3 s).
        foreach (var s in slots) Assert.InRange(collectableAt[s] - filledAt[s], 17, 18);
        foreach (var s in slots) Assert.True(Vector3.Distance(s.transform.position, s.Blob.transform.position) < 1e-4f);

        // Three seconds is longer than two cycles of 1.1 s, so a maker that failed to rest would
        // have raised the trigger count above 4.
        g.Host.StepSeconds(3);
        Assert.False(maker.IsWorking);
        Assert.Equal(4, maker.animator.GetTriggerCount(GoldMaker.OnGoldMake));
    }

    [Fact]
    public void The_maker_has_the_slots_and_the_making_time_of_the_shops_file()
    {
        // The changed content is passed to the game at construction, and differs from the four
        // slots and 1 s of the test above in both values.
        using var content = new ContentVariant().Edit("shops.json", "\"locators\": 4", "\"locators\": 2")
            .Edit("shops.json", "\"slimeMakeTime\": 1,", "\"slimeMakeTime\": 2,");
        using var g = new ShopsGame(open: ["goldMaker"], startLevel: false, contentDirectory: content.Directory);
        var slots = g.Building<GoldMaker>("goldMaker").blobLocatorHandler.blobLocators;
        Assert.Equal(2, slots.Count);
        var filledAt = new Dictionary<GoldMakerBlobLocator, int>();
        Assert.True(g.Host.StepUntil(() =>
        {
            foreach (var s in slots)
                if (s.IsFull) filledAt.TryAdd(s, g.Engine.Clock.frameCount);
            return filledAt.Count == 2;
        }, 2000));
        // One cycle of 2 + 0.1 s is 126 frames at 60 per second.
        Assert.Equal(126, Math.Abs(filledAt[slots[1]] - filledAt[slots[0]]));
    }

    [Fact]
    public void Vacuuming_a_blob_out_of_a_slot_starts_a_new_cycle_at_once_and_its_blob_comes_back_to_that_slot()
    {
        using var g = new ShopsGame(open: ["goldMaker"]);
        var maker = g.Building<GoldMaker>("goldMaker");
        var slots = maker.blobLocatorHandler.blobLocators;
        // Waits until the maker rests with every slot collectable, so work seen at the pull can
        // only have been started by it.
        Assert.True(g.Host.StepUntil(() => slots.All(s => s.Blob is { CanBeCollected: true }) && !maker.IsWorking, 2000));

        GoldMakerBlobLocator emptied = null;
        bool workingOnPull = false;
        double pulledAt = 0;
        foreach (var s in slots)
        {
            var slot = s;
            // Vacuuming may empty several slots, so the handler keeps the first and ignores later
            // ones. IsWorking is read inside the event, because a look after the step could not
            // tell whether the cycle started at once.
            s.Emptied += _ =>
            {
                if (emptied != null) return;
                emptied = slot;
                workingOnPull = maker.IsWorking;
                pulledAt = g.Now;
            };
        }
        var goldBefore = g.Character.BlobHandler.CarriedCount(BlobSettingsLibrary.GoldType);
        // Walk up to the row of slots from the plaza, the way a player comes for the gold.
        g.WalkTo(g.OnLot("goldMaker", new Vector3(-1.7f, 0, 4.4f)));
        // The second leg goes from 4.4 to 3.0 on the lot's z axis, which brings the character near
        // enough for the slots to be vacuumed.
        g.WalkTo(g.OnLot("goldMaker", new Vector3(-1.7f, 0, 3.0f)), maxFrames: 600);
        Assert.True(g.Host.StepUntil(() => emptied != null, 600));
        Assert.True(workingOnPull, "the cycle starts in the same step the slot empties");
        Assert.True(g.Character.BlobHandler.CarriedCount(BlobSettingsLibrary.GoldType) > goldBefore);

        Assert.True(g.Host.StepUntil(() => emptied.IsFull, 600));
        // A full cycle is 1 + 0.1 s, and up to two frames of 1/60 s may pass before the fill is
        // noticed, so about 1.1 to 1.133 s is accepted.
        Assert.InRange(g.Now - pulledAt, 1.1 - 1e-6, 1.1 + 2.0 / 60 + 1e-6);
    }

    [Fact]
    public void A_locked_maker_makes_nothing()
    {
        using var g = new ShopsGame(open: []);
        var maker = g.Building<GoldMaker>("goldMaker");
        // Long enough for two full cycles, had the maker been working.
        g.Host.StepSeconds(3);
        Assert.False(maker.IsActive);
        Assert.All(maker.blobLocatorHandler.blobLocators, s => Assert.False(s.IsFull));
        Assert.Equal(0, maker.animator.GetTriggerCount(GoldMaker.OnGoldMake));
    }
}
