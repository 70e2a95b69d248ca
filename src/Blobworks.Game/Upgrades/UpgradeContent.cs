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

    /// <summary>Highest level of an upgrade; the shop lists every level.</summary>
    public const int MAX_LEVEL = 100;
    /// <summary>Coins one level may cost: every level's price, summed, still fits the coin counter.</summary>
    public const int MAX_PRICE = 1_000_000;
    /// <summary>Extra capacity per level: a full holder at the top level stays a playable number of blobs.</summary>
    public const int MAX_CAPACITY_ADDER = 1_000;
    public const float MAX_ADDER = 10f;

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
                c.capacityAdder = adder is >= 0 and <= MAX_CAPACITY_ADDER ? adder
                    : throw new ContentException(path, "capacityUpgradeData.capacityAdder", $"must be from 0 to {MAX_CAPACITY_ADDER:N0}, but is {adder}");
        }
        if (file.GunUpgradeData is { } gun) ApplyCommon(path, "gunUpgradeData", gun, data.gunUpgradeData);
        return data;
    }

    public static TotalUpgradeData LoadFromDirectory(string contentDirectory) => Load(Path.Combine(contentDirectory, FileName));

    private static void ApplyCommon(string path, string field, UpgradeEntry entry, UpgradeData data)
    {
        if (entry.MaxUpgradeLevel is { } max)
            data.maxUpgradeLevel = max is >= 1 and <= MAX_LEVEL ? max
                : throw new ContentException(path, field + ".maxUpgradeLevel", $"must be from 1 to {MAX_LEVEL}, but is {max}");
        if (entry.BasePrice is { } price)
            data.basePrice = price is >= 0 and <= MAX_PRICE ? price
                : throw new ContentException(path, field + ".basePrice", $"must be from 0 to {MAX_PRICE:N0}, but is {price}");
    }

    private static Vector2? Vector2Of(string path, string field, float[] values)
    {
        if (values == null) return null;
        if (values.Length != 2) throw new ContentException(path, field, $"needs 2 numbers [x, y], but has {values.Length}");
        CheckAdders(path, field, values);
        return new Vector2(values[0], values[1]);
    }

    private static Vector3? Vector3Of(string path, string field, float[] values)
    {
        if (values == null) return null;
        if (values.Length != 3) throw new ContentException(path, field, $"needs 3 numbers [x, y, z], but has {values.Length}");
        CheckAdders(path, field, values);
        return new Vector3(values[0], values[1], values[2]);
    }

    /// <summary>The holder's extra scale and offset are small fractions of its size; anything past this hides the character.</summary>
    private static void CheckAdders(string path, string field, float[] values)
    {
        foreach (var v in values)
            if (!float.IsFinite(v) || Math.Abs(v) > MAX_ADDER)
                throw new ContentException(path, field, $"each number must be from -{MAX_ADDER} to {MAX_ADDER}, but one is {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }

    internal sealed class UpgradesFile
    {
        public CapacityEntry CapacityUpgradeData { get; set; }
        public UpgradeEntry GunUpgradeData { get; set; }
    }

    internal class UpgradeEntry
    {
        public int? MaxUpgradeLevel { get; set; }
        public int? BasePrice { get; set; }
    }

    internal sealed class CapacityEntry : UpgradeEntry
    {
        public float[] BaseScaleAdder { get; set; }
        public float[] MaxScaleAdder { get; set; }
        public float[] BaseMoveVectorAdder { get; set; }
        public float[] MaxMoveVectorAdder { get; set; }
        public int? CapacityAdder { get; set; }
    }
}
