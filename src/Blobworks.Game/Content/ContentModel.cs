using System.Numerics;
using Blobworks.Platform.Effects;

namespace Blobworks.Game.Content;

/// <summary>Everything the game scene is composed from, as read from the content folder.</summary>
public sealed record GameContent(WorldContent World, IReadOnlyList<LevelGroupContent> Groups)
{
    /// <summary>The designer's upgrade data (prices, adders, levels), read and checked with the rest.</summary>
    public Managers.TotalUpgradeData Upgrades { get; init; } = new();

    /// <summary>The gold maker's slots and timings, the pool's rate and the character's skins.</summary>
    public ShopsContent Shops { get; init; } = ShopsContent.Default;

    public int TotalLevelCount => Groups.Sum(g => g.Levels.Count);
}

/// <summary>The fixed part of the scene: the island the levels dock on, the level points and the building lots.</summary>
public sealed record WorldContent(
    Vector2 GroundSize,
    float MoveTime,
    Vector3 LevelTarget,
    Vector3 LevelSpawnPoint,
    Vector3 LevelDisposePoint,
    IReadOnlyList<BuildingPlace> Buildings,
    IReadOnlyList<PoolContent> Pools)
{
    /// <summary>Grass, crystals, reeds, flags and buds on the island.</summary>
    public IReadOnlyList<DecorItem> Decor { get; init; } = [];

    /// <summary>Coins lying on the section for the character to pick up.</summary>
    public IReadOnlyList<CoinPickup> Coins { get; init; } = [];
    /// <summary>How the character pushes the island's and the levels' grass and crystals aside.</summary>
    public EffectorContent Effector { get; init; } = new();

    /// <summary>How the sell shop pays out; the defaults when the world file leaves it out.</summary>
    public SellShopContent SellShop { get; init; } = new();

    /// <summary>A new player's coins and the energy cap.</summary>
    public StatsContent Stats { get; init; } = new();

    /// <summary>How fast coins are paid into a pad.</summary>
    public PaymentContent Payment { get; init; } = new();
}

/// <summary>
/// Paying into a pad: one coin every <see cref="Delay"/> seconds, quicker for a dear pad so that none takes
/// longer than <see cref="LongestPayment"/> seconds (0 for no such limit), at most one coin a frame.
/// </summary>
public sealed record PaymentContent(float Delay = 0.1f, float LongestPayment = 0f);

/// <summary>
/// The sell shop's pay-out: one coin every <see cref="CoinSpawnDelay"/> seconds, each carrying about
/// 1/<see cref="CoinPackageSize"/> of what is still to pay.
/// </summary>
public sealed record SellShopContent(int CoinPackageSize = 30, float CoinSpawnDelay = 0.01f);

public sealed record StatsContent(int StartingCoinAmount = 0, int MaxEnergy = 100);

/// <summary>
/// One pool of pre-made copies: <see cref="Size"/> made at start-up; when no more than
/// <see cref="AddThreshold"/> wait, <see cref="AddAmount"/> more are made at once.
/// </summary>
public sealed record PoolContent(string Tag, int Size, int AddAmount, int AddThreshold);

/// <summary>
/// Where a building stands (<see cref="Yaw"/> in degrees about the up axis), the coins its pad asks for, and
/// whether a new player finds it already open.
/// </summary>
public sealed record BuildingPlace(string Id, Vector3 Position, float Yaw, int Price = 0, bool Active = false);

/// <summary>A run of levels played in order under one sky colour (none: the previous sky stays).</summary>
public sealed record LevelGroupContent(string Name, Color? Sky, IReadOnlyList<LevelContent> Levels);

/// <summary>
/// One level: an island section of <see cref="Size"/> centred on its root, whose stitch target (in the root's
/// space) is lined up with the world's level points as it slides in and out.
/// </summary>
public sealed record LevelContent(
    string Name,
    Vector2 Size,
    Vector3 LevelStitchTarget,
    int TrophyIndex,
    StatueContent Statue,
    IReadOnlyList<BlobHeap> Heaps)
{
    /// <summary>Grass, crystals, reeds, flags and buds on the level's section, relative to its root.</summary>
    public IReadOnlyList<DecorItem> Decor { get; init; } = [];

    /// <summary>Coins lying on the section for the character to pick up.</summary>
    public IReadOnlyList<CoinPickup> Coins { get; init; } = [];
}

/// <summary>The level's statue, the blobs it asks for one request after the other, and the gold it throws when complete.</summary>
public sealed record StatueContent(Vector3 Position, IReadOnlyList<BlobRequest> Requests)
{
    public GoldFieldContent GoldField { get; init; } = new();
}

/// <summary>
/// The rings of gold blobs a complete statue throws around itself: radii and angles (degrees) of the arc, the
/// spacing along a ring (<see cref="Distance"/>.X) and between rings (.Y), and a shift of the whole field.
/// </summary>
public sealed record GoldFieldContent(
    float StartRadius = 1f,
    float EndRadius = 10f,
    float StartAngle = 0f,
    float EndAngle = 180f,
    Vector2? Spacing = null,
    Vector3 Offset = default)
{
    public Vector2 Distance => Spacing ?? Vector2.One;
}

public sealed record BlobRequest(int Type, int Count);

/// <summary>A pile of <see cref="Count"/> blobs of one type, spread over a disc of <see cref="Radius"/>.</summary>
public sealed record BlobHeap(int Type, Vector3 Position, int Count, float Radius);
