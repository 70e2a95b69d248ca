using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Game.Effects;
using Blobworks.Platform.Audio;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using BuildingScripts;
using Quill.Helpers;
using TransactionScripts;

namespace Blobworks.Game.Scene.Buildings;

/// <summary>
/// The parts every building's model shares: the lot, the working part that shows while it is open, the pad
/// with its price that shows while it is locked (a pale ghost of the building behind a chained gate), name
/// signs, solid blocks and area volumes. Each building's model is built from these in its own builder.
/// </summary>
public sealed class BuildingKit
{
    /// <summary>Side of each building's lot; the front of a building is its lot's +z side.</summary>
    public const float LOT_SIZE = 6f;
    /// <summary>How far in front of the lot's centre the unlock pad lies.</summary>
    public const float PAD_DISTANCE = LOT_SIZE / 2f + 1.9f;
    public const float PAD_SIZE = 2.6f;

    public readonly Look Look;
    public readonly Mesh UnitBox;
    public readonly Mesh UnitCylinder = MeshFactory.Cylinder(0.5f, 1f, 20);
    public readonly Mesh UnitSphere = MeshFactory.Sphere(0.5f, 16, 8);
    public readonly Mesh Coin = MeshFactory.Cylinder(0.5f, 0.12f, 18);
    public readonly Material Pad = new("Pad", new Color(0.98f, 0.93f, 0.72f));
    public readonly Material PadRim = new("Pad Rim", new Color(0.95f, 0.66f, 0.18f));
    public readonly Material Gate = new("Gate", new Color(0.45f, 0.36f, 0.3f));
    public readonly Material Chain = new("Chain", new Color(0.75f, 0.75f, 0.78f));
    public readonly Material Ghost = new("Ghost", new Color(0.85f, 0.9f, 1f, 0.28f)) { transparent = true };
    public readonly Material Gold = new("Gold Trim", new Color(1f, 0.8f, 0.2f));
    public readonly Material White = new("White", new Color(0.97f, 0.97f, 0.97f));
    public readonly Material Dark = new("Dark", new Color(0.22f, 0.24f, 0.3f));

    public BuildingKit(Look look)
    {
        Look = look;
        UnitBox = look.UnitBox;
    }

    /// <summary>A building of type <typeparamref name="T"/> on its lot, with its working part and its pad made empty for the model to fill.</summary>
    public T Site<T>(SceneObject lot, BuildingPlace place, T building, string title, Vector3 ghostSize) where T : Building
    {
        Look.Shape("Lot", lot.transform, UnitBox, Look.Lot, new Vector3(0, 0.03f, 0), new Vector3(LOT_SIZE, 0.06f, LOT_SIZE));
        var shop = new SceneObject("Shop", lot.transform);
        building.shopObject = shop;
        building.activationMorph = Unveiling(lot, shop);
        building.isActive = place.Active;
        building.buildingUnlockArea = UnlockPad(lot, building, place.Price, title, ghostSize);
        return (T)lot.AddComponent(building);
    }

    /// <summary>
    /// The pad in front of the lot: a trigger the character stands on, the remaining price over it in large gold
    /// digits, and, on the lot, a see-through ghost of the building behind a chained gate, so it reads as locked.
    /// </summary>
    private BuildingUnlockArea UnlockPad(SceneObject lot, Building building, int price, string title, Vector3 ghostSize)
    {
        var locked = new SceneObject("Locked", lot.transform);
        var pad = new SceneObject("Unlock Pad", locked.transform);
        pad.transform.localPosition = new Vector3(0, 0, PAD_DISTANCE);
        Look.Shape("Rim", pad.transform, UnitBox, PadRim, new Vector3(0, 0.05f, 0), new Vector3(PAD_SIZE + 0.3f, 0.1f, PAD_SIZE + 0.3f));
        Look.Shape("Top", pad.transform, UnitBox, Pad, new Vector3(0, 0.08f, 0), new Vector3(PAD_SIZE, 0.1f, PAD_SIZE));
        Look.Shape("Coin", pad.transform, Coin, Gold, new Vector3(0, 0.16f, 0), new Vector3(1.1f, 1f, 1.1f));
        var trigger = pad.AddComponent<BoxVolume>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0, 1f, 0);
        trigger.size = new Vector3(PAD_SIZE, 2f, PAD_SIZE);
        var aim = new SceneObject("Payment Target", pad.transform);
        aim.transform.localPosition = new Vector3(0, 0.3f, 0);

        var priceText = Label("Price", pad.transform, new Vector3(0, 2.2f, 0), "", 1.0f, new Color(1f, 0.85f, 0.25f));
        Label("Title", locked.transform, new Vector3(0, ghostSize.Y + 1.2f, 0), title, 0.7f, Color.White);

        Look.Shape("Ghost", locked.transform, UnitBox, Ghost, new Vector3(0, ghostSize.Y / 2f, 0), ghostSize);
        Gateway(locked.transform, ghostSize);

        var area = (BuildingUnlockArea)pad.AddComponent(new BuildingUnlockArea
        {
            targetBuilding = building,
            unlockArea = locked,
            priceData = new CoinTransactionData(price),
            paymentTarget = aim.transform,
            targetText = priceText,
        });
        return area;
    }

    /// <summary>What plays as a building opens: it pops up out of its lot with a burst of confetti and a chime.</summary>
    private static MorphAction Unveiling(SceneObject lot, SceneObject shop)
    {
        var pop = (PopIn)shop.AddComponent(new PopIn());
        pop.enabled = false;
        var burst = new SceneObject("Unveil Burst", lot.transform);
        burst.transform.localPosition = new Vector3(0, 2f, 0);
        var confetti = (ParticleSystem)burst.AddComponent(new ParticleSystem
        {
            burstCount = 40, startSpeed = 6f, startLifetime = 1.1f, startSize = 0.18f, gravity = 7f,
            startColor = StartColor.TwoColors(new Color(1f, 0.85f, 0.25f), new Color(0.95f, 0.35f, 0.5f)),
        });
        var chime = (AudioSource)burst.AddComponent(GameSounds.Source(GameSounds.Coin, 0.8f));
        var morph = new MorphAction();
        morph.componentsToEnable.objectsToMorph = new Component[] { pop };
        morph.particlesToPlay.objectsToMorph = new[] { confetti };
        morph.soundsToPlay.objectsToMorph = new[] { chime };
        return morph;
    }

    // Two posts and a chain across the front of the lot.
    private void Gateway(Transform parent, Vector3 ghostSize)
    {
        var z = LOT_SIZE / 2f - 0.3f;
        var half = Math.Min(ghostSize.X / 2f + 0.4f, LOT_SIZE / 2f - 0.2f);
        Look.Shape("Post Left", parent, UnitBox, Gate, new Vector3(-half, 0.7f, z), new Vector3(0.3f, 1.4f, 0.3f), shadows: true);
        Look.Shape("Post Right", parent, UnitBox, Gate, new Vector3(half, 0.7f, z), new Vector3(0.3f, 1.4f, 0.3f), shadows: true);
        Look.Shape("Chain", parent, UnitBox, Chain, new Vector3(0, 1.0f, z), new Vector3(2 * half, 0.08f, 0.08f));
        Look.Shape("Chain Low", parent, UnitBox, Chain, new Vector3(0, 0.55f, z), new Vector3(2 * half, 0.08f, 0.08f));
    }

    /// <summary>A 3D text label.</summary>
    public static TextLabel Label(string name, Transform parent, Vector3 position, string text, float size, Color color)
    {
        var obj = new SceneObject(name, parent);
        obj.transform.localPosition = position;
        var label = obj.AddComponent<TextLabel>();
        label.text = text;
        label.size = size;
        label.color = color;
        return label;
    }

    /// <summary>A drawn block the character cannot walk through.</summary>
    public MeshRenderer Solid(string name, Transform parent, Material material, Vector3 position, Vector3 size)
    {
        var r = Look.Shape(name, parent, UnitBox, material, position, size, shadows: true);
        r.sceneObject.AddComponent<BoxVolume>().size = Vector3.One;
        return r;
    }

    /// <summary>An invisible trigger box in front of the building that reports the character to it.</summary>
    public T Area<T>(string name, Transform parent, Vector3 position, Vector3 size, T detector) where T : BuildingCharacterDetector
    {
        var obj = new SceneObject(name, parent);
        obj.transform.localPosition = position;
        var box = obj.AddComponent<BoxVolume>();
        box.isTrigger = true;
        box.size = size;
        box.center = new Vector3(0, size.Y / 2f, 0);
        return (T)obj.AddComponent(detector);
    }

    public static Vector3 Point(Transform parent, string name, Vector3 localPosition) =>
        PointTransform(parent, name, localPosition).position;

    public static Transform PointTransform(Transform parent, string name, Vector3 localPosition)
    {
        var obj = new SceneObject(name, parent);
        obj.transform.localPosition = localPosition;
        return obj.transform;
    }
}
