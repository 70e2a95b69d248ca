/*
 * Builds the sell shop as a tree of scene objects under the building's lot and returns the shop
 * component with its references filled in. Build asks the kit for the site, hangs the stall,
 * counter, awning and sign on the shop's own transform, then adds the selling area, the coin spawn
 * point and the gift. SellsEverything reads the static blob library once during that call, so the
 * library has to be set beforehand. The materials are static and shared by each shop built.
 */
using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using BlobScripts;
using BuildingScripts;
using TransactionScripts;

namespace Blobworks.Game.Scene.Buildings;

/// <summary>
/// The sell shop: a market stall with a striped awning and a big coin on its sign, a counter the blobs fly into,
/// the area in front where the character stands to sell, and the gift that appears there at a level's end.
/// </summary>
public static class SellShopModel
{
    private static readonly Material Wall = new("Sell Shop Wall", new Color(0.2f, 0.66f, 0.62f));
    private static readonly Material Stripe = new("Awning Stripe", new Color(0.96f, 0.35f, 0.32f));
    private static readonly Material Counter = new("Counter", new Color(0.62f, 0.43f, 0.27f));

    /// <summary>
    /// Drives the trigger, the mat and the gift's offset together, so changing it moves all three
    /// in step.
    /// </summary>
    public static readonly Vector3 AreaSize = new(4.6f, 2f, 3.4f);

    public static SellShop Build(SceneObject lot, BuildingPlace place, BuildingKit kit, SellShopContent settings)
    {
        var shop = kit.Site(lot, place, new SellShop
        {
            coinPackageSize = settings.CoinPackageSize,
            coinSpawnDelay = settings.CoinSpawnDelay,
        }, "SELL", new Vector3(4.6f, 2.6f, 3.2f));
        var t = shop.shopObject.transform;

        kit.Solid("Stall", t, Wall, new Vector3(0, 1.3f, -0.4f), new Vector3(4.6f, 2.6f, 3.2f));
        kit.Solid("Counter", t, Counter, new Vector3(0, 0.55f, 1.55f), new Vector3(4.6f, 1.1f, 0.9f));
        // The awning: alternating stripes leaning out over the counter.
        for (int i = 0; i < 6; i++)
        {
            // Stripes are 0.78 wide but 0.77 apart, so neighbours overlap slightly and leave no
            // gap; centres run from x = -1.92 to 1.93, covering the 4.6 wide stall.
            var stripe = Look.Shape($"Awning {i}", t, kit.UnitBox, i % 2 == 0 ? Stripe : kit.White,
                new Vector3(-2.3f + 0.38f + i * 0.77f, 2.85f, 1.5f), new Vector3(0.78f, 0.1f, 1.5f), shadows: true);
            stripe.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        }
        var sign = Look.Shape("Sign", t, kit.UnitBox, kit.Dark, new Vector3(0, 3.7f, 0.2f), new Vector3(2.6f, 0.9f, 0.15f));
        // Hung on the sign's parent rather than the sign, so the position is in the same space as
        // the sign's own; z = 0.32 lies in front of the sign's face at 0.275.
        Look.Shape("Sign Coin", sign.transform.parent, kit.Coin, kit.Gold, new Vector3(-0.95f, 3.7f, 0.32f), new Vector3(0.7f, 0.7f, 0.7f))
            .transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        BuildingKit.Label("Title", t, new Vector3(0.25f, 4.5f, 0.3f), "SELL", 0.9f, new Color(1f, 0.9f, 0.4f));

        // The counter's front face is at 1.55 + 0.45 = 2, so adding half the depth, 1.7, puts the
        // centre at z = 3.7 and the area's back edge against the counter.
        var areaCentre = new Vector3(0, 0, 1.55f + 0.45f + AreaSize.Z / 2f);
        var receiver = kit.Area("Sell Area", t, areaCentre, AreaSize, new SellShopTransactionReceiver
        {
            targetBuilding = shop,
            receivableTransactions = SellsEverything(),
            goldTarget = BuildingKit.PointTransform(t, "Gold Target", new Vector3(-0.8f, 1.3f, 1.4f)),
            normalTarget = BuildingKit.PointTransform(t, "Blob Target", new Vector3(0.6f, 1.3f, 1.4f)),
        });
        Look.Shape("Sell Mat", receiver.transform, kit.UnitBox, kit.PadRim, new Vector3(0, 0.04f, 0), new Vector3(AreaSize.X, 0.06f, AreaSize.Z));
        shop.sellShopTransactionReceiver = receiver;
        shop.coinSpawnPoint = BuildingKit.PointTransform(t, "Coin Spawn", new Vector3(0, 2f, 1.6f));
        // Beside the sell area, on the side away from the levels: in view from the shop, off the way to and from it.
        shop.giftPack = Gift(t, kit, areaCentre + new Vector3(-(AreaSize.X / 2f + 1.5f), 0, 0));
        return shop;
    }

    /// <summary>Every kind of blob the library defines, without limit, in type order.</summary>
    private static List<TransactionData> SellsEverything()
    {
        // Without a library the count is 0 and the receiver gets an empty list. With three
        // settings the records are types 0, 1 and 2, so a blob's type must be its index.
        var kinds = Blob.SettingsLibrary?.BlobSettings.Count ?? 0;
        var records = new List<TransactionData>();
        for (int type = 0; type < kinds; type++) records.Add(new TransactionData { type = type, count = -1 });
        return records;
    }

    /// <summary>
    /// Takes a position local to the parent; Build passes x = -3.8, which is 1.5 beyond the area's
    /// edge.
    /// </summary>
    private static GiftPack Gift(Transform parent, BuildingKit kit, Vector3 position)
    {
        var gift = new SceneObject("GiftPack", parent);
        gift.transform.localPosition = position;
        Look.Shape("Box", gift.transform, kit.UnitBox, kit.Look.Gift, new Vector3(0, 0.5f, 0), new Vector3(1.1f, 1f, 1.1f), shadows: true);
        // Ribbons are 0.04 larger than the box, so they stand 0.02 proud of its faces instead of
        // coinciding with them.
        Look.Shape("Ribbon X", gift.transform, kit.UnitBox, kit.Gold, new Vector3(0, 0.5f, 0), new Vector3(1.14f, 1.04f, 0.2f));
        Look.Shape("Ribbon Z", gift.transform, kit.UnitBox, kit.Gold, new Vector3(0, 0.5f, 0), new Vector3(0.2f, 1.04f, 1.14f));
        Look.Shape("Bow", gift.transform, kit.UnitSphere, kit.Gold, new Vector3(0, 1.1f, 0), new Vector3(0.45f, 0.3f, 0.45f));
        BuildingKit.Label("Gift Label", gift.transform, new Vector3(0, 1.9f, 0), "GIFT!", 0.6f, Color.White);
        var box = gift.AddComponent<BoxVolume>();
        box.isTrigger = true;
        box.center = new Vector3(0, 0.75f, 0);
        box.size = new Vector3(1.4f, 1.5f, 1.4f);
        // This flag is separate from the object's active state set below, so the trigger needs
        // both turned on to work.
        box.enabled = false;
        var pack = gift.AddComponent<GiftPack>();
        gift.SetActive(false);
        return pack;
    }
}
