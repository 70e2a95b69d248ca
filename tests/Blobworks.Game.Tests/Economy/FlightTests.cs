/*
 * Follows single blobs and coins through the air, and checks that leaving a shop or pad stops the
 * flow without losing anything. The two arc tests subscribe to every pooled flyer, record the
 * first one that starts in a Flight, sample it while waiting, and pass the result to AssertArcs.
 * The two walk-off tests leave in the middle of a hand-over or payment, note what is left, wait
 * two seconds, and compare it with what was sent or received.
 */
using System.Numerics;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Managers;
using UIScripts;

namespace Blobworks.Game.Tests.Economy;

/// <summary>What the player sees of a hand-over and a payment: each blob and coin leaves the character and arcs to where it lands.</summary>
public class FlightTests
{
    private const string SellArea = "Buildings/sellShop/Shop/Sell Area";
    private const string UpgradePad = "Buildings/upgradeShop/Locked/Unlock Pad";

    /// <summary>The first flight of a pooled flyer that starts: where it started, every frame's position, and whether it ended.</summary>
    private sealed class Flight
    {
        public readonly List<Vector3> Positions = new();
        /// <summary>
        /// Null until the first flight starts; the handlers use that to ignore later ones.
        /// </summary>
        public Transform Flyer;
        /// <summary>Where the flight should start, read when it starts.</summary>
        public Vector3 From;
        public int Type = -1;
        public bool Ended;

        /// <summary>
        /// Called from the wait condition as frames pass. It adds nothing before the start or after
        /// the end, because a pooled flyer that has landed may be moved or used again.
        /// </summary>
        public void Sample()
        {
            if (Flyer != null && !Ended) Positions.Add(Flyer.position);
        }

        /// <summary>The flight's highest point, and its height above the higher of its two ends.</summary>
        public (Vector3 top, float rise) Arc(Vector3 end)
        {
            var top = Positions.MaxBy(q => q.Y);
            // Measuring from the higher end keeps a mere climb or drop from counting as an arc:
            // from height 1 to 2 with a top at 3.5, the rise is 1.5.
            return (top, top.Y - Math.Max(Positions[0].Y, end.Y));
        }
    }

    private static void AssertArcs(Flight flight, Vector3 start, Vector3 end, string what)
    {
        // Checked first, because a flight that never started has no positions and the lines below
        // would throw.
        Assert.True(flight.Ended, $"the {what} never landed");
        Assert.True(Vector3.Distance(flight.Positions[0], start) < 0.3f, $"the {what} left from {flight.Positions[0]}, not {start}");
        // The last sample is from before the landing was reported, so it may lie a little short of
        // the target; hence the wider tolerance than at the start.
        Assert.True(Vector3.Distance(flight.Positions[^1], end) < 0.5f, $"the {what} came down at {flight.Positions[^1]}, not {end}");
        var (top, rise) = flight.Arc(end);
        Assert.True(rise > 1f, $"the {what} rose only {rise} over its way");
        var middle = (start + end) / 2;
        // Compares on the ground plane only, since the height was judged above. A peak near the
        // middle rules out a flyer that shoots up at one end and then slides across.
        Assert.True(Vector2.Distance(new(top.X, top.Z), new(middle.X, middle.Z)) < 1.5f, $"the {what} peaked at {top}, away from the middle of its way {middle}");
    }

    [Fact]
    public void A_blob_handed_over_leaves_the_holder_in_its_colour_and_arcs_into_the_building()
    {
        using var p = new Player();
        var handler = p.Character.BlobHandler;
        handler.RestoreCarried(new Dictionary<int, int> { [handler.ActiveCollectType] = 3 });
        var flight = new Flight();
        // Which flyer the pool will hand out is not known beforehand, so all of them are watched.
        foreach (var flyer in Engine.Current.Objects.Select(o => o.GetComponent<BlobScripts.FlyerBlob>()).Where(f => f != null))
        {
            flyer.FlyStarted += b =>
            {
                if (flight.Flyer != null) return;
                flight.Flyer = b.transform;
                // Read at this moment because the holder moves with the character, and a later
                // reading would give another place.
                flight.From = handler.blobHolder.flyerStartPoint.position;
                flight.Type = b.Type;
                flight.Positions.Add(b.transform.position);
            };
            flyer.FlyEnded += b => { if (b.transform == flight.Flyer) flight.Ended = true; };
        }
        var receiver = Player.Find<BuildingScripts.SellShop>("Buildings/sellShop").SellShopTransactionReceiver;

        p.WalkTo(Player.Find(SellArea));
        Assert.True(p.WaitUntil(() => { flight.Sample(); return flight.Ended; }, 3));

        Assert.Equal(handler.ActiveCollectType, flight.Type);
        AssertArcs(flight, flight.From, receiver.GetTransactionTarget(flight.Type), "blob");
    }

    [Fact]
    public void A_coin_paid_leaves_the_character_and_arcs_onto_the_pad()
    {
        using var p = new Player();
        StatsManager.Instance.IncrementCoinAmount(3, false);
        var flight = new Flight();
        foreach (var coin in Engine.Current.Objects.Select(o => o.GetComponent<PaymentCoin>()).Where(c => c != null))
        {
            coin.FlyStarted += c =>
            {
                if (flight.Flyer != null) return;
                flight.Flyer = c.transform;
                // Without a spawn point the coin is expected one unit above the character's
                // position.
                flight.From = p.Character.PaymentHandler.spawnPoint?.position ?? p.Position + Vector3.UnitY;
                flight.Positions.Add(c.transform.position);
            };
            coin.FlyEnded += c => { if (c.transform == flight.Flyer) flight.Ended = true; };
        }
        var pad = Player.Find<BuildingUnlockArea>(UpgradePad);

        p.WalkTo(Player.Find(UpgradePad));
        Assert.True(p.WaitUntil(() => { flight.Sample(); return flight.Ended; }, 3));

        AssertArcs(flight, flight.From, pad.GetTransactionTarget(), "coin");
    }

    [Fact]
    public void Walking_off_a_pad_stops_the_payment_the_counter_bounces_for_each_coin_paid_and_the_rest_stay_in_the_purse()
    {
        using var p = new Player();
        var pad = Player.Find<BuildingUnlockArea>(UpgradePad);
        // One coin short of the price, so the pad cannot open and end the payment by itself.
        int purse = pad.Price - 1;
        StatsManager.Instance.IncrementCoinAmount(purse, false);

        var counter = Engine.Current.Objects.Select(o => o.GetComponent<StatsUI>()).Single(s => s != null).coinUI;
        // The trigger may have fired before, for instance when the purse was filled, so only the
        // increase from here counts.
        var bounces = counter.animator.GetTriggerCount(StatUI.OnFeedback);

        var start = p.Position;
        p.WalkTo(Player.Find(UpgradePad));
        // Counts coins in the air as well as those received, so the character walks off while some
        // are still flying.
        Assert.True(p.WaitUntil(() => pad.priceData.ReceivedAmount + pad.priceData.InTransactionAmount >= 3, 3));
        p.WalkTo(start);
        // Taken once the character is off the pad. The two seconds that follow would reveal any
        // further payment, and they let the flying coins land.
        var coins = p.Coins;
        p.Wait(2);

        Assert.Equal(coins, p.Coins);
        Assert.True(coins > 0, "everything was paid before the character left");
        Assert.Equal(purse - coins, pad.priceData.ReceivedAmount);
        Assert.False(p.Character.PaymentHandler.ReceiversInRange.Any());
        // The coin counter bounced as each coin left.
        Assert.Equal(purse - coins, counter.animator.GetTriggerCount(StatUI.OnFeedback) - bounces);
    }

    [Fact]
    public void Walking_away_from_the_sell_shop_stops_the_hand_over_and_the_blobs_not_sent_stay_in_the_holder()
    {
        using var p = new Player();
        var handler = p.Character.BlobHandler;
        var type = handler.ActiveCollectType;
        // At least 40 blobs are needed to outlast the short stay; if the holder ran empty, the
        // stop would prove nothing.
        handler.RestoreCarried(new Dictionary<int, int> { [type] = 40 });
        var sent = 0;
        p.Character.TransactionHandler.FlyerSend += _ => sent++;

        var start = p.Position;
        p.WalkTo(Player.Find(SellArea));
        Assert.True(p.WaitUntil(() => sent >= 3, 3));
        // Confirms that the hand-over was still running, so the stop seen below comes from walking
        // away.
        Assert.True(p.Character.TransactionHandler.IsHandingOver);
        p.WalkTo(start);
        var carried = p.Carried(type);
        p.Wait(2);

        Assert.True(carried > 0, "everything was handed over before the character left");
        Assert.Equal(carried, p.Carried(type));
        // What was sent and what is still carried must add up to 40: with 35 left, for example, 5
        // flyers were sent.
        Assert.Equal(40 - carried, sent);
        Assert.Equal((float)carried / handler.Capacity, handler.blobHolder.FillAmount, 4);
        Assert.Empty(p.Character.TransactionHandler.ReceiversInRange);
        Assert.False(p.Character.TransactionHandler.IsHandingOver);
    }
}
