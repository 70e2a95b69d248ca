using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using BuildingScripts;

namespace Blobworks.Game.Scene.Buildings;

/// <summary>
/// The skin shop: a pink wardrobe with a tall mirror and a rail of clothes, and in front of it a round stand
/// that turns slowly with the character on it while skins are tried on.
/// </summary>
public static class SkinShopModel
{
    private static readonly Material Wardrobe = new("Wardrobe", new Color(1f, 0.62f, 0.84f));
    private static readonly Material Trim = new("Wardrobe Trim", new Color(0.6f, 0.25f, 0.75f));
    private static readonly Material Mirror = new("Mirror", new Color(0.78f, 0.9f, 1f));
    private static readonly Material Stand = new("Stand", new Color(0.98f, 0.86f, 0.5f));
    private static readonly Color[] Clothes =
    [
        new(0.23f, 0.53f, 0.85f), new(0.9f, 0.22f, 0.27f), new(0.48f, 0.31f, 0.79f), new(0.18f, 0.49f, 0.29f), new(1f, 0.8f, 0.2f),
    ];

    public static readonly Vector3 WardrobeSize = new(3.6f, 2.8f, 1.2f);
    public static readonly Vector3 AreaSize = new(4.6f, 2f, 3.6f);
    public const float STAND_Z = 0.9f;

    public sealed record Built(SkinShop SkinShop, CameraView View);

    public static Built Build(SceneObject lot, BuildingPlace place, BuildingKit kit)
    {
        var shop = kit.Site(lot, place, new SkinShop(), "SKINS", WardrobeSize);
        var t = shop.shopObject.transform;
        shop.animator = new SceneObject("Animator", t).AddComponent<Animator>()
            .Declare(SkinShop.OnInteractionStarted, AnimatorParameterType.Trigger)
            .Declare(SkinShop.OnInteractionEnded, AnimatorParameterType.Trigger);

        kit.Solid("Wardrobe", t, Wardrobe, new Vector3(0, WardrobeSize.Y / 2f, -2f), WardrobeSize);
        Look.Shape("Crown", t, kit.UnitBox, Trim, new Vector3(0, WardrobeSize.Y + 0.12f, -2f), new Vector3(WardrobeSize.X + 0.3f, 0.25f, WardrobeSize.Z + 0.2f), shadows: true);
        Look.Shape("Mirror", t, kit.UnitBox, Mirror, new Vector3(0, 1.5f, -1.38f), new Vector3(1.2f, 2f, 0.05f));
        Look.Shape("Mirror Frame", t, kit.UnitBox, Trim, new Vector3(0, 1.5f, -1.4f), new Vector3(1.4f, 2.2f, 0.04f));
        // A clothes rail on the left with a shirt per skin colour.
        Look.Shape("Rail", t, kit.UnitBox, kit.Chain, new Vector3(-1.95f, 2.1f, -0.9f), new Vector3(0.05f, 0.05f, 1.9f));
        Look.Shape("Rail Post", t, kit.UnitCylinder, kit.Chain, new Vector3(-1.95f, 1.05f, -0.05f), new Vector3(0.06f, 2.1f, 0.06f));
        for (int i = 0; i < Clothes.Length; i++)
            Look.Shape($"Shirt {i}", t, kit.UnitBox, new Material($"Shirt {i}", Clothes[i]), new Vector3(-1.95f, 1.6f, -1.7f + i * 0.36f), new Vector3(0.5f, 0.8f, 0.12f), shadows: true);
        BuildingKit.Label("Title", t, new Vector3(0, WardrobeSize.Y + 1f, -1.6f), "SKINS", 0.8f, new Color(1f, 0.8f, 0.95f));

        // The stand: the character stands on its middle, which is the interaction's target, and turns with it.
        var stand = new SceneObject("Stand", t);
        stand.transform.localPosition = new Vector3(0, 0, STAND_Z);
        Look.Shape("Disc", stand.transform, kit.UnitCylinder, Stand, new Vector3(0, 0.04f, 0), new Vector3(1.7f, 0.08f, 1.7f), shadows: true);
        Look.Shape("Mark", stand.transform, kit.UnitBox, Trim, new Vector3(0, 0.085f, 0.6f), new Vector3(0.25f, 0.02f, 0.35f));
        shop.target = stand.transform;
        t.sceneObject.AddComponent(new SkinStandPoser { animator = shop.animator, stand = stand.transform });

        kit.Area("Skin Area", t, new Vector3(0, 0, -1.4f + 0.6f + AreaSize.Z / 2f), AreaSize, new BuildingCharacterDetector { targetBuilding = shop });

        // Close in front of the stand, at the character's height, so the skin fills the view.
        var view = new CameraView(lot.transform.TransformPoint(new Vector3(0.6f, 2.4f, STAND_Z + 4.2f)), lot.transform.TransformPoint(new Vector3(0, 1.1f, STAND_Z)));
        return new Built(shop, view);
    }
}
