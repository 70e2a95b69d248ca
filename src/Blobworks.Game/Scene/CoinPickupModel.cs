using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Game.Effects;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Quill.Helpers;

namespace Blobworks.Game.Scene;

/// <summary>
/// The coins a level file places: a spinning gold coin over a trigger volume each. Picking one up hides
/// the coin in a sparkle and sends a screen coin (the same kind the sell shop pays with) to the coin counter.
/// </summary>
public static class CoinPickupModel
{
    /// <summary>Reach of a coin's volume: the character need not step exactly on it.</summary>
    public const float PICKUP_RADIUS = 0.7f;
    private const float HOVER = 0.75f;

    private static readonly Mesh CoinMesh = MeshFactory.Cylinder(0.42f, 0.08f, 20);
    // Unlit, so a coin shows bright gold whichever way its spin turns it from the sun.
    private static readonly Material Gold = new("Pickup Coin", new Color(1f, 0.82f, 0.22f), ShaderKind.Unlit);

    /// <summary>Places the coins; returns them in the file's order.</summary>
    public static Collectible[] Place(Transform levelRoot, IReadOnlyList<CoinPickup> coins)
    {
        var placed = new Collectible[coins.Count];
        if (coins.Count == 0) return placed;
        var group = new SceneObject("Coins", levelRoot);
        var screenCoin = PoolTemplates.For("UICoin");
        for (int i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            var obj = new SceneObject("Coin", group.transform);
            obj.transform.localPosition = coin.Position;
            var volume = obj.AddComponent<SphereVolume>();
            volume.isTrigger = true;
            volume.radius = PICKUP_RADIUS;
            volume.center = new Vector3(0, HOVER, 0);

            var model = new SceneObject("Model", obj.transform);
            model.transform.localPosition = new Vector3(0, HOVER, 0);
            model.AddComponent(new Bobbing { height = 0.12f, frequency = 0.9f, spinSpeed = 120f });
            var disc = new SceneObject("Disc", model.transform);
            // The cylinder stands on its edge, so the spin shows its face.
            disc.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            Look.Draw(disc, CoinMesh, Gold, shadows: true);

            var sparkle = (ParticleSystem)obj.AddComponent(new ParticleSystem
            {
                burstCount = 16, startSpeed = 2.5f, startLifetime = 0.5f, startSize = 0.12f, gravity = 2f,
                startColor = StartColor.TwoColors(new Color(1f, 0.85f, 0.3f), Color.White),
            });
            var collected = new MorphAction();
            collected.objectsToDisable.objectsToMorph = [model];
            collected.particlesToPlay.objectsToMorph = [sparkle];
            placed[i] = (Collectible)obj.AddComponent(new Collectible { value = coin.Value, uiCollectibleTemplate = screenCoin, collectedChange = collected });
        }
        return placed;
    }
}
