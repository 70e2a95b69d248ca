/*
 * Checks how ContentLoader reads decorations and effector settings, mostly on a scratch copy of
 * the fixture content. The constructor makes the copy, WorldDecor then splices the text under test
 * into its world file, and only after that does a test call Load. Valid text is compared with the
 * loaded objects, broken text with the exact error message. One test reads the shipped content
 * instead and checks where its patches stand.
 */
using System.Numerics;
using Blobworks.Game.Content;

namespace Blobworks.Game.Tests.Content;

/// <summary>The <c>decor</c> lists of the world and level files and the world's <c>effector</c> settings.</summary>
public class DecorContentTests : IDisposable
{
    private readonly ContentFiles _files = new();
    /// <summary>
    /// The folder has to be called `content`, since the expected messages begin with that name.
    /// </summary>
    private string Dir => Path.Combine(_files.Directory, "content");

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case edits a fresh copy and the
    /// fixture itself stays unchanged.
    /// </summary>
    public DecorContentTests()
    {
        foreach (var file in Directory.GetFiles(GameTestHost.FixtureContent, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(GameTestHost.FixtureContent, file);
            // File.Copy does not create folders, so the target's folder must exist first; creating
            // one that is already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Dir, relative))!);
            File.Copy(file, Path.Combine(Dir, relative));
        }
    }

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// Takes the inside of the `decor` array without its brackets; a null effector leaves that
    /// field out entirely. Call it once per test, as a second call would append the same fields
    /// again.
    /// </summary>
    private void WorldDecor(string decor, string effector = null)
    {
        var path = Path.Combine(Dir, ContentLoader.WorldFile);
        var text = File.ReadAllText(path).TrimEnd();
        var extra = $",\n  \"decor\": [ {decor} ]" + (effector != null ? $",\n  \"effector\": {effector}" : "");
        // Drops the closing brace, appends the new fields and closes the object again: `{ "a": 1
        // }` becomes `{ "a": 1, "decor": [ ... ] }`. This relies on the file ending in its brace
        // and on its last field having no trailing comma.
        File.WriteAllText(path, text[..^1].TrimEnd() + extra + "\n}\n");
    }

    [Fact]
    public void Patches_take_their_default_radius_and_count_and_the_effector_its_default_reach()
    {
        WorldDecor("""{ "kind": "grass", "position": [-3, 0, 0] }, { "kind": "flag", "position": [1, 0, 2], "yaw": 90 }""");
        var world = ContentLoader.Load(Dir).World;

        // The grass entry gives no radius, count or yaw and comes back with 1.5, 20 and 0; the
        // flag keeps its yaw of 90.
        Assert.Equal(
            new[] { new DecorItem(DecorKind.Grass, new Vector3(-3, 0, 0), 0, 1.5f, 20), new DecorItem(DecorKind.Flag, new Vector3(1, 0, 2), 90) },
            world.Decor);
        Assert.Equal(new EffectorContent(1.4f, 6f), world.Effector);
        // Only the world file was edited, so a level without the field must yield an empty list,
        // not null.
        Assert.Empty(ContentLoader.Load(Dir).Groups[0].Levels[0].Decor);
    }

    [Fact]
    public void The_shipped_world_places_patches_near_the_buildings_and_every_level_has_its_own()
    {
        var content = ContentLoader.Load(GameTestHost.RealContent);
        var patches = content.World.Decor.Where(d => d.IsGroup).ToList();
        // Checked separately because the loop over buildings would pass without any patch if there
        // were no buildings.
        Assert.NotEmpty(patches);
        // Every building has a patch within a few steps of its lot.
        Assert.All(content.World.Buildings, b =>
            Assert.Contains(patches, p => Vector3.Distance(p.Position, b.Position) < 9f));
        Assert.All(content.Groups.SelectMany(g => g.Levels), l => Assert.Contains(l.Decor, d => d.IsGroup));
    }

    /// <summary>
    /// Each row holds the decor text, the effector text or null, and the complete message, so
    /// anything further reported in that message fails the row.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { """{ "kind": "tree", "position": [0, 0, 0] }""", null,
            "content/world.json: `decor[0].kind`: must be one of grass, crystals, reeds, flag, bud, got \"tree\"" },
        { """{ "kind": "flag", "position": [0, 0, 0], "count": 3 }""", null,
            "content/world.json: `decor[0].count`: unknown field; the fields here are `kind`, `position`, `yaw`" },
        { """{ "kind": "grass", "position": [0, 0, 0], "count": 500 }""", null,
            "content/world.json: `decor[0].count`: must be between 1 and 120, got 500" },
        { """{ "kind": "crystals", "position": [0, 0, 0], "radius": 0 }""", null,
            "content/world.json: `decor[0].radius`: must be between 0.2 and 8, got 0" },
        { """{ "kind": "bud", "position": [0, 0, 0] }""", """{ "distance": -1 }""",
            "content/world.json: `effector.distance`: must be between 0.1 and 10, got -1" },
        { """{ "kind": "bud", "position": [0, 0, 0] }""", """{ "distanse": 1 }""",
            "content/world.json: `effector.distanse`: unknown field; did you mean `distance`?" },
        // A decoration of an unknown kind is named for its kind alone, whatever else it holds.
        { """{ "kind": "tree", "position": [0, 0, 0], "radius": 2, "count": 5 }""", null,
            "content/world.json: `decor[0].kind`: must be one of grass, crystals, reeds, flag, bud, got \"tree\"" },
        { string.Join(", ", Enumerable.Repeat("""{ "kind": "bud", "position": [0, 0, 0] }""", 65)), null,
            "content/world.json: `decor`: holds 65 decorations, at most 64 are allowed" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_decoration_stops_loading_with_its_file_and_field_named(string decor, string effector, string message)
    {
        WorldDecor(decor, effector);
        // The message goes through Unplaced first, so the rows must be written in the form it
        // returns.
        Assert.Equal(message, ContentMessages.Unplaced(Assert.Throws<ContentException>(() => ContentLoader.Load(Dir)).Message));
    }
}
