/*
 * Checks how the character's blob handler takes blobs in: blobs inside its reach are listed, a
 * timer's beat examines some of the list, and each one examined is either counted and pulled to
 * the gun or refused. Most tests lay out blobs around a CollectingCharacter, step until the list
 * has been examined, then read the handler's counts, the holder's fill and the gun's effects.
 * Counting happens when the pull starts and the effects come when it ends, so tests of the effects
 * step further. A blob has to be stepped into reach before a beat can see it.
 */
using System.Numerics;
using Blobworks.Game.Scene;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using BlobScripts;

namespace Blobworks.Game.Tests.Character;

public class BlobCollectingTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    public void Each_beat_takes_at_most_the_collect_count_in_swap_remove_order(int gunLevel, int perTick)
    {
        // The gun level sets how many blobs one beat may examine: levels 0, 1 and 2 give 1, 2 and
        // 4. Six blobs at 4 a beat are taken as 4 and then 2, so only the first beat has to be
        // full.
        using var c = new CollectingCharacter(gunLevel: gunLevel);
        var blobs = c.Row(1, 6);
        var taken = new List<(int frame, CollectibleBlob blob)>();
        foreach (var b in blobs) b.BlobCollected += x => taken.Add((c.Host.Engine.Clock.frameCount, x));
        // One step lets the physics report the blobs as inside, which fills the list. It is copied
        // below because the beats empty the original while its first order is still needed.
        c.Host.Step();
        Assert.Equal(perTick, c.Handler.CollectCount);
        var listed = c.Handler.BlobsInRange.ToList();
        Assert.Equal(6, listed.Count);

        c.StepUntilExamined();

        // The first entry, then the last, then the one before it, and so on.
        var expected = new List<CollectibleBlob> { listed[0] };
        // Taking entry 0 moves the last entry into its slot, and the next look starts at slot 0
        // again. Six blobs listed as 0 to 5 are therefore taken as 0, 5, 4, 3, 2, 1.
        for (int i = listed.Count - 1; i >= 1; i--) expected.Add(listed[i]);
        Assert.Equal(expected, taken.Select(t => t.blob));
        var perFrame = taken.GroupBy(t => t.frame).Select(g => g.Count()).ToList();
        Assert.All(perFrame, n => Assert.True(n <= perTick));
        Assert.Equal(perTick, perFrame[0]);
        Assert.Equal(6, c.Carried(1));
    }

    [Fact]
    public void An_empty_reach_makes_a_beat_do_nothing()
    {
        using var c = new CollectingCharacter();
        c.Host.StepSeconds(1);
        // Nothing was taken, so not even an entry with a count of zero may appear.
        Assert.Empty(c.Handler.CollectedBlobDictionary);
        Assert.Equal(0f, c.Holder.FillAmount);
    }

    [Fact]
    public void The_count_stops_at_capacity_then_one_warning_flash_runs_at_a_time_and_gold_is_still_taken_and_shown_in_the_gun()
    {
        using var c = new CollectingCharacter(h =>
        {
            // With room for 3 and a row of 7, three blobs are counted and four refused. A pull
            // time of zero ends the arrival routines within a few frames, so that the flash is the
            // only routine left to count.
            h.baseCapacity = 3;
            h.collectDuration = 0f;
        }, gunLevel: 2);
        c.Holder.feedbackTimer = new Vector3(0.3f, 0.5f, 0.3f);
        c.Row(1, 7);
        c.StepUntilExamined();

        Assert.Equal(3, c.Carried(1));
        Assert.Equal(1f, c.Holder.FillAmount);
        Assert.True(c.Holder.IsFeedbackRunning);
        c.Host.StepFrames(3); // the last pulls' arrival routines end
        Assert.Equal(1, c.Host.Engine.Routines.ActiveCount); // four refusals, one flash

        // More refusals while it runs start nothing new.
        c.Row(1, 2, z: 1.2f);
        // These two are refused at the full holder as well; a second flash would raise the number
        // of active routines to 2.
        c.StepUntilExamined();
        Assert.Equal(1, c.Host.Engine.Routines.ActiveCount);
        c.Host.StepUntil(() => !c.Holder.IsFeedbackRunning, 200);

        // Gold has no capacity and leaves the holder's fill alone.
        var gold = c.Blob(BlobSettingsLibrary.GoldType, new Vector3(0, 0.25f, 2f));
        c.StepUntilExamined();
        Assert.Equal(1, c.Carried(BlobSettingsLibrary.GoldType));
        Assert.Equal(3, c.Carried(1));
        Assert.Equal(1f, c.Holder.FillAmount);
        // A disabled collider marks a blob whose pull has begun, so it cannot be listed a second
        // time on its way to the gun.
        Assert.False(gold.Collider.enabled);
        // The gun shows the colour of what it took last; the holder keeps the active type's.
        Assert.Same(Blob.SettingsLibrary.BlobSettings[BlobSettingsLibrary.GoldType].material, c.Handler.gunBlob.Renderer.sharedMaterial);
        Assert.Same(Blob.SettingsLibrary.BlobSettings[1].material, c.Holder.Renderer.sharedMaterial);
    }

    [Fact]
    public void The_capacity_follows_the_capacity_upgrade()
    {
        using var c = new CollectingCharacter(capacityLevel: 2);
        // Both readings fit 50 more per level on top of 50: 50 + 2 * 50 = 150 and 50 + 5 * 50 =
        // 300. The second shows that a level set in play counts at once, without rebuilding the
        // handler.
        Assert.Equal(150, c.Handler.Capacity);
        c.Upgrades.capacityUpgradeData.SetLevel(5);
        Assert.Equal(300, c.Handler.Capacity);
    }

    [Fact]
    public void Refused_blobs_leave_the_list_and_come_back_only_by_re_entering()
    {
        using var c = new CollectingCharacter(gunLevel: 2);
        // Two kinds of refusal side by side: one blob has a type other than the active one, the
        // other has the right type but is not free to be collected. Either way the examined blob
        // leaves the list.
        var other = c.Blob(2, new Vector3(-0.6f, 0.25f, 2.3f));
        var locked = c.Blob(1, new Vector3(0.6f, 0.25f, 2.3f));
        locked.CanBeCollected = false;
        c.StepUntilExamined();

        Assert.Empty(c.Handler.CollectedBlobDictionary);
        Assert.False(c.Holder.IsFeedbackRunning); // a wrong type is refused silently
        Assert.True(other.Collider.enabled);

        // Still inside, but no longer listed: freeing it changes nothing until it comes in again.
        locked.CanBeCollected = true;
        c.Host.StepSeconds(1);
        Assert.Equal(0, c.Carried(1));
        locked.transform.position = new Vector3(0.6f, 0.25f, 8f);
        // The step between the two moves is needed: without it physics would see no exit, hence no
        // new entry, and the blob would stay unlisted.
        c.Host.Step();
        locked.transform.position = new Vector3(0.6f, 0.25f, 2.3f);
        c.StepUntilExamined();
        Assert.Equal(1, c.Carried(1));
    }

    [Fact]
    public void A_blob_inside_both_collectors_is_listed_once_and_leaving_either_unlists_it()
    {
        using var c = new CollectingCharacter(h => h.baseCollectSpeed = 0.01f); // no beat during the test
        var blob = c.Blob(1, new Vector3(0.25f, 0.25f, 1.2f));
        c.Host.StepFrames(2);
        Assert.Equal(new[] { blob }, c.Handler.BlobsInRange);

        // Out of the ball around the gun, still inside the reach in front.
        blob.transform.position = new Vector3(0.25f, 0.25f, 2.8f);
        c.Host.StepFrames(2);
        // Entering the second collector adds no second entry, and no count is kept of how many
        // collectors hold the blob, so one exit is enough to drop it.
        Assert.Empty(c.Handler.BlobsInRange);
    }

    [Fact]
    public void A_type_change_shows_the_stored_count_of_the_new_type()
    {
        using var c = new CollectingCharacter(h => h.baseCapacity = 4, gunLevel: 1);
        c.Row(1, 2);
        c.StepUntilExamined();
        // Two carried of the four that fit give 0.5. The fill is worked out for the active type
        // alone, so it falls to 0 after the change although type 1 still has its two.
        Assert.Equal(0.5f, c.Holder.FillAmount);

        c.Handler.ChangeBlobType(2);
        Assert.Equal(2, c.Handler.ActiveCollectType);
        Assert.Equal(0f, c.Holder.FillAmount);
        Assert.Equal(c.Holder.startScale, c.Holder.transform.localScale.X, 4);
        Assert.Same(Blob.SettingsLibrary.BlobSettings[2].material, c.Holder.Renderer.sharedMaterial);
        Assert.Same(Blob.SettingsLibrary.BlobSettings[2].material, c.Handler.gunBlob.Renderer.sharedMaterial);

        // The blobs of type 1 stay counted and show again.
        c.Row(1, 1);
        c.StepUntilExamined();
        c.Handler.ChangeBlobType(1);
        Assert.Equal(2, c.Carried(1));
        Assert.Equal(0.5f, c.Holder.FillAmount);

        var last = Blob.SettingsLibrary.BlobSettings.Count - 1;
        // A type beyond the library is held to its last index, the number of settings less one.
        c.Handler.ChangeBlobType(99);
        Assert.Equal(last, c.Handler.ActiveCollectType);
    }

    [Fact]
    public void The_type_the_statue_asks_for_reaches_the_handler_through_the_hub()
    {
        using var c = new CollectingCharacter();
        // The character passes the type on to its handler, which recolours the holder; the test
        // never calls the handler itself.
        c.Figure.Character.ChanceBlobType(3);
        c.Host.Step();
        Assert.Equal(3, c.Handler.ActiveCollectType);
        Assert.Same(Blob.SettingsLibrary.BlobSettings[3].material, c.Holder.Renderer.sharedMaterial);
    }

    [Fact]
    public void The_shot_and_the_pop_come_when_the_pulled_blob_arrives()
    {
        using var c = new CollectingCharacter();
        var gun = c.Handler.gunController;
        var shot = gun.particleSystems[0];
        var pop = c.Handler.collectedMorph.soundsToPlay.objectsToMorph[0];
        var blob = c.Blob(3, new Vector3(0, 0.25f, 2f));
        c.Handler.ChangeBlobType(3);
        c.Host.StepUntil(() => !blob.Collider.enabled, 100);

        // The collider goes off when the pull starts, and by then the blob is already counted.
        // Shot and pop still stand at zero, as they belong to the arrival.
        Assert.Equal(1, c.Carried(3));
        Assert.Equal(0, shot.PlayCount);
        Assert.Equal(0, pop.PlayCount);
        // The extra 0.05 seconds lets the arrival fall inside the wait even when the pull ends
        // between two frames.
        c.Host.StepSeconds(c.Handler.collectDuration + 0.05);

        Assert.True(blob.IsDestroyed);
        Assert.Equal(1, shot.PlayCount);
        Assert.Equal(Blob.SettingsLibrary.BlobSettings[3].particleReferenceColor, shot.startColor);
        Assert.Equal(1, gun.animator.GetTriggerCount(GunAnimHashes.OnShoot));
        // The shot animation is scaled by the collect speed so that it keeps pace with the beat:
        // base duration times collect speed, with no modifier set here.
        Assert.Equal(gun.baseDuration * c.Handler.baseCollectSpeed, gun.animator.GetFloat(GunAnimHashes.ShootSpeed), 4);
        Assert.Equal(1, pop.PlayCount);
        Assert.Equal("pop", pop.clip);
    }

    [Fact]
    public void Walking_into_a_heap_vacuums_it_and_the_holder_grows()
    {
        using var c = new CollectingCharacter(gunLevel: 1);
        var site = new SceneObject("Heap");
        site.transform.position = new Vector3(0, 0, 6);
        BlobHeaps.Fill(site.transform, new Blobworks.Game.Content.BlobHeap(1, Vector3.Zero, 30, 1.5f));
        var startScale = c.Holder.transform.localScale.X;

        c.Steer(0, 1);
        c.Host.StepSeconds(0.6);
        c.Steer(0, 0);
        c.Host.StepSeconds(6);

        // Where a heap of loose bodies comes to rest decides how many get within reach, hence a
        // wide range. 30 is the whole heap, so a higher count would mean a blob counted twice.
        Assert.InRange(c.Carried(1), 10, 30);
        Assert.True(c.Holder.transform.localScale.X > startScale);
        Assert.Equal((float)c.Carried(1) / c.Handler.Capacity, c.Holder.FillAmount, 4);
    }

    [Fact]
    public void The_counts_outlive_a_new_level_and_one_beat_runs_after_it()
    {
        using var c = new CollectingCharacter();
        c.Row(1, 1);
        c.StepUntilExamined();
        // Kept so that the old timer can be looked at after Init has put another in its place. If
        // the old one went on running, two beats would take blobs side by side.
        var first = c.Handler.CollectTimer;

        c.Figure.Character.Init(null);

        Assert.False(first.IsRunning);
        Assert.True(c.Handler.CollectTimer.IsRunning);
        Assert.Equal(1, c.Carried(1));
        c.Row(1, 1);
        c.StepUntilExamined();
        Assert.Equal(2, c.Carried(1));
    }

    [Fact]
    public void A_collect_speed_modifier_of_two_set_in_play_halves_the_beat_and_doubles_the_guns_shot_speed()
    {
        using var c = new CollectingCharacter();
        var ticks = new List<int>();
        c.Handler.CollectTimer.Tick += () => ticks.Add(c.Host.Engine.Clock.frameCount);
        c.Host.StepSeconds(1);
        Assert.All(ticks.Zip(ticks.Skip(1), (a, b) => b - a), gap => Assert.Equal(17, gap)); // a third of a second at 50 frames a second

        c.Handler.CollectSpeedModifier = 2f;
        ticks.Clear();
        c.Host.StepSeconds(1.5);
        // From the beat after the change: a sixth of a second.
        Assert.Equal([9], ticks.Skip(1).Zip(ticks.Skip(2), (a, b) => b - a).Distinct());

        var blob = c.Blob(1, new Vector3(0, 0.25f, 2f));
        c.Host.StepUntil(() => blob.IsDestroyed, 200);
        c.Host.StepSeconds(0.05);
        var gun = c.Handler.gunController;
        Assert.Equal(gun.baseDuration * c.Handler.baseCollectSpeed * 2f, gun.animator.GetFloat(GunAnimHashes.ShootSpeed), 4);
    }
}
