using Blobworks.Platform.Scene;
using System.Numerics;
using BlobScripts;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;
using Managers;

namespace Blobworks.Game.Tests.Blobs;

/// <summary>
/// Steady play allocates nothing on the main thread: once each kind of moment has happened once (the first
/// touch of the ground and the heap, the first pulls, shots and drops, the first hand-over and sale, the first
/// autosave inside a frame), collecting blob after blob, handing them to the statue and selling them (the coin
/// counter showing number after new number) cost 0 bytes per frame. Only the game's frames are counted, not
/// the test's own steering between them.
/// </summary>
// What a thread allocates depends on the JIT's background compilation, which tests beside it would hold back.
[Collection(Blobworks.Tests.Shared.ProcessWide.Name)]
public class SteadyPlayAllocationTests
{
    private readonly List<string> _spent = new();

    [Fact]
    public void Collecting_from_a_heap_allocates_nothing_once_play_has_warmed_up()
    {
        using var p = new Player();
        p.CollectFrom(1, 8);
        p.Wait(6); // pulls land, the gun shoots, the heap settles, the stats autosave once

        var start = p.Carried(1);
        int frames = 0, waited = 0;
        CollectibleBlob target = null;
        var passed = new HashSet<CollectibleBlob>();
        // 15 more blobs: the holder (50) never fills, so no warning flash starts inside the count.
        var allocated = StepCounted(p, () =>
        {
            // As a player does: towards the nearest blob, standing still while it is within the gun's reach;
            // one the gun has not taken after a second is passed by. Aimed afresh every sixth of a second.
            if (frames++ % 10 == 0)
            {
                if (target != null && target.CanBeCollected && target.sceneObject.ActiveInHierarchy && Reach(p, target) <= 1f && (waited += 10) > 60)
                    passed.Add(target);
                if (target == null || !target.IsAlive() || !target.CanBeCollected || passed.Contains(target))
                {
                    target = Nearest(p, passed);
                    waited = 0;
                }
                Assert.True(target != null, $"the heap ran out at {p.Carried(1)}");
                var flat = new Vector2(target.transform.position.X - p.Position.X, target.transform.position.Z - p.Position.Z);
                p.Stick(flat.Length() <= 1f ? Vector2.Zero : Vector2.Normalize(flat) * Math.Clamp(flat.Length() / 1.5f, 0.3f, 1f));
            }
            return p.Carried(1) >= start + 15;
        }, 60 * 30);

        Assert.True(p.Carried(1) >= start + 15, $"collected {p.Carried(1) - start} in {frames} frames");
        Assert.True(allocated == 0, string.Join("; ", _spent));
    }

    [Fact]
    public void Handing_blobs_to_the_statue_allocates_nothing_once_the_first_have_flown()
    {
        using var p = new Player();
        var statue = GameManager.Instance.ActiveLevel.statue;
        var atStatue = statue.transform.position + new Vector3(0, 0, -2.6f);
        // The first hand-over: flights made, landed and given back, the statue's first arrivals, an autosave.
        p.CollectFrom(1, 5);
        p.WalkTo(atStatue);
        Assert.True(p.WaitUntil(() => p.Carried(1) == 0 && statue.ReceivedCount == 5, 10), $"statue received {statue.ReceivedCount}");
        p.Wait(6);
        p.CollectFrom(1, 8);

        // Walking back and handing the next eight over (the request asks for 15: it does not switch yet).
        var allocated = StepCounted(p, () =>
        {
            var d = atStatue - p.Position;
            var flat = new Vector2(d.X, d.Z);
            p.Stick(flat.Length() > 0.4f ? Vector2.Normalize(flat) * Math.Clamp(flat.Length() / 1.5f, 0.3f, 1f) : Vector2.Zero);
            return p.Carried(1) == 0 && statue.ReceivedCount == 13;
        }, 60 * 30);

        Assert.Equal(13, statue.ReceivedCount);
        Assert.True(allocated == 0, string.Join("; ", _spent));
    }

    [Fact]
    public void Selling_allocates_nothing_once_the_first_sale_is_done_while_the_coin_counter_shows_new_numbers()
    {
        using var p = new Player();
        var shop = Player.Find<BuildingScripts.SellShop>("Buildings/sellShop");
        var sellArea = Player.Find("Buildings/sellShop/Shop/Sell Area");
        // The first sale: flights to the shop, the coin stream and its screen coins, the counter's bounce, an autosave.
        p.CollectFrom(1, 6);
        p.WalkTo(sellArea);
        Assert.True(p.WaitUntil(() => p.Carried(1) == 0 && !shop.IsPayingOut, 20), $"carrying {p.Carried(1)}");
        p.Wait(6);
        p.CollectFrom(1, 10);
        var coins = p.Coins;
        var selling = p.Carried(1);
        Assert.True(selling >= 10);

        // Back into the shop's area (stepping into it saves the buildings, which is not counted), then the whole
        // sale, every coin a number the counter has not shown before.
        p.WalkTo(sellArea);
        var allocated = StepCounted(p, () => p.Carried(1) == 0 && !shop.IsPayingOut && p.Coins == coins + selling, 60 * 30);

        Assert.Equal(coins + selling, p.Coins);
        Assert.Equal((coins + selling).ToString(System.Globalization.CultureInfo.InvariantCulture), GameManager.Instance.InGameUI.statsUI.coinUI.Text);
        Assert.True(allocated == 0, string.Join("; ", _spent));
    }

    [Fact]
    public void The_bot_collecting_in_a_level_of_thousands_of_blobs_allocates_nothing_once_it_has_looked_around()
    {
        using var game = new GameTestHost(changeContent: c => GameTestHost.Grown(c, 30)).Boot();
        game.StepUntilStarted();
        var bot = new Blobworks.Game.Autoplay.AutoplayBot(game.Host.Engine);
        var handler = game.Game.Character.BlobHandler;
        var type = game.Game.ActiveLevel.statue.RequestedType;
        Assert.True(handler.Capacity >= 30, $"the holder takes {handler.Capacity}");
        // Its first looks over the level, the first pulls, shots and settling heaps.
        for (int f = 0; f < 60 * 30 && handler.CarriedCount(type) < 10; f++)
        {
            bot.BeforeFrame();
            game.Host.Step();
        }
        Assert.True(handler.CarriedCount(type) >= 10, $"the bot collected {handler.CarriedCount(type)}: {bot.Doing}");

        // Twenty more of the colour, the bot's looks (a map kept by what changed) and choices counted with the frames.
        long allocated = 0;
        for (int frame = 0; frame < 60 * 30 && handler.CarriedCount(type) < 30; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            bot.BeforeFrame();
            game.Host.Step();
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += spent;
            if (spent > 0) _spent.Add($"frame {frame} ({bot.Doing}): {spent} B");
        }
        Assert.True(handler.CarriedCount(type) >= 30, $"the bot collected {handler.CarriedCount(type)}: {bot.Doing}");
        Assert.True(allocated == 0, string.Join("; ", _spent));
    }

    private static float Reach(Player p, CollectibleBlob blob)
    {
        var d = blob.transform.position - p.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    /// <summary>The nearest blob of the active type still lying there, leaving out <paramref name="passed"/>.</summary>
    private static CollectibleBlob Nearest(Player p, HashSet<CollectibleBlob> passed) =>
        p.Host.Engine.AllObjects
            .Select(o => o.GetComponent<CollectibleBlob>())
            .Where(b => b != null && b.sceneObject.ActiveInHierarchy && b.type == 1 && b.CanBeCollected && !passed.Contains(b))
            .OrderBy(b => Reach(p, b))
            .FirstOrDefault();

    /// <summary>
    /// Steps until <paramref name="steer"/> answers done (at most <paramref name="maxFrames"/>), counting only the
    /// frames' allocations: the steering between frames is the test's and is not counted.
    /// </summary>
    private long StepCounted(Player p, Func<bool> steer, int maxFrames)
    {
        long allocated = 0;
        for (int frame = 0; frame < maxFrames && !steer(); frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            p.Host.Step();
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += spent;
            if (spent > 0) _spent.Add($"frame {frame}: {spent} B");
        }
        return allocated;
    }
}
