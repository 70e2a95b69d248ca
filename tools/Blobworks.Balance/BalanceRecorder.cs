using Blobworks.Platform.Scene;
using Blobworks.Platform.Runtime;
using BuildingScripts;
using Blobworks.Game.Content;
using Blobworks.Game.Scene.Buildings;
using Managers;
using Quill.Save;

namespace Blobworks.Balance;

/// <summary>Something the player bought, at the game second it happened.</summary>
public sealed record Purchase(double Time, string What);

/// <summary>One played level, as the balance table shows it.</summary>
public sealed class LevelRow
{
    public int Number { get; init; }
    public string Name { get; init; }
    public double Start { get; init; }
    public double End { get; set; }
    public double Seconds => End - Start;
    public SortedDictionary<int, int> Vacuumed { get; } = [];
    public SortedDictionary<int, int> Sold { get; } = [];
    public int Fed { get; set; }
    public long CoinsEarned { get; set; }
    public long CoinsSpent { get; set; }
    public List<Purchase> Purchases { get; } = [];
    public double PadSeconds { get; set; }
    public float LowestEnergy { get; set; } = float.MaxValue;
    public int GoldGathered { get; set; }
    /// <summary>Game seconds from the statue's completion to the last gold blob gathered; null when none was thrown.</summary>
    public double? GoldSeconds { get; set; }
}

/// <summary>A point of the coins and energy curves.</summary>
public sealed record Sample(double Time, int Coins, float Energy);

/// <summary>
/// Watches the composed game frame by frame, as a spectator of what the player sees: the coins and energy,
/// the blobs in the holder, the statue's progress, the buildings and the upgrade levels. From their changes it
/// keeps one <see cref="LevelRow"/> per level and the curves of the chart.
/// </summary>
public sealed class BalanceRecorder
{
    /// <summary>Seconds between two points of the curves: fine enough for a purchase to show as a step.</summary>
    public const double SampleStep = 0.25;

    private readonly IReadOnlyList<LevelContent> _levels;
    private readonly List<LevelRow> _rows = [];
    private readonly List<Sample> _samples = [];
    private LevelRow _row;
    private int _coins = -1;
    private Dictionary<int, int> _carried = [];
    private object _statue;
    private bool _statueCompleted;
    private double _completedAt;
    private readonly Dictionary<string, bool> _active = [];
    private int _capacityLevel = -1, _gunLevel = -1;
    private int _completedLevels = -1;
    private double _nextSample;

    public BalanceRecorder(GameContent content) => _levels = content.Groups.SelectMany(g => g.Levels).ToList();

    public IReadOnlyList<LevelRow> Rows => _rows;
    public IReadOnlyList<Sample> Samples => _samples;
    /// <summary>The energy cap of the content played (the chart's right axis).</summary>
    public int MaxEnergy { get; private set; } = 100;
    /// <summary>The level under way when the run stopped, if it was not finished.</summary>
    public LevelRow Unfinished => _row;

    /// <summary>Reads the game after a frame that ended at <paramref name="now"/> and lasted <paramref name="frame"/> seconds; nothing before the game scene runs.</summary>
    public void AfterFrame(double now, double frame, bool inGame)
    {
        if (!inGame || !StatsManager.Instance.IsAlive() || !LevelManager.Instance.IsAlive() || !GameManager.Instance.IsAlive()) return;
        var stats = StatsManager.Instance;
        // Until the player's stats are read, coins and energy are placeholders.
        if (stats.SaveState is not (Quill.Save.SaveSlotState.Loaded or Quill.Save.SaveSlotState.New)) return;
        MaxEnergy = stats.maxEnergy;
        var game = GameManager.Instance;
        int completed = LevelManager.Instance.CompletedLevels;
        if (_completedLevels < 0) _completedLevels = completed;
        if (completed > _completedLevels)
        {
            if (_row != null)
            {
                _row.End = now;
                Settle(_row);
                _rows.Add(_row);
            }
            _row = null;
            _completedLevels = completed;
        }
        _row ??= new LevelRow { Number = _rows.Count + 1, Name = LevelName(LevelManager.Instance.Level), Start = now };

        // Coins: every rise is earned (a sale, a coin picked up, a trophy sold), every fall spent.
        if (_coins >= 0)
        {
            long delta = (long)stats.CoinAmount - _coins;
            if (delta > 0) _row.CoinsEarned += delta;
            else _row.CoinsSpent -= delta;
        }
        _coins = stats.CoinAmount;
        _row.LowestEnergy = Math.Min(_row.LowestEnergy, stats.Energy);

        var statue = game.ActiveLevel?.statue;
        if (statue.IsAlive())
        {
            if (!ReferenceEquals(statue, _statue)) (_statue, _statueCompleted) = (statue, statue.IsCompleted);
            if (statue.IsCompleted && !_statueCompleted) _completedAt = now;
            _statueCompleted = statue.IsCompleted;
        }

        // The holder: a rise is a blob vacuumed, a fall a blob given away (fed to the statue or sold; which of
        // the two is settled when the level closes, from what the statue asked for).
        var character = game.Character;
        if (character.IsAlive() && character.BlobHandler?.CollectedBlobDictionary is { } carried)
        {
            foreach (var type in carried.Keys.Union(_carried.Keys).ToList())
            {
                int before = _carried.GetValueOrDefault(type), after = carried.GetValueOrDefault(type);
                if (after > before)
                {
                    Add(_row.Vacuumed, type, after - before);
                    if (type == 0)
                    {
                        _row.GoldGathered += after - before;
                        if (_statueCompleted) _row.GoldSeconds = now - _completedAt;
                    }
                }
                else if (after < before) Add(_row.Sold, type, before - after);
            }
            _carried = new Dictionary<int, int>(carried);
            if (IsOnLockedPad(character.transform.position)) _row.PadSeconds += frame;
        }

        WatchPurchases(now);
        if (now >= _nextSample)
        {
            _samples.Add(new Sample(now, stats.CoinAmount, stats.Energy));
            _nextSample = now + SampleStep;
        }
    }

    /// <summary>A completed statue was given every blob it asked for; of what else left the holder, the rest was sold.</summary>
    private void Settle(LevelRow row)
    {
        var level = _levels.FirstOrDefault(l => l.Name == row.Name);
        if (level == null) return;
        foreach (var request in level.Statue.Requests)
        {
            int fed = Math.Min(request.Count, row.Sold.GetValueOrDefault(request.Type));
            row.Fed += fed;
            row.Sold[request.Type] = row.Sold.GetValueOrDefault(request.Type) - fed;
        }
    }

    private void WatchPurchases(double now)
    {
        if (BuildingManager.Instance.IsAlive())
            foreach (var b in BuildingManager.Instance.buildingList)
            {
                bool active = b.CurrentlyActive;
                if (_active.TryGetValue(b.name, out var was) && active && !was) _row.Purchases.Add(new Purchase(now, b.name));
                _active[b.name] = active;
            }
        if (UpgradeManager.Instance.IsAlive() && UpgradeManager.Instance.upgradeData is { } upgrades)
        {
            int capacity = upgrades.capacityUpgradeData.currentUpgradeLevel, gun = upgrades.gunUpgradeData.currentUpgradeLevel;
            if (_capacityLevel >= 0 && capacity > _capacityLevel) _row.Purchases.Add(new Purchase(now, $"capacity {capacity}"));
            if (_gunLevel >= 0 && gun > _gunLevel) _row.Purchases.Add(new Purchase(now, $"gun {gun}"));
            (_capacityLevel, _gunLevel) = (capacity, gun);
        }
    }

    /// <summary>Whether the character stands on the unlock pad of a building still locked (the pads that take coins).</summary>
    private static bool IsOnLockedPad(System.Numerics.Vector3 at)
    {
        if (!BuildingManager.Instance.IsAlive()) return false;
        const float half = BuildingKit.PAD_SIZE / 2f;
        foreach (var b in BuildingManager.Instance.buildingList)
        {
            if (b.CurrentlyActive || b.building.buildingUnlockArea is not { } pad || !pad.IsAlive()) continue;
            var p = pad.transform.position;
            if (MathF.Abs(at.X - p.X) <= half && MathF.Abs(at.Z - p.Z) <= half) return true;
        }
        return false;
    }

    private string LevelName(int level) => _levels.Count == 0 ? $"level {level}" : _levels[((level % _levels.Count) + _levels.Count) % _levels.Count].Name;

    private static void Add(SortedDictionary<int, int> counts, int type, int n) => counts[type] = counts.GetValueOrDefault(type) + n;
}
