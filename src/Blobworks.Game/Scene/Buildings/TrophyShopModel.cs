using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform;
using BuildingScripts;

namespace Blobworks.Game.Scene.Buildings;

/// <summary>
/// The trophy shop: a purple hall of shelves with one place per trophy; a trophy stands on its place once the
/// player owns it. Standing in front shows the trophy button.
/// </summary>
public static class TrophyShopModel
{
    private static readonly Material Hall = new("Trophy Hall", new Color(0.5f, 0.3f, 0.55f));
    private static readonly Material Shelf = new("Shelf", new Color(0.86f, 0.74f, 0.56f));
    /// <summary>Each trophy its own metal, so the shelves tell them apart.</summary>
    private static readonly Color[] Metals =
    [
        new(1f, 0.8f, 0.2f), new(0.78f, 0.8f, 0.85f), new(0.8f, 0.5f, 0.25f),
        new(0.85f, 0.2f, 0.3f), new(0.2f, 0.7f, 0.45f), new(0.25f, 0.5f, 0.95f),
    ];

    public static readonly Vector3 HallSize = new(4.8f, 3f, 1.4f);
    public static readonly Vector3 AreaSize = new(4.4f, 2f, 2.8f);
    public const int SHELF_PLACES = 6;

    public static TrophyShop Build(SceneObject lot, BuildingPlace place, BuildingKit kit, int trophyCount = SHELF_PLACES)
    {
        var shop = kit.Site(lot, place, new TrophyShop(), "TROPHIES", HallSize);
        var t = shop.shopObject.transform;
        kit.Solid("Hall", t, Hall, new Vector3(0, HallSize.Y / 2f, -2.1f), HallSize);
        BuildingKit.Label("Title", t, new Vector3(0, HallSize.Y + 0.9f, -1.6f), "TROPHIES", 0.7f, new Color(1f, 0.9f, 0.45f));

        // Two shelves of three places, standing out from the hall's front.
        var trophies = new SceneObject[trophyCount];
        var perShelf = (trophyCount + 1) / 2;
        for (int shelf = 0; shelf < 2; shelf++)
            Look.Shape($"Shelf {shelf}", t, kit.UnitBox, Shelf, new Vector3(0, 0.9f + shelf * 1.1f, -1.05f), new Vector3(4.4f, 0.12f, 0.7f), shadows: true);
        for (int i = 0; i < trophyCount; i++)
        {
            int shelf = i / perShelf, slot = i % perShelf;
            var x = (slot - (perShelf - 1) / 2f) * (4f / Math.Max(1, perShelf));
            var cup = new SceneObject($"Trophy {i}", t);
            cup.transform.localPosition = new Vector3(x, 0.96f + shelf * 1.1f, -1.05f);
            var metal = new Material($"Trophy {i}", Metals[i % Metals.Length]);
            Look.Shape("Base", cup.transform, kit.UnitBox, kit.Dark, new Vector3(0, 0.06f, 0), new Vector3(0.36f, 0.12f, 0.36f));
            Look.Shape("Stem", cup.transform, kit.UnitCylinder, metal, new Vector3(0, 0.25f, 0), new Vector3(0.1f, 0.26f, 0.1f));
            Look.Shape("Cup", cup.transform, kit.UnitCylinder, metal, new Vector3(0, 0.52f, 0), new Vector3(0.42f, 0.34f, 0.42f), shadows: true);
            Look.Shape("Star", cup.transform, kit.UnitSphere, metal, new Vector3(0, 0.82f, 0), new Vector3(0.16f));
            cup.SetActive(false);
            trophies[i] = cup;
        }
        shop.trophies = trophies;

        kit.Area("Trophy Area", t, new Vector3(0, 0, -0.6f + AreaSize.Z / 2f), AreaSize, new BuildingCharacterDetector { targetBuilding = shop });
        return shop;
    }
}
