/*
 * Covers loading the blob settings from JSON and how Blob uses the loaded library. Loader tests
 * write small libraries to files and check either the parsed entries or the file, field and
 * problem named by the ContentException. The other tests register a loader or asset under
 * Blob.LibraryPath in a host's resources and read Blob.SettingsLibrary, which loads on use, caches
 * a success and keeps ShouldUpdateLibrary set after a failure. Error messages are collected for
 * each test through Log.Message.
 */
using Blobworks.Game.Content;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Loading;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using BlobScripts;

namespace Blobworks.Game.Tests.Blobs;

public sealed class BlobSettingsLibraryTests : IDisposable
{
    private readonly ContentFiles _files = new();
    private readonly List<string> _errors = new();

    /// <summary>
    /// The event outlives the test instance, so Dispose has to unsubscribe; otherwise this list
    /// would go on collecting errors from later tests.
    /// </summary>
    public BlobSettingsLibraryTests() => Log.Message += Capture;

    public void Dispose()
    {
        Log.Message -= Capture;
        _files.Dispose();
    }

    private void Capture(LogLevel level, string text)
    {
        if (level == LogLevel.Error) _errors.Add(text);
    }

    /// <summary>
    /// The broken cases are made by Replace on the exact text of these two entries. Replace returns
    /// its input unchanged when nothing matches, so altering spacing or values here can turn a
    /// broken case into a valid library.
    /// </summary>
    private const string Gold = """{ "name": "Gold", "color": "#FFD700", "value": 5, "particleReferenceColor": { "mode": "color", "colors": ["#FFEE88"] } }""";
    /// <summary>
    /// Leaves out name and value on purpose: the value is expected to default to 1.
    /// </summary>
    private const string Red = """{ "color": "#FF0000", "pattern": "bands", "particleReferenceColor": { "mode": "twoColors", "colors": ["#FF0000", "#880000"] } }""";

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and only double braces insert a value.
    /// </summary>
    private static string Library(params string[] entries) => $$"""{ "blobSettings": [ {{string.Join(", ", entries)}} ] }""";

    [Fact]
    public void The_shipped_library_has_gold_and_at_least_five_coloured_types()
    {
        using var host = new HeadlessHost();
        BlobSettingsContent.Register(host.Engine.Resources, GameTestHost.RealContent);

        var library = Blob.SettingsLibrary;

        Assert.NotNull(library);
        // Gold plus five coloured types.
        Assert.True(library.BlobSettings.Count >= 6);
        Assert.Equal("Gold", library.BlobSettings[BlobSettingsLibrary.GoldType].name);
        Assert.All(library.BlobSettings, s => Assert.True(s.value >= 1));
        // No two types may share a colour, or the distinct count would fall below the number of
        // types.
        Assert.Equal(library.BlobSettings.Count, library.BlobSettings.Select(s => s.material.color).Distinct().Count());
        Assert.False(Blob.ShouldUpdateLibrary);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Entries_keep_their_colour_value_and_particle_colour()
    {
        var library = BlobSettingsContent.Load(_files.Write("lib.json", Library(Gold, Red)));

        var gold = library.BlobSettings[0];
        Assert.Equal(Color.FromHex("#FFD700"), gold.material.color);
        Assert.Equal(5, gold.value);
        Assert.Equal(StartColorMode.Color, gold.particleReferenceColor.mode);
        Assert.Equal(Color.FromHex("#FFEE88"), gold.particleReferenceColor.colorMax);
        var red = library.BlobSettings[1];
        Assert.Equal(1, red.value); // the default
        Assert.Equal(StartColorMode.RandomBetweenTwo, red.particleReferenceColor.mode);
        Assert.Equal(Color.FromHex("#880000"), red.particleReferenceColor.colorMax);
    }

    /// <summary>
    /// Each row holds the JSON, the expected field path and a part of the problem text. The field
    /// is null when the document as a whole cannot be read. Type 0 and type 1 must both exist, so
    /// an empty library is reported for type 0 and one with only gold for type 1. Array entries are
    /// named by index, as in blobSettings[1].color.
    /// </summary>
    public static TheoryData<string, string, string> BrokenLibraries => new()
    {
        { """{ "blobSettings": [ """, null, "malformed JSON" },
        { "null", null, "null" },
        { Library(Gold), "blobSettings", "type 1" },
        { Library(), "blobSettings", "type 0" },
        { Library(Gold, Red.Replace("\"color\"", "\"colour\"")), "blobSettings[1].colour", "unknown field; did you mean `color`?" },
        { Library(Gold, Red).Replace("{ \"blobSettings\"", "{ \"blobSetting\": [], \"blobSettings\""), "blobSetting", "unknown field; did you mean `blobSettings`?" },
        { Library(Gold, Red.Replace("{ \"color\"", "{ \"value\": \"two\", \"color\"")), "blobSettings[1].value", "must be a whole number, got \"two\"" },
        { Library(Gold, Red.Replace("{ \"color\"", "{ \"value\": -2, \"color\"")), "blobSettings[1].value", "-2" },
        { Library(Gold, Red.Replace("\"color\": \"#FF0000\"", "\"color\": \"#GG0000\"")), "blobSettings[1].color", "#GG0000" },
        { Library(Gold, Red.Replace("twoColors", "rainbow")), "blobSettings[1].particleReferenceColor.mode", "rainbow" },
        { Library(Gold.Replace("[\"#FFEE88\"]", "[]"), Red), "blobSettings[0].particleReferenceColor.colors", "needs 1" },
        { Library(Gold, "null"), "blobSettings[1]", "null" },
        { Library(Gold, Red.Replace("bands", "zigzag")), "blobSettings[1].pattern", "zigzag" },
        { Library(Gold, Red, Red.Replace("#FF0000", "#0000FF")), "blobSettings[2].pattern", "\"bands\" is already the pattern of type 1" },
    };

    [Theory]
    [MemberData(nameof(BrokenLibraries))]
    public void A_broken_library_is_a_content_error_naming_the_file_and_field(string json, string field, string problem)
    {
        var path = _files.Write("blob-settings.json", json);

        var error = Assert.Throws<ContentException>(() => BlobSettingsContent.Load(path));

        Assert.Equal(path, error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Problem);
        Assert.StartsWith(path, error.Message);
    }

    [Fact]
    public void A_missing_required_field_is_named()
    {
        var path = _files.Write("blob-settings.json", Library(Gold, """{ "color": "#00FF00" }"""));

        var error = Assert.Throws<ContentException>(() => BlobSettingsContent.Load(path));

        Assert.Contains("particleReferenceColor", error.Message);
    }

    [Fact]
    public void A_failed_load_leaves_no_library_is_reported_once_and_is_retried_on_the_next_use()
    {
        using var host = new HeadlessHost();
        // Registered before the file is written, which works because the file is read only when
        // the library is first asked for.
        BlobSettingsContent.Register(host.Engine.Resources, _files.Directory);
        var path = _files.Write(BlobSettingsContent.FileName, Library(Gold));

        Assert.Null(Blob.SettingsLibrary);
        // The second read fails in the same way but must not log again; the Assert.Single below
        // would find two errors.
        Assert.Null(Blob.SettingsLibrary);
        Assert.True(Blob.ShouldUpdateLibrary);
        Assert.Single(_errors, e => e.Contains(path) && e.Contains("type 1"));

        // Mending the file is enough: the flag is still set, so the next read loads again without
        // a new registration.
        File.WriteAllText(path, Library(Gold, Red));
        Assert.Equal(2, Blob.SettingsLibrary.BlobSettings.Count);
        Assert.False(Blob.ShouldUpdateLibrary);
    }

    [Fact]
    public void Asking_for_an_update_reloads_from_the_store_and_clears_the_flag()
    {
        using var host = new HeadlessHost();
        var first = new BlobSettingsLibrary { blobSettings = { new BlobSettings(), new BlobSettings() } };
        var second = new BlobSettingsLibrary { blobSettings = { new BlobSettings(), new BlobSettings() } };
        host.Engine.Resources.Register(Blob.LibraryPath, () => first);
        Assert.Same(first, Blob.SettingsLibrary);

        // Registering again under the same path replaces the loader but does not touch the library
        // already cached.
        host.Engine.Resources.Register(Blob.LibraryPath, () => second);
        Assert.Same(first, Blob.SettingsLibrary); // cached until asked to update
        Blob.ShouldUpdateLibrary = true;
        Assert.Same(second, Blob.SettingsLibrary);
        Assert.False(Blob.ShouldUpdateLibrary);
    }

    [Fact]
    public void An_asset_of_another_kind_leaves_no_library()
    {
        using var host = new HeadlessHost();
        // The loader succeeds but yields a string, which must end as a null library with the flag
        // still set, not as a cast exception.
        host.Engine.Resources.Register(Blob.LibraryPath, () => "not a library");

        Assert.Null(Blob.SettingsLibrary);
        Assert.True(Blob.ShouldUpdateLibrary);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(int.MaxValue, 2)]
    public void ApplySetting_clamps_the_type_to_the_library(int requested, int shown)
    {
        using var host = new HeadlessHost();
        var library = new BlobSettingsLibrary();
        // Three entries make 0 to 2 the valid types, so -1 becomes 0, while 3 and int.MaxValue
        // become 2.
        for (int i = 0; i < 3; i++) library.blobSettings.Add(new BlobSettings { material = new Material($"type {i}", Color.White) });
        host.Engine.Resources.Register(Blob.LibraryPath, () => library);
        var blob = BlobWithRenderer<CountingBlob>("blob");

        blob.ApplySetting(requested);

        Assert.Equal(shown, blob.Type);
        Assert.Same(library.BlobSettings[shown].material, blob.Renderer.sharedMaterial);
        // Applying by number has to reach the overridable overload exactly once, also when the
        // number was clamped.
        Assert.Equal(1, blob.Applied);
    }

    [Fact]
    public void Blobs_of_one_type_share_the_material_of_their_type()
    {
        using var host = new HeadlessHost();
        BlobSettingsContent.Register(host.Engine.Resources, GameTestHost.RealContent);
        var a = BlobWithRenderer<Blob>("a");
        var b = BlobWithRenderer<Blob>("b");
        var gold = BlobWithRenderer<Blob>("gold");
        a.ApplySetting(2);
        b.ApplySetting(2);
        gold.ApplySetting(BlobSettingsLibrary.GoldType);

        // Changes the shared material itself. Blobs a and b show the new colour without another
        // ApplySetting, while gold keeps the material of its own type.
        Blob.SettingsLibrary.BlobSettings[2].material.color = new Color(0.1f, 0.2f, 0.3f);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), a.Renderer.DrawColor);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), b.Renderer.DrawColor);
        Assert.NotEqual(new Color(0.1f, 0.2f, 0.3f), gold.Renderer.DrawColor);
    }

    private static T BlobWithRenderer<T>(string name) where T : Blob, new()
    {
        var obj = new SceneObject(name);
        // The renderer goes on before the blob, so it is already there when the blob component is
        // added.
        obj.AddComponent<MeshRenderer>();
        return obj.AddComponent<T>();
    }

    private sealed class CountingBlob : Blob
    {
        public int Applied;
        /// <summary>
        /// Only the overload taking settings is overridden, so the count shows how often the one
        /// taking a number passes through it.
        /// </summary>
        public override void ApplySetting(BlobSettings blobSetting)
        {
            Applied++;
            base.ApplySetting(blobSetting);
        }
    }
}
