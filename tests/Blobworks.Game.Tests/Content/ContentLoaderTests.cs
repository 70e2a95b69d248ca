/*
 * Checks what `ContentLoader.Load` makes of a content folder: the values it returns for good files
 * and the messages it raises for bad ones. The constructor copies the small fixture content to a
 * temporary folder, `Edit` swaps a piece of text in one of its files, and the load then either
 * returns or throws a `ContentException` listing the problems. Tables of such edits feed the
 * theories, so a new rule usually needs just a new row. Messages are compared closely, some with
 * line and column, so the fixture's layout matters as much as the loader's wording.
 */
using System.Numerics;
using Blobworks.Game.Content;

namespace Blobworks.Game.Tests.Content;

/// <summary>
/// xUnit makes a new instance for each fact and each row of a theory, so the copy built in the
/// constructor is fresh every time and no edit reaches another test.
/// </summary>
public class ContentLoaderTests : IDisposable
{
    private readonly TemporaryDirectory _root = new("content");
    /// <summary>
    /// The folder has to be called `content`, because the expected messages name files from that
    /// folder on, as in `content/world.json: file not found`, whatever the temporary path above it
    /// is.
    /// </summary>
    private string Dir => Path.Combine(_root, "content");

    public ContentLoaderTests() => CopyDirectory(GameTestHost.FixtureContent, Dir);

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Creates the target before copying into it, since `File.Copy` does not make folders, then
    /// calls itself for each subfolder. That is how `levels/` comes along with the files at the
    /// top.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>
    /// Edits the raw text instead of parsed JSON, so a test can also write broken syntax and knows
    /// the exact column of what it wrote. Edits add up: a second call on the same file searches the
    /// text the first one left.
    /// </summary>
    private void Edit(string file, string from, string to)
    {
        var path = Path.Combine(Dir, file);
        var text = File.ReadAllText(path);
        // Without this check an edit that no longer matches the fixture would change nothing, and
        // a row that expects a clean load would pass without testing anything.
        Assert.Contains(from, text);
        // `Replace` changes each occurrence, so `from` must be long enough to single out the place
        // that is meant. In level-a `"count": 3` finds the heap and not the statue's request,
        // which has a count of 2.
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// Reads the shipped content and not the fixture copy, so it fails when a designer changes the
    /// number of groups, levels or buildings, and has to be updated along with them.
    /// </summary>
    [Fact]
    public void The_shipped_content_holds_three_groups_of_two_levels_the_statue_can_be_finished_in()
    {
        var content = ContentLoader.Load(GameTestHost.RealContent);

        Assert.Equal(3, content.Groups.Count);
        Assert.All(content.Groups, g => Assert.Equal(2, g.Levels.Count));
        // The sky may be left out, in which case it loads as null, as the fixture's second group
        // shows. The shipped groups must each write one.
        Assert.All(content.Groups, g => Assert.NotNull(g.Sky));
        // There are six known building ids and a second building of the same id is refused, so a
        // count of six means that each kind is placed exactly once.
        Assert.Equal(6, content.World.Buildings.Count);
        Assert.Equal(2f, content.World.MoveTime);
        var first = content.Groups[0].Levels[0];
        Assert.Equal("level-01", first.Name);
        // Adds up the blobs that the first statue asks for over its requests, which keeps the
        // opening level to a length of about thirty blobs.
        Assert.InRange(first.Statue.Requests.Sum(r => r.Count), 25, 35);
        // Flattening the groups keeps their order, so this demands trophies 0, 1 in the first
        // group, 2, 3 in the second and 4, 5 in the third: each of the six is won once, in playing
        // order.
        Assert.Equal(Enumerable.Range(0, 6), content.Groups.SelectMany(g => g.Levels).Select(l => l.TrophyIndex));
        // The shops and the upgrades come from their own files, read in the same check.
        Assert.Equal(ShopsContent.LoadFromDirectory(GameTestHost.RealContent).Skins, content.Shops.Skins);
        Assert.Equal(global::Managers.UpgradeContent.Load(Path.Combine(GameTestHost.RealContent, global::Managers.UpgradeContent.FileName)).gunUpgradeData.maxUpgradeLevel,
            content.Upgrades.gunUpgradeData.maxUpgradeLevel);
    }

    [Fact]
    public void A_sound_check_ends_with_what_it_read()
    {
        // The matched text ends with the heap's closing brace, so the replacement adds a second
        // heap beside the first one.
        Edit("levels/level-a.json", "\"count\": 3 }", "\"count\": 3 }, { \"type\": 2, \"position\": [4, 0, 0], \"count\": 5 }");
        // The seven files are the two levels, `level-groups.json`, `world.json`,
        // `blob-settings.json`, `upgrades.json` and `shops.json`. Level-a now has heaps of 3 and 5
        // blobs and level-b adds one heap with a single blob, which makes 3 + 5 + 1 = 9 blobs in 3
        // heaps.
        Assert.Equal("content OK: 7 files, 2 levels in 2 groups, 9 blobs in 3 heaps, no problems", ContentLoader.Summary(ContentLoader.Load(Dir)));
    }

    /// <summary>
    /// Relies on the fixture leaving these fields out. Writing one of them into the fixture would
    /// turn its check into a test of the written value.
    /// </summary>
    [Fact]
    public void Optional_fields_take_their_defaults()
    {
        var content = ContentLoader.Load(Dir);
        var heap = content.Groups[0].Levels[0].Heaps[0];
        Assert.Equal(2f, heap.Radius);
        Assert.Equal(0f, content.World.Buildings[0].Yaw);
        Assert.Null(content.Groups[1].Sky);
        // The fixture's level is 10 deep, so this point lies half a depth from the centre, on the
        // negative side.
        Assert.Equal(new Vector3(0, 0, -5), content.Groups[0].Levels[0].LevelStitchTarget);
        Assert.Equal(new GoldFieldContent(), content.Groups[0].Levels[0].Statue.GoldField);
        // The line above compares one set of defaults with another and would not notice if the
        // default itself changed. This one pins an actual number.
        Assert.Equal(Vector2.One, content.Groups[0].Levels[0].Statue.GoldField.Distance);

        // The text to remove begins with the comma before `buildings`, so that what is left is
        // still valid JSON. A missing list of buildings is read as an empty one, whereas a level
        // without `heaps` is refused.
        Edit("world.json", ",\n  \"buildings\": [ { \"id\": \"sellShop\", \"position\": [5, 0, 0], \"active\": true } ]", "");
        Assert.Empty(ContentLoader.Load(Dir).World.Buildings);
    }

    [Fact]
    public void A_gold_field_is_laid_out_as_written()
    {
        // The matched text ends with the bracket that closes `requests`, so the gold field lands
        // next to it, inside the statue object. Each value differs from its neighbours, so two
        // fields read the wrong way round would show.
        Edit("levels/level-a.json", "{ \"type\": 1, \"count\": 2 } ]",
            "{ \"type\": 1, \"count\": 2 } ], \"goldField\": { \"startRadius\": 2, \"endRadius\": 5, \"startAngle\": -90, \"endAngle\": 90, \"distance\": [1.5, 2], \"offset\": [0, 0, 1] }");

        var field = ContentLoader.Load(Dir).Groups[0].Levels[0].Statue.GoldField;

        // Comparing tuples checks the six fields in one assertion, and a failure prints them side
        // by side.
        Assert.Equal((2f, 5f, -90f, 90f, new Vector2(1.5f, 2f), new Vector3(0, 0, 1)),
            (field.StartRadius, field.EndRadius, field.StartAngle, field.EndAngle, field.Distance, field.Offset));
    }

    [Fact]
    public void A_level_file_that_no_group_lists_is_named_in_a_warning_and_a_missing_levels_folder_in_the_errors()
    {
        // The copy named z is made before the one named c, so the expected order, c and then z,
        // cannot come from the order of creation. The text file is there to show that only level
        // files draw a warning.
        File.Copy(Path.Combine(Dir, "levels", "level-b.json"), Path.Combine(Dir, "levels", "level-z.json"));
        File.Copy(Path.Combine(Dir, "levels", "level-b.json"), Path.Combine(Dir, "levels", "level-c.json"));
        File.WriteAllText(Path.Combine(Dir, "levels", "notes.txt"), "ideas for level-d");
        var warnings = new List<string>();
        void OnLog(Blobworks.Platform.Runtime.LogLevel level, string text)
        {
            // `Log.Message` is shared by the whole process, so tests running at the same time can
            // raise it too, from other threads. The filter drops their unrelated messages and the
            // lock protects the list.
            if (level == Blobworks.Platform.Runtime.LogLevel.Warning && text.Contains("is not listed in any group")) lock (warnings) warnings.Add(text);
        }
        Blobworks.Platform.Runtime.Log.Message += OnLog;
        try
        {
            // Still two levels: the unlisted files cause a warning but are not counted, and they
            // do not stop the load.
            Assert.Equal(2, ContentLoader.Load(Dir).TotalLevelCount);
        }
        finally
        {
            // The event is static and would otherwise keep calling this handler, and hold on to
            // its list, after the test has ended. The `finally` takes it off even when the
            // assertion fails.
            Blobworks.Platform.Runtime.Log.Message -= OnLog;
        }

        Assert.Equal(
        [
            "content/levels/level-c.json is not listed in any group of content/level-groups.json and is not played.",
            "content/levels/level-z.json is not listed in any group of content/level-groups.json and is not played.",
        ], warnings);

        // The groups still list level-a and level-b, so the load has to report those names as
        // missing files and must not fail on the missing folder itself.
        Directory.Delete(Path.Combine(Dir, "levels"), recursive: true);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(Dir));
        Assert.All(e.Problems, p => Assert.EndsWith("which does not exist", p.Problem));
    }

    /// <summary>
    /// Each row holds a file, the text to find, its replacement and the full message expected, or
    /// null where the edited content must still load. Messages are written without line and column,
    /// since the test strips them, and several problems are joined by a line break. For example,
    /// lowering the heap's `"count": 3` to 1 leaves one blob of type 1 while the statue asks for 2,
    /// so the problem is reported on `heaps`. Limits come in pairs: a count of 10000 loads and
    /// 20000 is refused, 100 heaps load and 101 are refused.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        { "levels/level-a.json", "\"trophyIndex\": 0", "\"trophyIndex\": -1",
            "content/levels/level-a.json: `trophyIndex`: must be between 0 and 5, one of the 6 trophies, got -1" },
        { "levels/level-a.json", "\"trophyIndex\": 0", "\"trophyIndex\": \"first\"",
            "content/levels/level-a.json: `trophyIndex`: must be a whole number, got \"first\"" },
        { "levels/level-a.json", "\"trophyIndex\": 0", "\"trophyIndex\": 0, \"trophyIndx\": 1",
            "content/levels/level-a.json: `trophyIndx`: unknown field; did you mean `trophyIndex`?" },
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 }", "{ \"type\": 1, \"count\": 0 }",
            "content/levels/level-a.json: `statue.requests[0].count`: must be between 1 and 10000, got 0" },
        { "levels/level-a.json", "{ \"type\": 1, \"position\"", "{ \"type\": 0, \"position\"",
            "content/levels/level-a.json: `heaps[0].type`: is 0, the gold blob, which no heap holds and no statue asks for: coloured types start at 1" },
        { "levels/level-a.json", "\"count\": 3", "\"count\": 1",
            "content/levels/level-a.json: `heaps`: hold 1 blobs of type 1, but the statue asks for 2" },
        { "levels/level-a.json", "\"position\": [2, 0, 0]", "\"position\": [2, 0]",
            "content/levels/level-a.json: `heaps[0].position`: must be a position [x, y, z], got the list [2, 0]" },
        { "levels/level-a.json", "\"size\": [10, 10],", "",
            "content/levels/level-a.json: `size`: is missing" },
        { "levels/level-a.json", "\"trophyIndex\": 0,", "\"trophyIndex\": 0",
            "content/levels/level-a.json: malformed JSON: '\"' is invalid after a value. Expected either ',', '}', or ']'." },
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 } ]", "{ \"type\": 1, \"count\": 2 } ], \"goldField\": { \"startRadius\": 4, \"endRadius\": 2 }",
            "content/levels/level-a.json: `statue.goldField.endRadius`: must be at least startRadius (4), got 2" },
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 } ]", "{ \"type\": 1, \"count\": 2 } ], \"goldField\": { \"distance\": [0.1, 0.1] }",
            "content/levels/level-a.json: `statue.goldField.distance`: lays out more than 1000 gold blobs: space them wider or shrink the field" },
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 } ]", "{ \"type\": 1, \"count\": 2 } ], \"goldField\": { \"rings\": 3 }",
            "content/levels/level-a.json: `statue.goldField.rings`: unknown field; the fields here are `distance`, `endAngle`, `endRadius`, `offset`, `startAngle`, `startRadius`" },
        { "world.json", "\"active\": true", "\"active\": false",
            "content/world.json: `buildings[0].price`: must be 1 or more for \"sellShop\", which starts locked (or set \"active\": true)" },
        { "world.json", "\"moveTime\": 1", "\"moveTime\": 0",
            "content/world.json: `moveTime`: must be more than 0 and at most 60, got 0" },
        { "world.json", "\"moveTime\": 1", "\"moveTime\": 1, \"moveTim\": 3",
            "content/world.json: `moveTim`: unknown field; did you mean `moveTime`?" },
        { "world.json", "\"id\": \"sellShop\"", "\"id\": \"bank\"",
            "content/world.json: `buildings[0].id`: must be one of sellShop, upgradeShop, goldMaker, pool, skinShop, trophyShop, got \"bank\"" },
        { "level-groups.json", "\"sky\": \"#102030\"", "\"sky\": \"blue\"",
            "content/level-groups.json: `groups[0].sky`: must be a colour written \"#rrggbb\", got \"blue\"" },
        { "level-groups.json", "\"groups\": [", "\"group\": [], \"groups\": [",
            "content/level-groups.json: `group`: unknown field; did you mean `groups`?" },
        { "level-groups.json", "[\"level-a\"]", "[\"../world\"]",
            "content/level-groups.json: `groups[0].levels[0]`: must be the name of a file in levels/ without folders or extension, got \"../world\"" },
        { "level-groups.json", "[\"level-a\"]", "[\"level-z\"]",
            "content/level-groups.json: `groups[0].levels[0]`: names content/levels/level-z.json, which does not exist" },
        { "level-groups.json", "[\"level-a\"]", "[]",
            null }, // still one level left in the second group
        // Names that would reach outside levels/ or stand for no file.
        { "level-groups.json", "[\"level-a\"]", "[\"/tmp/level-a\"]",
            "content/level-groups.json: `groups[0].levels[0]`: must be the name of a file in levels/ without folders or extension, got \"/tmp/level-a\"" },
        { "level-groups.json", "[\"level-a\"]", "[\".\"]",
            "content/level-groups.json: `groups[0].levels[0]`: must be the name of a file in levels/ without folders or extension, got \".\"" },
        { "level-groups.json", "[\"level-a\"]", "[\"..\"]",
            "content/level-groups.json: `groups[0].levels[0]`: must be the name of a file in levels/ without folders or extension, got \"..\"" },
        { "level-groups.json", "\"groups\": [", "\"groups\": [,",
            "content/level-groups.json: malformed JSON: ',' is an invalid start of a value." },
        // Each object names its own misspelt fields.
        { "world.json", "\"active\": true", "\"active\": true, \"actve\": 1",
            "content/world.json: `buildings[0].actve`: unknown field; did you mean `active`?" },
        { "world.json", "\"moveTime\": 1", "\"moveTime\": 1, \"sellShop\": { \"coinPackageSiz\": 10 }",
            "content/world.json: `sellShop.coinPackageSiz`: unknown field; did you mean `coinPackageSize`?" },
        { "world.json", "\"moveTime\": 1", "\"moveTime\": 1, \"stats\": { \"maxEnergi\": 50 }",
            "content/world.json: `stats.maxEnergi`: unknown field; did you mean `maxEnergy`?" },
        { "world.json", "\"moveTime\": 1", "\"moveTime\": 1, \"payment\": { \"dealy\": 0.2 }",
            "content/world.json: `payment.dealy`: unknown field; did you mean `delay`?" },
        { "levels/level-a.json", "\"statue\": { \"position\": [0, 0, 3],", "\"statue\": { \"position\": [0, 0, 3], \"colour\": 1,",
            "content/levels/level-a.json: `statue.colour`: unknown field; the fields here are `goldField`, `position`, `requests`" },
        { "levels/level-a.json", "\"count\": 3", "\"count\": 3, \"radus\": 2",
            "content/levels/level-a.json: `heaps[0].radus`: unknown field; did you mean `radius`?" },
        // A building refused for its id is not checked further; two of one kind are refused.
        { "world.json", "\"id\": \"sellShop\", \"position\": [5, 0, 0], \"active\": true", "\"id\": \"bank\", \"position\": [5, 0, 0]",
            "content/world.json: `buildings[0].id`: must be one of sellShop, upgradeShop, goldMaker, pool, skinShop, trophyShop, got \"bank\"" },
        { "world.json", "\"active\": true }", "\"active\": true }, { \"id\": \"sellShop\", \"position\": [8, 0, 0], \"active\": true }",
            "content/world.json: `buildings[1].id`: \"sellShop\" is placed twice" },
        // A statue must ask for something, and asks for each type in all its requests together.
        { "levels/level-a.json", "[ { \"type\": 1, \"count\": 2 } ]", "[]",
            "content/levels/level-a.json: `statue.requests`: must ask for at least one blob type" },
        { "levels/level-a.json", ", \"requests\": [ { \"type\": 1, \"count\": 2 } ]", "",
            "content/levels/level-a.json: `statue.requests`: is missing" },
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 }", "{ \"type\": 1, \"count\": 2 }, { \"type\": 1, \"count\": 2 }",
            "content/levels/level-a.json: `heaps`: hold 3 blobs of type 1, but the statue asks for 4" },
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 }", string.Join(", ", Enumerable.Repeat("{ \"type\": 1, \"count\": 2 }", 101)),
            "content/levels/level-a.json: `statue.requests`: holds 101 requests, at most 100 are allowed" },
        { "levels/level-a.json", "{ \"type\": 1, \"position\": [2, 0, 0], \"count\": 3 }", string.Join(", ", Enumerable.Repeat("{ \"type\": 1, \"position\": [2, 0, 0], \"count\": 3 }", 101)),
            "content/levels/level-a.json: `heaps`: holds 101 heaps, at most 100 are allowed" },
        { "levels/level-a.json", "{ \"type\": 1, \"position\"", "{ \"type\": \"red\", \"position\"",
            "content/levels/level-a.json: `heaps[0].type`: must be a whole number, got \"red\"" },
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 } ]", "{ \"type\": 1, \"count\": 2 } ], \"goldField\": { \"startAngle\": 90, \"endAngle\": 45 }",
            "content/levels/level-a.json: `statue.goldField.endAngle`: must be at least startAngle (90), got 45" },
        // Values of the wrong shape name what they must be.
        { "upgrades.json", "\"maxScaleAdder\": [0.03, 0.04]", "\"maxScaleAdder\": [0.03, -10.5]",
            "content/upgrades.json: `capacityUpgradeData.maxScaleAdder`: each number must be between -10 and 10, got [0.03, -10.5]" },
        { "world.json", "\"moveTime\": 1", "\"moveTime\": \"fast\"",
            "content/world.json: `moveTime`: must be a number, got \"fast\"" },
        { "world.json", "\"moveTime\": 1", "\"moveTime\": { \"seconds\": 1 }",
            "content/world.json: `moveTime`: must be a number, got an object" },
        { "world.json", "\"moveTime\": 1", "\"moveTime\": 1e39",
            "content/world.json: `moveTime`: must be a number of at most about 3.4e38, got 1e39" },
        { "world.json", "\"active\": true", "\"active\": \"yes\"",
            "content/world.json: `buildings[0].price`: must be 1 or more for \"sellShop\", which starts locked (or set \"active\": true)\n" +
            "content/world.json: `buildings[0].active`: must be true or false, got \"yes\"" }, // read as not active
        { "world.json", "\"id\": \"sellShop\"", "\"id\": \"sellshop\"",
            "content/world.json: `buildings[0].id`: must be one of sellShop, upgradeShop, goldMaker, pool, skinShop, trophyShop, got \"sellshop\"; did you mean `sellShop`?" },
        { "level-groups.json", "\"sky\": \"#102030\"", "\"sky\": 5",
            "content/level-groups.json: `groups[0].sky`: must be a colour written \"#rrggbb\", got 5" },
        { "level-groups.json", "\"sky\": \"#102030\"", "\"sky\": \"#1020304050607080901011121314151617181920\"",
            "content/level-groups.json: `groups[0].sky`: must be a colour written \"#rrggbb\", got \"#10203040506070809010111213141516171..." },
        { "level-groups.json", "\"name\": \"First\"", "\"name\": \" \"",
            "content/level-groups.json: `groups[0].name`: must not be empty" },
        { "level-groups.json", "\"name\": \"Second\", ", "",
            "content/level-groups.json: `groups[1].name`: is missing" },
        { "level-groups.json", "[\"level-a\"]", "\"level-a\"",
            "content/level-groups.json: `groups[0].levels`: must be a list of texts, got \"level-a\"" },
        // Entries that are not names keep their places: what follows them is named at its own index.
        { "level-groups.json", "[\"level-a\"]", "[5, null, \"level-z\"]",
            "content/level-groups.json: `groups[0].levels[0]`: must be a text, got 5\n" +
            "content/level-groups.json: `groups[0].levels[1]`: must be a text, got null\n" +
            "content/level-groups.json: `groups[0].levels[2]`: names content/levels/level-z.json, which does not exist" },
        { "level-groups.json", "[\"level-a\"]", "[\"\\ud800\", \"level-z\"]",
            "content/level-groups.json: `groups[0].levels[0]`: a text that is not valid Unicode: a \\u escape of half a surrogate pair (\\ud800 to \\udfff) stands without its other half\n" +
            "content/level-groups.json: `groups[0].levels[1]`: names content/levels/level-z.json, which does not exist" },
        { "levels/level-a.json", "\"position\": [2, 0, 0]", "\"position\": \"\\ud800\"",
            "content/levels/level-a.json: `heaps[0].position`: a text that is not valid Unicode: a \\u escape of half a surrogate pair (\\ud800 to \\udfff) stands without its other half" },
        { "levels/level-a.json", "\"position\": [2, 0, 0]", "\"position\": [2, \"a\", 0]",
            "content/levels/level-a.json: `heaps[0].position`: must be a position [x, y, z], got the list [2, \"a\", 0]" },
        { "levels/level-a.json", "\"position\": [2, 0, 0]", "\"position\": [1e39, 0, 0]",
            "content/levels/level-a.json: `heaps[0].position`: must be a number of at most about 3.4e38, got 1e39" },
        { "levels/level-a.json", "\"size\": [10, 10]", "\"size\": [10]",
            "content/levels/level-a.json: `size`: must be a size [width, depth], got the list [10]" },
        { "levels/level-a.json", "\"size\": [10, 10]", "\"size\": [0, 10]",
            "content/levels/level-a.json: `size`: must be more than 0 in both directions, got [0, 10]" },
        { "levels/level-a.json", "\"size\": [10, 10]", "\"size\": [10, 0]",
            "content/levels/level-a.json: `size`: must be more than 0 in both directions, got [10, 0]" },
        { "levels/level-a.json", "\"heaps\": [ { \"type\": 1, \"position\": [2, 0, 0], \"count\": 3 } ]", "\"heaps\": 3",
            "content/levels/level-a.json: `heaps`: must be a list, got 3" },
        { "levels/level-a.json", ",\n  \"heaps\": [ { \"type\": 1, \"position\": [2, 0, 0], \"count\": 3 } ]", "",
            "content/levels/level-a.json: `heaps`: is missing" },
        { "levels/level-a.json", ", \"count\": 3", "",
            "content/levels/level-a.json: `heaps[0].count`: is missing" },
        { "levels/level-a.json", "{ \"type\": 1, \"position\"", "{ \"type\": -1, \"position\"",
            "content/levels/level-a.json: `heaps[0].type`: must be 0 or more, got -1" },
        { "levels/level-a.json", "\"count\": 3", "\"count\": 1e15",
            "content/levels/level-a.json: `heaps[0].count`: must be between 1 and 10000, got 1E+15" },
        { "levels/level-a.json", "\"trophyIndex\": 0", "\"trophyIndex\": 0, \"trophyIdx\": 1",
            "content/levels/level-a.json: `trophyIdx`: unknown field; did you mean `trophyIndex`?" },
        // What stands right at a limit is allowed.
        { "levels/level-a.json", "\"count\": 3", "\"count\": 10000",
            null },
        { "levels/level-a.json", "\"count\": 3 }", "\"count\": 3 }, { \"type\": 6, \"position\": [4, 0, 0], \"count\": 1 }",
            null },
        { "levels/level-a.json", "{ \"type\": 1, \"position\": [2, 0, 0], \"count\": 3 }", string.Join(", ", Enumerable.Repeat("{ \"type\": 1, \"position\": [2, 0, 0], \"count\": 3 }", 100)),
            null },
        { "world.json", "\"moveTime\": 1", "\"moveTime\": 60",
            null },
        { "world.json", "\"active\": true", "\"active\": true, \"yaw\": 360",
            null },
        { "world.json", "\"active\": true", "\"active\": true, \"yaw\": -360",
            null },
        { "upgrades.json", "\"maxScaleAdder\": [0.03, 0.04]", "\"maxScaleAdder\": [-10, 10]",
            null },
        { "levels/level-a.json", "\"count\": 3 } ]", "\"count\": 3 }, ]",
            null }, // a trailing comma is allowed

        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 } ]", "{ \"type\": 1, \"count\": 2 } ], \"goldField\": { \"startRadius\": 4, \"endRadius\": 4, \"startAngle\": 30, \"endAngle\": 30 }",
            null },
        { "levels/level-a.json", "\"size\": [10, 10]", "\"size\": [1000, 1000]",
            null },
        { "levels/level-a.json", "\"position\": [2, 0, 0]", "\"position\": [10000, -10000, 0]",
            null },
        // Every count, size and duration has a ceiling the game can play.
        { "levels/level-a.json", "\"count\": 3", "\"count\": 20000",
            "content/levels/level-a.json: `heaps[0].count`: must be between 1 and 10000, got 20000" },
        { "levels/level-a.json", "{ \"type\": 1, \"position\": [2, 0, 0], \"count\": 3 }", "{ \"type\": 1, \"position\": [2, 0, 0], \"count\": 6000 }, { \"type\": 2, \"position\": [4, 0, 0], \"count\": 6000 }",
            "content/levels/level-a.json: `heaps`: hold 12000 blobs in all, more than the 10000 a level may have" },
        { "levels/level-a.json", "\"size\": [10, 10]", "\"size\": [1e38, 10]",
            "content/levels/level-a.json: `size`: must be at most 1000 in both directions, got [1E+38, 10]" },
        { "levels/level-a.json", "\"position\": [2, 0, 0]", "\"position\": [2, 0, 1e30]",
            "content/levels/level-a.json: `heaps[0].position`: must lie within 10000 of the origin on every axis, got [2, 0, 1E+30]" },
        { "levels/level-a.json", "\"count\": 3", "\"count\": 3, \"radius\": 1e9",
            "content/levels/level-a.json: `heaps[0].radius`: must be more than 0 and at most 50, got 1000000000" },
        { "levels/level-a.json", "\"trophyIndex\": 0", "\"trophyIndex\": 2000000000",
            "content/levels/level-a.json: `trophyIndex`: must be between 0 and 5, one of the 6 trophies, got 2000000000" },
        { "world.json", "\"moveTime\": 1", "\"moveTime\": 1e30",
            "content/world.json: `moveTime`: must be more than 0 and at most 60, got 1E+30" },
        { "world.json", "\"moveTime\": 1", "\"moveTime\": 1, \"pools\": [ { \"tag\": \"GoldBlob\", \"size\": 2000000000 } ]",
            "content/world.json: `pools[0].size`: must be between 0 and 5000, got 2000000000" },
        // A level may only use the blob types the settings library defines (the fixture's library has types 0 to 6).
        { "levels/level-a.json", "{ \"type\": 1, \"position\"", "{ \"type\": 7, \"position\"",
            "content/levels/level-a.json: `heaps[0].type`: names blob type 7, but blob-settings.json defines only types 1 to 6" },
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 }", "{ \"type\": 99, \"count\": 2 }",
            "content/levels/level-a.json: `statue.requests[0].type`: names blob type 99, but blob-settings.json defines only types 1 to 6" },
    };

    /// <summary>
    /// Rows without a message: the test takes the expected field from the start of the replacement,
    /// so the third column must begin with the quoted name of the field that is out of range.
    /// </summary>
    public static TheoryData<string, string, string> BrokenLibraryFiles => new()
    {
        { "blob-settings.json", "\"value\": 5", "\"value\": 2000000000" },
        { "upgrades.json", "\"maxUpgradeLevel\": 5", "\"maxUpgradeLevel\": 1000000" },
        { "upgrades.json", "\"basePrice\": 150", "\"basePrice\": 2000000000" },
        { "upgrades.json", "\"capacityAdder\": 50", "\"capacityAdder\": 1000000" },
        { "upgrades.json", "\"maxScaleAdder\": [0.03, 0.04]", "\"maxScaleAdder\": [0.03, 1e30]" },
    };

    [Theory]
    [MemberData(nameof(BrokenLibraryFiles))]
    public void Blob_values_and_upgrade_numbers_out_of_range_stop_loading_naming_the_field(string file, string from, string to)
    {
        Edit(file, from, to);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(Dir));
        // Cuts the field name out of the replacement. In `"value": 2000000000` the second quote is
        // at index 6, so the range 1..6 gives `value`.
        var field = to[1..to.IndexOf('"', 1)];
        // The exception names the file with its folder and the field with its full path, such as
        // `capacityUpgradeData.maxScaleAdder`, so only the ends are compared.
        Assert.EndsWith(file, e.File);
        Assert.EndsWith(field, e.Field);
        Assert.Contains("must be between", e.Problem);
    }

    /// <summary>
    /// Each row holds a kind of damage, the expected line and column, and the problem. The kind is
    /// also the key of the switch in the test, so a new kind needs a case there, unless
    /// `SpecialFiles.Make` knows it. A null place means that the file is refused as a whole, before
    /// there is any position to name.
    /// </summary>
    public static TheoryData<string, string, string> UnreadableFiles => new()
    {
        { "invalid UTF-8", "1:2", "is not UTF-8 text: byte 2 (line 1) is not valid UTF-8" },
        { "invalid UTF-8 first", "1:1", "is not UTF-8 text: byte 1 (line 1) is not valid UTF-8" },
        // The byte is counted in the file as it stands, the mark included; the column in characters of its line.
        { "invalid UTF-8 after a mark, on line 2", "2:4", "is not UTF-8 text: byte 10 (line 2) is not valid UTF-8" },
        { "too long", null, "is longer than 4 MiB, more than any content file can be" },
        { "pipe", null, "cannot be read: a named pipe stands there, not a regular file" },
        { "device", null, "cannot be read: a device stands there, not a regular file" },
    };

    /// <summary>
    /// Opening a named pipe for reading can wait for a writer without end, so a loader that simply
    /// opened the file would hang here. The timeout turns that into a failure, and it works only
    /// because the test is asynchronous.
    /// </summary>
    [SkippableTheory(Timeout = 30_000)]
    [MemberData(nameof(UnreadableFiles))]
    public async Task A_file_that_is_not_UTF_8_text_of_a_sane_size_is_a_content_error_naming_it(string kind, string where, string problem)
    {
        Skip.If(kind is "pipe" or "device" && !Blobworks.Tests.Shared.SpecialFiles.Supported, "needs Linux pipes and devices");
        // The same damage is done to one file at a time, with the others intact, so the message
        // must come from the file under test. The list covers files read by different parts of the
        // loader.
        foreach (var file in new[] { "world.json", "level-groups.json", "levels/level-a.json", "blob-settings.json", "upgrades.json" })
        {
            var path = Path.Combine(Dir, file);
            var good = File.ReadAllBytes(path);
            // The path has to be free before a pipe or a device can be made there.
            File.Delete(path);
            switch (kind)
            {
                // 0xFF occurs nowhere in valid UTF-8. Here it is the second byte, after the brace,
                // which gives column 2 and byte 2.
                case "invalid UTF-8": File.WriteAllBytes(path, [(byte)'{', 0xFF, (byte)'}']); break;
                case "invalid UTF-8 first": File.WriteAllBytes(path, [0xFF, (byte)'{', (byte)'}']); break;
                case "invalid UTF-8 after a mark, on line 2": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'\n', (byte)' ', 0xC3, 0xA9, (byte)' ', 0xFF, (byte)'}']); break;
                // `4 << 20` is 4,194,304 bytes, or 4 MiB, and the original content in front takes
                // the file past that limit. Zero bytes are valid UTF-8, so the length must be what
                // is reported.
                case "too long": File.WriteAllBytes(path, [.. good, .. new byte[4 << 20]]); break;
                default: Blobworks.Tests.Shared.SpecialFiles.Make(kind, path); break;
            }

            // The load runs on a pool thread, because it blocks: run directly, it would hold up
            // the test method before the first `await` and the timeout could not end it.
            var e = await Assert.ThrowsAsync<ContentException>(() => Task.Run(() => ContentLoader.Load(Dir)));

            Assert.EndsWith(file, e.File);
            Assert.Equal(problem, e.Problem);
            // The message is the file, then line and column if there are any, then the problem. No
            // field is named, because the text was refused before it was parsed.
            Assert.Equal(where == null ? $"{e.File}: {problem}" : $"{e.File}:{where}: {problem}", e.Message);
            // A pipe or device has to be removed first: writing to that path would send the bytes
            // into it instead of putting a regular file back.
            File.Delete(path);
            File.WriteAllBytes(path, good);
        }
    }

    /// <summary>
    /// Editors on some systems put these three bytes in front of UTF-8 text. The JSON reader of
    /// .NET does not accept them as part of the text, so the loader has to skip them in each file
    /// it reads.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_is_accepted_in_every_content_file()
    {
        foreach (var file in Directory.GetFiles(Dir, "*.json", SearchOption.AllDirectories))
            File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(file)]);

        var content = ContentLoader.Load(Dir);

        Assert.Equal(2, content.TotalLevelCount);
    }

    /// <summary>
    /// Runs the rows of `BrokenFiles`. Comparing the whole message, and not a part of it, also
    /// proves that one mistake causes no further complaints, such as a building with an unknown id
    /// being blamed for its missing price as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_field_stops_loading_with_one_message_naming_file_field_and_problem(string file, string from, string to, string message)
    {
        Edit(file, from, to);
        if (message == null)
        {
            // Asks for a level somewhere, not in each group, because one of the rows empties the
            // first group and leaves only the level of the second.
            Assert.NotEmpty(ContentLoader.Load(Dir).Groups.SelectMany(g => g.Levels));
            return;
        }
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(Dir));
        // `Unplaced` drops the position, so that `content/world.json:7:18: ...` is compared as
        // `content/world.json: ...`. The rows then survive a change in the fixture's layout;
        // positions are checked in the tests further down.
        Assert.Equal(message, ContentMessages.Unplaced(e.Message));
    }

    /// <summary>
    /// A null means that no suggestion is made. How much may differ depends on the length of the
    /// name: `trophyIdx` is two letters short of `trophyIndex` and is still matched, while
    /// `delayed` is two letters longer than `delay` and is not. Swapped neighbours count as a small
    /// slip, so `dealy` finds `delay`, but `yaled`, with the same letters in a wilder order, does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("moveTim", "moveTime")] // a letter left out
    [InlineData("moveTimes", "moveTime")] // one too many
    [InlineData("MOVETIME", "moveTime")] // another case
    [InlineData("dealy", "delay")] // two neighbours swapped
    [InlineData("dleay", "delay")]
    [InlineData("trophyIdx", "trophyIndex")] // two letters off in a long name
    [InlineData("levelTrgt", "levelTarget")]
    [InlineData("oldDelay", null)] // a field's name inside another word is not that field
    [InlineData("delayed", null)]
    [InlineData("m", null)] // too far from every field
    [InlineData("ab", null)]
    [InlineData("yaled", null)]
    [InlineData("dealyxx", null)] // a swap and two letters more
    public void A_misspelt_name_suggests_the_field_a_designer_most_likely_meant(string typed, string meant)
    {
        Assert.Equal(meant, JsonFields.Nearest(typed, ["delay", "moveTime", "levelTarget", "trophyIndex", "size"]));
    }

    /// <summary>
    /// Breaks six files at once and expects ten problems from one load, so a designer can mend them
    /// in one go. Positions are exact here: a space or line added to the fixture, or to an edit,
    /// moves the expected numbers.
    /// </summary>
    [Fact]
    public void One_load_names_every_problem_of_every_file_each_at_its_line_and_column()
    {
        // What an earlier check let through, and a misspelling that it took for a missing field.
        Edit("levels/level-a.json", "\"trophyIndex\": 0", "\"trophyIndex\": 6");
        // The second request has no `count`, only `cout`. It must be reported once, as a
        // misspelling, and not a second time as a missing field.
        Edit("levels/level-a.json", "{ \"type\": 1, \"count\": 2 }", "{ \"type\": 0, \"count\": 2 }, { \"type\": 1, \"cout\": 2 }");
        // Listing level-b in the first group makes its entry in the second group the repeated one,
        // so the problem is placed there and points back to the first. `music` resembles no field,
        // so the message lists the fields instead of suggesting one.
        Edit("level-groups.json", "[\"level-a\"]", "[\"level-a\", \"level-b\"], \"music\": \"calm\"");
        Edit("world.json", "\"size\": [20, 20]", "\"size\": [20, 20], \"colour\": \"#00ff00\"");
        // Type 1 already has the pattern `bands`. The clash is reported on the later entry, the
        // one that repeats it.
        Edit("blob-settings.json", "\"pattern\": \"dots\"", "\"pattern\": \"bands\"");
        // A field not written at all is placed at the object that should hold it, a broken file at the break.
        Edit("world.json", "\"active\": true", "\"active\": false");
        // Takes the field out together with the comma before it. There is no text left to point
        // at, so the problem is placed at 5:13, where the brace of the `statue` object opens.
        Edit("levels/level-b.json", ", \"requests\": [ { \"type\": 2, \"count\": 1 } ]", "");
        // The second comma makes the file unreadable as JSON, so it yields a single problem at
        // that comma, while the other files are still checked in full.
        Edit("shops.json", "\"recoveryRate\": 3", "\"recoveryRate\": 3,,");

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(Dir));

        // The order is part of the check: by file path first, then by line and column, and not in
        // the order of the edits above.
        Assert.Equal(
        [
            "content/blob-settings.json:10:34: `blobSettings[2].pattern`: \"bands\" is already the pattern of type 1: every type needs its own, so no two differ by colour alone",
            "content/level-groups.json:3:76: `groups[0].music`: unknown field; the fields here are `levels`, `name`, `sky`",
            "content/level-groups.json:4:36: `groups[1].levels[0]`: \"level-b\" is listed twice (first at `groups[0].levels[1]`): a level is played once a round",
            "content/levels/level-a.json:4:18: `trophyIndex`: must be between 0 and 5, one of the 6 trophies, got 6",
            "content/levels/level-a.json:5:62: `statue.requests[0].type`: is 0, the gold blob, which no heap holds and no statue asks for: coloured types start at 1",
            "content/levels/level-a.json:5:92: `statue.requests[1].cout`: unknown field; did you mean `count`?",
            "content/levels/level-b.json:5:13: `statue.requests`: is missing",
            "content/shops.json:16:23: malformed JSON: ',' is an invalid start of a property name. Expected a '\"'.",
            "content/world.json:2:33: `ground.colour`: unknown field; the only field here is `size`",
            "content/world.json:7:18: `buildings[0].price`: must be 1 or more for \"sellShop\", which starts locked (or set \"active\": true)",
        ], e.Problems.Select(p => p.ToString()));
        // The exception's text is the same list with one problem a line, which is what the other
        // tests compare or split.
        Assert.Equal(string.Join("\n", e.Problems), e.Message);
    }

    /// <summary>
    /// The last column is only the beginning of the expected problem, but unlike in `BrokenFiles`
    /// it includes line and column. The doubled backslashes put the JSON escape itself into the
    /// file as plain ASCII, so the file is valid UTF-8 and the fault appears only when the escape
    /// is decoded.
    /// </summary>
    public static TheoryData<string, string, string, string> UnboundedContent => new()
    {
        // Lone surrogate escapes, in a value and in a field name, in the files that once crashed on them.
        { "world.json", "\"sellShop\"", "\"\\ud800\"", "content/world.json:7:26: `buildings[0].id`: a text that is not valid Unicode" },
        { "levels/level-a.json", "\"trophyIndex\"", "\"\\udc00x\"", "content/levels/level-a.json:4:3: a field name that is not valid Unicode" },
        { "level-groups.json", "\"First\"", "\"Fi\\ud800rst\"", "content/level-groups.json:3:15: `groups[0].name`: a text that is not valid Unicode" },
        // A gold field of hundreds of millions of blobs (its count overflowed and passed the limit).
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 } ]", "{ \"type\": 1, \"count\": 2 } ], \"goldField\": { \"startRadius\": 0, \"endRadius\": 100, \"distance\": [0.001, 0.001] }",
            "content/levels/level-a.json:5:144: `statue.goldField.distance`: lays out more than 1000 gold blobs" },
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 } ]", "{ \"type\": 1, \"count\": 2 } ], \"goldField\": { \"endRadius\": 100, \"distance\": [1e-30, 1e-30] }",
            "content/levels/level-a.json:5:126: `statue.goldField.distance`: lays out more than 1000 gold blobs" },
    };

    [Theory(Timeout = 30_000)] // a hang, not a slow machine: the pool thread it waits for may start late while tests run beside it
    [MemberData(nameof(UnboundedContent))]
    public async Task Text_that_is_not_Unicode_and_a_field_too_big_to_play_are_named_before_anything_is_made(string file, string from, string to, string problem)
    {
        Edit(file, from, to);
        // As with the unreadable files, the load runs on a pool thread so that the timeout can end
        // the test while the load is still busy.
        var e = await Assert.ThrowsAsync<ContentException>(() => Task.Run(() => ContentLoader.Load(Dir)));
        // One matching problem anywhere in the list is enough, since an edit may cause others:
        // replacing the name `trophyIndex`, for instance, also takes that field away.
        Assert.Contains(e.Problems, p => p.ToString().StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_broken_throughout_names_the_first_problems_and_counts_the_rest()
    {
        // Adds fields named `extra0`, `extra1` and so on, 50 more than are shown. Each is a
        // problem of its own, and being built from `MAX_SHOWN` the test holds when that limit
        // changes.
        Edit("world.json", "\"moveTime\": 1", "\"moveTime\": 1" + string.Concat(Enumerable.Range(0, ContentProblems.MAX_SHOWN + 50).Select(i => $", \"extra{i}\": 0")));

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(Dir));

        // The one on top of the limit is the closing entry that counts the rest, which is why it
        // is left out of the next check and compared by itself.
        Assert.Equal(ContentProblems.MAX_SHOWN + 1, e.Problems.Count);
        Assert.All(e.Problems.SkipLast(1), p => Assert.StartsWith("unknown field", p.Problem));
        Assert.Equal("and 50 more problems, not shown", e.Problems[^1].Problem);
    }

    /// <summary>
    /// One empty group is allowed as long as another lists a level, as a row of `BrokenFiles`
    /// shows. Only when both are empty is the `groups` field itself reported.
    /// </summary>
    [Fact]
    public void No_levels_at_all_and_a_missing_file_are_errors_too()
    {
        Edit("level-groups.json", "[\"level-b\"]", "[]");
        Edit("level-groups.json", "[\"level-a\"]", "[]");
        Assert.Equal("content/level-groups.json: `groups`: no levels: at least one group must list a level",
            ContentMessages.Unplaced(Assert.Throws<ContentException>(() => ContentLoader.Load(Dir)).Message));

        // The groups are still empty at this point, so both problems are expected together: a
        // missing file does not keep the others from being checked.
        File.Delete(Path.Combine(Dir, "world.json"));
        var lines = Assert.Throws<ContentException>(() => ContentLoader.Load(Dir)).Message.Split('\n');
        // The place 2:13 is the opening bracket of the `groups` list. The missing file has no line
        // or column, so its name is followed directly by the problem.
        Assert.Equal(["content/level-groups.json:2:13: `groups`: no levels: at least one group must list a level", "content/world.json: file not found"], lines);
    }
}
