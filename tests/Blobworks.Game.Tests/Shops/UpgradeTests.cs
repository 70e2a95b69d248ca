/*
 * Plays the upgrade shop through the composed game: a test writes the coins and saved levels,
 * boots, walks the character to the counter and taps the HUD's buttons, then reads back the coins,
 * levels, captions, save file or state line. The managers are reached through their static
 * Instance, so a game has to be booted before they are read. One test instead does a complete
 * headless run and inspects the line and the file it leaves. Prices and top levels come from the
 * upgrades content file, so changing the shipped numbers changes the expectations here.
 */
using System.Numerics;
using System.Text.Json;
using Blobworks.Game.Hosting;
using BuildingScripts;
using Managers;
using Quill.Helpers;

namespace Blobworks.Game.Tests.Shops;

public class UpgradeTests
{
    /// <summary>
    /// Two units in front of the building's origin in its lot's space, the place where standing
    /// brings up the upgrade buttons. It is worked out from the live building, so the game must
    /// have booted.
    /// </summary>
    private static Vector3 Counter(ShopsGame g) => g.OnLot("upgradeShop", new Vector3(0, 0, 2.0f));

    /// <summary>
    /// Each call takes a new report, and the element returned is a snapshot: call it again after a
    /// purchase to see the change.
    /// </summary>
    private static JsonElement State(ShopsGame g) => JsonDocument.Parse(HeadlessRun.Report(g.Engine)).RootElement;

    [Fact]
    public void With_149_coins_the_capacity_button_stays_greyed_out_and_a_tap_buys_nothing()
    {
        // 149 is one coin short of the price of 150, the closest case that must still be refused.
        using var g = new ShopsGame(open: ["upgradeShop"], coins: 149);
        g.WalkTo(Counter(g));
        Assert.True(g.Shown(g.Hud.capacityUpgradeButton));
        Assert.True(g.Shown(g.Hud.speedUpgradeButton));
        Assert.False(g.Hud.capacityUpgradeButton.button.interactable);
        g.Tap(g.Hud.capacityUpgradeButton);
        Assert.Equal(149, StatsManager.Instance.CoinAmount);
        Assert.Equal(0, UpgradeManager.Instance.upgradeData.capacityUpgradeData.currentUpgradeLevel);
        // No file at all shows that neither the boot nor the refused tap writes one.
        Assert.False(File.Exists(UpgradeManager.UpgradeDataPath));
    }

    [Fact]
    public void Upgrades_are_not_sold_while_their_file_cannot_be_kept()
    {
        // A directory where the upgrade file should be: it cannot be read, so it is never written over this run.
        using var g = new ShopsGame(open: ["upgradeShop"], coins: 500, prepare: d => Directory.CreateDirectory(Path.Combine(d, "UpgradeData.dat")));
        g.WalkTo(Counter(g));
        Assert.True(g.Shown(g.Hud.capacityUpgradeButton));
        // 500 coins cover the price of 150, so it is the unreadable file alone that greys the
        // button out.
        Assert.False(g.Hud.capacityUpgradeButton.button.interactable);
        g.Tap(g.Hud.capacityUpgradeButton);
        Assert.Equal(500, StatsManager.Instance.CoinAmount);
        Assert.Equal(0, UpgradeManager.Instance.upgradeData.capacityUpgradeData.currentUpgradeLevel);
    }

    [Fact]
    public void At_150_coins_a_tap_takes_all_of_them_raises_the_capacity_and_greys_out_both_buttons()
    {
        using var g = new ShopsGame(open: ["upgradeShop"], coins: 150);
        // 50 is the capacity at level 0; each level adds 50, hence the 100 after the purchase.
        Assert.Equal(50, State(g).GetProperty("capacity").GetInt32());
        g.WalkTo(Counter(g));
        Assert.True(g.Hud.capacityUpgradeButton.button.interactable);
        Assert.True(g.Hud.speedUpgradeButton.button.interactable);

        g.Tap(g.Hud.capacityUpgradeButton);
        Assert.Equal(0, StatsManager.Instance.CoinAmount);
        // 150 - 150 leaves nothing, so the other upgrade greys out as well, while the character is
        // still at the counter.
        Assert.False(g.Hud.capacityUpgradeButton.button.interactable);
        Assert.False(g.Hud.speedUpgradeButton.button.interactable);
        var state = State(g);
        Assert.Equal(100, state.GetProperty("capacity").GetInt32());
        Assert.Equal(1, state.GetProperty("upgrades").GetProperty("capacity").GetInt32());
        Assert.Equal(0, state.GetProperty("upgrades").GetProperty("gun").GetInt32());
        // The game is still running here, so the purchase itself has written the file; it does not
        // wait for the quit.
        Assert.True(SaveUtility.TryLoadData(UpgradeManager.UpgradeDataPath, out UpgradeSaveData saved));
        Assert.Equal((1, 0), (saved.capacityUpgradeLevel, saved.gunUpgradeLevel));

        // Walking away hides the buttons.
        g.WalkTo(Counter(g) + (Vector3.Zero - Counter(g)) * 0.4f);
        // The walk covered 40% of the way from the counter to the world's origin, enough to leave
        // the shop's area.
        Assert.False(g.Shown(g.Hud.capacityUpgradeButton));
    }

    [Fact]
    public void The_last_level_bought_shows_max_and_the_upgrade_is_not_sold_again_whatever_the_coins()
    {
        // The saved levels are capacity 4, one below the top of 5, and gun 5, already at the top.
        using var g = new ShopsGame(open: ["upgradeShop"], coins: 1000, prepare: d =>
            SaveUtility.SaveData(Path.Combine(d, "UpgradeData.dat"), new UpgradeSaveData(4, 5)));
        g.WalkTo(Counter(g));
        // The caption names the level on offer, not the one owned: with level 4 owned it offers
        // level 5.
        Assert.Contains("LV 5: 150", Caption(g.Hud.capacityUpgradeButton));
        Assert.EndsWith("\nMAX", Caption(g.Hud.speedUpgradeButton));
        // 1000 coins would pay for it, so the top level is what blocks the sale.
        Assert.False(g.Hud.speedUpgradeButton.button.interactable);

        g.Tap(g.Hud.capacityUpgradeButton);
        Assert.Equal(850, StatsManager.Instance.CoinAmount);
        Assert.EndsWith("\nMAX", Caption(g.Hud.capacityUpgradeButton));
        Assert.False(g.Hud.capacityUpgradeButton.button.interactable);
        // 1000 - 150 = 850 after the one sale; both of these taps meet an upgrade at its top level
        // and must leave that sum alone.
        g.Tap(g.Hud.capacityUpgradeButton);
        g.Tap(g.Hud.speedUpgradeButton);
        Assert.Equal(850, StatsManager.Instance.CoinAmount);
        Assert.Equal((5, 5), (State(g).GetProperty("upgrades").GetProperty("capacity").GetInt32(), State(g).GetProperty("upgrades").GetProperty("gun").GetInt32()));
    }

    [Fact]
    public void The_shop_sells_each_upgrade_at_the_price_and_up_to_the_top_level_of_the_upgrades_file()
    {
        // The two entries begin alike and are told apart by what follows the price: the capacity
        // entry goes on to baseScaleAdder, the gun entry ends there. The searched text includes
        // line breaks and indents, so reformatting upgrades.json means adapting it here.
        using var content = new ContentVariant()
            .Edit("upgrades.json", "\"maxUpgradeLevel\": 5,\n    \"basePrice\": 150,\n    \"baseScaleAdder\"", "\"maxUpgradeLevel\": 1,\n    \"basePrice\": 120,\n    \"baseScaleAdder\"")
            .Edit("upgrades.json", "\"maxUpgradeLevel\": 5,\n    \"basePrice\": 150\n", "\"maxUpgradeLevel\": 3,\n    \"basePrice\": 40\n");
        using var g = new ShopsGame(open: ["upgradeShop"], coins: 200, contentDirectory: content.Directory);
        g.WalkTo(Counter(g));
        Assert.Contains("LV 1: 120", Caption(g.Hud.capacityUpgradeButton));
        Assert.Contains("LV 1: 40", Caption(g.Hud.speedUpgradeButton));

        // 200 - 120 = 80, which then pays for exactly two gun levels at 40 each.
        g.Tap(g.Hud.capacityUpgradeButton);
        Assert.Equal(80, StatsManager.Instance.CoinAmount);
        // One level is all this file's capacity upgrade has.
        Assert.EndsWith("\nMAX", Caption(g.Hud.capacityUpgradeButton));
        Assert.False(g.Hud.capacityUpgradeButton.button.interactable);
        g.Tap(g.Hud.speedUpgradeButton);
        g.Tap(g.Hud.speedUpgradeButton);
        Assert.Equal(0, StatsManager.Instance.CoinAmount);
        // Two of three levels are owned, so the third is still offered with its price although no
        // coins are left.
        Assert.Contains("LV 3: 40", Caption(g.Hud.speedUpgradeButton));
    }

    [Fact]
    public void Saved_levels_outside_the_range_load_clamped_and_show_in_the_state_line()
    {
        using var data = new TemporaryDirectory();
        // 7 lies above the top level of 5 and -1 below 0, so the load has to pull them to 5 and 0.
        SaveUtility.SaveData(Path.Combine(data, "UpgradeData.dat"), new UpgradeSaveData(7, -1));
        // The run has quit by the time it returns its state line, so the file can be read back
        // below.
        var line = HeadlessRun.Run(new HeadlessOptions(3, DataDirectory: data, ContentDirectory: GameTestHost.RealContent));
        var state = JsonDocument.Parse(line).RootElement;
        Assert.Equal(5, state.GetProperty("upgrades").GetProperty("capacity").GetInt32());
        Assert.Equal(0, state.GetProperty("upgrades").GetProperty("gun").GetInt32());
        Assert.Equal(50 + 5 * 50, state.GetProperty("capacity").GetInt32());
        Assert.Equal(0, state.GetProperty("skin").GetInt32());
        // The quit writes the levels as they are now.
        Assert.True(SaveUtility.TryLoadData(Path.Combine(data, "UpgradeData.dat"), out UpgradeSaveData saved));
        Assert.Equal((5, 0), (saved.capacityUpgradeLevel, saved.gunUpgradeLevel));
    }

    [Fact]
    public void A_bought_gun_level_takes_two_blobs_a_beat_where_one_was_taken_before()
    {
        // 300 coins pay for exactly two gun levels at 150 each.
        using var g = new ShopsGame(open: ["upgradeShop"], coins: 300);
        var handler = g.Character.BlobHandler;
        // The most blobs of the asked-for type that one beat takes while the character stands in a heap.
        int MostInOneBeat(Vector3 at)
        {
            g.WalkTo(at, within: 0.6f);
            // The starting count is read after the walk, so blobs picked up on the way are not
            // taken for one big beat.
            var last = handler.CarriedCount(g.Character.ActiveBlobType);
            int most = 0;
            for (int i = 0; i < 120; i++)
            {
                g.Host.Step();
                var now = handler.CarriedCount(g.Character.ActiveBlobType);
                // Comparing step by step keeps the largest single rise; steps that take nothing
                // give 0.
                most = Math.Max(most, now - last);
                last = now;
            }
            return most;
        }
        // The spot is looked up once and used for both measurements, so they differ in the gun's
        // level and not in the place.
        var firstHeap = FirstHeap(g);
        Assert.Equal(1, MostInOneBeat(firstHeap));
        var barrel = handler.gunController.transform.Find("Barrel").sceneObject.GetComponent<Blobworks.Platform.Rendering.MeshRenderer>();
        // The reference is kept so that the checks below compare material identity, not looks.
        var levelOneMetal = barrel.sharedMaterial;

        g.WalkTo(Counter(g));
        g.Tap(g.Hud.speedUpgradeButton);
        Assert.Equal(1, UpgradeManager.Instance.upgradeData.gunUpgradeData.currentUpgradeLevel);
        Assert.Equal(1, g.Character.BlobHandler.gunController.GetComponent<CharacterScripts.GunPoser>().ShownLevel);
        Assert.Equal(2, MostInOneBeat(firstHeap));

        // Level 0 already wears the level-1 gun; the next level is a longer barrel in another metal.
        Assert.Same(levelOneMetal, barrel.sharedMaterial);
        g.WalkTo(Counter(g));
        // The first purchase left 300 - 150 = 150 coins, just enough for level 2.
        Assert.Contains("LV 2: 150", Caption(g.Hud.speedUpgradeButton));
        g.Tap(g.Hud.speedUpgradeButton);
        g.Host.Step();
        Assert.Equal(2, g.Character.BlobHandler.gunController.GetComponent<CharacterScripts.GunPoser>().ShownLevel);
        Assert.NotSame(levelOneMetal, barrel.sharedMaterial);
        // Levels 0, 1 and 2 take 1, 2 and 4 blobs; the first two were measured in the heap, this
        // one is read from the handler.
        Assert.Equal(4, handler.CollectCount);
    }

    /// <summary>
    /// Depends on a child named "Caption" under the button's object. The text has more than one
    /// line, which is why MAX is looked for after a line break.
    /// </summary>
    private static string Caption(ButtonUI button) =>
        button.uIObject.transform.Find("Caption").sceneObject.GetComponent<Blobworks.Platform.UI.Text>().text;

    /// <summary>The blob of the asked-for type nearest to the character: the edge of the closest heap of that type.</summary>
    private static Vector3 FirstHeap(ShopsGame g)
    {
        var type = g.Character.ActiveBlobType;
        var blobs = GameManager.Instance.ActiveLevelObject.GetComponentsInChildren<BlobScripts.CollectibleBlob>()
            .Where(b => b.Type == type).ToList();
        // Fails clearly here when the level holds no blob of the type; MinBy would give null on an
        // empty list.
        Assert.NotEmpty(blobs);
        return blobs.MinBy(b => Vector3.DistanceSquared(b.transform.position, g.Position)).transform.position;
    }

    [Fact]
    public void A_locked_upgrade_shop_reports_the_character_on_its_pad_but_opens_no_menu()
    {
        // An empty list, unlike null, still writes the save files, with only the sell shop open;
        // the upgrade shop therefore starts locked.
        using var g = new ShopsGame(open: []);
        var shop = g.Building<UpgradeShop>("upgradeShop");
        int entered = 0, exited = 0;
        shop.BuildingAreaEntered += _ => entered++;
        shop.BuildingAreaExited += _ => exited++;
        var pad = shop.buildingUnlockArea.transform.position;
        g.WalkTo(pad);
        g.WalkTo(Vector3.Zero);
        // Exactly one of each: standing on the pad must not report the character again, and
        // walking off it must be noticed.
        Assert.Equal((1, 1), (entered, exited));
        Assert.False(g.Shown(g.Hud.capacityUpgradeButton));
    }
}
