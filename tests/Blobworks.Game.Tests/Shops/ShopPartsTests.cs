/*
 * Checks shop parts put together by hand on bare scene objects, and the validation of the shops
 * content file, without booting the composed game. xUnit builds a new instance of the class for
 * each test case, so a case starts with its own data directory and headless host, and Dispose
 * closes them afterwards. Skins and shelves are driven by direct calls and read back through
 * activeSelf, while the slot receiver also needs the host stepped, because its blobs arrive only
 * as time passes. The content tests load JSON written to a temporary file or the shipped file.
 */
using Blobworks.Game.Content;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Scene;
using BlobScripts;
using BuildingScripts;
using CharacterScripts;
using TransactionScripts;

namespace Blobworks.Game.Tests.Shops;

/// <summary>The shops' parts on a bare scene, for the rules that the composed game never reaches.</summary>
public class ShopPartsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the directory exists by the time the
    /// host is built on it.
    /// </summary>
    private readonly TemporaryDirectory _data = new();
    private readonly HeadlessHost _host;

    public ShopPartsTests() => _host = new HeadlessHost(_data);

    public void Dispose()
    {
        // The host goes first, since it was built on the directory that is disposed next.
        _host.Dispose();
        _data.Dispose();
    }

    private static SceneObject[] Parts(int n) => Enumerable.Range(0, n).Select(i => new SceneObject($"Part {i}")).ToArray();

    [Fact]
    public void A_skin_index_wraps_and_a_part_shared_with_another_skin_stays_shown()
    {
        var parts = Parts(4);
        var handler = new SceneObject("Character").AddComponent<CharacterSkinHandler>();
        handler.skins =
        [
            new SkinData { skinObjects = [parts[0], parts[3]] },
            new SkinData { skinObjects = [parts[1], parts[3]] },
            new SkinData { skinObjects = [parts[2]] },
        ];
        // With three skins, index 4 wraps to 4 % 3 = 1, so parts 1 and 3 show. Part 3 also belongs
        // to skin 0 and would be lost if the other skins' parts were hidden after this skin's were
        // shown.
        handler.SetSkin(4);
        Assert.Equal(1, handler.CurrentSkinIndex);
        Assert.Equal(new[] { false, true, false, true }, parts.Select(p => p.activeSelf));
        // Skin 2 is the last, so NextSkin has to wrap to 0, and part 3, which skin 2 lacks, has to
        // come back.
        handler.SetSkin(2);
        handler.NextSkin();
        Assert.Equal(0, handler.CurrentSkinIndex);
        Assert.Equal(new[] { true, false, false, true }, parts.Select(p => p.activeSelf));
    }

    [Fact]
    public void The_trophy_shelves_follow_only_the_counts_both_arrays_have()
    {
        var shelves = Parts(5);
        // With all of them shown beforehand, a hidden shelf can only be the work of ApplyTrophies.
        foreach (var s in shelves) s.SetActive(true);
        var shop = new SceneObject("Trophy Shop").AddComponent(new TrophyShop { trophies = shelves }) as TrophyShop;
        // Three counts meet five shelves: shelves 0 to 2 follow their counts (0 hides, 2 shows),
        // and shelves 3 and 4, which have no count, keep the state they had.
        shop.ApplyTrophies([0, 2, 0]);
        Assert.Equal(new[] { false, true, false, true, true }, shelves.Select(p => p.activeSelf));
    }

    [Fact]
    public void The_slot_receiver_takes_any_blob_but_gold_while_it_has_free_slots()
    {
        var slots = Enumerable.Range(0, 2).Select(i => new SceneObject($"Slot {i}").AddComponent<GoldMakerBlobLocator>()).ToList();
        var receiver = new SceneObject("Receiver").AddComponent(new GoldMakerTransactionReceiver { blobLocators = slots }) as GoldMakerTransactionReceiver;
        _host.Step();
        var arrived = new List<int>();
        receiver.TransactionReceived += e => arrived.Add(e.Type);

        // Gold is tried while both slots are free, so the refusal comes from its type and not from
        // a lack of room.
        Assert.False(receiver.TrySend(BlobSettingsLibrary.GoldType, 0.5f));
        Assert.True(receiver.TrySend(2, 0.5f));
        Assert.True(receiver.TrySend(3, 0.5f));
        // No time has passed since the two sends, so nothing has arrived; the slots are taken at
        // the moment of sending, which is why a third blob is refused already.
        Assert.False(receiver.CanReceive(2));
        Assert.False(receiver.TrySend(2, 0.5f));
        Assert.Equal(new[] { slots[0], slots[1] }, receiver.ReservedLocators);
        // 0.6 seconds outlasts the 0.5 given to each send, so both blobs are in, in the order they
        // were sent.
        _host.StepSeconds(0.6);
        Assert.Equal(new[] { 2, 3 }, arrived);
    }

    /// <summary>
    /// Each row is a whole file with one fault and the text its error has to contain. In the last
    /// row the entries are not skin objects either, yet the message must be about their number.
    /// </summary>
    [Theory]
    [InlineData("""{ "goldMaker": { "locators": 0 } }""", "goldMaker.locators")]
    [InlineData("""{ "goldMaker": { "locators": 6 } }""", "goldMaker.locators")]
    [InlineData("""{ "goldMaker": { "slimeMakeTime": 0 } }""", "goldMaker.slimeMakeTime")]
    [InlineData("""{ "pool": { "recoveryRate": -1 } }""", "pool.recoveryRate")]
    [InlineData("""{ "skins": [ { "name": "A", "body": "#123456", "hat": "helmet" } ] }""", "skins[0].hat")]
    [InlineData("""{ "skins": [ { "name": "A", "body": "blue" } ] }""", "skins[0].body")]
    [InlineData("""{ "skins": [ { "name": "A" } ] }""", "skins[0].body")]
    [InlineData("""{ "pool": { "rate": 3 } }""", "pool.rate")]
    [InlineData("""{ "goldMaker": { "locator": 3 } }""", "`goldMaker.locator`: unknown field; did you mean `locators`?")]
    [InlineData("""{ "skinz": [] }""", "`skinz`: unknown field; did you mean `skins`?")]
    [InlineData("""{ "skins": [] }""", "`skins`: needs 1 to 16 skins, but has none")]
    [InlineData("""{ "skins": [ 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17 ] }""", "`skins`: holds 17 skins, at most 16 are allowed")]
    public void A_broken_shops_file_names_its_field(string json, string field)
    {
        using var dir = new TemporaryDirectory();
        var path = Path.Combine(dir, ShopsContent.FileName);
        File.WriteAllText(path, json);
        var e = Assert.Throws<ContentException>(() => ShopsContent.Load(path));
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void A_shops_file_that_leaves_everything_out_gives_the_first_shipped_skins_and_a_skin_may_go_unnamed()
    {
        using var dir = new TemporaryDirectory();
        var path = Path.Combine(dir, ShopsContent.FileName);
        File.WriteAllText(path, "{}");
        var shipped = ShopsContent.LoadFromDirectory(GameTestHost.RealContent);
        // An empty object is valid and falls back to three built-in skins, which must equal the
        // first three shipped: changing those in the shipped file means changing the defaults too.
        Assert.Equal(shipped.Skins.Take(3), ShopsContent.Load(path).Skins);

        File.WriteAllText(path, """{ "skins": [ { "body": "#123456" } ] }""");
        Assert.Equal(new SkinContent("", Color.FromHex("#123456"), "none", Color.White), Assert.Single(ShopsContent.Load(path).Skins));
    }

    [Fact]
    public void The_real_shops_file_has_four_slots_the_default_rate_and_five_skins_with_four_hats()
    {
        var shops = ShopsContent.LoadFromDirectory(GameTestHost.RealContent);
        Assert.Equal(4, shops.GoldMaker.Locators);
        // Only the sum of the two times is pinned, to five decimals because it is a float
        // addition; the split between them is free.
        Assert.Equal(1.1f, shops.GoldMaker.SlimeMakeTime + shops.GoldMaker.Delay, 5);
        Assert.Equal(3f, shops.Pool.RecoveryRate);
        Assert.Equal(5, shops.Skins.Count);
        Assert.Equal(4, shops.Skins.Select(s => s.Hat).Where(h => h != "none").Distinct().Count());
    }
}
