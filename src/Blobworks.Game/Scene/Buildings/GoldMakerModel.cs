/*
 * Fills a gold maker's shop object with its machine and slots, then wires those parts to the
 * component that runs it. BuildingKit.Site first supplies the shop, the unlock pad and the
 * attached GoldMaker; Build then makes the fixed body, the parts that need a reference later (vat
 * gold, press, spawn point) and one locator per slot. HandlerFor puts the locators behind a
 * trigger volume, and the last steps hand everything to the maker and its poser. The model hangs
 * below the shop, so it shows and hides with it.
 */
using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using BlobScripts;
using BuildingScripts;

namespace Blobworks.Game.Scene.Buildings;

/// <summary>
/// The gold maker: a vat of gold under a press at the back, a spout that drops the new blobs, and a row of cups
/// in front, one per output slot, where the blobs wait for the character to vacuum them up.
/// </summary>
public static class GoldMakerModel
{
    private static readonly Material Body = new("Gold Maker Body", new Color(0.5f, 0.36f, 0.26f));
    private static readonly Material Copper = new("Copper", new Color(0.85f, 0.5f, 0.3f));
    private static readonly Material Cup = new("Slot Cup", new Color(0.3f, 0.26f, 0.24f));
    private static readonly Mesh Ring = MeshFactory.Cylinder(0.42f, 0.12f, 20);

    /// <summary>
    /// Also sizes the ghost on the locked lot. The vat, press and title heights follow from Y, but
    /// the machine's depth position is a fixed -1.6, so the body spans z from -2.7 to -0.5; a
    /// deeper machine would swallow the spout.
    /// </summary>
    public static readonly Vector3 MachineSize = new(3.4f, 1.8f, 2.2f);
    /// <summary>The row of slots, across the front of the lot.</summary>
    public const float SLOT_Z = 1.3f;
    public const float SLOT_SPACING = 1.15f;

    public static GoldMaker Build(SceneObject lot, BuildingPlace place, BuildingKit kit, GoldMakerContent settings)
    {
        // Built inside the scene's creation batch: the maker finds its slots' handler when its creation hook runs.
        var building = kit.Site(lot, place, new GoldMaker
        {
            slimeMakeTime = settings.SlimeMakeTime,
            delay = settings.Delay,
            baseAnimTime = settings.BaseAnimTime,
        }, "GOLD MAKER", MachineSize);
        var shop = building.shopObject;
        var t = shop.transform;
        var animator = new SceneObject("Animator", t).AddComponent<Animator>()
            .Declare(GoldMaker.OnGoldMake, AnimatorParameterType.Trigger)
            .Declare(GoldMaker.GoldMakeSpeed, AnimatorParameterType.Float);

        kit.Solid("Machine", t, Body, new Vector3(0, MachineSize.Y / 2f, -1.6f), MachineSize);
        Look.Shape("Vat", t, kit.UnitCylinder, Copper, new Vector3(0, MachineSize.Y + 0.35f, -1.6f), new Vector3(1.8f, 0.7f, 1.8f), shadows: true);
        // Made by hand instead of through Look.Shape because the same object also carries the Blob
        // and is passed to the poser by its transform.
        var squashedObject = new SceneObject("Vat Gold", t);
        squashedObject.transform.localPosition = new Vector3(0, MachineSize.Y + 0.75f, -1.6f);
        squashedObject.transform.localScale = new Vector3(1.5f, 0.5f, 1.5f);
        Look.Draw(squashedObject, BlobHeaps.BlobMesh, kit.Gold);
        var squashed = (Blob)squashedObject.AddComponent(new Blob { type = BlobSettingsLibrary.GoldType });
        // An empty pivot holding plate and rod, so moving this one transform moves both.
        var press = new SceneObject("Press", t);
        press.transform.localPosition = new Vector3(0, MachineSize.Y + 1.6f, -1.6f);
        Look.Shape("Plate", press.transform, kit.UnitCylinder, kit.Dark, Vector3.Zero, new Vector3(1.3f, 0.15f, 1.3f));
        Look.Shape("Rod", press.transform, kit.UnitCylinder, kit.Dark, new Vector3(0, 0.5f, 0), new Vector3(0.2f, 1f, 0.2f));
        Look.Shape("Spout", t, kit.UnitBox, Copper, new Vector3(0, 0.9f, -0.35f), new Vector3(0.6f, 0.3f, 0.5f), shadows: true);
        // Just below and in front of the spout, whose box ends at height 0.75 and z -0.1, so a new
        // blob does not start inside it.
        var spawnPoint = BuildingKit.PointTransform(t, "Spawn Point", new Vector3(0, 0.7f, -0.05f));
        BuildingKit.Label("Title", t, new Vector3(0, MachineSize.Y + 2.7f, -1.2f), "GOLD MAKER", 0.7f, new Color(1f, 0.88f, 0.4f));

        var locators = new List<GoldMakerBlobLocator>();
        // Centres the row on x = 0: three locators give -1.15, 0 and 1.15, a single one gives 0.
        var first = -(settings.Locators - 1) * SLOT_SPACING / 2f;
        for (int i = 0; i < settings.Locators; i++)
        {
            var slot = new SceneObject($"Slot {(char)('A' + i)}", t);
            slot.transform.localPosition = new Vector3(first + i * SLOT_SPACING, 0, SLOT_Z);
            Look.Shape("Cup", slot.transform, Ring, Cup, new Vector3(0, 0.06f, 0));
            Look.Shape("Glow", slot.transform, kit.Coin, kit.Gold, new Vector3(0, 0.125f, 0), new Vector3(0.55f, 0.2f, 0.55f));
            var spot = new SceneObject("Locator", slot.transform);
            // Raised by the blob's radius, so a blob centred here has its lowest point 0.1 above
            // the slot's base.
            spot.transform.localPosition = new Vector3(0, BlobHeaps.BLOB_RADIUS + 0.1f, 0);
            locators.Add((GoldMakerBlobLocator)spot.AddComponent<GoldMakerBlobLocator>());
        }

        building.animator = animator;
        building.squashedBlob = squashed;
        building.goldBlobSpawnPoint = spawnPoint;
        // The slots' handler sits in the working part, so making starts once the maker is open.
        building.blobLocatorHandler = HandlerFor(shop, settings, locators);
        building.blobLocatorHandler.targetBuilding = building;
        shop.AddComponent(new GoldMakerPoser { animator = animator, press = press.transform, squashed = squashedObject.transform, baseAnimTime = settings.BaseAnimTime });
        return building;
    }

    /// <summary>
    /// Makes the trigger around the row and gives its handler the locators in slot order, from
    /// negative x to positive.
    /// </summary>
    private static BlobLocatorHandler HandlerFor(SceneObject shop, GoldMakerContent settings, List<GoldMakerBlobLocator> locators)
    {
        // Grows with the row and leaves 0.875 beyond the centre of each end slot: three locators
        // give 4.05, or 2.025 to either side against an end slot at 1.15.
        var width = settings.Locators * SLOT_SPACING + 0.6f;
        var area = new SceneObject("Slots Area", shop.transform);
        // With the box's depth of 2.4 this covers z from 0.5 to 2.9, from in front of the machine
        // to just inside the lot's edge at 3.
        area.transform.localPosition = new Vector3(0, 0, SLOT_Z + 0.4f);
        var box = area.AddComponent<BoxVolume>();
        box.isTrigger = true;
        box.size = new Vector3(width, 2f, 2.4f);
        box.center = new Vector3(0, 1f, 0);
        return (BlobLocatorHandler)area.AddComponent(new BlobLocatorHandler { travelTime = settings.TravelTime, blobLocators = locators });
    }
}
