using System.Numerics;
using Blobworks.Game.Content;

namespace Blobworks.Game.Tests.Content;

public class ContentLoaderTests : IDisposable
{
    private readonly string _root = GameTestHost.TempDirectory();
    private string Dir => Path.Combine(_root, "content");

    public ContentLoaderTests() => CopyDirectory(GameTestHost.FixtureContent, Dir);

    public void Dispose() => GameTestHost.TryDelete(_root);

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private void Edit(string file, string from, string to)
    {
        var path = Path.Combine(Dir, file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    [Fact]
    public void The_shipped_content_holds_three_groups_of_two_levels_the_statue_can_be_finished_in()
    {
        var content = ContentLoader.Load(GameTestHost.RealContent);

        Assert.Equal(3, content.Groups.Count);
        Assert.All(content.Groups, g => Assert.Equal(2, g.Levels.Count));
        Assert.All(content.Groups, g => Assert.NotNull(g.Sky));
        Assert.Equal(6, content.World.Buildings.Count);
        Assert.Equal(2f, content.World.MoveTime);
        var first = content.Groups[0].Levels[0];
        Assert.Equal("level-01", first.Name);
        Assert.InRange(first.Statue.Requests.Sum(r => r.Count), 25, 35);
        Assert.Equal(Enumerable.Range(0, 6), content.Groups.SelectMany(g => g.Levels).Select(l => l.TrophyIndex));
    }

    [Fact]
    public void Optional_fields_take_their_defaults()
    {
        var content = ContentLoader.Load(Dir);
        var heap = content.Groups[0].Levels[0].Heaps[0];
        Assert.Equal(2f, heap.Radius);
        Assert.Equal(0f, content.World.Buildings[0].Yaw);
        Assert.Null(content.Groups[1].Sky);
        Assert.Equal(new Vector3(0, 0, -5), content.Groups[0].Levels[0].LevelStitchTarget);
        Assert.Equal(new GoldFieldContent(), content.Groups[0].Levels[0].Statue.GoldField);
        Assert.Equal(Vector2.One, content.Groups[0].Levels[0].Statue.GoldField.Distance);
    }

    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        { "levels/level-a.json", "\"trophyIndex\": 0", "\"trophyIndex\": -1",
            "content/levels/level-a.json: field \"trophyIndex\": must be 0 or more, got -1" },
        { "levels/level-a.json", "\"trophyIndex\": 0", "\"trophyIndex\": \"first\"",
            "content/levels/level-a.json: field \"trophyIndex\": must be a whole number, got \"first\"" },
        { "levels/level-a.json", "\"trophyIndex\": 0", "\"trophyIndex\": 0, \"trophyIndx\": 1",
            "content/levels/level-a.json: field \"trophyIndx\": unknown field" },
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 }", "{ \"type\": 1, \"count\": 0 }",
            "content/levels/level-a.json: field \"statue.requests[0].count\": must be 1 or more, got 0" },
        { "levels/level-a.json", "{ \"type\": 1, \"position\"", "{ \"type\": 0, \"position\"",
            "content/levels/level-a.json: field \"heaps[0].type\": must be 1 or more, got 0" },
        { "levels/level-a.json", "\"count\": 3", "\"count\": 1",
            "content/levels/level-a.json: field \"heaps\": hold 1 blobs of type 1, but the statue asks for 2" },
        { "levels/level-a.json", "\"position\": [2, 0, 0]", "\"position\": [2, 0]",
            "content/levels/level-a.json: field \"heaps[0].position\": must be a position [x, y, z], got the list [2, 0]" },
        { "levels/level-a.json", "\"size\": [10, 10],", "",
            "content/levels/level-a.json: field \"size\": is missing" },
        { "levels/level-a.json", "\"trophyIndex\": 0,", "\"trophyIndex\": 0",
            "content/levels/level-a.json: malformed JSON at line 5, column 3" },
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 } ]", "{ \"type\": 1, \"count\": 2 } ], \"goldField\": { \"startRadius\": 4, \"endRadius\": 2 }",
            "content/levels/level-a.json: field \"statue.goldField.endRadius\": must be at least startRadius (4), got 2" },
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 } ]", "{ \"type\": 1, \"count\": 2 } ], \"goldField\": { \"distance\": [0.1, 0.1] }",
            "content/levels/level-a.json: field \"statue.goldField.distance\": lays out 15815 gold blobs, more than 1000: space them wider or shrink the field" },
        { "levels/level-a.json", "{ \"type\": 1, \"count\": 2 } ]", "{ \"type\": 1, \"count\": 2 } ], \"goldField\": { \"rings\": 3 }",
            "content/levels/level-a.json: field \"statue.goldField.rings\": unknown field" },
        { "world.json", "\"moveTime\": 1", "\"moveTime\": 0",
            "content/world.json: field \"moveTime\": must be more than 0, got 0" },
        { "world.json", "\"moveTime\": 1", "\"moveTime\": 1, \"moveTim\": 3",
            "content/world.json: field \"moveTim\": unknown field" },
        { "world.json", "\"id\": \"sellShop\"", "\"id\": \"bank\"",
            "content/world.json: field \"buildings[0].id\": must be one of sellShop, upgradeShop, goldMaker, pool, skinShop, trophyShop, got \"bank\"" },
        { "level-groups.json", "\"sky\": \"#102030\"", "\"sky\": \"blue\"",
            "content/level-groups.json: field \"groups[0].sky\": must be a colour written \"#rrggbb\", got \"blue\"" },
        { "level-groups.json", "\"groups\": [", "\"group\": [], \"groups\": [",
            "content/level-groups.json: field \"group\": unknown field" },
        { "level-groups.json", "[\"level-a\"]", "[\"../world\"]",
            "content/level-groups.json: field \"groups[0].levels[0]\": must be the name of a file in levels/ without folders or extension, got \"../world\"" },
        { "level-groups.json", "[\"level-a\"]", "[\"level-z\"]",
            "content/level-groups.json: field \"groups[0].levels[0]\": names content/levels/level-z.json, which does not exist" },
        { "level-groups.json", "[\"level-a\"]", "[]",
            null }, // still one level left in the second group
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_field_stops_loading_with_one_message_naming_file_field_and_problem(string file, string from, string to, string message)
    {
        Edit(file, from, to);
        if (message == null)
        {
            Assert.Equal(1, ContentLoader.Load(Dir).TotalLevelCount);
            return;
        }
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(Dir));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void No_levels_at_all_and_a_missing_file_are_errors_too()
    {
        Edit("level-groups.json", "[\"level-b\"]", "[]");
        Edit("level-groups.json", "[\"level-a\"]", "[]");
        Assert.Equal("content/level-groups.json: field \"groups\": no levels: at least one group must list a level",
            Assert.Throws<ContentException>(() => ContentLoader.Load(Dir)).Message);

        File.Delete(Path.Combine(Dir, "world.json"));
        Assert.Equal("content/world.json: file not found", Assert.Throws<ContentException>(() => ContentLoader.Load(Dir)).Message);
    }
}
