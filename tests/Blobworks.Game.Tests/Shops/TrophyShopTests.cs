/*
 * Checks in a composed game that an open trophy shop shows a model for each non-zero saved count,
 * and that its HUD button is shown near the shop and hidden away from it.
 */
using System.Numerics;
using BuildingScripts;
using Managers;
using Quill.Helpers;

namespace Blobworks.Game.Tests.Shops;

public class TrophyShopTests
{
    [Fact]
    public void The_open_trophy_shop_shows_the_trophies_owned_and_its_button_while_the_character_is_in_front()
    {
        using var g = new ShopsGame(open: ["trophyShop"], prepare: dir =>
            SaveUtility.SaveData(Path.Combine(dir, "Trophies.dat"), new TrophySaveData([0, 2, 0, 1, 0, 0])));
        // The saved counts 2 and 1 stand at indexes 1 and 3, which gives the two active models.
        var shop = g.Building<TrophyShop>("trophyShop");
        Assert.Equal(new[] { false, true, false, true, false, false }, shop.trophies.Select(t => t.activeSelf));

        Assert.False(g.Shown(g.Hud.trophyButton));
        g.WalkTo(g.OnLot("trophyShop", new Vector3(0, 0, 2f)));
        Assert.True(g.Shown(g.Hud.trophyButton));
        g.WalkTo(Vector3.Zero);
        Assert.False(g.Shown(g.Hud.trophyButton));
    }
}
