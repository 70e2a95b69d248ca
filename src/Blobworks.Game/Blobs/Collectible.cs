using Blobworks.Platform.Tweening;
using BlobScripts;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Quill;
using Quill.Helpers;
using Quill.UI;

/// <summary>
/// A coin lying in a level. The first collector to touch it picks it up, once: the level's coin amount rises
/// at once, its feedback plays, and a screen coin flies from it to the coin counter, where the player is
/// credited on landing. A picked-up coin stays in the scene; it only refuses a second pick-up.
/// </summary>
public class Collectible : Component
{
    public const float REACH_TIME = 1f;

    public int value = 1;
    /// <summary>The screen coin made for each pick-up; it is discarded when it lands.</summary>
    public Template uiCollectibleTemplate;
    public MorphAction collectedChange = new();

    public bool Collected { get; private set; }

    protected override void OnTriggerEnter(Volume other)
    {
        var collector = other.sceneObject.GetComponent<ICollector>();
        if (collector != null && collector.CanCollect) Collect();
    }

    public void Collect()
    {
        if (Collected) return;
        Collected = true;
        var ui = QuillUI.Instance.IsAlive() ? QuillUI.Instance : null;
        if (ui != null) ui.InLevelCoinAmount = HelperFunctions.SaturatingAdd(ui.InLevelCoinAmount, value);
        collectedChange?.Morph();
        if (ui == null || uiCollectibleTemplate == null) return;
        var coin = SceneObject.Instantiate(uiCollectibleTemplate).GetComponent<UICollectible>();
        if (coin == null) return;
        coin.SendToTarget(ui.transform, ui.UICollectibleTarget, transform.position, value, REACH_TIME);
        ui.GetComponent<CoinFlights>()?.Track(coin);
    }

    /// <summary>A coin picked up before the game was last left: gone, without paying again.</summary>
    public void MarkTaken()
    {
        Collected = true;
        sceneObject.SetActive(false);
    }

    protected override void OnDestroy() => transform.DoKill();
}
