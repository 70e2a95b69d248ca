using Blobworks.Game.Tests.Shops;
using Managers;
using Quill.Helpers;

namespace Blobworks.Game.Tests.Managers;

/// <summary>The maintenance resets: each forgets its file and, in the running game, shows a new player's state.</summary>
public class ProgressResetTests
{
    [Fact]
    public void Resetting_each_kind_of_progress_forgets_its_file_and_plays_on_as_a_new_player()
    {
        using var g = new ShopsGame(open: ["upgradeShop", "trophyShop", "skinShop"], coins: 500, energy: 30f, prepare: dir =>
        {
            SaveUtility.SaveData(Path.Combine(dir, "Trophies.dat"), new TrophySaveData([0, 2, 0, 1, 0, 0]));
            SaveUtility.SaveData(Path.Combine(dir, "SkinData.dat"), new SkinSaveData(3));
            SaveUtility.SaveData(Path.Combine(dir, "UpgradeData.dat"), new UpgradeSaveData(2, 1));
        });
        var upgradeShop = g.Building<Building>("upgradeShop");
        var trophyShop = g.Building<BuildingScripts.TrophyShop>("trophyShop");
        Assert.True(upgradeShop.IsActive);
        Assert.Equal(3, g.Character.SkinHandler.CurrentSkinIndex);
        Assert.Contains(trophyShop.trophies, t => t.activeSelf);
        var files = new[] { BuildingManager.BuildingDataPath, StatsManager.StatsDataPath, TrophyManager.TrophyDataPath, SkinManager.SkinDataPath, UpgradeManager.UpgradeDataPath };
        Assert.All(files, f => Assert.True(File.Exists(f), f));

        BuildingManager.Instance.ResetData();
        StatsManager.Instance.ResetData();
        TrophyManager.Instance.ResetData();
        SkinManager.Instance.ResetData();
        UpgradeManager.Instance.ResetData();

        // The buildings going back to their defaults is a change the registry keeps at once: its file holds a new player's.
        Assert.All(files.Skip(1), f => Assert.False(File.Exists(f), f));
        Assert.True(SaveUtility.TryLoadData(BuildingManager.BuildingDataPath, out List<BuildingSaveData> kept));
        Assert.Equal(BuildingManager.Instance.buildingList.Select(b => (b.name, b.defaultActive, 0)), kept.Select(k => (k.name, k.currentlyActive, k.receivedAmount)));
        // Every building as the world file has it for a new player: only the sell shop open, each pad at its full price.
        foreach (var entry in BuildingManager.Instance.buildingList)
        {
            Assert.Equal(entry.defaultActive, entry.building.IsActive);
            Assert.Equal(entry.defaultActive, entry.building.shopObject.activeSelf);
            var pad = entry.building.buildingUnlockArea;
            Assert.Equal(!entry.defaultActive, pad.unlockArea.activeSelf);
            Assert.Equal(pad.priceData.price.ToString(), pad.targetText.text);
        }
        Assert.False(upgradeShop.IsActive);
        Assert.Equal((0, 100f), (StatsManager.Instance.CoinAmount, StatsManager.Instance.Energy));
        Assert.All(trophyShop.trophies, t => Assert.False(t.activeSelf));
        Assert.All(Enumerable.Range(0, TrophyManager.TROPHIES), i => Assert.Equal(0, TrophyManager.Instance.TrophyCount(i)));
        Assert.Equal(0, g.Character.SkinHandler.CurrentSkinIndex);
    }
}
