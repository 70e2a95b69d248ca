/*
 * Steps the composed game frame by frame to check how a level's heaps are filled, docked, joined
 * to the physics scene, sunk as blobs are pulled and used again by later levels. The tests of
 * large levels multiply the shipped content by 20 through Grown, which spreads the filling over
 * frames, and take their expected numbers from the unchanged content, loaded a second time and
 * scaled by hand. The usual order is Boot, StepUntilStarted, then FinishAndKeep to move on, with
 * more stepping until an old level is gone or no volume waits for physics. SettledByHand works out
 * resting heights by plain search, as a check on what HeapMound arrives at.
 */
using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Blobworks.Platform.UI;
using BlobScripts;
using Managers;

namespace Blobworks.Game.Tests.Blobs;

public class LevelHeapTests
{
    [Fact]
    public void A_placed_level_lays_out_its_heaps_as_collectible_blobs_of_their_types_within_their_radius()
    {
        using var game = new GameTestHost().Boot();
        var level = game.Game.ActiveLevel;
        // The first level of the first group is the one Boot makes active, so this fresh load
        // supplies the expected heaps.
        var content = ContentLoader.Load(GameTestHost.RealContent).Groups[0].Levels[0];

        var heaps = level.transform.Find("Heaps");
        Assert.Equal(content.Heaps.Count, heaps.childCount);
        // Heaps are paired by index: the children of Heaps have to keep the order of the content's
        // list.
        for (int i = 0; i < content.Heaps.Count; i++)
        {
            var heap = content.Heaps[i];
            var blobs = heaps.GetChild(i).sceneObject.GetComponentsInChildren<CollectibleBlob>();
            Assert.Equal(heap.Count, blobs.Count);
            Assert.All(blobs, b =>
            {
                Assert.Equal(heap.Type, b.Type);
                // The very same material object is required, so a blob with an equal copy of its
                // own would fail.
                Assert.Same(Blob.SettingsLibrary.BlobSettings[heap.Type].material, b.Renderer.sharedMaterial);
                Assert.True(b.Collider.isTrigger);
                var local = b.transform.localPosition;
                // Only the horizontal distance of the blob's centre counts, compared as squares;
                // height is left out because heaps stack. The 1e-3 allows for rounding at the rim.
                Assert.True(local.X * local.X + local.Z * local.Z <= heap.Radius * heap.Radius + 1e-3f);
            });
            // No two blobs in one spot.
            Assert.Equal(blobs.Count, blobs.Select(b => b.transform.localPosition).Distinct().Count());
        }
    }

    [Fact]
    public void A_level_of_more_blobs_than_are_made_at_once_fills_its_heaps_while_it_slides_in_and_starts_with_every_blob_in_place_and_collectable()
    {
        using var game = new GameTestHost(changeContent: c => GameTestHost.Grown(c, 20));
        game.Boot();
        var level = game.Game.ActiveLevel;
        var content = ContentLoader.Load(GameTestHost.RealContent).Groups[0].Levels[0];
        var heaps = level.transform.Find("Heaps");
        // Inactive blobs are counted too, so a blob counts as made even while it is switched off.
        int Made() => heaps.sceneObject.GetComponentsInChildren<CollectibleBlob>(includeInactive: true).Count;
        var total = content.Heaps.Sum(h => h.Count) * 20;
        // Guards the premise: a total within MadeAtOnce would not need spreading over frames, and
        // the checks on a half-filled level would mean nothing.
        Assert.True(total > Blobworks.Game.Scene.BlobHeaps.MadeAtOnce);

        // Made over the frames of the slide, not in the frame the level was asked for.
        Assert.InRange(Made(), 0, total - 1);
        // Read straight after Boot, before the test steps any frames, while the filling is still
        // under way.
        Assert.False(level.IsBuilt);
        game.StepUntilStarted();
        Assert.True(level.IsBuilt);
        Assert.Equal(total, Made());

        // The same blobs in the same places as a level made at once, each heap's mound holding all of them.
        for (int i = 0; i < content.Heaps.Count; i++)
        {
            // Repeats by hand what Grown does to a heap: 22 blobs within radius 1 become 440
            // within radius 2. Layout needs these same figures, or its positions would not match
            // the level's.
            var heap = content.Heaps[i] with { Count = content.Heaps[i].Count * 20, Radius = content.Heaps[i].Radius * 2 };
            var site = heaps.GetChild(i);
            var blobs = site.sceneObject.GetComponentsInChildren<CollectibleBlob>();
            // Compared in sequence and without tolerance, so the order of the blobs under their
            // heap must match the layout as well as their places.
            Assert.Equal(Blobworks.Game.Scene.BlobHeaps.Layout(heap, out _), blobs.Select(b => b.transform.localPosition));
            Assert.All(blobs, b => Assert.Equal(heap.Type, b.Type));
            Assert.Equal(heap.Count, site.sceneObject.GetComponent<HeapMound>().Initial);
        }

        // Once docked they join the physics scene, so the character's gun finds them.
        var world = PhysicsWorld.Of(game.Host.Engine);
        // Volumes join the physics scene over a number of frames; the check that follows holds
        // only once none is left waiting.
        Assert.True(game.Host.StepUntil(() => world.VolumesWaiting == 0, 600));
        Assert.All(heaps.sceneObject.GetComponentsInChildren<CollectibleBlob>(), b => Assert.True(b.Collider.IsInPhysicsScene));
    }

    [Fact]
    public void A_level_still_filling_its_heaps_when_it_docks_is_played_only_once_they_are_full_and_one_answered_meanwhile_never_starts()
    {
        using var game = new GameTestHost(changeContent: c => GameTestHost.Grown(c, 20));
        // A slow pace of making: the slide ends long before the heaps are full.
        game.Host.Engine.GradualWorkPerFrame = 10;
        game.Boot();
        var gm = game.Game;
        var level = gm.ActiveLevel;
        // Looked up afresh on each call, because the live camera changes when play begins; null if
        // no camera is live.
        string LiveRig() => gm.Cam.GetComponent<Blobworks.Platform.Cameras.CameraBrain>().LiveCamera?.name;

        game.Host.StepSeconds(gm.moveTime + 0.5);
        // The stitch point has reached its target, so the slide is over although the heaps are not
        // full. From here only the filling holds play back: phase, input and camera must all still
        // be in their waiting state.
        Assert.Equal(gm.levelTarget.position, level.levelStitchTarget.position, new Blobworks.Game.Tests.Flow.Vector3Comparer(1e-4f));
        Assert.False(level.IsBuilt);
        Assert.False(gm.LevelInPlay);
        Assert.Equal(LevelPhase.Initialized, gm.Phase);
        Assert.False(PlayerInput.Instance.Enabled);
        Assert.Equal("LevelEndCam", LiveRig());

        Assert.True(game.Host.StepUntil(() => level.IsBuilt, 600));
        // Leaves two frames between the level being built and the game acting on it.
        game.Host.StepFrames(2);
        Assert.True(gm.LevelInPlay);
        Assert.Equal(LevelPhase.Started, gm.Phase);
        Assert.True(PlayerInput.Instance.Enabled);
        Assert.Equal("FollowCam", LiveRig());

        // The next level, answered while it waits, never starts: the one after slides in out of play.
        game.Host.Engine.GradualWorkPerFrame = 1;
        // With so little work done per frame the second level is still unfilled when it docks,
        // which is the state it has to be answered in.
        game.FinishAndKeep();
        var second = gm.ActiveLevel;
        game.Host.StepSeconds(gm.moveTime + 0.5);
        Assert.False(second.IsBuilt);
        game.FinishAndKeep();
        var third = gm.ActiveLevel;
        // The pace goes up again so that the second level can finish filling while it leaves, the
        // moment at which it might wrongly be started.
        game.Host.Engine.GradualWorkPerFrame = 100;
        // Three quarters of the slide is still before the third level docks, so nothing may be in
        // play yet.
        game.Host.StepSeconds(gm.moveTime * 0.75);
        // Either end is accepted for the second level, filled on its way out or already destroyed;
        // in both cases the phase must still be that of the waiting third level.
        Assert.True(second.IsBuilt || !second.IsAlive());
        Assert.False(gm.LevelInPlay);
        Assert.Equal(LevelPhase.Initialized, gm.Phase);
        game.StepUntilStarted();
        Assert.True(third.IsBuilt);
        Assert.Equal(gm.levelTarget.position, third.levelStitchTarget.position, new Blobworks.Game.Tests.Flow.Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Every_level_of_the_real_content_is_made_whole_and_joins_the_physics_scene_in_the_tick_it_starts()
    {
        using var game = new GameTestHost().Boot();
        var world = PhysicsWorld.Of(game.Host.Engine);
        // Counts the levels of all groups, since the loop walks through them one after another
        // with FinishAndKeep.
        var levels = ContentLoader.Load(GameTestHost.RealContent).Groups.Sum(g => g.Levels.Count);
        for (int i = 0; i < levels; i++)
        {
            // Checked before stepping on to the start, so a shipped level whose filling was spread
            // over the slide would fail here.
            Assert.True(game.Game.ActiveLevel.IsBuilt);
            game.StepUntilStarted();
            game.Host.StepFrames(2); // a physics tick at least
            Assert.Equal(0, world.VolumesWaiting);
            // Covers every volume under the level and not just the blobs; the object's name is the
            // message, to tell which one was left out.
            Assert.All(game.Game.ActiveLevelObject.GetComponentsInChildren<Volume>(), v => Assert.True(v.IsInPhysicsScene, v.sceneObject.name));
            game.FinishAndKeep();
            game.Host.Step();
        }
    }

    [Fact]
    public void The_heaps_of_a_large_level_are_used_again_whole_by_the_next_one_with_their_blobs_in_place_collectable_and_counted_once()
    {
        using var game = new GameTestHost(changeContent: c => GameTestHost.Grown(c, 20));
        game.Boot();
        game.StepUntilStarted();
        var first = game.Game.ActiveLevel;
        var firstMounds = first.sceneObject.GetComponentsInChildren<HeapMound>();
        // Held as a set so that the third level's blobs can be recognised as these very objects,
        // not merely as similar ones.
        var lying = first.sceneObject.GetComponentsInChildren<CollectibleBlob>().ToHashSet();

        // Two changes: the first level's blobs are kept when it is let go, the third level is filled with them.
        game.FinishAndKeep();
        game.StepUntilStarted();
        // The first level outlives the start of the second for a while; its blobs and mounds are
        // checked as kept only after it has been destroyed.
        Assert.True(game.Host.StepUntil(() => !first.IsAlive(), 2000));
        var recycler = Blobworks.Game.Scene.BlobRecycler.Of(game.Host.Engine);
        Assert.All(lying, b => Assert.True(b.IsAlive() && !b.sceneObject.activeInHierarchy));
        // At least this many, because spare blobs from elsewhere may be waiting in the recycler as
        // well.
        Assert.True(recycler.Kept >= lying.Count);
        // The mounds must no longer hang under a Level, or they would have been destroyed along
        // with it.
        Assert.All(firstMounds, m => Assert.True(m.IsAlive() && m.sceneObject.GetComponentInParent<Level>() == null));
        game.FinishAndKeep();
        game.StepUntilStarted();

        var third = game.Game.ActiveLevel;
        // Groups are flattened in order, so index 2 is the level reached after two changes.
        var content = ContentLoader.Load(GameTestHost.RealContent).Groups.SelectMany(g => g.Levels).ElementAt(2);
        var heaps = third.transform.Find("Heaps");
        var reused = 0;
        for (int i = 0; i < content.Heaps.Count; i++)
        {
            var heap = content.Heaps[i] with { Count = content.Heaps[i].Count * 20, Radius = content.Heaps[i].Radius * 2 };
            var blobs = heaps.GetChild(i).sceneObject.GetComponentsInChildren<CollectibleBlob>();
            Assert.Equal(Blobworks.Game.Scene.BlobHeaps.Layout(heap, out _), blobs.Select(b => b.transform.localPosition));
            Assert.All(blobs, b =>
            {
                Assert.Equal(heap.Type, b.Type);
                Assert.Same(Blob.SettingsLibrary.BlobSettings[heap.Type].material, b.Renderer.sharedMaterial);
                Assert.True(b.CanBeCollected && b.Collider.enabled && b.sceneObject.activeInHierarchy);
            });
            reused += blobs.Count(lying.Contains);
            Assert.Equal(heap.Count, heaps.GetChild(i).sceneObject.GetComponent<HeapMound>().Initial);
        }
        // With 800 blobs lying and 600 needed this expects 600, and with 1000 needed it expects
        // 800. The first level's blobs therefore have to be taken before any other spares.
        Assert.Equal(Math.Min(lying.Count, content.Heaps.Sum(h => h.Count * 20)), reused);

        // In the physics scene once docked; pulling one is news to the new heap only.
        var world = PhysicsWorld.Of(game.Host.Engine);
        Assert.True(game.Host.StepUntil(() => world.VolumesWaiting == 0, 600));
        var blob = heaps.GetChild(0).sceneObject.GetComponentsInChildren<CollectibleBlob>().First(lying.Contains);
        Assert.True(blob.Collider.IsInPhysicsScene);
        // The first level's heaps are the third's (as many as it has), each blob counted by one mound.
        var mounds = third.sceneObject.GetComponentsInChildren<HeapMound>();
        Assert.Equal(Math.Min(firstMounds.Count, mounds.Count), mounds.Count(firstMounds.Contains));
        // A blob missed by its mound, or counted by two, would make this sum differ from the blobs
        // really there.
        Assert.Equal(third.sceneObject.GetComponentsInChildren<CollectibleBlob>().Count, mounds.Sum(m => m.Remaining));
        var mound = heaps.GetChild(0).sceneObject.GetComponent<HeapMound>();
        var before = mound.Remaining;
        var all = mounds.Sum(m => m.Remaining);
        blob.Pull(game.Game.Character.transform, 0.2f);
        Assert.Equal(before - 1, mound.Remaining);
        // The total shows that no other mound heard of the pull: 1320 must become 1319, while a
        // second listener would leave 1318.
        Assert.Equal(all - 1, mounds.Sum(m => m.Remaining));
    }

    [Fact]
    public void Large_levels_take_their_heaps_and_blobs_from_those_made_with_the_game_scene_so_play_makes_or_loses_none_and_a_level_made_ahead_and_thrown_away_gives_them_back()
    {
        using var game = new GameTestHost(changeContent: c => GameTestHost.Grown(c, 20));
        var needs = ContentLoader.Load(GameTestHost.RealContent).Groups.SelectMany(g => g.Levels).Select(l => l.Heaps.Sum(h => h.Count) * 20).ToList();
        // Counts active and waiting blobs alike, so handing them back and forth leaves the number
        // unchanged. GoldBlob is also a CollectibleBlob and has to be left out by name.
        int Blobs() => game.Host.Engine.AllObjects.Count(o => o.GetComponent<CollectibleBlob>() is { } b && b is not GoldBlob && !o.IsDestroyed);
        // A level fills while the one before it still lies there: made ahead, as many as two levels in a row hold at most.
        var most = needs.Select((n, i) => n + needs[(i + 1) % needs.Count]).Max();
        game.Boot();
        // Needs of 400, 600 and 500 give pairs of 1000, 1100 and 900, the last one wrapping round
        // to the first level, so 1100 blobs would exist from the start.
        Assert.Equal(most, Blobs());
        var previous = game.Game.ActiveLevelObject;
        game.StepUntilStarted();
        // The state line tells what waits: all but the first level's blobs.
        var kept = System.Text.Json.JsonDocument.Parse(Blobworks.Game.Hosting.HeadlessRun.Report(game.Host.Engine)).RootElement.GetProperty("kept");
        Assert.Equal(most - needs[0], kept.GetProperty("blobs").GetInt32());
        // Each round waits until the level before is destroyed, so its blobs are back before the
        // next change draws on them. A count that stays the same shows that none was made or lost.
        for (int level = 1; level <= 4; level++)
        {
            game.FinishAndKeep();
            game.StepUntilStarted();
            Assert.True(game.Host.StepUntil(() => !previous.IsAlive(), 2000));
            previous = game.Game.ActiveLevelObject;
            Assert.True(game.Game.ActiveLevel.IsBuilt);
            Assert.Equal(most, Blobs());
        }

        // Blobs pulled into the gun come back to be used again: the next levels still make none.
        var pulled = game.Game.ActiveLevel.sceneObject.GetComponentsInChildren<CollectibleBlob>().Take(30).ToList();
        foreach (var b in pulled) b.Pull(game.Game.Character.transform, 0.2f);
        game.Host.StepFrames(30);
        // A pulled blob waits switched off as an object but with its collider enabled, ready to be
        // collected again once a heap takes it.
        Assert.All(pulled, b => Assert.True(b.IsAlive() && !b.sceneObject.activeInHierarchy && b.Collider.enabled));
        Assert.Equal(most, Blobs());
        game.FinishAndKeep();
        game.StepUntilStarted();
        Assert.True(game.Host.StepUntil(() => !previous.IsAlive(), 2000));
        previous = game.Game.ActiveLevelObject;
        Assert.Equal(most, Blobs());
        // One reused blob is enough, as which of the waiting blobs a level takes is not laid down
        // here.
        Assert.Contains(pulled, b => b.sceneObject.activeInHierarchy && b.CanBeCollected);

        // Made ahead at the level's end, then thrown away by a restart: its heaps go back to be kept, no blob destroyed.
        var recycler = Blobworks.Game.Scene.BlobRecycler.Of(game.Host.Engine);
        var blobs = Blobs();
        game.Game.ActiveLevel.statue.ReportCompleted();
        // The next level is prepared a set number of frames after the statue is completed; one
        // frame more makes sure it exists.
        game.Host.StepFrames(GameManager.PREPARE_DELAY_FRAMES + 1);
        var prepared = game.Levels.PreparedLevel;
        Assert.NotNull(prepared);
        // The sites are noted before the restart, because the prepared level they are read from is
        // about to be destroyed.
        var preparedHeaps = prepared.GetComponent<Level>().heapFills.Select(f => f.Site).ToList();
        var again = game.Levels.RestartLevel();
        Assert.True(game.Host.StepUntil(() => !prepared.IsAlive(), 2000));
        Assert.Equal(blobs, Blobs());
        Assert.All(preparedHeaps, site => Assert.True(site.sceneObject.IsAlive() && site.sceneObject.GetComponentInParent<Level>() == null));
        Assert.True(recycler.KeptHeaps >= preparedHeaps.Count);
        SceneObject.Destroy(again);
    }

    [Fact]
    public void A_heap_of_a_thousand_blobs_sinks_as_its_bottom_is_taken_and_leaves_no_blob_in_the_air()
    {
        using var game = new GameTestHost(changeContent: c => GameTestHost.Grown(c, 20));
        game.Boot();
        game.StepUntilStarted();
        var mound = game.Game.ActiveLevel.sceneObject.GetComponentsInChildren<HeapMound>().MaxBy(m => m.Remaining);
        // Guards the premise that the heap is a large one, with many layers' worth of blobs to
        // settle.
        Assert.True(mound.Remaining > 500);
        var r = mound.blobRadius;
        var start = HeapMoundTests.Lying(mound);
        Assert.Equal(0, HeapMoundTests.Floating(start, r));

        // The middle of the bottom layer goes: what lay on it drops, each blob onto what is left below it.
        var all = mound.sceneObject.GetComponentsInChildren<CollectibleBlob>();
        // The places before any pull serve twice: to measure how far blobs dropped, and as the
        // starting heap for SettledByHand.
        var before = all.ToDictionary(b => b, b => b.transform.localPosition);
        // A blob on the ground has its centre at height r, so the first condition picks the bottom
        // layer. Heights there are nearly equal, so sorting by length puts the blobs nearest the
        // middle first.
        var bottom = all.Where(b => b.transform.localPosition.Y < r + 0.01f).OrderBy(b => b.transform.localPosition.LengthSquared()).Take(40).ToList();
        foreach (var b in bottom) b.Pull(game.Game.Character.transform, 0.2f);
        // Gives the pulls and the drops time to end, so that resting places are compared and not
        // blobs in mid-fall.
        game.Host.StepFrames(60);
        var lying = HeapMoundTests.Lying(mound);
        Assert.Equal(start.Count - bottom.Count, lying.Count);
        Assert.Equal(lying.Count, mound.Remaining);
        Assert.Equal(0, HeapMoundTests.Floating(lying, r));
        var left = all.Except(bottom).ToList();
        Assert.True(left.Count(b => b.transform.localPosition.Y < before[b].Y - 0.1f) >= 20, "the blobs over the gap dropped");
        // Each blob rests where looking at every blob below it, one pull after another, puts it.
        var expected = SettledByHand(before, bottom, r);
        // Heights alone are compared, to four decimals, since settling moves a blob straight down.
        Assert.All(left, b => Assert.Equal(expected[b].Y, b.transform.localPosition.Y, 4));
    }

    /// <summary>The heap lying at <paramref name="lyingAt"/> after <paramref name="pulled"/> go one by one, each blob settled against every blob lower than it.</summary>
    private static Dictionary<CollectibleBlob, Vector3> SettledByHand(Dictionary<CollectibleBlob, Vector3> lyingAt, List<CollectibleBlob> pulled, float r)
    {
        // Works on a copy, so the caller's starting places stay as they were.
        var rest = new Dictionary<CollectibleBlob, Vector3>(lyingAt);
        var lying = rest.Keys.ToList();
        // Two blobs of radius r touch when their centres are 2r apart.
        var contact = 2 * r;
        foreach (var gone in pulled)
        {
            // The heap is settled again after each single removal, because a blob that has sunk
            // for one pull is the starting point for the next.
            lying.Remove(gone);
            // Lowest first, one height's blobs by where they lie, as the mound takes them.
            lying.Sort((a, b) => (rest[a].Y, rest[a].X, rest[a].Z).CompareTo((rest[b].Y, rest[b].X, rest[b].Z)));
            // Going upwards, the blobs at smaller indices have already dropped in this pass, so
            // blob i is set down on their new places.
            for (int i = 0; i < lying.Count; i++)
            {
                var at = rest[lying[i]];
                // The ground is the lowest support: with nothing below it, a blob's centre comes
                // to rest at r.
                var held = r;
                for (int j = 0; j < i; j++)
                {
                    var below = rest[lying[j]];
                    // A blob at the same height, within 1e-3, is a neighbour and cannot carry this
                    // one.
                    if (below.Y >= at.Y - 1e-3f) continue;
                    // Horizontal distance squared; the support's height follows by Pythagoras.
                    // With r 0.5, a blob at height 0.5 and 0.6 to the side gives 0.5 + sqrt(1 -
                    // 0.36) = 1.3. The highest such support wins, as the falling blob meets it
                    // first.
                    var d2 = (at.X - below.X) * (at.X - below.X) + (at.Z - below.Z) * (at.Z - below.Z);
                    if (d2 < contact * contact) held = MathF.Max(held, below.Y + MathF.Sqrt(contact * contact - d2));
                }
                // Blobs only ever sink, and a difference of up to 1e-3 is taken as rounding and
                // leaves the blob where it is.
                if (held < at.Y - 1e-3f) rest[lying[i]] = at with { Y = held };
            }
        }
        return rest;
    }

    [Fact]
    public void Large_levels_replaced_while_their_heaps_still_fill_are_each_let_go_and_the_last_starts_whole()
    {
        using var game = new GameTestHost(changeContent: c => GameTestHost.Grown(c, 20));
        game.Boot();
        var first = game.Game.ActiveLevelObject;
        game.FinishAndKeep(); // while the first level's heaps are still filling
        var second = game.Game.ActiveLevelObject;
        // A few frames only, so that the second level is replaced before its heaps are full.
        game.Host.StepFrames(5);
        game.FinishAndKeep();
        var third = game.Game.ActiveLevel;

        game.StepUntilStarted();
        Assert.True(game.Host.StepUntil(() => !first.IsAlive() && !second.IsAlive(), 3000));
        // Searches all the engine's objects, so a replaced level left behind anywhere would be
        // found.
        Assert.Single(game.Host.Engine.AllObjects, o => o.GetComponent<Level>() != null);
        Assert.True(third.IsBuilt);
        var content = ContentLoader.Load(GameTestHost.RealContent).Groups.SelectMany(g => g.Levels).ElementAt(2);
        // A full count shows that the third level did not lose blobs to the two unfinished levels
        // it replaced.
        Assert.Equal(content.Heaps.Sum(h => h.Count * 20), third.sceneObject.GetComponentsInChildren<CollectibleBlob>().Count);
        // What the first two left lying waits switched off for the next level: no blob lies anywhere else.
        var lying = game.Host.Engine.AllObjects.Count(o => o.GetComponent<CollectibleBlob>() != null && o.activeInHierarchy);
        Assert.Equal(third.sceneObject.GetComponentsInChildren<CollectibleBlob>().Count, lying);
    }
}
