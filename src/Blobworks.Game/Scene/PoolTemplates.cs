using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform;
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
        "PaymentCoin" => new Template("Payment Coin", () => BuildCoin("Payment Coin")),
        "UICoin" => new Template("UI Coin", () => BuildCoin("UI Coin")),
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

    /// <summary>A plain coin.</summary>
    private static SceneObject BuildCoin(string name)
    {
        var obj = new SceneObject(name);
        var coin = new SceneObject("Coin", obj.transform);
        coin.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        coin.AddComponent<MeshFilter>().sharedMesh = CoinMesh;
        coin.AddComponent<MeshRenderer>().sharedMaterial = CoinMaterial;
        obj.AddComponent<PooledObject>();
        return obj;
    }
}
