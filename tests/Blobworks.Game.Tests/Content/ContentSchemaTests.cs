/*
 * Runs the content files through two judges, the JSON Schemas and ContentLoader, and requires the
 * same verdict from both. SchemaProblems does the schema half: it builds the schemas of a content
 * directory, evaluates each content file against the one it names and returns one line per failing
 * file. One test expects no complaint about the shipped content from either side. The other makes
 * a single text edit per table row and expects both sides to blame the edited file.
 */
using System.Text.Json;
using Blobworks.Game.Content;
using Json.Schema;

namespace Blobworks.Game.Tests.Content;

/// <summary>
/// The JSON Schemas in content/schema/ that editors validate and complete with, held to the checker's verdict:
/// both accept the shipped content, both refuse each broken file of the table.
/// </summary>
public class ContentSchemaTests
{
    /// <summary>
    /// JsonDocument.Parse rejects comments and trailing commas by default, so without these options
    /// a content file using either would throw before any schema saw it.
    /// </summary>
    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Each content file's verdict by the schema its <c>$schema</c> names (each schema stands alone, for editors that fetch no other file).</summary>
    private static List<string> SchemaProblems(string contentDirectory)
    {
        // Each call builds into its own registry, so schemas from one content directory never meet
        // those that another call built from a different one.
        var registry = new SchemaRegistry();
        var build = new BuildOptions { SchemaRegistry = registry };
        // Keyed by full path, because the lookup below turns each `$schema` value into a full path
        // too; both sides need the same normalising to match.
        var schemas = Directory.GetFiles(Path.Combine(contentDirectory, "schema"), "*.schema.json")
            .ToDictionary(Path.GetFullPath, f => JsonSchema.FromText(File.ReadAllText(f), build, new Uri(Path.GetFullPath(f))));
        var problems = new List<string>();
        // The separators on both sides match a whole folder name, so only files beneath a `schema`
        // folder are skipped, not a file with that word in its name.
        foreach (var file in Directory.GetFiles(contentDirectory, "*.json", SearchOption.AllDirectories).Where(f => !f.Contains($"{Path.DirectorySeparatorChar}schema{Path.DirectorySeparatorChar}")))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), Relaxed);
            // A file without `$schema` makes GetProperty throw, and a name matching no schema
            // fails in the lookup; neither is returned as a problem. The path is taken relative to
            // the file itself, so from `levels/` a value of `../schema/x.schema.json` leads to the
            // top-level `schema` folder.
            var named = doc.RootElement.GetProperty("$schema").GetString();
            var schema = schemas[Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, named))];
            // The list format supplies the flat Details that the message below is built from.
            var result = schema.Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
            // All errors of a file are joined into one entry, so the list counts broken files, not
            // errors.
            if (!result.IsValid)
                problems.Add($"{Path.GetRelativePath(contentDirectory, file)}: " + string.Join("; ",
                    (result.Details ?? []).Where(d => d.Errors != null).SelectMany(d => d.Errors.Select(e => $"{d.InstanceLocation}: {e.Value}"))));
        }
        return problems;
    }

    [Fact]
    public void Every_shipped_file_names_its_schema_and_the_schemas_and_the_checker_accept_them_all()
    {
        Assert.Empty(SchemaProblems(GameTestHost.RealContent));
        // Load throws ContentException on broken content, so the bare call is itself the check.
        ContentLoader.Load(GameTestHost.RealContent);
        // An empty directory would pass both checks above; the fixed count rules that out, and has
        // to change when a content file is added or removed.
        Assert.Equal(11, Directory.GetFiles(GameTestHost.RealContent, "*.json", SearchOption.AllDirectories).Count(f => !f.Contains("schema")));
    }

    /// <summary>Broken files that a schema can tell from the file alone (what needs other files or sums is the checker's alone; see content/README.md).</summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "levels/level-01.json", "\"trophyIndex\": 0", "\"trophyIndex\": 6" },
        { "levels/level-01.json", "{ \"type\": 1, \"count\": 15 }", "{ \"type\": 1, \"cout\": 15 }" },
        { "levels/level-01.json", "{ \"type\": 1, \"count\": 15 }", "{ \"type\": 0, \"count\": 15 }" },
        { "levels/level-01.json", "\"size\": [24, 30]", "\"size\": [24, 0]" },
        { "levels/level-01.json", "\"levelStitchTarget\": [0, 0, -15]", "\"levelStitchTarget\": [0, 0, 1e30]" },
        { "level-groups.json", "[\"level-01\", \"level-02\"]", "[\"level-01\", \"level-01\"]" },
        { "level-groups.json", "[\"level-01\", \"level-02\"]", "[\"level-01\", \"../world\"]" },
        { "level-groups.json", "\"name\": \"Meadow\"", "\"name\": \"Meadow\", \"music\": \"calm\"" },
        { "level-groups.json", "\"sky\": \"#8fd3ff\"", "\"sky\": \"#8fd3ffaa\"" },
        { "world.json", "\"size\": [40, 40]", "\"size\": [40, 40], \"colour\": \"#00ff00\"" },
        { "world.json", "\"moveTime\": 2", "\"moveTime\": 0" },
        { "world.json", "\"yaw\": 90, \"price\": 10", "\"yaw\": 90, \"price\": 0" },
        { "world.json", "\"tag\": \"UICoin\"", "\"tag\": \"coin\"" },
        { "world.json", "{ \"kind\": \"bud\", \"position\": [-6.5, 0, 14] }", "{ \"kind\": \"bud\", \"position\": [-6.5, 0, 14], \"count\": 3 }" },
        { "blob-settings.json", "\"name\": \"Red\",", "\"name\": 5," },
        { "blob-settings.json", "\"color\": \"#D55E00\"", "\"colour\": \"#D55E00\"" },
        { "blob-settings.json", "\"mode\": \"color\",     \"colors\": [\"#F08040\"]", "\"mode\": \"twoColors\", \"colors\": [\"#F08040\"]" },
        { "shops.json", "\"locators\": 4", "\"locators\": 6" },
        { "shops.json", "\"hat\": \"cap\"", "\"hat\": \"capp\"" },
        { "upgrades.json", "\"capacityAdder\": 50", "\"capacityAdder\": 50, \"capacityAdd\": 1" },
        { "upgrades.json", "\"maxScaleAdder\": [0.03, 0.04]", "\"maxScaleAdder\": [0.03]" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void The_schemas_and_the_checker_refuse_the_same_broken_file(string file, string from, string to)
    {
        using var content = new ContentVariant().Edit(file, from, to);

        var checker = Assert.Throws<ContentException>(() => ContentLoader.Load(content.Directory));
        var schema = SchemaProblems(content.Directory);

        // EndsWith leaves room for a leading path in the checker's file name.
        Assert.All(checker.Problems, p => Assert.EndsWith(file, p.File));
        // Single fails if the edit upset no file or more than one. The entry starts with the
        // relative path, so for `world.json` its first 10 characters must be exactly that name.
        Assert.Equal(file, Assert.Single(schema)[..file.Length]);
    }
}
