/*
 * Plays the money loop on a headless game: blobs handed to the sell shop turn into coins, and
 * coins paid on a pad open its building. A Player runs the game, and walking or waiting steps its
 * frames while handlers on game events record what happens and when. The scene look-ups and
 * manager singletons serve the running game, so a Player comes first in each test and handlers are
 * attached before the walk that triggers them. Restart tests share one temporary directory between
 * two players, and the first is disposed before the second loads what it left on disk.
 */
using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using BuildingScripts;
using Managers;
using Quill.Helpers;
using TransactionScripts;

namespace Blobworks.Game.Tests.Economy;

public class EconomyTests
{
    private const string SellArea = "Buildings/sellShop/Shop/Sell Area";
    private const string UpgradePad = "Buildings/upgradeShop/Locked/Unlock Pad";
    private const string GoldMakerPad = "Buildings/goldMaker/Locked/Unlock Pad";

    /// <summary>
    /// Looked up again at each use, because a restart test runs a second game and a kept reference
    /// would still point at the first one's shop.
    /// </summary>
    private static SellShop Shop => Player.Find<SellShop>("Buildings/sellShop");

    [Fact]
    public void A_player_collects_sells_and_unlocks_the_upgrade_shop()
    {
        using var p = new Player();
        var upgradeShop = Player.Find<Building>("Buildings/upgradeShop");
        Assert.False(upgradeShop.IsActive);

        p.CollectFrom(1, 20);
        // Read before the walk, since selling empties the holder. The count doubles as the
        // expected coins below, which holds only while a blob of type 1 is worth one coin.
        var carried = p.Carried(1);

        p.WalkTo(Player.Find(SellArea));
        // An empty holder is not enough: the last blobs may still be flying or their coins unpaid,
        // so the wait also needs the payout to be over and the full sum in the purse.
        Assert.True(p.WaitUntil(() => p.Carried(1) == 0 && !Shop.IsPayingOut && p.Coins == carried, 20), $"coins {p.Coins}, carried {p.Carried(1)}");

        var price = upgradeShop.buildingUnlockArea.priceData.price;
        p.WalkTo(Player.Find(UpgradePad));
        Assert.True(p.WaitUntil(() => upgradeShop.IsActive, 10));
        Assert.Equal(carried - price, p.Coins);
        Assert.Contains("\"upgradeShop\":{\"active\":true,\"paid\":" + price + "}", Blobworks.Game.Hosting.HeadlessRun.Report(p.Host.Engine));
    }

    [Fact]
    public void Blobs_of_the_active_type_and_gold_leave_one_per_tick_and_land_after_the_flight()
    {
        using var p = new Player();
        var handler = p.Character.BlobHandler;
        // Enough that the first blobs land while later ones still leave. Type 2 is not asked for: it stays.
        handler.RestoreCarried(new Dictionary<int, int> { [0] = 3, [1] = 15, [2] = 4 });
        // The holder shows the share of the active type it carries, and empties with each one handed over.
        Assert.Equal(15f / handler.Capacity, handler.blobHolder.FillAmount, 4);
        // One entry per blob of the active type, taken at the moment it leaves. Multiplying the
        // share by the capacity turns it back into a count of blobs.
        var fills = new List<float>();
        var receiver = Shop.SellShopTransactionReceiver;
        var sent = new List<(double at, int type)>();
        var landed = new List<(double at, int type)>();
        p.Character.TransactionHandler.FlyerSend += t =>
        {
            sent.Add((p.Game.Now, t));
            // The holder has to be updated before this event is raised: with 15 carried, the first
            // value recorded is expected to be 14, not 15.
            if (t == handler.ActiveCollectType) fills.Add(handler.blobHolder.FillAmount * handler.Capacity);
        };
        receiver.TransactionReceived += e => landed.Add((p.Game.Now, e.Type));

        p.WalkTo(Player.Find(SellArea));
        // 18 is the 3 gold and 15 of type 1; the 4 of type 2 must not be among them.
        Assert.True(p.WaitUntil(() => landed.Count == 18, 5));

        // Gold goes first within a beat. Three beats send a pair, which uses up the gold, and the
        // other 12 send type 1 alone.
        Assert.Equal(new[] { 0, 1, 0, 1, 0, 1 }.Concat(Enumerable.Repeat(1, 12)), sent.Select(s => s.type));
        // One gold and one blob of the active type per beat of 0.1 s, and each lands a flight of a second after it left.
        var beats = sent.Select(s => s.at).Distinct().ToList();
        // Both blobs of a pair carry the same time, so 18 sends fall on 15 distinct times.
        Assert.Equal(15, beats.Count);
        // A beat can only fall on a frame, so it may come up to one frame of 1/60 s late but never
        // early.
        for (int i = 1; i < beats.Count; i++) Assert.InRange(beats[i] - beats[i - 1], 0.1 - 1e-6, 0.1 + 1 / 60.0 + 1e-6);
        // Pairing by index works because the flights take equally long, so blobs land in the order
        // they left.
        for (int i = 0; i < sent.Count; i++) Assert.Equal(sent[i].at + 1.0, landed[i].at, 2);
        Assert.Equal(0, p.Carried(0));
        Assert.Equal(0, p.Carried(1));
        Assert.Equal(4, p.Carried(2));
        Assert.Equal(Enumerable.Range(0, 15).Reverse().Select(n => (float)n), fills.Select(f => MathF.Round(f, 3)));
        Assert.Equal(0f, handler.blobHolder.FillAmount);
    }

    [Fact]
    public void A_hundred_owed_is_paid_as_56_coins_one_a_frame_credited_as_each_lands()
    {
        using var p = new Player();
        var shop = Shop;
        var credits = new List<(int frame, int delta)>();
        var last = p.Coins;
        // The event passes the new total, so each credit is the difference from the one before;
        // last must move on inside the handler or the deltas would pile up.
        StatsManager.Instance.OnCoinAmountChanged += c => { credits.Add((p.Host.Engine.Clock.frameCount, c - last)); last = c; };
        var receiver = shop.SellShopTransactionReceiver;
        // A hundred coins' worth of gold blobs landing in the same frame.
        var gold = BlobScripts.Blob.SettingsLibrary.BlobSettings[0].value;
        // The division below drops any remainder, so a gold value that does not divide 100 would
        // owe less than a hundred. At a value of 5, for example, 20 blobs are sent.
        Assert.Equal(0, 100 % gold);
        for (int i = 0; i < 100 / gold; i++) Assert.True(receiver.TrySend(0, 0f));
        p.Host.Step();
        // Money leaves the pending amount as it takes flight, so only the sum of the two stays at
        // 100 whether or not the payout has begun.
        Assert.Equal(100, shop.PendingAmount + 0 + CoinsInFlight());
        // Each coin flies to the counter for a second and is credited as it lands.
        int firstFlight = -1;
        Assert.True(p.WaitUntil(() =>
        {
            // The condition is evaluated as frames pass, so it also serves to note the first frame
            // with a coin in the air. Until then the wait cannot end, which keeps it from
            // succeeding before the payout starts.
            if (firstFlight < 0 && CoinsInFlight() > 0) firstFlight = p.Host.Engine.Clock.frameCount;
            return firstFlight >= 0 && !shop.IsPayingOut && CoinsInFlight() == 0;
        }, 5));
        Assert.InRange(credits[0].frame - firstFlight, 59, 61);

        // Coins are worth more while much is still owed: 3×4 + 10×3 + 15×2 + 28×1 = 100, in 3 + 10
        // + 15 + 28 = 56 coins.
        var expected = Enumerable.Repeat(4, 3).Concat(Enumerable.Repeat(3, 10)).Concat(Enumerable.Repeat(2, 15)).Concat(Enumerable.Repeat(1, 28));
        Assert.Equal(expected, credits.Select(c => c.delta));
        Assert.Equal(100, p.Coins);
        var frames = credits.Select(c => c.frame).ToList();
        Assert.Equal(frames.Count, frames.Distinct().Count());
        Assert.All(frames.Zip(frames.Skip(1)), f => Assert.Equal(1, f.Second - f.First));
    }

    /// <summary>
    /// Adds up what the flying coins are worth, not how many there are, so it can be compared with
    /// amounts owed. Objects without the component give null and are skipped.
    /// </summary>
    private static int CoinsInFlight() =>
        Engine.Current.Objects.Select(o => o.GetComponent<UICollectible>()).Where(c => c != null && c.InFlight).Sum(c => c.Value);

    [Fact]
    public void A_restored_part_payment_counts_down_from_the_rest()
    {
        using var data = new TemporaryDirectory();
        // Both files have to be written before the player is created, because the game reads them
        // as it starts.
        SaveUtility.SaveData(data + BuildingManager.DATA_PATH_POST_FIX, new List<BuildingSaveData> { new("goldMaker", false, 20) });
        SaveUtility.SaveData(data + StatsManager.DATA_PATH_POST_FIX, new StatsManager.StatsSaveData(5, 100));
        using var p = new Player(data);
        var goldPad = Player.Find<BuildingUnlockArea>(GoldMakerPad);
        var price = goldPad.priceData.price;
        Assert.Equal((price - 20).ToString(), goldPad.targetText.text);
        p.WalkTo(Player.Find(GoldMakerPad));
        // The 20 restored plus the first coin to land. The wait tests for exactly 21, so it would
        // miss its mark if two coins were credited in the same frame.
        Assert.True(p.WaitUntil(() => goldPad.priceData.ReceivedAmount == 21, 3));
        Assert.Equal((price - 21).ToString(), goldPad.targetText.text);
    }

    [Fact]
    public void The_last_coin_is_received_then_fulfils_then_activates_in_one_step()
    {
        using var p = new Player();
        var shop = Player.Find<Building>("Buildings/upgradeShop");
        var pad = shop.buildingUnlockArea;
        // Three more than the price, so the end of the test can tell a purse that paid the price
        // from one that was emptied.
        StatsManager.Instance.SetCoinAmount(pad.priceData.price + 3, false);
        var price = pad.priceData.price;
        var seen = new List<string>();
        int Frame() => p.Host.Engine.Clock.frameCount;
        pad.PaymentReceived += () => seen.Add($"received {pad.priceData.ReceivedAmount}/{price} active {shop.IsActive} @{Frame()}");
        // The building answers the pad's fulfilment first (it subscribed at start); this sees it done.
        pad.PaymentFulfilled += () => seen.Add($"fulfilled, active {shop.IsActive} @{Frame()}");
        shop.Activated += _ => seen.Add($"activated, pad shown {pad.unlockArea.activeSelf} @{Frame()}");

        p.WalkTo(Player.Find(UpgradePad));
        Assert.True(p.WaitUntil(() => shop.IsActive, 5));
        // Every earlier coin added its own received entry, so only the last three belong to the
        // opening.
        var last = seen.TakeLast(3).ToList();
        // The frame of the last coin is put into all three expected lines, so the comparison also
        // proves that the steps share one frame.
        var frame = last[0].Split('@')[1];
        Assert.Equal(new[]
        {
            $"received {price}/{price} active False @{frame}",
            $"activated, pad shown False @{frame}",
            $"fulfilled, active True @{frame}",
        }, last);
        Assert.Single(seen, s => s.StartsWith("activated"));
        Assert.Equal("0", pad.targetText.text);
        // The opening is on disk at once, before the character walks off the pad.
        Assert.True(SaveUtility.TryLoadData(BuildingManager.BuildingDataPath, out List<BuildingSaveData> kept));
        Assert.Contains(kept, b => b.name == "upgradeShop" && b.currentlyActive && b.receivedAmount == price);
        // It opens with its feedback: confetti over the lot, and the building growing into place.
        Assert.Equal(1, Player.Find<ParticleSystem>("Buildings/upgradeShop/Unveil Burst").PlayCount);
        // Holds only right after the opening, while the building is still growing, so it must come
        // before the wait below.
        Assert.True(shop.shopObject.transform.localScale.X < 1f);
        // Only the price left the purse; the rest stays with the player.
        p.Wait(1.5);
        Assert.Equal(3, p.Coins);
    }

    [Fact]
    public void Walking_onto_and_off_a_locked_pad_saves_twice_and_a_restart_restores_everything()
    {
        using var data = new TemporaryDirectory();
        int paid;
        using (var p = new Player(data))
        {
            StatsManager.Instance.SetCoinAmount(7, false);
            int shouldSave = 0;
            BuildingManager.Instance.ShouldSave += () => shouldSave++;
            var padPosition = Player.Find(GoldMakerPad);
            p.WalkTo(padPosition);
            Assert.Equal(1, shouldSave);
            // Long enough for some coins to leave the purse, and far too short to pay off the pad.
            p.Wait(0.35);
            p.WalkTo(padPosition + new Vector3(5, 0, 0));
            Assert.Equal(2, shouldSave);
            // Lets the coins still in the air land, so that the received amount is final and
            // matches what left the purse.
            p.Wait(1.5);
            paid = Player.Find<BuildingUnlockArea>(GoldMakerPad).priceData.ReceivedAmount;
            Assert.InRange(paid, 1, 7);
            // What the stats file holds now, as a kill would leave it: the coins paid are already gone.
            Assert.True(SaveUtility.TryLoadData(StatsManager.StatsDataPath, out StatsManager.StatsSaveData stats));
            Assert.Equal(7 - paid, stats.coinAmount);
        }
        using var again = new Player(data);
        var report = Blobworks.Game.Hosting.HeadlessRun.Report(again.Host.Engine);
        Assert.Contains($"\"goldMaker\":{{\"active\":false,\"paid\":{paid}}}", report);
        Assert.Contains("\"sellShop\":{\"active\":true,\"paid\":0}", report);
        Assert.Contains("\"buildings\":\"loaded\"", report);
        Assert.Equal(7 - paid, again.Coins);
    }

    [Fact]
    public void Walking_into_the_sell_shop_keeps_the_coins_on_disk_at_once()
    {
        using var data = new TemporaryDirectory();
        using var p = new Player(data);
        int shouldSave = 0;
        BuildingManager.Instance.ShouldSave += () => shouldSave++;
        var area = Player.Find(SellArea);
        // Stops short of the area, so the coins are in the purse before the character enters and
        // the entry is what saves them.
        p.WalkTo(area + new Vector3(0, 0, -3));
        StatsManager.Instance.SetCoinAmount(7, false);
        p.WalkTo(area);
        Assert.Equal(1, shouldSave);
        // Completes any pending file writes, so the load below reads what this entry saved.
        Blobworks.Platform.Storage.FileWrites.Flush();
        Assert.True(SaveUtility.TryLoadData(StatsManager.StatsDataPath, out StatsManager.StatsSaveData stats));
        Assert.Equal(7, stats.coinAmount);
    }

    [Theory]
    [InlineData("goldMaker")]
    [InlineData("pool")]
    [InlineData("skinShop")]
    [InlineData("trophyShop")]
    public void No_pad_keeps_the_player_standing_more_than_twenty_seconds_and_each_coin_still_flies_on_its_own(string building)
    {
        using var p = new Player();
        var pad = Player.Find<BuildingUnlockArea>($"Buildings/{building}/Locked/Unlock Pad");
        var price = pad.priceData.price;
        StatsManager.Instance.SetCoinAmount(price, false);
        var coins = new List<int>();
        StatsManager.Instance.OnCoinAmountChanged += c => coins.Add(c);
        p.WalkTo(Player.Find($"Buildings/{building}/Locked/Unlock Pad"));
        // Taken on arrival, so the walk to the pad is not counted as standing time.
        var started = p.Game.Now;
        var owner = BuildingManager.Instance.buildingList.First(b => b.name == building);
        // Waits longer than the limit checked next, so a slightly slow pad fails with its measured
        // time and not with a timeout.
        Assert.True(p.WaitUntil(() => owner.CurrentlyActive, 25), $"{pad.priceData.ReceivedAmount} of {price} paid");
        // The 1.2 s on top of the twenty leaves room for the last coin to fly and land.
        Assert.InRange(p.Game.Now - started, 0, 20 + 1.2);
        // One coin a beat, never more.
        Assert.All(coins.Zip(coins.Skip(1)), c => Assert.Equal(-1, c.Second - c.First));
    }

    [Fact]
    public void Content_without_a_longest_payment_lets_a_dear_pad_take_one_coin_a_beat()
    {
        using var content = new ContentVariant().Edit("world.json", "\"longestPayment\": 10", "\"longestPayment\": 0");
        using var p = new Player(contentDirectory: content.Directory);
        StatsManager.Instance.SetCoinAmount(100, false);
        p.WalkTo(Player.Find(GoldMakerPad));
        // Starts the measured second only once coins are leaving, so the delay before the first
        // one does not lower the count.
        Assert.True(p.WaitUntil(() => p.Coins < 100, 2), "no coin left on the pad");

        var before = p.Coins;
        p.Wait(1);

        // The content's beat of a tenth of a second, however dear the pad (the shipped content quickens it).
        Assert.InRange(before - p.Coins, 9, 11);
    }

    [Fact]
    public void Coins_in_the_air_when_the_game_closes_are_not_lost()
    {
        using var data = new TemporaryDirectory();
        using (var p = new Player(data))
        {
            StatsManager.Instance.SetCoinAmount(3, false);
            p.WalkTo(Player.Find(GoldMakerPad));
            p.Wait(0.25); // coins thrown, none landed
            var receiver = Shop.SellShopTransactionReceiver;
            var gold = BlobScripts.Blob.SettingsLibrary.BlobSettings[0].value;
            for (int i = 0; i < 20 / gold; i++) receiver.TrySend(0, 0f); // 20 owed at the shop
            // A few frames let the payout begin, so the game closes with shop money both owed and
            // on its way.
            p.Host.StepFrames(3);
            p.Host.Quit();
        }
        using var again = new Player(data);
        var pad = Player.Find<BuildingUnlockArea>(GoldMakerPad);
        // How the coins are split depends on timing, so only the sum is fixed: 2 on the pad, for
        // instance, would go with 21 in the purse.
        Assert.Equal(3 + 20, again.Coins + pad.priceData.ReceivedAmount);
    }

    [Fact]
    public void A_price_covered_by_coins_still_in_the_air_at_quit_opens_the_building_after_a_restart()
    {
        using var data = new TemporaryDirectory();
        using (var p = new Player(data))
        {
            var pad = Player.Find<BuildingUnlockArea>(UpgradePad);
            var price = pad.priceData.price;
            StatsManager.Instance.SetCoinAmount(price, false);
            p.WalkTo(Player.Find(UpgradePad));
            // Every coin of the price has left the purse; the last ones are still flying.
            Assert.True(p.WaitUntil(() => p.Coins == 0, 30));
            // Guards the setup: if the last coin had already landed, the building would be open
            // before the quit and the restart would prove nothing.
            Assert.True(pad.priceData.InTransactionAmount > 0);
            p.Host.Quit();
        }
        using var again = new Player(data);
        var report = Blobworks.Game.Hosting.HeadlessRun.Report(again.Host.Engine);
        var shop = Player.Find<Building>("Buildings/upgradeShop");
        Assert.True(shop.IsActive, report);
        Assert.Contains($"\"upgradeShop\":{{\"active\":true,\"paid\":{shop.buildingUnlockArea.priceData.price}}}", report);
    }

    [Fact]
    public void Blobs_flying_into_the_sell_shop_when_the_game_closes_are_paid_for()
    {
        using var data = new TemporaryDirectory();
        int worth;
        using (var p = new Player(data))
        {
            var handler = p.Character.BlobHandler;
            handler.RestoreCarried(new Dictionary<int, int> { [0] = 2, [1] = 6 });
            var values = Values();
            worth = 2 * values[0] + 6 * values[1];
            var landed = 0;
            Shop.SellShopTransactionReceiver.TransactionReceived += _ => landed++;
            p.WalkTo(Player.Find(SellArea));
            Assert.True(p.WaitUntil(() => p.Carried(1) < 6, 1));
            // Well under the one-second flight, so several blobs are in the air and none has
            // landed when the game closes.
            p.Wait(0.2);
            Assert.Equal(0, landed);
            p.Host.Quit();
        }
        using var again = new Player(data);
        // A blob caught in flight may come back as coins or as a carried blob, so both are counted
        // at their worth.
        var carried = again.Carried(0) * Values()[0] + again.Carried(1) * Values()[1];
        Assert.Equal(worth, again.Coins + carried);
    }

    /// <summary>
    /// Indexed by blob type, as the callers use it.
    /// </summary>
    private static int[] Values() => BlobScripts.Blob.SettingsLibrary.BlobSettings.Select(s => s.value).ToArray();
}
