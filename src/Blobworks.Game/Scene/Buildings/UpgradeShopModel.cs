using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using BuildingScripts;

namespace Blobworks.Game.Scene.Buildings;

/// <summary>
/// The upgrade shop: a blue workshop with a big gear over its counter and a holder tank and gun barrel on show;
/// standing in front of the counter opens the upgrade buttons.
/// </summary>
public static class UpgradeShopModel
{
    private static readonly Material Wall = new("Upgrade Shop Wall", new Color(0.3f, 0.46f, 0.86f));
    private static readonly Material Roof = new("Upgrade Shop Roof", new Color(0.95f, 0.62f, 0.22f));
    private static readonly Material Bench = new("Workbench", new Color(0.62f, 0.43f, 0.27f));
    private static readonly Material Steel = new("Steel", new Color(0.62f, 0.66f, 0.72f));
    private static readonly Material Tank = new("Show Tank", new Color(0.75f, 0.9f, 1f, 0.5f)) { transparent = true };

    public static readonly Vector3 HouseSize = new(4.8f, 2.6f, 2.6f);
    public static readonly Vector3 AreaSize = new(4.4f, 2f, 2.6f);

    public static UpgradeShop Build(SceneObject lot, BuildingPlace place, BuildingKit kit)
    {
        var shop = kit.Site(lot, place, new UpgradeShop(), "UPGRADES", HouseSize);
        var t = shop.shopObject.transform;

        kit.Solid("Workshop", t, Wall, new Vector3(0, HouseSize.Y / 2f, -1.5f), HouseSize);
        Look.Shape("Roof", t, kit.UnitBox, Roof, new Vector3(0, HouseSize.Y + 0.15f, -1.3f), new Vector3(HouseSize.X + 0.4f, 0.3f, HouseSize.Z + 0.6f), shadows: true);
        kit.Solid("Counter", t, Bench, new Vector3(0, 0.5f, 0.2f), new Vector3(3.6f, 1f, 0.7f));

        // The gear: a wheel with teeth standing on the roof's front edge, facing the plaza.
        var gear = new SceneObject("Gear", t);
        gear.transform.localPosition = new Vector3(0, HouseSize.Y + 1.0f, -0.4f);
        gear.transform.localRotation = Rotations.AngleAxis(90, Vector3.UnitX);
        Look.Shape("Wheel", gear.transform, kit.UnitCylinder, kit.Gold, Vector3.Zero, new Vector3(1.3f, 0.2f, 1.3f));
        Look.Shape("Hub", gear.transform, kit.UnitCylinder, kit.Dark, new Vector3(0, 0.02f, 0), new Vector3(0.45f, 0.22f, 0.45f));
        for (int i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var tooth = Look.Shape($"Tooth {i}", gear.transform, kit.UnitBox, kit.Gold,
                new Vector3(MathF.Cos(angle) * 0.72f, 0, MathF.Sin(angle) * 0.72f), new Vector3(0.26f, 0.2f, 0.26f));
            tooth.transform.localRotation = Rotations.AngleAxis(-i * 45f, Vector3.UnitY);
        }

        // What is for sale: a holder tank on the left of the counter, a gun barrel on the right.
        Look.Shape("Tank", t, kit.UnitCylinder, Tank, new Vector3(-1.2f, 1.35f, 0.2f), new Vector3(0.5f, 0.7f, 0.5f));
        var barrel = Look.Shape("Barrel", t, kit.UnitCylinder, Steel, new Vector3(1.2f, 1.15f, 0.2f), new Vector3(0.22f, 0.9f, 0.22f));
        barrel.transform.localRotation = Rotations.AngleAxis(90, Vector3.UnitZ);
        BuildingKit.Label("Title", t, new Vector3(0, HouseSize.Y + 2.1f, -0.4f), "UPGRADES", 0.7f, Color.White);

        kit.Area("Upgrade Area", t, new Vector3(0, 0, 0.55f + AreaSize.Z / 2f), AreaSize, new BuildingCharacterDetector { targetBuilding = shop });
        return shop;
    }
}
