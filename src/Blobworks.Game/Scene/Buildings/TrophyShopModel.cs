using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using BuildingScripts;

namespace Blobworks.Game.Scene.Buildings;

/// <summary>
/// The trophy shop: a purple colonnade over a two-step stand with one place per trophy; a trophy stands on its
/// place once the player owns it. Standing in front shows the trophy button.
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

    public static readonly Vector3 HallSize = new(4.8f, 1.6f, 2.4f);
    public static readonly Vector3 AreaSize = new(4.4f, 2f, 2.8f);
    public const int SHELF_PLACES = 6;

    public static TrophyShop Build(SceneObject lot, BuildingPlace place, BuildingKit kit, int trophyCount = SHELF_PLACES)
    {
        var shop = kit.Site(lot, place, new TrophyShop(), "TROPHIES", HallSize);
        var t = shop.shopObject.transform;
        // Low enough that the trophies show from every side the camera looks from: a back wall with pillars,
        // and a two-step stand in front of it.
        kit.Solid("Back Wall", t, Hall, new Vector3(0, 0.6f, -2.5f), new Vector3(4.8f, 1.2f, 0.4f));
        for (int side = -1; side <= 1; side += 2)
            Look.Shape($"Pillar {side}", t, kit.UnitCylinder, kit.Gold, new Vector3(side * 2.2f, 1.1f, -2.5f), new Vector3(0.4f, 2.2f, 0.4f));
        Look.Shape("Lintel", t, kit.UnitBox, Hall, new Vector3(0, 2.3f, -2.5f), new Vector3(4.9f, 0.3f, 0.5f));
        kit.Solid("Upper Step", t, Shelf, new Vector3(0, 0.45f, -1.7f), new Vector3(4.4f, 0.9f, 0.9f));
        kit.Solid("Lower Step", t, Shelf, new Vector3(0, 0.22f, -0.85f), new Vector3(4.4f, 0.45f, 0.8f));
        BuildingKit.Label("Title", t, new Vector3(0, 2.9f, -2.8f), "TROPHIES", 0.7f, new Color(1f, 0.9f, 0.45f));

        // Three places on each step, the first trophies on the upper one.
        var trophies = new SceneObject[trophyCount];
        var perShelf = (trophyCount + 1) / 2;
        for (int i = 0; i < trophyCount; i++)
        {
            int shelf = i / perShelf, slot = i % perShelf;
            var x = (slot - (perShelf - 1) / 2f) * (4f / Math.Max(1, perShelf));
            var cup = new SceneObject($"Trophy {i}", t);
            cup.transform.localPosition = shelf == 0 ? new Vector3(x, 0.9f, -1.7f) : new Vector3(x, 0.45f, -0.85f);
            var metal = new Material($"Trophy {i}", Metals[i % Metals.Length]);
            Look.Shape("Base", cup.transform, kit.UnitBox, kit.Dark, new Vector3(0, 0.06f, 0), new Vector3(0.36f, 0.12f, 0.36f));
            Look.Shape("Stem", cup.transform, kit.UnitCylinder, metal, new Vector3(0, 0.25f, 0), new Vector3(0.1f, 0.26f, 0.1f));
            Look.Shape("Cup", cup.transform, kit.UnitCylinder, metal, new Vector3(0, 0.52f, 0), new Vector3(0.42f, 0.34f, 0.42f), shadows: true);
            Look.Shape("Star", cup.transform, kit.UnitSphere, metal, new Vector3(0, 0.82f, 0), new Vector3(0.16f));
            cup.SetActive(false);
            trophies[i] = cup;
        }
        shop.trophies = trophies;

        kit.Area("Trophy Area", t, new Vector3(0, 0, -0.45f + AreaSize.Z / 2f), AreaSize, new BuildingCharacterDetector { targetBuilding = shop });
        return shop;
    }
}
