using System.Globalization;
using System.Numerics;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;
using BlobScripts;
using BuildingScripts;
using CharacterScripts;
using Managers;
using UIScripts;

namespace Blobworks.Game.Autoplay;

/// <summary>
/// What the bot sees of the game, read the way a player reads the screen: where the character, the blobs
/// of the level, the statue and what it still asks for, the shops, the pads and the prices over them and
/// the gift are, what the holder and the coin counter show, and which HUD buttons are up. It only reads.
/// </summary>
public sealed class BotSight
{
    /// <summary>Frames between two looks over the level's blobs (they move little from frame to frame).</summary>
    private const int RescanFrames = 15;

    private readonly Engine _engine;
    // The level's blobs by type and place as of the last look, kept by what changed since the one before.
    private readonly LevelBlobIndex _index;
    private SceneObject _scannedLevel;
    private int _scannedAt = int.MinValue;
    // What a query takes beside its type, made once so a query allocates nothing.
    private readonly Func<CollectibleBlob, bool> _takes;
    private int _takesType;
    private ISet<CollectibleBlob> _takesSkip;

    public BotSight(Engine engine)
    {
        _engine = engine;
        _index = new LevelBlobIndex(engine);
        _takes = b => b.type == _takesType && b.CanBeCollected && Lying(b) && (_takesSkip == null || !_takesSkip.Contains(b));
    }

    private static GameManager Game => GameManager.Instance.IsAlive() ? GameManager.Instance : null;

    public Character Character => Game?.Character is { } c && c.IsAlive() ? c : null;
    public Vector3 Position => Character?.transform.position ?? Vector3.Zero;
    public LevelPhase Phase => Game?.Phase ?? LevelPhase.None;
    public SceneObject Level => Game?.ActiveLevelObject is { } l && l.IsAlive() ? l : null;
    public Statue Statue => Game?.ActiveLevel?.statue is { } s && s.IsAlive() ? s : null;
    public InGameUI Hud => Game?.InGameUI;
    public int CompletedLevels => LevelManager.Instance.IsAlive() ? LevelManager.Instance.CompletedLevels : 0;

    /// <summary>What the holder shows of <paramref name="type"/>.</summary>
    public int Carried(int type) => Character?.BlobHandler?.CarriedCount(type) ?? 0;
    public int Capacity => Character?.BlobHandler?.Capacity ?? 0;
    public int ActiveType => Character?.BlobHandler?.ActiveCollectType ?? 1;
    public int Coins => StatsManager.Instance.IsAlive() ? StatsManager.Instance.CoinAmount : 0;
    /// <summary>What the energy counter shows.</summary>
    public float Energy => StatsManager.Instance.IsAlive() ? StatsManager.Instance.Energy : 0;
    public bool Interacting => Character?.InteractionHandler?.IsInteracting ?? false;

    /// <summary>How many more blobs the statue's current request needs, not counting those already flying to it.</summary>
    public int StatueNeeds => Statue?.transactionReceiver?.transactionData is { } request ? Math.Max(0, request.NeededAmount) : 0;

    /// <summary>Where to stand to hand blobs to the statue: in its area, on the side towards the island.</summary>
    public Vector3 StatueSpot
    {
        get
        {
            var p = Statue.transform.position;
            var towards = new Vector3(-p.X, 0, -p.Z);
            return p + (towards.LengthSquared() > 1e-6f ? Vector3.Normalize(towards) : -Vector3.UnitZ) * 2.6f;
        }
    }

    public SellShop SellShop => Game?.sellShop;
    public Vector3 SellSpot => SellShop.SellShopTransactionReceiver.transform.position;
    public GiftPack Gift => SellShop?.giftPack;

    /// <summary>The buildings of the island in the world file's order.</summary>
    public IReadOnlyList<BuildingData> Buildings =>
        BuildingManager.Instance.IsAlive() ? BuildingManager.Instance.buildingList : Array.Empty<BuildingData>();

    public Building BuildingNamed(string name)
    {
        foreach (var b in Buildings) if (b.name == name) return b.building;
        return null;
    }

    /// <summary>The price written over a locked building's pad (what is left to pay), or null when none shows.</summary>
    public static int? PriceShown(Building building)
    {
        var pad = building?.buildingUnlockArea;
        if (pad == null || building.IsActive || pad.targetText == null || !pad.unlockArea.activeInHierarchy) return null;
        return int.TryParse(pad.targetText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price) ? price : null;
    }

    public static Vector3 PadSpot(Building building) => building.buildingUnlockArea.transform.position;

    /// <summary>Where to stand in front of the upgrade shop's counter for its buttons.</summary>
    public Vector3? UpgradeCounter
    {
        get
        {
            var shop = BuildingNamed("upgradeShop");
            var area = shop?.shopObject?.transform.Find("Upgrade Area");
            return area != null && shop.IsActive ? area.position : null;
        }
    }

    /// <summary>The middle of the open pool's area, where the pool button comes up; null while the pool is locked.</summary>
    public Vector3? PoolSpot
    {
        get
        {
            var pool = BuildingNamed("pool");
            var area = pool?.shopObject?.transform.Find("Pool Area");
            return area != null && pool.IsActive ? area.position : null;
        }
    }

    /// <summary>A HUD button the bot can see and tap: shown and not greyed out.</summary>
    public static bool CanTap(Button button) => button != null && button.sceneObject.activeInHierarchy && button.interactable;

    /// <summary>The nearest blob of <paramref name="type"/> lying in the level that the gun could take now, skipping <paramref name="skip"/>.</summary>
    public CollectibleBlob NearestBlob(int type, Vector3 from, ISet<CollectibleBlob> skip = null)
    {
        var map = LevelBlobs();
        _takesType = type;
        _takesSkip = skip;
        var nearest = map.Nearest(type, from, _takes);
        _takesSkip = null;
        return nearest?.Blob;
    }

    /// <summary>
    /// Blobs of <paramref name="type"/> lying in the level, collectable or (gold still landing) not yet, not
    /// counting <paramref name="skip"/>; counted up to <paramref name="upTo"/> only, where a decision needs no more.
    /// </summary>
    public int LyingCount(int type, bool collectableOnly = true, ISet<CollectibleBlob> skip = null, int upTo = int.MaxValue)
    {
        int n = 0;
        var ofType = LevelBlobs().OfType(type);
        for (int k = 0; k < ofType.Count && n < upTo; k++)
        {
            var b = ofType[k].Blob;
            if (b.type == type && (!collectableOnly || b.CanBeCollected) && Lying(b) && (skip == null || !skip.Contains(b))) n++;
        }
        return n;
    }

    // On the ground, not on its way into the gun (a pulled blob stops colliding).
    private static bool Lying(CollectibleBlob b) => b.sceneObject.activeInHierarchy && !b.IsDestroyed && (b.Collider == null || b.Collider.enabled);

    /// <summary>The frame of the last look over the level's blobs (they move little from frame to frame, so the bot looks every few frames).</summary>
    internal int LookedAt => _scannedAt;

    /// <summary>The map of the level's blobs as of the last look, which is taken now when it is due.</summary>
    internal BlobMap LevelBlobs()
    {
        var level = Level;
        var frame = _engine.Clock.frameCount;
        if (level != _scannedLevel || frame - _scannedAt >= RescanFrames)
        {
            _index.Look(level);
            _scannedLevel = level;
            _scannedAt = frame;
        }
        return _index.Map;
    }
}
