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
    /// <summary>The holder's extra scale and offset are small fractions of its size; anything past this hides the character.</summary>
    public const float MAX_ADDER = 10f;

    /// <summary>Reads and checks the file at <paramref name="path"/>; every problem is in the <see cref="ContentException"/>.</summary>
    public static TotalUpgradeData Load(string path)
    {
        var problems = new ContentProblems();
        var data = Read(ContentDocument.Open(path, path, problems).Root);
        problems.ThrowIfAny();
        return data;
    }

    public static TotalUpgradeData LoadFromDirectory(string contentDirectory) => Load(Path.Combine(contentDirectory, FileName));

    internal static TotalUpgradeData Read(JsonFields f)
    {
        var data = new TotalUpgradeData();
        if (f.OptionalObject("capacityUpgradeData") is { } capacity)
        {
            var c = data.capacityUpgradeData;
            ReadCommon(capacity, c);
            if (capacity.Numbers("baseScaleAdder", 2, "two numbers [x, y]", MAX_ADDER) is { } bs) c.baseScaleAdder = new Vector2(bs[0], bs[1]);
            if (capacity.Numbers("maxScaleAdder", 2, "two numbers [x, y]", MAX_ADDER) is { } ms) c.maxScaleAdder = new Vector2(ms[0], ms[1]);
            if (capacity.Numbers("baseMoveVectorAdder", 3, "three numbers [x, y, z]", MAX_ADDER) is { } bm) c.baseMoveVectorAdder = new Vector3(bm[0], bm[1], bm[2]);
            if (capacity.Numbers("maxMoveVectorAdder", 3, "three numbers [x, y, z]", MAX_ADDER) is { } mm) c.maxMoveVectorAdder = new Vector3(mm[0], mm[1], mm[2]);
            c.capacityAdder = capacity.Int("capacityAdder", c.capacityAdder, min: 0, max: MAX_CAPACITY_ADDER);
            capacity.End();
        }
        if (f.OptionalObject("gunUpgradeData") is { } gun)
        {
            ReadCommon(gun, data.gunUpgradeData);
            gun.End();
        }
        f.End();
        return data;
    }

    private static void ReadCommon(JsonFields f, UpgradeData data)
    {
        data.maxUpgradeLevel = f.Int("maxUpgradeLevel", data.maxUpgradeLevel, min: 1, max: MAX_LEVEL);
        data.basePrice = f.Int("basePrice", data.basePrice, min: 0, max: MAX_PRICE);
    }
}
