using System.Numerics;
using Blobworks.Platform.Scene;

namespace CharacterScripts;

/// <summary>Puts the handlers that hand blobs to buildings and pay coins into pads on a built character figure.</summary>
public static class EconomySetup
{
    /// <summary>Where thrown coins leave the character: about chest height.</summary>
    public static readonly Vector3 CoinSpawnOffset = new(0, 1.3f, 0.3f);

    public static void Apply(CharacterFigure figure, Blobworks.Game.Content.PaymentContent payment = null)
    {
        payment ??= new Blobworks.Game.Content.PaymentContent();
        var root = figure.Root;
        root.AddComponent<CharacterTransactionHandler>();
        var spawn = new SceneObject("Coin Spawn", root.transform);
        spawn.transform.localPosition = CoinSpawnOffset;
        root.AddComponent(new CharacterPaymentHandler { spawnPoint = spawn.transform, delay = payment.Delay, longestPayment = payment.LongestPayment });
    }
}
