/*
 * Checks the upgrade arithmetic and the loading of upgrade files. The first tests build data
 * objects in memory, set or raise the level and compare the effects derived from it. The later
 * ones load JSON through UpgradeContent, either the shipped directory or a file written by the
 * test's own ContentFiles, which Dispose cleans up after each case.
 */
using System.Numerics;
using Blobworks.Game.Content;
using Managers;

namespace Blobworks.Game.Tests.Upgrades;

public sealed class UpgradeDataTests : IDisposable
{
    private readonly ContentFiles _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// The default maximum is level 5, so level 1 gives t = 1/5 = 0.2 and 1 * 50 extra capacity.
    /// The scale runs from its base to its maximum, here X 0.01 to 0.014, while the move vector
    /// runs from zero and ignores the base.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 50, 0.2f)]
    [InlineData(3, 150, 0.6f)]
    [InlineData(5, 250, 1f)]
    public void Capacity_grows_with_the_level(int level, int extraCapacity, float t)
    {
        var data = new CapacityUpgradeData { baseScaleAdder = new Vector2(0.01f, 0f) };
        data.SetLevel(level);

        Assert.Equal(extraCapacity, data.CurrentCapacityAdder);
        AssertNear(Vector2.Lerp(new Vector2(0.01f, 0f), new Vector2(0.03f, 0.04f), t), data.CurrentScaleAdder);
        AssertNear(new Vector3(0.015f, 0.02f, 0f) * t, data.CurrentMoveVectorAdder);
    }

    /// <summary>
    /// Above level 0 the count is 2 * level - 1, so level 2 gives 3 and level 5 gives 9. Level 0 is
    /// a case of its own, as the formula would give -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(5, 9)]
    public void The_gun_pulls_two_more_blobs_per_level_after_the_first(int level, int extra)
    {
        var gun = new GunUpgradeData();
        gun.SetLevel(level);
        Assert.Equal(extra, gun.CurrentCountAdder);
    }

    /// <summary>
    /// Requests outside 0 to 5 are clamped, not rejected. The price stays 150 in each case, so it
    /// does not depend on the level.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(-1, 0)]
    [InlineData(4, 4)]
    public void SetLevel_keeps_the_level_in_range(int requested, int stored)
    {
        var data = new UpgradeData();
        data.SetLevel(requested);
        Assert.Equal(stored, data.currentUpgradeLevel);
        Assert.Equal(150, data.Price);
    }

    [Fact]
    public void IncreaseLevel_stops_at_the_maximum()
    {
        var data = new UpgradeData { currentUpgradeLevel = 4 };
        data.IncreaseLevel(1);
        data.IncreaseLevel(1);
        Assert.Equal(5, data.currentUpgradeLevel);
        // Adding int.MaxValue to 5 in plain int arithmetic wraps to a negative number, which a
        // clamp afterwards would turn into level 0. The level must stay at 5.
        data.IncreaseLevel(int.MaxValue);
        Assert.Equal(5, data.currentUpgradeLevel);
        Assert.Equal(1f, data.Ratio);
    }

    [Fact]
    public void An_upgrade_without_levels_keeps_its_base_effects()
    {
        // With a maximum of 0 the ratio would be 0 / 0, and NaN would spread into the scale. Ratio
        // has to be 0 here, which leaves the scale at its base.
        var data = new CapacityUpgradeData { maxUpgradeLevel = 0, baseScaleAdder = new Vector2(0.5f, 0.5f) };
        data.SetLevel(3);

        Assert.Equal(0, data.currentUpgradeLevel);
        Assert.Equal(0f, data.Ratio);
        Assert.Equal(new Vector2(0.5f, 0.5f), data.CurrentScaleAdder);
    }

    [Fact]
    public void The_shipped_upgrade_file_loads()
    {
        var data = UpgradeContent.LoadFromDirectory(GameTestHost.RealContent);

        Assert.True(data.capacityUpgradeData.maxUpgradeLevel >= 1);
        Assert.True(data.gunUpgradeData.maxUpgradeLevel >= 1);
        Assert.Equal(0, data.capacityUpgradeData.currentUpgradeLevel);
        Assert.Equal(0, data.gunUpgradeData.currentUpgradeLevel);
    }

    /// <summary>
    /// Defaults hold at two depths: for fields missing inside a section that is present, and for
    /// the whole gun section, which this file leaves out.
    /// </summary>
    [Fact]
    public void Fields_left_out_keep_their_defaults()
    {
        var path = _files.Write("upgrades.json", """{ "capacityUpgradeData": { "basePrice": 90, "maxScaleAdder": [0.1, 0.2] } }""");

        var data = UpgradeContent.Load(path);

        Assert.Equal(90, data.capacityUpgradeData.Price);
        Assert.Equal(new Vector2(0.1f, 0.2f), data.capacityUpgradeData.maxScaleAdder);
        Assert.Equal(5, data.capacityUpgradeData.maxUpgradeLevel);
        Assert.Equal(50, data.capacityUpgradeData.capacityAdder);
        Assert.Equal(150, data.gunUpgradeData.basePrice);
    }

    /// <summary>
    /// The cases cover numbers out of range, a field that belongs to the other section, an array of
    /// the wrong length, a wrong type, a level that a file may not set, and an unknown section. The
    /// reported field is the dotted path from the root, so an unknown section appears without a
    /// prefix.
    /// </summary>
    [Theory]
    [InlineData("""{ "gunUpgradeData": { "maxUpgradeLevel": 0 } }""", "gunUpgradeData.maxUpgradeLevel")]
    [InlineData("""{ "gunUpgradeData": { "basePrice": -5 } }""", "gunUpgradeData.basePrice")]
    [InlineData("""{ "gunUpgradeData": { "capacityAdder": 5 } }""", "gunUpgradeData.capacityAdder")]
    [InlineData("""{ "capacityUpgradeData": { "maxScaleAdder": [0.1] } }""", "capacityUpgradeData.maxScaleAdder")]
    [InlineData("""{ "capacityUpgradeData": { "capacityAdder": "many" } }""", "capacityUpgradeData.capacityAdder")]
    [InlineData("""{ "capacityUpgradeData": { "currentUpgradeLevel": 2 } }""", "capacityUpgradeData.currentUpgradeLevel")]
    [InlineData("""{ "gunUpgradeData": {}, "gunUpgrades": {} }""", "gunUpgrades")]
    public void A_broken_upgrade_file_is_a_content_error_naming_the_field(string json, string field)
    {
        var path = _files.Write("upgrades.json", json);

        var error = Assert.Throws<ContentException>(() => UpgradeContent.Load(path));

        Assert.Equal(path, error.File);
        Assert.Equal(field, error.Field);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-6f, $"{expected} != {actual}");
    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-6f, $"{expected} != {actual}");
}
