using System.Text.Json;
using Managers;
using Quill.Helpers;
using Quill.Save;

namespace Blobworks.Bench.Faults;

/// <summary>
/// The player's files as a checker reads them, apart from the game: each save decoded from a copy (so the
/// game's own handling of a bad file is not set off), and the preference store's values.
/// </summary>
public static class SaveFiles
{
    /// <summary>The save files by name with the record each holds.</summary>
    public static readonly (string Name, Type Record)[] Saves =
    {
        ("Stats.dat", typeof(StatsManager.StatsSaveData)),
        ("CarriedBlobs.dat", typeof(StatsManager.CarriedBlobsSaveData)),
        ("UpgradeData.dat", typeof(UpgradeSaveData)),
        ("BuildingData.dat", typeof(List<BuildingSaveData>)),
        ("Trophies.dat", typeof(TrophySaveData)),
        ("SkinData.dat", typeof(SkinSaveData)),
    };

    public const string Preferences = "preferences.json";

    /// <summary>Decodes <paramref name="path"/> as <paramref name="record"/> from a copy; null when it is not a whole save.</summary>
    public static object Decode(string path, Type record)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "blobworks-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            var copy = Path.Combine(scratch, Path.GetFileName(path));
            File.Copy(path, copy);
            var method = typeof(SaveUtility).GetMethod(nameof(SaveUtility.Load))!.MakeGenericMethod(record);
            var args = new object[] { copy, null };
            var result = (SaveLoadResult)method.Invoke(null, args)!;
            return result == SaveLoadResult.Loaded ? args[1] : null;
        }
        finally
        {
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
    }

    public static Type RecordOf(string name) => Saves.First(s => s.Name == name).Record;

    /// <summary>The preference values, or null when the file is not a whole JSON object of whole numbers.</summary>
    public static Dictionary<string, int> ReadPreferences(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var values = new Dictionary<string, int>();
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.GetInt32();
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            return null;
        }
    }
}
