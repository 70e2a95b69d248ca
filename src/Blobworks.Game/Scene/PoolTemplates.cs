using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform.Audio;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Blobworks.Platform.UI;
using BlobScripts;
using Quill;

namespace Blobworks.Game.Scene;

/// <summary>The templates the game's pools copy, and the pools declared in the world file.</summary>
public static class PoolTemplates
{
    private static readonly Mesh CoinMesh = MeshFactory.Cylinder(0.22f, 0.06f, 14);
    private static readonly Material CoinMaterial = new("Coin", new Color(1f, 0.8f, 0.2f));

    public static List<ObjectPooler.Pool> Pools(IReadOnlyList<PoolContent> declared) =>
        declared.Select(p => new ObjectPooler.Pool
        {
            tag = p.Tag,
            template = For(p.Tag),
            size = p.Size,
            addAmount = p.AddAmount,
            addThreshold = p.AddThreshold,
        }).ToList();

    public static Template For(string tag) => tag switch
    {
        "flyerBlob" => new Template("Flyer Blob", BuildFlyer),
        "GoldBlob" => new Template("Gold Blob", BuildGold),
        "PaymentCoin" => new Template("Payment Coin", BuildPaymentCoin),
        "UICoin" => new Template("UI Coin", BuildScreenCoin),
        _ => throw new ArgumentException($"no template is known for the pool \"{tag}\"", nameof(tag)),
    };

    /// <summary>A blob that only flies: drawn, without a volume.</summary>
    private static SceneObject BuildFlyer()
    {
        var obj = new SceneObject("Flyer Blob");
        obj.AddComponent<MeshFilter>().sharedMesh = BlobHeaps.BlobMesh;
        obj.AddComponent<MeshRenderer>().castShadows = false;
        obj.AddComponent<PooledObject>();
        obj.AddComponent<FlyerBlob>();
        return obj;
    }

    /// <summary>A gold blob to collect: drawn, deformable, with a trigger volume the collectors find.</summary>
    private static SceneObject BuildGold()
    {
        var obj = new SceneObject("Gold Blob");
        obj.AddComponent<MeshFilter>().sharedMesh = BlobHeaps.BlobMesh;
        obj.AddComponent<MeshRenderer>().castShadows = false;
        var volume = obj.AddComponent<SphereVolume>();
        volume.isTrigger = true;
        volume.radius = BlobHeaps.BLOB_RADIUS;
        var deformer = obj.AddComponent<DeformMatController>();
        var pooled = obj.AddComponent<PooledObject>();
        obj.AddComponent(new GoldBlob { deformMatController = deformer, pooledObject = pooled, type = BlobSettingsLibrary.GoldType });
        return obj;
    }

    /// <summary>The coin thrown at an unlock pad: a spinning-looking gold disc standing on its edge.</summary>
    private static SceneObject BuildPaymentCoin()
    {
        var obj = new SceneObject("Payment Coin");
        var coin = new SceneObject("Coin", obj.transform);
        coin.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        coin.AddComponent<MeshFilter>().sharedMesh = CoinMesh;
        coin.AddComponent<MeshRenderer>().sharedMaterial = CoinMaterial;
        obj.AddComponent<PooledObject>();
        obj.AddComponent<PaymentCoin>();
        return obj;
    }

    /// <summary>The coin that flies over the screen to the coin counter: a HUD image with the chime it plays as it sets off.</summary>
    private static SceneObject BuildScreenCoin()
    {
        var rt = Canvas.CreateElement("UI Coin", null);
        rt.Anchor(Vector2.Zero, new Vector2(34, 34), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = GameIcons.Coin;
        image.color = new Color(1f, 0.82f, 0.2f);
        image.raycastTarget = false;
        var sound = rt.sceneObject.AddComponent(GameSounds.Source(GameSounds.Coin, 0.35f)) as AudioSource;
        rt.sceneObject.AddComponent<PooledObject>();
        rt.sceneObject.AddComponent(new UICollectible { coinSound = sound });
        return rt.sceneObject;
    }
}
