/*
 * Times SaveUtility's save and load calls against plain file access, in a "save" and a "load"
 * group that each have their own raw-bytes baseline. Setup fills a temporary directory by calling
 * the save benchmarks themselves, so every load benchmark has a file to read whichever benchmark
 * is being run. The saves keep writing the same records to the same paths, so file contents stay
 * constant between iterations. Cleanup removes the directory.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using Managers;
using Quill.Helpers;

namespace Blobworks.Bench;

/// <summary>
/// Saving and loading each of the five save files, as the game does it: encode, write crash-safe
/// (temporary file, flush to disk, rename), and read back through the safe decoder. The baselines
/// write and read the stats file's bytes with no encoding at all, so the ratios show what the
/// format costs on top of the file system.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveBenchmarks
{
    private string _dir;
    private string _stats, _upgrades, _buildings, _trophies, _skins, _raw;
    private byte[] _rawBytes;

    /// <summary>
    /// The records are built once with the instance, so the timings cover encoding and writing but
    /// not constructing the data.
    /// </summary>
    private readonly StatsManager.StatsSaveData _statsRecord = new(1234, 57.25f);
    private readonly UpgradeSaveData _upgradeRecord = new(3, 5);
    private readonly TrophySaveData _trophyRecord = new([1, 0, 2, 0, 0, 3]);
    private readonly SkinSaveData _skinRecord = new(2);
    /// <summary>
    /// The one record that is a list: its six entries are encoded into a single file.
    /// </summary>
    private readonly List<BuildingSaveData> _buildingRecords =
    [
        new("SellShop", true, 0),
        new("UpgradeShop", true, 0),
        new("GoldMaker", false, 120),
        new("Pool", false, 0),
        new("SkinShop", false, 0),
        new("TrophyShop", false, 0),
    ];

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _dir = Directory.CreateTempSubdirectory("blobworks-bench-save-").FullName;
        _stats = Path.Combine(_dir, "Stats.dat");
        _upgrades = Path.Combine(_dir, "UpgradeData.dat");
        _buildings = Path.Combine(_dir, "BuildingData.dat");
        _trophies = Path.Combine(_dir, "Trophies.dat");
        _skins = Path.Combine(_dir, "SkinData.dat");
        _raw = Path.Combine(_dir, "Raw.dat");

        // The saves must come before the raw copy and the load check below, which read the files
        // they create.
        SaveStats();
        SaveUpgrades();
        SaveBuildings();
        SaveTrophies();
        SaveSkin();
        // Taken from the finished stats file, so both baselines move exactly as many bytes as the
        // stats benchmarks do.
        _rawBytes = File.ReadAllBytes(_stats);
        File.WriteAllBytes(_raw, _rawBytes);
        // Loading reports failure by returning false, so without this check a load that gives up
        // early would be timed as if it had worked.
        if (!(LoadStats() && LoadUpgrades() && LoadBuildings() && LoadTrophies() && LoadSkin()))
            throw new InvalidOperationException("a save file written in setup did not load");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark(Baseline = true), BenchmarkCategory("save")]
    public void WriteRawBytesCrashSafe() => AtomicFile.WriteAllBytes(_raw, _rawBytes);

    [Benchmark, BenchmarkCategory("save")]
    public void SaveStats() => SaveUtility.SaveData(_stats, _statsRecord);

    [Benchmark, BenchmarkCategory("save")]
    public void SaveUpgrades() => SaveUtility.SaveData(_upgrades, _upgradeRecord);

    [Benchmark, BenchmarkCategory("save")]
    public void SaveBuildings() => SaveUtility.SaveData(_buildings, _buildingRecords);

    [Benchmark, BenchmarkCategory("save")]
    public void SaveTrophies() => SaveUtility.SaveData(_trophies, _trophyRecord);

    [Benchmark, BenchmarkCategory("save")]
    public void SaveSkin() => SaveUtility.SaveData(_skins, _skinRecord);

    /// <summary>
    /// Returning the array hands it to BenchmarkDotNet, which keeps the read from being optimised
    /// away.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("load")]
    public byte[] ReadRawBytes() => File.ReadAllBytes(_raw);

    /// <summary>
    /// The typed discard selects which record type is decoded; only the success flag is returned.
    /// </summary>
    [Benchmark, BenchmarkCategory("load")]
    public bool LoadStats() => SaveUtility.TryLoadData(_stats, out StatsManager.StatsSaveData _);

    [Benchmark, BenchmarkCategory("load")]
    public bool LoadUpgrades() => SaveUtility.TryLoadData(_upgrades, out UpgradeSaveData _);

    [Benchmark, BenchmarkCategory("load")]
    public bool LoadBuildings() => SaveUtility.TryLoadData(_buildings, out List<BuildingSaveData> _);

    [Benchmark, BenchmarkCategory("load")]
    public bool LoadTrophies() => SaveUtility.TryLoadData(_trophies, out TrophySaveData _);

    [Benchmark, BenchmarkCategory("load")]
    public bool LoadSkin() => SaveUtility.TryLoadData(_skins, out SkinSaveData _);
}
