/*
 * Builds a simple house for a place from a table of titles and colours keyed by place id. Build
 * looks the id up, lets BuildingKit.Site prepare the lot and pad, then adds the walls, roof, sign
 * and detector area below the shop object, so they show only with it.
 */
using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using BuildingScripts;

namespace Blobworks.Game.Scene.Buildings;

/// <summary>
/// A building whose own behaviour has no model of its own yet: a coloured house with its name on a sign and the
/// area in front that reports the character to it.
/// </summary>
public static class PlainBuildingModel
{
    private static readonly Dictionary<string, (string Title, Color Wall, Color Roof)> Looks = new()
    {
        ["upgradeShop"] = ("UPGRADES", new Color(0.36f, 0.5f, 0.9f), new Color(0.95f, 0.75f, 0.2f)),
        ["goldMaker"] = ("GOLD MAKER", new Color(0.55f, 0.42f, 0.3f), new Color(1f, 0.8f, 0.2f)),
        ["pool"] = ("POOL", new Color(0.85f, 0.93f, 0.98f), new Color(0.2f, 0.6f, 0.95f)),
        ["skinShop"] = ("SKINS", new Color(0.9f, 0.45f, 0.7f), new Color(0.6f, 0.25f, 0.75f)),
        ["trophyShop"] = ("TROPHIES", new Color(0.5f, 0.3f, 0.55f), new Color(1f, 0.82f, 0.3f)),
    };

    public static readonly Vector3 HouseSize = new(4f, 2.6f, 3.6f);

    /// <summary>
    /// An id missing from the table is its own title in capitals: "bakery" gives "BAKERY".
    /// </summary>
    public static string Title(string id) => Looks.TryGetValue(id, out var l) ? l.Title : id.ToUpperInvariant();

    public static Building Build(SceneObject lot, BuildingPlace place, BuildingKit kit)
    {
        // The same fallback title as in Title, with white walls and a grey roof, so an unlisted id
        // still builds.
        var (title, wall, roof) = Looks.TryGetValue(place.Id, out var l) ? l : (place.Id.ToUpperInvariant(), Color.White, new Color(0.5f, 0.5f, 0.5f));
        var building = kit.Site(lot, place, new Building(), title, HouseSize);
        var t = building.shopObject.transform;
        kit.Solid("House", t, new Material($"{place.Id} Wall", wall), new Vector3(0, HouseSize.Y / 2f, -0.5f), HouseSize);
        Look.Shape("Roof", t, kit.UnitBox, new Material($"{place.Id} Roof", roof), new Vector3(0, HouseSize.Y + 0.2f, -0.5f),
            new Vector3(HouseSize.X + 0.4f, 0.4f, HouseSize.Z + 0.4f), shadows: true);
        BuildingKit.Label("Title", t, new Vector3(0, HouseSize.Y + 1.1f, 0.6f), title, 0.7f, Color.White);
        // Starts at z 1.5, just clear of the solid house front at 1.3, and reaches 3.9, so the
        // character can stand in it without being blocked by the walls.
        kit.Area("Area", t, new Vector3(0, 0, HouseSize.Z / 2f + 0.9f), new Vector3(3.6f, 2f, 2.4f),
            new BuildingCharacterDetector { targetBuilding = building });
        return building;
    }
}
