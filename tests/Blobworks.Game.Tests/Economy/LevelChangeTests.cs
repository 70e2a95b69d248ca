using System.Numerics;
using BlobScripts;
using Managers;

namespace Blobworks.Game.Tests.Economy;

/// <summary>
/// The island's buildings stay when the next level slides in: a player who stands at one as the level ends
/// sees the hand-over or the payment carry on at its own pace, neither stopped nor running twice, and at that
/// pace again after stepping off and back on.
/// </summary>
public class LevelChangeTests
{
    private const string SellArea = "Buildings/sellShop/Shop/Sell Area";
    private const string GoldMakerPad = "Buildings/goldMaker/Locked/Unlock Pad";

    /// <summary>
    /// How much <paramref name="count"/> grows in a second of play: standing at <paramref name="spot"/> before
    /// the level ends, while the next slides in, once it is in place, and after walking off the spot and back.
    /// </summary>
    private static int[] PacesAcrossALevelChange(Player p, Vector3 spot, Func<int> count)
    {
        int Growth()
        {
            var before = count();
            p.Wait(1);
            return count() - before;
        }
        p.WalkTo(spot);
        Assert.True(p.WaitUntil(() => count() >= 3, 3), "nothing left the character at the spot");
        var paces = new List<int> { Growth() };
        p.Game.FinishAndKeep();
        paces.Add(Growth());
        p.Game.StepUntilStarted();
        paces.Add(Growth());
        p.WalkTo(spot - Vector3.Normalize(spot with { Y = 0 }) * 5); // towards the middle of the island
        p.WalkTo(spot);
        paces.Add(Growth());
        return paces.ToArray();
    }

    [Fact]
    public void Gold_handed_over_at_the_sell_shop_as_the_next_level_starts_keeps_leaving_one_a_beat_until_none_is_left()
    {
        using var p = new Player();
        p.Character.BlobHandler.RestoreCarried(new Dictionary<int, int> { [BlobSettingsLibrary.GoldType] = 150 });
        var sent = 0;
        p.Character.TransactionHandler.FlyerSend += _ => sent++;

        var paces = PacesAcrossALevelChange(p, Player.Find(SellArea), () => sent);

        // One gold a beat of a tenth of a second.
        Assert.All(paces, pace => Assert.InRange(pace, 9, 11));
        Assert.True(p.WaitUntil(() => p.Carried(BlobSettingsLibrary.GoldType) == 0, 15), $"{p.Carried(BlobSettingsLibrary.GoldType)} gold still carried");
    }

    [Fact]
    public void A_pad_stood_on_as_the_next_level_starts_keeps_taking_coins_at_its_pace_until_the_purse_is_empty()
    {
        using var p = new Player();
        var pad = Player.Find<BuildingUnlockArea>(GoldMakerPad);
        var purse = pad.Price - 20;
        StatsManager.Instance.IncrementCoinAmount(purse, false);

        var paces = PacesAcrossALevelChange(p, Player.Find(GoldMakerPad), () => purse - p.Coins);

        // A dear pad is paid for within the longest payment: a coin every two frames for this one.
        Assert.All(paces, pace => Assert.InRange(pace, 28, 31));
        Assert.True(p.WaitUntil(() => pad.priceData.ReceivedAmount == purse, 15), $"the pad has {pad.priceData.ReceivedAmount} of {purse}");
        Assert.Equal(0, p.Coins);
    }
}
