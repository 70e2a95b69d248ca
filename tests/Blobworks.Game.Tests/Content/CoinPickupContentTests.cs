/*
 * Checks how the loader reads the coins of a level. Good coins are compared as loaded values, on
 * the shipped files and on edited variants of them; a broken coin has to stop the load with a
 * message that names the file, the field and the problem.
 */
using System.Numerics;
using Blobworks.Game.Content;

namespace Blobworks.Game.Tests.Content;

/// <summary>The <c>coins</c> lists of the level files.</summary>
public class CoinPickupContentTests
{
    private const string FirstLevel = "levels/level-01.json";
    /// <summary>
    /// The tests swap this text and then look at `coins[0]`, so it has to be the first coin of the
    /// level and match the file's wording.
    /// </summary>
    private const string FirstCoin = """{ "position": [-3.5, 0, -11], "value": 3 }""";

    [Fact]
    public void Every_shipped_level_places_coins_on_its_section_and_a_coin_without_a_value_is_worth_one()
    {
        var levels = ContentLoader.Load(GameTestHost.RealContent).Groups.SelectMany(g => g.Levels).ToList();
        Assert.All(levels, l => Assert.NotEmpty(l.Coins));

        using var content = new ContentVariant().Edit(FirstLevel, FirstCoin, """{ "position": [1, 0, 2] }""");
        Assert.Equal(new CoinPickup(new Vector3(1, 0, 2), 1), ContentLoader.Load(content.Directory).Groups[0].Levels[0].Coins[0]);

        // The section's very edge (24 by 30) is still on it.
        using var edge = new ContentVariant().Edit(FirstLevel, FirstCoin, """{ "position": [-12, 0, 15] }""");
        // A section 24 wide and 30 deep reaches 12 and 15 from its centre, so x = 13 and z = -16
        // in the cases below are one unit too far.
        Assert.Equal(new Vector3(-12, 0, 15), ContentLoader.Load(edge.Directory).Groups[0].Levels[0].Coins[0].Position);
    }

    [Theory]
    [InlineData("""{ "position": [-3.5, 0, -11], "value": 0 }""", "`coins[0].value`: must be between 1 and 1000000, got 0")]
    [InlineData("""{ "position": [13, 0, 0] }""", "`coins[0].position`: [13, 0, 0] lies off the level's section of 24 by 30")]
    [InlineData("""{ "position": [0, 0, -16] }""", "`coins[0].position`: [0, 0, -16] lies off")]
    [InlineData("""{ "position": [0, 0, 0], "amount": 2 }""", "`coins[0].amount`: unknown field")]
    [InlineData("""{ "value": 2 }""", "`coins[0].position`")]
    public void A_broken_coin_stops_loading_with_its_file_and_field_named(string coin, string problem)
    {
        using var content = new ContentVariant().Edit(FirstLevel, FirstCoin, coin);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(content.Directory));
        Assert.Contains("levels/level-01.json", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
