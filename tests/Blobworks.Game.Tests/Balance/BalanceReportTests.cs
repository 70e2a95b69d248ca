/*
 * Lets the bot play the first level of the real content once, then checks the resulting row
 * against the level's own statue requests and feeds the same run to the CSV, Markdown and chart
 * writers. The files go to a temporary directory that is disposed after the test.
 */
using Blobworks.Balance;
using Blobworks.Game.Content;

namespace Blobworks.Game.Tests.Balance;

public class BalanceReportTests : IDisposable
{
    private readonly TemporaryDirectory _out = new("balance");

    public void Dispose() => _out.Dispose();

    [Fact]
    public void The_bot_plays_the_first_shipped_level_and_the_report_tells_its_seconds_blobs_coins_purchases_and_gold()
    {
        var content = ContentLoader.Load(GameTestHost.RealContent);
        var level = content.Groups[0].Levels[0];

        var run = BalanceRun.Play(content, GameTestHost.RealContent, levels: 1, seed: 0);

        var row = Assert.Single(run.Rows);
        Assert.Equal(level.Name, row.Name);
        Assert.InRange(row.Seconds, 30, BalanceRun.SecondsPerLevelBound);
        // The statue got what it asked for, of the types it asked for; the heaps gave at least that.
        Assert.Equal(level.Statue.Requests.Sum(r => r.Count), row.Fed);
        // A type that was never vacuumed counts as zero, so a missing entry fails here and does
        // not throw.
        foreach (var r in level.Statue.Requests) Assert.True(row.Vacuumed.GetValueOrDefault(r.Type) >= r.Count);
        Assert.True(row.CoinsEarned > 0);
        Assert.All(row.Purchases, p => Assert.InRange(p.Time, row.Start, row.End));
        // Reads as (spent > 0) == (purchases > 0): coins are spent exactly when something was
        // bought.
        Assert.True(row.CoinsSpent > 0 == row.Purchases.Count > 0);
        Assert.True(row.GoldGathered > 0 && row.GoldSeconds > 0);
        Assert.InRange(row.LowestEnergy, 0, 100);
        Assert.NotEmpty(run.Samples);

        var csv = BalanceTable.Csv(run.Rows).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One header line and one row.
        Assert.Equal(2, csv.Length);
        Assert.Equal(BalanceTable.Columns.Length, BalanceTable.Cells(row).Count);
        Assert.Contains($"| 1 | {level.Name} |", BalanceTable.Markdown(run.Rows, "t"));
        var png = Path.Combine(_out, "balance.png");
        BalanceChart.Write(png, run, 400, 300);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(png)[..4]);
    }
}
