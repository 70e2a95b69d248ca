/*
 * Plays the composed game, stops it, and starts it again on the same data to see what comes back.
 * A stop is either the disposal of the player or host, or a copy of the files taken in mid-play by
 * CopyAsCrashed. Goal and Line read the state from the headless report, so what the game says of
 * itself can be compared before and after. Other tests load the progress file between two runs,
 * alter it and save it again, to find which contents are accepted. Warnings that name the test's
 * own directory are gathered to show whether a file was refused.
 */
using System.Numerics;
using System.Text.Json;
using Blobworks.Game.Content;
using Blobworks.Game.Hosting;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;
using BlobScripts;
using Managers;

namespace Blobworks.Game.Tests.Flow;

/// <summary>A restart puts the level under way back as the player left it, played through the composed game on one data directory.</summary>
public class LevelResumeTests : IDisposable
{
    private readonly TemporaryDirectory _data = new();
    private readonly List<string> _warnings = new();

    public LevelResumeTests() => Log.Message += OnLog;

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and go on
        // collecting during later tests.
        Log.Message -= OnLog;
        _data.Dispose();
    }

    private void OnLog(LogLevel level, string text)
    {
        // Only warnings that name this test's own directory count, which keeps out those of games
        // run by other tests. The lock is there because log lines can arrive on another thread.
        if (level == LogLevel.Warning && text.Contains(_data)) lock (_warnings) _warnings.Add(text);
    }

    /// <summary>
    /// A spot 2.6 units before the statue along z, near enough for the carried blobs to be handed
    /// over. Tests add another -4 to it when the handing over has to stop.
    /// </summary>
    private static Vector3 AtStatue(Statue statue) => statue.transform.position + new Vector3(0, 0, -2.6f);

    /// <summary>The part of the state line a restart must give back.</summary>
    private static string Goal(HeadlessHost host)
    {
        var line = JsonDocument.Parse(HeadlessRun.Report(host.Engine)).RootElement;
        // The values are kept as raw JSON, so two states are equal only if their text is.
        // Line0Heaps and the gold count further down cut this string at its spaces, so a space
        // inside the heaps or statue value would break them.
        return string.Join(" ", new[] { "level", "statue", "heaps", "gift", "trophies" }.Select(k => $"{k}={line.GetProperty(k).GetRawText()}"));
    }

    /// <summary>
    /// The clone does not depend on the parsed document, so the element can be passed around
    /// freely.
    /// </summary>
    private static JsonElement Line(HeadlessHost host) => JsonDocument.Parse(HeadlessRun.Report(host.Engine)).RootElement.Clone();

    /// <summary>
    /// The same half-played state is left in two ways, by an ordinary end and by a crash copy, and
    /// both must come back alike. A further run then checks that a level put back is itself saved
    /// again.
    /// </summary>
    [Fact]
    public void A_level_left_half_way_comes_back_with_its_statue_and_heaps_and_a_crash_loses_at_most_the_autosave_beat()
    {
        string left;
        using var crashCopy = new TemporaryDirectory();
        using (var p = new Player(_data))
        {
            var statue = GameManager.Instance.ActiveLevel.statue;
            p.CollectFrom(1, 20);
            p.WalkTo(AtStatue(statue));
            Assert.True(p.WaitUntil(() => statue.CurrentRequestIndex == 1, 10));
            p.CollectFrom(2, 4);
            p.WalkTo(AtStatue(statue));
            // The received count runs on across requests: the first takes 15, so 17 means at least
            // two blobs of the second have arrived.
            Assert.True(p.WaitUntil(() => statue.ReceivedCount >= 17, 10));
            // One of the coins lying on the level picked up on the way.
            var coin = GameManager.Instance.ActiveLevel.coins[1];
            p.WalkTo(coin.transform.position, near: 0.3f);
            Assert.True(p.WaitUntil(() => coin.Collected, 1));
            // Away from the statue nothing more is handed over, so the state holds still until the
            // autosave has run.
            p.WalkTo(AtStatue(statue) + new Vector3(0, 0, -4));
            p.Wait(LevelProgress.AUTOSAVE_INTERVAL + 0.5);
            left = Goal(p.Host);
            // What a crash now would leave on disk: no quit, no last save.
            CopyAsCrashed(_data, crashCopy);
        }
        // Guards the test itself: a state still in the first request would not show that the
        // request index is restored.
        Assert.Contains("\"request\":1", left);

        foreach (var dir in new[] { _data, crashCopy })
        {
            using var again = new Player(dir);
            again.Wait(0.5);
            Assert.Equal(left, Goal(again.Host));
            var statue = GameManager.Instance.ActiveLevel.statue;
            // The second request, index 1, asks for blob type 2, so the restart must also restore
            // which type is active.
            Assert.Equal(2, again.Character.ActiveBlobType);
            // The share is rounded down: 17 of 30 is 56.67 percent and shows as 56%.
            Assert.Equal(statue.progressText.text, $"{(int)MathF.Floor(statue.ReceivedCount * 100f / statue.TotalCount)}%");
            Assert.Equal("loaded", Line(again.Host).GetProperty("saves").GetProperty("level").GetString());
            // The coin picked up does not lie there to be picked up again.
            var coins = GameManager.Instance.ActiveLevel.coins;
            Assert.Equal([false, true, false], coins.Select(c => c.Collected));
            Assert.False(coins[1].sceneObject.activeSelf);
        }

        // Play on a level put back is kept as any other, by the autosave beat too: a blob taken from a heap, and
        // nothing else, stays taken after a crash.
        string heapsThen;
        using var crashAgain = new TemporaryDirectory();
        using (var more = new Player(_data))
        {
            // One more than is already carried, so at least one blob has to come off the heap
            // whatever the restart gave back.
            more.CollectFrom(2, more.Carried(2) + 1);
            more.WalkTo(AtStatue(GameManager.Instance.ActiveLevel.statue) + new Vector3(0, 0, -4));
            more.Wait(LevelProgress.AUTOSAVE_INTERVAL + 0.5);
            heapsThen = Line(more.Host).GetProperty("heaps").GetRawText();
            CopyAsCrashed(_data, crashAgain);
        }
        // Without a change in the heaps, the comparison after the crash would pass even if nothing
        // had been saved since the restart.
        Assert.NotEqual(Line0Heaps(left), heapsThen);
        using (var last = new Player(crashAgain))
            Assert.Equal(heapsThen, Line(last.Host).GetProperty("heaps").GetRawText());
        Assert.Empty(_warnings);
    }

    /// <summary>What a crash now would leave of <paramref name="data"/> on disk: the writes under way done, no quit, no last save.</summary>
    private static void CopyAsCrashed(string data, string to)
    {
        // Writes still under way are finished first, otherwise the copy could miss a file or catch
        // it half written.
        FileWrites.Flush();
        // Copies the files directly in the directory and does not overwrite, so the target must
        // not yet hold files of the same names.
        foreach (var file in Directory.GetFiles(data)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    /// <summary>
    /// Cuts the heaps value out of a Goal string: "heaps=[35,36]" gives "[35,36]". It throws if
    /// there is no such part.
    /// </summary>
    private static string Line0Heaps(string goal) => goal.Split(' ').First(s => s.StartsWith("heaps=")).Substring("heaps=".Length);

    /// <summary>
    /// Follows a completed level through several restarts: right at completion, with some gold
    /// gathered, and with the gift out. The last two share goldCrash, so each run goes on from
    /// where the one before ended.
    /// </summary>
    [Fact]
    public void A_level_left_with_its_statue_complete_comes_back_finished_with_the_gold_still_lying_and_the_gift_due()
    {
        string left;
        using var crashCopy = new TemporaryDirectory();
        using var goldCrash = new TemporaryDirectory();
        using (var p = new Player(_data))
        {
            var statue = GameManager.Instance.ActiveLevel.statue;
            // Both requests ask for 15, so 15 of each type complete the statue with none to spare.
            p.CollectFrom(1, 15);
            p.WalkTo(AtStatue(statue));
            Assert.True(p.WaitUntil(() => statue.CurrentRequestIndex == 1, 10));
            p.CollectFrom(2, 15);
            p.WalkTo(AtStatue(statue));
            Assert.True(p.WaitUntil(() => statue.IsCompleted, 10));
            // What a crash the moment the statue is complete would leave on disk: no quit, no last save.
            CopyAsCrashed(_data, crashCopy);
            p.Wait(4);
            // A few of the gold blobs gathered.
            for (int i = 0; i < 3; i++)
            {
                // Looked up afresh on each turn, since the player has moved and the blob gathered
                // last no longer lies there.
                var next = SceneLook.NearestBlob(BlobSettingsLibrary.GoldType, p.Position);
                Assert.True(next.HasValue);
                p.WalkTo(next.Value, near: 0.35f, timeout: 10);
                p.Wait(0.4);
            }
            // Gold gathered, and nothing else, is kept by the autosave beat.
            p.WalkTo(AtStatue(statue) + new Vector3(0, 0, -4));
            p.Wait(1.5);
            // Compared with the state after the autosave: if both are equal, nothing was still
            // changing, and the copy in goldCrash holds the same state as left.
            var walkedAway = Goal(p.Host);
            p.Wait(LevelProgress.AUTOSAVE_INTERVAL + 0.5);
            left = Goal(p.Host);
            Assert.Equal(walkedAway, left);
            Assert.Contains("gift=\"due\"", left);
            CopyAsCrashed(_data, goldCrash);
        }
        // Turns the statue part of the Goal string back into JSON, so that statue={...} becomes
        // {"s":{...}}, and reads the gold count from it.
        var goldLeft = JsonDocument.Parse("{" + left.Split(' ').First(s => s.StartsWith("statue=")).Replace("statue=", "\"s\":") + "}")
            .RootElement.GetProperty("s").GetProperty("goldLeft").GetInt32();
        // At least one must be left, because a later run gathers one more and expects the count to
        // fall.
        Assert.InRange(goldLeft, 1, 181);
        using (var crashed = new Player(crashCopy))
        {
            Assert.Equal(LevelPhase.Finished, GameManager.Instance.Phase);
            Assert.Equal(52, GameManager.Instance.ActiveLevel.statue.goldBlobDistributor.LyingCount); // the whole field, none gathered yet
            Assert.Contains("gift=\"due\"", Goal(crashed.Host));
        }

        using (var again = new Player(goldCrash))
        {
            again.Wait(0.5);
            Assert.Equal(left, Goal(again.Host));
            var game = GameManager.Instance;
            Assert.Equal(LevelPhase.Finished, game.Phase);
            Assert.NotNull(LevelManager.Instance.PreparedLevel); // the next level is made ahead, as when the statue was completed
            // Counts the gold blobs that can really be picked up in the scene, so the reported
            // number cannot be right while the objects are wrong.
            Assert.Equal(goldLeft, game.ActiveLevelObject.GetComponentsInChildren<GoldBlob>().Count(b => b.sceneObject.activeInHierarchy && b.CanBeCollected));
            // The trophy was earned once, when the statue was completed.
            Assert.Equal(1, TrophyManager.Instance.TrophyCount(0));
            // Gold gathered after the restart counts down what is left, as it did before.
            var resumed = game.ActiveLevel.statue;
            var nearest = SceneLook.NearestBlob(BlobSettingsLibrary.GoldType, again.Position);
            Assert.True(nearest.HasValue);
            again.WalkTo(nearest.Value, near: 0.35f, timeout: 10);
            Assert.True(again.WaitUntil(() => resumed.spawndCount < goldLeft, 2), $"{resumed.spawndCount} of {goldLeft} left");
            // The gift comes out at the sell shop.
            again.WalkTo(Player.Find("Buildings/sellShop/Shop/Sell Area"));
            Assert.True(again.WaitUntil(() => game.sellShop.giftPack.IsActive, 2));
        }

        // The gift that was out is out again after a restart, without going back to the sell shop; the level ends as it would have.
        using var back = new Player(goldCrash);
        var gm = GameManager.Instance;
        var gift = gm.sellShop.giftPack;
        // The run before ended on this same directory with the gift out, so it has to be there
        // before any walking or waiting.
        Assert.True(gift.IsActive);
        back.Wait(0.5);
        back.WalkTo(gift.transform.position, near: 0.6f);
        Assert.True(back.WaitUntil(() => gm.InGameUI.menuUI.IsShown, 2));
        Blobworks.Game.Tests.Goal.Taps.Tap(back.Host, gm.InGameUI.menuUI.trophies[0].keepButton);
        Assert.Equal("Level level-02", gm.ActiveLevelObject.name);
        // Level-end handling has now been passed in several runs, yet the trophy may be counted
        // only once.
        Assert.Equal(1, TrophyManager.Instance.TrophyCount(0));
    }

    [Fact]
    public void A_progress_file_made_for_a_level_since_changed_starts_it_afresh_with_one_warning()
    {
        using (var p = new Player(_data))
        {
            p.CollectFrom(1, 10);
            p.WalkTo(AtStatue(GameManager.Instance.ActiveLevel.statue));
            // Waits for some blobs to arrive, so that the zero expected after the restart differs
            // from what was saved.
            Assert.True(p.WaitUntil(() => GameManager.Instance.ActiveLevel.statue.ReceivedCount >= 5, 10));
        }
        // The first heap grows from 55 to 60 blobs, so the saved progress no longer belongs to
        // this level. The restart must show the new full heaps, 60 and 40, and nothing received.
        using var changed = new ContentVariant().Edit("levels/level-01.json", "\"count\": 55", "\"count\": 60");
        using var again = new Player(_data, changed.Directory);
        again.Wait(0.5);
        var line = Line(again.Host);
        Assert.Equal(0, line.GetProperty("statue").GetProperty("received").GetInt32());
        Assert.Equal([60, 40], line.GetProperty("heaps").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Single(_warnings, w => w.Contains(LevelProgress.DATA_PATH_POST_FIX.TrimStart('/')));
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below, and the flag says whether the
    /// altered file is accepted. A name without a case would leave the file unaltered, so the two
    /// lists have to be kept in step.
    /// </summary>
    public static TheoryData<string, bool> Progress => new()
    {
        // the first level's progress file as a start leaves it but for one thing; whether the level comes back so
        { "a heap emptied", true },
        { "a heap below empty", false },
        { "a heap over its size", false },
        { "a heap missing", false },
        { "a coin missing", false },
        { "no heaps", false },
        { "no coins", false },
        { "no gold before the statue is complete", true },
        { "gold lying before the statue is complete", false },
        { "the gift due before the statue is complete", false },
        { "complete, the gift out", true },
        { "complete, the gift opened", true },
        { "complete, the gift beyond out", false },
        { "complete, the gift below none", false },
        { "complete, a place of the gold field missing", false },
        // the statue's request and how many of it arrived: only a request of the level, and no more than it asks
        { "the first request all but met", true },
        { "the first request met yet still asked for", false },
        { "a count below none", false },
        { "a count no request holds", false },
        { "a request before the first", false },
        { "a request past the last", false },
        { "the last request over its count", false },
    };

    /// <summary>
    /// A first run writes a valid file, one detail of it is changed, and a second run either takes
    /// it whole or starts the level afresh. The level has heaps of 55 and 40, three coins, two
    /// requests of 15 and a gold field of 52 places.
    /// </summary>
    [Theory]
    [MemberData(nameof(Progress))]
    public void A_progress_file_puts_the_level_back_only_as_play_could_have_left_it_else_the_level_starts_afresh_with_one_warning(string file, bool putBack)
    {
        using (new Player(_data)) { }
        var path = _data + LevelProgress.DATA_PATH_POST_FIX;
        Assert.True(Quill.Helpers.SaveUtility.TryLoadData<LevelProgressSaveData>(path, out var saved));
        Assert.Equal([55, 40], saved.heaps);
        Assert.Empty(saved.goldLying ?? []); // no gold is lying before the statue is complete
        // Describes a finished statue: the last request, index 1, with all 15 received. Every
        // second gold place is still lying, which makes 26 of 52, so a field partly gathered is
        // covered too.
        void Complete(int gift, int goldPlaces)
        {
            saved.request = 1;
            saved.received = 15;
            saved.goldLying = Enumerable.Range(0, goldPlaces).Select(i => i % 2 == 0).ToArray();
            saved.gift = gift;
        }
        switch (file)
        {
            case "a heap emptied": saved.heaps = [0, 40]; break;
            case "a heap below empty": saved.heaps = [-1, 40]; break;
            case "a heap over its size": saved.heaps = [56, 40]; break;
            case "a heap missing": saved.heaps = [55]; break;
            case "a coin missing": saved.coinsTaken = [false, false]; break;
            case "no heaps": saved.heaps = null; break;
            case "no coins": saved.coinsTaken = null; break;
            case "no gold before the statue is complete": saved.goldLying = null; break;
            case "gold lying before the statue is complete": saved.goldLying = [true]; break;
            case "the gift due before the statue is complete": saved.gift = LevelProgressSaveData.GIFT_DUE; break;
            case "complete, the gift out": Complete(LevelProgressSaveData.GIFT_OUT, 52); break;
            case "complete, the gift opened": Complete(LevelProgressSaveData.GIFT_NONE, 52); break;
            case "complete, the gift beyond out": Complete(LevelProgressSaveData.GIFT_OUT + 1, 52); break;
            case "complete, the gift below none": Complete(LevelProgressSaveData.GIFT_NONE - 1, 52); break;
            case "complete, a place of the gold field missing": Complete(LevelProgressSaveData.GIFT_DUE, 51); break;
            case "the first request all but met": saved.received = 14; break;
            // The fifteenth blob moves the statue on to the next request, so play never leaves 15
            // standing at request 0; 14 is the highest count there.
            case "the first request met yet still asked for": saved.received = 15; break;
            case "a count below none": saved.received = -1; break;
            // Adding the 15 of an earlier request to this value overflows to a negative number, so
            // it also tests the order in which limits and sums are worked out.
            case "a count no request holds": saved.received = int.MaxValue; break;
            case "a request before the first": saved.request = -1; break;
            case "a request past the last": saved.request = 2; break;
            // The count is raised after Complete, which would otherwise set it back to 15.
            case "the last request over its count": Complete(LevelProgressSaveData.GIFT_OUT, 52); saved.received = 16; break;
        }
        Quill.Helpers.SaveUtility.SaveData(path, saved);
        // Drops what the first run logged, so the count at the end belongs to the second run
        // alone.
        _warnings.Clear();

        using var again = new Player(_data);
        again.Wait(0.5);

        Assert.Equal(putBack, GameManager.Instance.levelProgress.Resumed);
        var line = Line(again.Host);
        // A refused file is dropped as a whole: even when only the gift or a coin was wrong, the
        // heaps are full again.
        Assert.Equal(putBack ? saved.heaps : [55, 40], line.GetProperty("heaps").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(putBack && saved.request == 1 ? LevelPhase.Finished : LevelPhase.Started, GameManager.Instance.Phase);
        // The statue shows what was put back, or a fresh start: never a count or request play cannot reach.
        var statue = line.GetProperty("statue");
        // The report counts across both requests, so a complete statue gives 15 + 15 = 30 and
        // shows 100%. With 14 of the first request it is 14 * 100 / 30, cut to 46%.
        var received = putBack ? saved.received + (saved.request == 1 ? 15 : 0) : 0;
        Assert.Equal(putBack ? saved.request : 0, statue.GetProperty("request").GetInt32());
        Assert.Equal(received, statue.GetProperty("received").GetInt32());
        Assert.Equal($"{received * 100 / 30}%", statue.GetProperty("shown").GetString());
        // What is still wanted, over the statue in the colour of its request.
        var shown = GameManager.Instance.ActiveLevel.statue;
        var (request, got) = putBack ? (saved.request, saved.received) : (0, 0);
        // The label gives what the current request still lacks: 14 received leaves "Red x1", a
        // fresh start "Red x15", and a complete statue an empty text.
        Assert.Equal(request == 1 && got == 15 ? "" : $"{(request == 0 ? "Red" : "Blue")} x{15 - got}", shown.remainingText.text);
        // Blob types start at 1 and requests at 0, hence request + 1.
        if (putBack) Assert.Equal(BlobScripts.Blob.SettingsLibrary.BlobSettings[request + 1].material.color, shown.statueRenderer.DrawColor);
        Assert.Equal(putBack ? 0 : 1, _warnings.Count(w => w.Contains(LevelProgress.DATA_PATH_POST_FIX.TrimStart('/'))));
    }

    [Fact]
    public void With_a_single_level_the_level_after_a_put_back_one_is_the_same_level_started_afresh()
    {
        // Keeps only the first level of the first group, so the next level wraps round to the same
        // index.
        static GameContent OneLevel(GameContent c) => c with { Groups = [c.Groups[0] with { Levels = [c.Groups[0].Levels[0]] }] };
        using (new GameTestHost(dataDirectory: _data, changeContent: OneLevel).Boot()) { }
        var path = _data + LevelProgress.DATA_PATH_POST_FIX;
        Assert.True(Quill.Helpers.SaveUtility.TryLoadData<LevelProgressSaveData>(path, out var saved));
        saved.heaps = [0, 40];
        Quill.Helpers.SaveUtility.SaveData(path, saved);

        using var game = new GameTestHost(dataDirectory: _data, changeContent: OneLevel).Boot();
        game.StepUntilStarted();
        Assert.Equal([0, 40], Line(game.Host).GetProperty("heaps").EnumerateArray().Select(e => e.GetInt32()));
        game.FinishAndKeep();
        game.StepUntilStarted();
        Assert.Equal(0, game.Levels.CurrentLevelIndex);
        // Index 0 comes up again, so the index alone cannot tell the resumed level from the one
        // after it. The progress already used must not be applied a second time, which would empty
        // the first heap again.
        Assert.False(game.Game.levelProgress.Resumed);
        Assert.Equal([55, 40], Line(game.Host).GetProperty("heaps").EnumerateArray().Select(e => e.GetInt32()));
    }

    [Fact]
    public void A_level_of_thousands_of_blobs_is_kept_only_once_its_heaps_are_full_and_its_file_puts_them_back_once_they_are()
    {
        // Twenty times the content makes heaps of 55 * 20 = 1100 and 40 * 20 = 800, too many to be
        // filled by the time Boot returns.
        static GameContent Large(GameContent c) => GameTestHost.Grown(c, 20);
        static IEnumerable<int> Heaps(GameTestHost game) => Line(game.Host).GetProperty("heaps").EnumerateArray().Select(e => e.GetInt32());
        using var crashed = new TemporaryDirectory();
        using (var game = new GameTestHost(dataDirectory: _data, changeContent: Large).Boot())
        {
            Assert.False(game.Game.ActiveLevel.IsBuilt);
            CopyAsCrashed(_data, crashed); // a crash while its heaps still fill
            game.StepUntilStarted();
        }
        using (var again = new GameTestHost(dataDirectory: crashed, changeContent: Large).Boot())
        {
            again.StepUntilStarted();
            // Full heaps after the crash show that no half-filled count was taken for progress.
            Assert.Equal([1100, 800], Heaps(again));
        }

        var path = _data + LevelProgress.DATA_PATH_POST_FIX;
        Assert.True(Quill.Helpers.SaveUtility.TryLoadData<LevelProgressSaveData>(path, out var saved));
        Assert.Equal([1100, 800], saved.heaps);
        // 300 differs from both the full heap and an empty one, so the result can only come from
        // the file.
        saved.heaps = [300, 800];
        Quill.Helpers.SaveUtility.SaveData(path, saved);
        using var resumed = new GameTestHost(dataDirectory: _data, changeContent: Large).Boot();
        resumed.StepUntilStarted();
        Assert.True(resumed.Game.levelProgress.Resumed);
        Assert.Equal([300, 800], Heaps(resumed));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// The second run is disposed straight after Boot, without a step. The emptied heap must still
    /// be in the file, which shows that ending so early does not write a fresh level over it.
    /// </summary>
    [Fact]
    public void A_quit_in_the_first_frame_of_a_level_put_back_leaves_its_file_as_it_was()
    {
        using (new Player(_data)) { }
        var path = _data + LevelProgress.DATA_PATH_POST_FIX;
        Assert.True(Quill.Helpers.SaveUtility.TryLoadData<LevelProgressSaveData>(path, out var saved));
        saved.heaps = [0, 40];
        Quill.Helpers.SaveUtility.SaveData(path, saved);

        using (var game = new GameTestHost(dataDirectory: _data).Boot())
            Assert.True(game.Game.levelProgress.Resumed);

        Assert.True(Quill.Helpers.SaveUtility.TryLoadData(path, out saved));
        Assert.Equal([0, 40], saved.heaps);
    }
}
