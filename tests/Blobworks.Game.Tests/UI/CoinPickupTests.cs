/*
 * Walks the character into the level's placed coins and follows what each pick-up changes. Two
 * amounts matter: the level's coin amount rises at the moment of contact, while the player's own
 * coins rise when the screen coin lands about a second later, or at the quit if it is still
 * flying. The tests therefore check values both straight after contact and after a wait. Contact
 * counts only as a collector enters a coin, so a repeated try has to walk away first.
 */
using System.Numerics;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Quill.UI;

namespace Blobworks.Game.Tests.UI;

/// <summary>The coins the level files place, picked up by walking into them in the composed game.</summary>
public class CoinPickupTests
{
    /// <summary>
    /// Collected coins are not filtered out here; Nearest does that itself.
    /// </summary>
    private static List<Collectible> Pickups() =>
        Engine.Current.AllObjects.Select(o => o.GetComponent<Collectible>()).Where(c => c != null && c.sceneObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// Needs at least one uncollected coin in the level; it has no result otherwise.
    /// </summary>
    private static Collectible Nearest(Vector3 from) =>
        Pickups().Where(c => !c.Collected).MinBy(c => Vector3.DistanceSquared(c.transform.position, from))!;

    [Fact]
    public void Walking_into_a_coin_raises_the_level_amount_at_once_and_the_coins_when_its_screen_coin_lands()
    {
        using var p = new Player();
        Assert.Equal(3, Pickups().Count);
        var coin = Nearest(p.Position);
        var ui = QuillUI.Instance;
        var before = p.Coins;

        p.WalkTo(coin.transform.position, near: 1.2f);
        Assert.True(p.WaitUntil(() => coin.Collected, 1), "walked up to the coin without picking it up");
        var pickedAt = p.Game.Now;
        Assert.Equal(coin.value, ui.InLevelCoinAmount);
        Assert.Equal(coin.value.ToString(), ui.CoinCounters[0].coinAmountText.text);
        // The player's coins must not have moved yet: they wait for the screen coin.
        Assert.Equal(before, p.Coins);
        Assert.False(coin.transform.Find("Model")!.sceneObject.activeSelf, "the picked-up coin still shows");
        // The screen coin flies to the coin icon of the HUD, where the sell shop's coins land too.
        Assert.Same(p.Game.Game.InGameUI.CoinTarget, ui.UICollectibleTarget);

        Assert.True(p.WaitUntil(() => p.Coins == before + coin.value, 1.2));
        // The flight takes about one second; the lower bound catches a credit given too early.
        Assert.InRange(p.Game.Now - pickedAt, 0.95, 1.1);
        Assert.DoesNotContain(Engine.Current.AllObjects, o => o.GetComponent<UICollectible>() is { InFlight: true });

        // Walking over it again picks up nothing more; the coin stays where it lay.
        p.WalkTo(p.Position + new Vector3(0, 0, -2.5f), near: 0.6f);
        p.WalkTo(coin.transform.position, near: 0.5f);
        // 1.5 seconds is longer than a flight, so a second credit would have shown by now.
        p.Wait(1.5);
        Assert.Equal((coin.value, before + coin.value), (ui.InLevelCoinAmount, p.Coins));
        Assert.True(coin.IsAlive());

        var state = Blobworks.Game.Hosting.HeadlessRun.Report(Engine.Current);
        // The match is on literal text, so key order and spacing count. One coin collected out of
        // three gives 3 level coins, so this coin is worth 3.
        Assert.Contains("\"ui\":{\"inLevelCoins\":3,\"pickups\":{\"placed\":3,\"collected\":1},\"fade\":0}", state);
    }

    [Fact]
    public void A_coin_still_flying_when_the_game_quits_is_credited_before_the_stats_are_saved()
    {
        using var data = new TemporaryDirectory();
        int before, value;
        // The inner block disposes the first game before a second one opens the same directory.
        using (var p = new Player(data))
        {
            var coin = Nearest(p.Position);
            before = p.Coins;
            value = coin.value;
            p.WalkTo(coin.transform.position, near: 1.2f);
            Assert.True(p.WaitUntil(() => coin.Collected, 1));
            // Five frames are far shorter than the flight, so the quit comes while the coin is in
            // the air.
            p.Host.StepFrames(5);
            Assert.Equal(before, p.Coins);
            p.Host.Quit();
        }
        // A new game reads its coins from the saved stats, which proves the credit reached the
        // file and not just memory.
        using var again = new Player(data);
        Assert.Equal(before + value, again.Coins);
    }

    [Fact]
    public void A_collector_that_cannot_collect_and_a_body_without_one_pass_through_coins()
    {
        using var p = new Player();
        p.Character.GetComponent<Collector>()!.CanCollect = false;
        var coin = Nearest(p.Position);
        p.WalkTo(coin.transform.position, near: 0.5f);
        p.Wait(0.5);
        Assert.False(coin.Collected);

        var stranger = new SceneObject("Stranger");
        stranger.transform.position = coin.transform.position + new Vector3(0, 0.7f, 0);
        // Without gravity the body stays where it was placed, over the coin, so its lack of a
        // Collector is what is tested.
        stranger.AddComponent<Body>().useGravity = false;
        stranger.AddComponent<SphereVolume>().radius = 0.3f;
        p.Wait(0.5);
        // Zero covers both cases: the character with collecting switched off and the body without
        // a collector.
        Assert.Equal(0, QuillUI.Instance.InLevelCoinAmount);
        SceneObject.Destroy(stranger);

        // A pick-up happens as a collector enters: standing on the coin when collecting is switched on takes nothing.
        p.Character.GetComponent<Collector>()!.CanCollect = true;
        p.Wait(0.5);
        Assert.False(coin.Collected);
        var spot = coin.transform.position;
        // Stepping 2.5 units away and coming back makes a new entry, which now collects.
        p.WalkTo(spot + new Vector3(0, 0, -2.5f), near: 0.6f);
        p.WalkTo(spot, near: 0.5f);
        Assert.True(p.WaitUntil(() => coin.Collected, 0.5));
    }
}
