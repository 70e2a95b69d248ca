/*
 * Turns the world's building places into scene objects and registry entries in one pass. Each
 * place gets a lot below a shared root, positioned and turned before its builder runs, and the
 * place's id picks the builder that fills it. One BuildingKit serves the whole pass, so the
 * builders share its meshes and materials.
 */
using Blobworks.Game.Content;
using Blobworks.Platform.Scene;
using BuildingScripts;
using Managers;

namespace Blobworks.Game.Scene.Buildings;

/// <summary>
/// Puts every building of the world file on its lot, each through its own model's builder, and lists them for
/// the building registry in the world file's order.
/// </summary>
public static class BuildingSites
{
    public sealed record Built(List<BuildingData> Registry, SellShop SellShop);

    public static Built Build(WorldContent world, Look look, ShopsContent shops = null)
    {
        var kit = new BuildingKit(look);
        shops ??= ShopsContent.Default;
        var lots = new SceneObject("Buildings");
        var registry = new List<BuildingData>();
        // Stays null when no place has the id "sellShop"; with two such places the later one is
        // handed out.
        SellShop sellShop = null;
        foreach (var place in world.Buildings)
        {
            var lot = new SceneObject(place.Id, lots.transform);
            lot.transform.position = place.Position;
            lot.transform.eulerAngles = new System.Numerics.Vector3(0, place.Yaw, 0);
            // An id without a case here gets the plain house, not an error.
            Building building = place.Id switch
            {
                "sellShop" => sellShop = SellShopModel.Build(lot, place, kit, world.SellShop),
                "upgradeShop" => UpgradeShopModel.Build(lot, place, kit),
                "goldMaker" => GoldMakerModel.Build(lot, place, kit, shops.GoldMaker),
                "pool" => PoolModel.Build(lot, place, kit, shops.Pool).Pool,
                "skinShop" => SkinShopModel.Build(lot, place, kit).SkinShop,
                "trophyShop" => TrophyShopModel.Build(lot, place, kit),
                _ => PlainBuildingModel.Build(lot, place, kit),
            };
            registry.Add(new BuildingData { name = place.Id, building = building, defaultActive = place.Active });
        }
        return new Built(registry, sellShop);
    }
}
