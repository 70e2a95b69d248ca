using System.Numerics;
using Blobworks.Game.Content;

namespace Managers;

/// <summary>
/// The upgrades' designer values in their content file. Every field may be left out and then keeps the
/// record's default; the levels themselves start at 0 and come from the player's save.
/// </summary>
public static class UpgradeContent
{
    public const string FileName = "upgrades.json";

    public static TotalUpgradeData Load(string path)
    {
        var file = ContentJson.Read<UpgradesFile>(path);
        var data = new TotalUpgradeData();
        if (file.CapacityUpgradeData is { } capacity)
        {
            var c = data.capacityUpgradeData;
            ApplyCommon(path, "capacityUpgradeData", capacity, c);
            c.baseScaleAdder = Vector2Of(path, "capacityUpgradeData.baseScaleAdder", capacity.BaseScaleAdder) ?? c.baseScaleAdder;
            c.maxScaleAdder = Vector2Of(path, "capacityUpgradeData.maxScaleAdder", capacity.MaxScaleAdder) ?? c.maxScaleAdder;
            c.baseMoveVectorAdder = Vector3Of(path, "capacityUpgradeData.baseMoveVectorAdder", capacity.BaseMoveVectorAdder) ?? c.baseMoveVectorAdder;
            c.maxMoveVectorAdder = Vector3Of(path, "capacityUpgradeData.maxMoveVectorAdder", capacity.MaxMoveVectorAdder) ?? c.maxMoveVectorAdder;
            if (capacity.CapacityAdder is { } adder)
                c.capacityAdder = adder >= 0 ? adder
                    : throw new ContentException(path, "capacityUpgradeData.capacityAdder", $"must be 0 or more, but is {adder}");
        }
        if (file.GunUpgradeData is { } gun) ApplyCommon(path, "gunUpgradeData", gun, data.gunUpgradeData);
        return data;
    }

    public static TotalUpgradeData LoadFromDirectory(string contentDirectory) => Load(Path.Combine(contentDirectory, FileName));

    private static void ApplyCommon(string path, string field, UpgradeEntry entry, UpgradeData data)
    {
        if (entry.MaxUpgradeLevel is { } max)
            data.maxUpgradeLevel = max >= 1 ? max
                : throw new ContentException(path, field + ".maxUpgradeLevel", $"must be 1 or more, but is {max}");
        if (entry.BasePrice is { } price)
            data.basePrice = price >= 0 ? price
                : throw new ContentException(path, field + ".basePrice", $"must be 0 or more, but is {price}");
    }

    private static Vector2? Vector2Of(string path, string field, float[] values)
    {
        if (values == null) return null;
        if (values.Length != 2) throw new ContentException(path, field, $"needs 2 numbers [x, y], but has {values.Length}");
        return new Vector2(values[0], values[1]);
    }

    private static Vector3? Vector3Of(string path, string field, float[] values)
    {
        if (values == null) return null;
        if (values.Length != 3) throw new ContentException(path, field, $"needs 3 numbers [x, y, z], but has {values.Length}");
        return new Vector3(values[0], values[1], values[2]);
    }

    private sealed class UpgradesFile
    {
        public CapacityEntry CapacityUpgradeData { get; init; }
        public UpgradeEntry GunUpgradeData { get; init; }
    }

    private class UpgradeEntry
    {
        public int? MaxUpgradeLevel { get; init; }
        public int? BasePrice { get; init; }
    }

    private sealed class CapacityEntry : UpgradeEntry
    {
        public float[] BaseScaleAdder { get; init; }
        public float[] MaxScaleAdder { get; init; }
        public float[] BaseMoveVectorAdder { get; init; }
        public float[] MaxMoveVectorAdder { get; init; }
        public int? CapacityAdder { get; init; }
    }
}
