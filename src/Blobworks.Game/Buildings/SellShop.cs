using Blobworks.Platform;

namespace BuildingScripts;

/// <summary>The shop that buys blobs for coins; at the end of a level it shows the gift that opens the level-end menu.</summary>
public class SellShop : Component
{
    /// <summary>The gift shown at the shop once it is due; may be empty.</summary>
    public SceneObject giftPack;

    private bool _giftPackShouldActivate;

    /// <summary>Whether the gift is due (shown when the character next comes to the shop).</summary>
    public bool GiftPackDue => _giftPackShouldActivate;

    public void ActivateGiftPack() => _giftPackShouldActivate = true;

    public void DeactivateGiftPack()
    {
        _giftPackShouldActivate = false;
        if (giftPack.IsAlive()) giftPack.SetActive(false);
    }
}
