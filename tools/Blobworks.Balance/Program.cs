/*
 * Runs the balance report from the command line: it parses the options, loads the content, lets
 * BalanceRun play it, then writes the table and chart from the recorder that comes back. The exit
 * code tells a calling script how it went: 0 when all levels asked for were completed, 2 for bad
 * usage, 65 for content that fails to load, 3 when the run stopped short.
 */
using System.Globalization;
using Blobworks.Balance;
using Blobworks.Game.Content;

// The balance report: dotnet run --project tools/Blobworks.Balance -- --levels N --out DIR [--content-dir DIR] [--seed N]
const string usage = """
    Usage: Blobworks.Balance --levels N --out DIR [--content-dir DIR] [--seed N]
      --levels N         levels the bot plays from a new player's start (1 or more)
      --out DIR          where balance.csv, balance.md and balance.png are written
      --content-dir DIR  the content to play (default: the content folder beside the tool)
      --seed N           seed of the random numbers (default 0)
    """;

int? levels = null;
string outDir = null, contentDir = null;
ulong seed = 0;
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the option's value, or gives null and leaves i alone when no argument follows.
    string Value() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        // NumberStyles.None takes digits only, so signs and spaces are refused. A failed guard
        // falls to default after i has moved, so "--levels x" reports x, while a final "--levels"
        // reports itself.
        case "--levels" when int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0: levels = n; break;
        case "--out": outDir = Value(); break;
        case "--content-dir": contentDir = Value(); break;
        case "--seed" when ulong.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var s): seed = s; break;
        case "--help" or "-h":
            Console.WriteLine(usage);
            return 0;
        default:
            Console.Error.WriteLine($"balance: {args[i]}: unknown option or bad value.\n{usage}");
            return 2;
    }
}
// Also catches "--out" given last without a value, which leaves outDir null.
if (levels == null || outDir == null)
{
    Console.Error.WriteLine($"balance: --levels N and --out DIR are needed.\n{usage}");
    return 2;
}

contentDir = Path.GetFullPath(contentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
GameContent content;
try { content = ContentLoader.Load(contentDir); }
catch (ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 65;
}

var started = DateTime.UtcNow;
// The game-time bound covers the whole run, not each level: 2 levels share 1800 game seconds.
var run = BalanceRun.Play(content, contentDir, levels.Value, seed);
Directory.CreateDirectory(outDir);
File.WriteAllText(Path.Combine(outDir, "balance.csv"), BalanceTable.Csv(run.Rows));
File.WriteAllText(Path.Combine(outDir, "balance.md"), BalanceTable.Markdown(run.Rows, $"Balance of {Path.GetFileName(contentDir)}: {run.Rows.Count} levels, seed {seed}"));
BalanceChart.Write(Path.Combine(outDir, "balance.png"), run);
Console.WriteLine($"balance: {run.Rows.Count} of {levels} levels played in {run.Samples.LastOrDefault()?.Time ?? 0:0} game seconds " +
                  $"({(DateTime.UtcNow - started).TotalSeconds:0.0} s); wrote balance.csv, balance.md and balance.png to {outDir}");
// The report is already written by now, so code 3 still leaves the files for the levels that were
// completed.
return run.Rows.Count == levels ? 0 : 3;
