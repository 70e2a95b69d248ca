/*
 * Pins how the blob record and the coin price count and when they raise their events, mostly
 * through direct calls without a game. Sent puts one unit on the way, and Received turns one on
 * the way into an arrival and raises the events, so each Received here follows its own Sent.
 * RemainingAmount leaves out only what has arrived, while NeededAmount leaves out what is on the
 * way too and decides whether more is accepted. Only the test of the clamping constructor starts a
 * game.
 */
using TransactionScripts;

namespace Blobworks.Game.Tests.Transactions;

public class TransactionRecordTests
{
    [Fact]
    public void An_unlimited_record_takes_its_type_forever_and_is_never_fulfilled()
    {
        // A count of -1 means no limit. The initializer sets the type directly, without the
        // constructor that fits it to the library.
        var record = new TransactionData { type = 2, count = -1 };
        int fulfilled = 0;
        record.TransactionFulfilled += _ => fulfilled++;
        for (int i = 0; i < 5; i++)
        {
            Assert.True(record.CanReceive(2));
            record.Sent();
            record.Received();
        }
        Assert.Equal(0, fulfilled);
        // Remaining is still plain count minus arrivals, -1 - 5 = -6, so for an unlimited record
        // it says nothing about what is wanted.
        Assert.Equal(-6, record.RemainingAmount);
        Assert.False(record.CanReceive(3));
    }

    [Theory]
    [InlineData(0, 1, false)] // a count of 0 accepts nothing
    [InlineData(3, 3, false)] // another type, whatever the counters
    [InlineData(3, 1, true)]
    public void Can_receive_only_its_own_type_while_more_are_needed(int count, int type, bool expected) =>
        Assert.Equal(expected, new TransactionData { type = 1, count = count }.CanReceive(type));

    [Fact]
    public void The_last_of_three_raises_received_then_fulfilled_once_with_the_counters_already_moved()
    {
        var record = new TransactionData { type = 1, count = 3 };
        record.Sent();
        record.Received();
        record.Sent();
        record.Sent();
        // One has arrived and two are on the way: 3 - 1 - 2 = 0. The record is therefore closed to
        // new blobs before it is fulfilled, which prevents too many being sent.
        Assert.Equal(0, record.NeededAmount);
        Assert.False(record.CanReceive(1));

        var seen = new List<string>();
        // The handler reads the record's own counters, so the text shows whether they had moved
        // before the event was raised.
        record.TransactionReceived += e => seen.Add($"received {e.Type} {record.ReceivedAmount}/{record.InTransactionAmount}");
        record.TransactionFulfilled += e => seen.Add($"fulfilled {e.Type}");
        record.Received();
        Assert.Equal(new[] { "received 1 2/1" }, seen);
        record.Received();
        // Comparing the whole list checks the order, received before fulfilled, and that
        // fulfilment came once.
        Assert.Equal(new[] { "received 1 2/1", "received 1 3/0", "fulfilled 1" }, seen);
    }

    [Fact]
    public void A_record_wanting_one_blob_is_fulfilled_by_the_first()
    {
        var record = new TransactionData { type = 1, count = 1 };
        int fulfilled = 0;
        record.TransactionFulfilled += _ => fulfilled++;
        record.Sent();
        record.Received();
        Assert.Equal(1, fulfilled);
    }

    [Fact]
    public void A_subscriber_that_lowers_the_arrivals_suppresses_fulfilment()
    {
        var record = new TransactionData { type = 1, count = 1 };
        int fulfilled = 0;
        // The handler takes the arrival back while the event is being raised, so the record has to
        // judge fulfilment from its counters afterwards: 1 - 0 is still open.
        record.TransactionReceived += _ => record.ReceivedAmount = 0;
        record.TransactionFulfilled += _ => fulfilled++;
        record.Sent();
        record.Received();
        Assert.Equal(0, fulfilled);
    }

    [Fact]
    public void A_record_made_in_play_keeps_its_type_among_the_library_kinds()
    {
        // The constructor fits the type to the blob library, and a booted game provides that
        // library.
        using var p = new Player();
        var last = BlobScripts.Blob.SettingsLibrary.BlobSettings.Count - 1;
        // -3 is raised to 0, 2 is kept, and 99 is lowered to the last index.
        Assert.Equal(new[] { 0, 2, last }, new[] { -3, 2, 99 }.Select(t => new TransactionData(t, 4).type));
        Assert.Equal((4, 0), (new TransactionData(99, 4).count, new TransactionData(99, 4).ReceivedAmount));
    }

    [Fact]
    public void A_reset_counts_nothing_received_or_on_the_way_again_and_raises_nothing()
    {
        var price = new CoinTransactionData(5);
        var record = new TransactionData { type = 1, count = 5 };
        int raised = 0;
        price.PaymentReceived += () => raised++;
        price.PaymentFulfilled += () => raised++;
        record.TransactionReceived += _ => raised++;
        record.TransactionFulfilled += _ => raised++;
        price.Sent();
        price.Sent();
        price.Received();
        record.Sent();
        record.Sent();
        record.Received();
        // Of five, one has arrived, leaving 4, and one more is on the way, leaving 3 needed; the
        // price and the record count alike.
        Assert.Equal((4, 3), (price.RemainingAmount, price.NeededAmount));
        Assert.Equal((4, 3), (record.RemainingAmount, record.NeededAmount));

        price.Reset();
        record.Reset();

        Assert.Equal((5, 5), (price.RemainingAmount, price.NeededAmount));
        Assert.Equal((5, 5), (record.RemainingAmount, record.NeededAmount));
        Assert.True(price.CanReceive());
        Assert.True(record.CanReceive(1));
        Assert.Equal(2, raised); // the two arrivals only
    }

    [Fact]
    public void An_unlimited_price_reports_every_coin_as_received_then_fulfilled()
    {
        // Unlike an unlimited blob record, which is never fulfilled, an unlimited price raises
        // fulfilled after each coin, so its subscribers must expect repeated calls.
        var price = new CoinTransactionData(-1);
        var seen = new List<string>();
        price.PaymentReceived += () => seen.Add("received");
        price.PaymentFulfilled += () => seen.Add("fulfilled");
        price.Sent();
        price.Received();
        price.Sent();
        price.Received();
        Assert.Equal(new[] { "received", "fulfilled", "received", "fulfilled" }, seen);
    }

    [Fact]
    public void A_restored_full_payment_refuses_coins_and_raises_nothing()
    {
        var price = new CoinTransactionData(50);
        int raised = 0;
        price.PaymentReceived += () => raised++;
        price.PaymentFulfilled += () => raised++;
        // Setting the amount directly restores a payment silently: nothing is left to pay, so
        // coins are refused, but no event tells subscribers that the price is met.
        price.ReceivedAmount = 50;
        Assert.False(price.CanReceive());
        Assert.Equal(0, raised);
        Assert.False(new CoinTransactionData(0).CanReceive());

        // The whole state put back at once: another price, a part paid, coins on the way.
        price.Apply(80, 30, 4);
        // 80 - 30 paid leaves 50 remaining, and 4 on the way leave 46 needed.
        Assert.Equal((80, 50, 46), (price.price, price.RemainingAmount, price.NeededAmount));
        Assert.True(price.CanReceive());
        Assert.Equal(0, raised);
    }
}
