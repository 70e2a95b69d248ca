/*
 * Turns level rows into text, building both formats from the same cells. Cells makes one string
 * per column, and Csv and Markdown then apply the escaping their own format needs. Numbers are
 * written in the invariant culture, so the output does not change with the machine's locale.
 */
using System.Globalization;
using System.Text;

namespace Blobworks.Balance;

/// <summary>The balance table, one row per level, as CSV (for a spreadsheet) and as Markdown (for reading).</summary>
public static class BalanceTable
{
    /// <summary>
    /// Order and count must match Cells, since headers and values are paired by position alone; a
    /// column added here needs its cell at the same place there.
    /// </summary>
    public static readonly string[] Columns =
    [
        "level", "name", "seconds", "vacuumed", "sold", "fed", "coinsEarned", "coinsSpent", "purchases",
        "padSeconds", "lowestEnergy", "goldGathered", "goldSeconds",
    ];

    /// <summary>
    /// LowestEnergy starts at float.MaxValue, so that value means no energy was read and gives an
    /// empty cell, as does a null GoldSeconds.
    /// </summary>
    public static IReadOnlyList<string> Cells(LevelRow r) =>
    [
        r.Number.ToString(CultureInfo.InvariantCulture),
        r.Name,
        Num(r.Seconds),
        PerType(r.Vacuumed),
        PerType(r.Sold),
        r.Fed.ToString(CultureInfo.InvariantCulture),
        r.CoinsEarned.ToString(CultureInfo.InvariantCulture),
        r.CoinsSpent.ToString(CultureInfo.InvariantCulture),
        string.Join("; ", r.Purchases.Select(p => $"{p.What} at {Num(p.Time)}")),
        Num(r.PadSeconds),
        r.LowestEnergy == float.MaxValue ? "" : Num(r.LowestEnergy),
        r.GoldGathered.ToString(CultureInfo.InvariantCulture),
        r.GoldSeconds is { } g ? Num(g) : "",
    ];

    public static string Csv(IEnumerable<LevelRow> rows)
    {
        var text = new StringBuilder();
        text.Append(string.Join(",", Columns)).Append('\n');
        foreach (var r in rows) text.Append(string.Join(",", Cells(r).Select(Quote))).Append('\n');
        return text.ToString();
    }

    public static string Markdown(IEnumerable<LevelRow> rows, string title)
    {
        var text = new StringBuilder();
        text.Append("# ").Append(title).Append("\n\n");
        text.Append("Game seconds; blobs per type as `type:count` (type 0 is gold); purchases at the game second of the run; ")
            .Append("pad seconds: standing on the unlock pad of a locked building; gold seconds: from the statue's completion to the last gold blob gathered.\n\n");
        text.Append("| ").Append(string.Join(" | ", Columns)).Append(" |\n");
        text.Append('|').Append(string.Concat(Columns.Select(_ => "---|"))).Append('\n');
        // A bare pipe inside a cell would start a new column, so it is escaped here.
        foreach (var r in rows) text.Append("| ").Append(string.Join(" | ", Cells(r).Select(c => c.Replace("|", "\\|")))).Append(" |\n");
        return text.ToString();
    }

    /// <summary>
    /// Zero counts are dropped because settling a level can leave them: 12 blobs given away and all
    /// 12 counted as fed leave type 1 at 0. Counts of 3, 0 and 5 for types 0, 1 and 2 give "0:3
    /// 2:5".
    /// </summary>
    private static string PerType(SortedDictionary<int, int> counts) =>
        string.Join(" ", counts.Where(e => e.Value > 0).Select(e => $"{e.Key}:{e.Value}"));

    private static string Num(double d) => d.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Quotes a cell only when it holds a comma, quote or newline, doubling inner quotes: a "b", c
    /// becomes "a ""b"", c".
    /// </summary>
    private static string Quote(string cell) =>
        cell.IndexOfAny([',', '"', '\n']) >= 0 ? $"\"{cell.Replace("\"", "\"\"")}\"" : cell;
}
