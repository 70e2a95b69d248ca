/*
 * Writes small JSON files with one wrongly typed value and loads each through the loader that
 * belongs to its file name. The ContentException must carry the field path, the expected .NET type
 * and the line. Each test case owns a ContentFiles folder, released in Dispose.
 */
using BlobScripts;
using Blobworks.Game.Content;
using Managers;

namespace Blobworks.Game.Tests.Content;

/// <summary>A value of the wrong kind in a file read whole is named by its field, the kind it must be and its line.</summary>
public class ContentJsonTests : IDisposable
{
    private readonly ContentFiles _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// A valid entry on a single line, put before the faulty one so that the reported index must be
    /// 1, not 0.
    /// </summary>
    private const string Red = """{ "color": "#FF0000", "particleReferenceColor": { "mode": "color", "colors": ["#FF0000"] } }""";

    public static TheoryData<string, string, string, string, int> WrongKinds => new()
    {
        { ShopsContent.FileName, "{\n  \"goldMaker\": {\n    \"locators\": \"four\"\n  }\n}", "goldMaker.locators", "Int32", 3 },
        { ShopsContent.FileName, "{\n  \"skins\": [\n    {\n      \"name\": 5\n    }\n  ]\n}", "skins[0].name", "String", 4 },
        { UpgradeContent.FileName, "{\n  \"gunUpgradeData\": {\n    \"maxUpgradeLevel\": 2.5\n  }\n}", "gunUpgradeData.maxUpgradeLevel", "Int32", 3 },
        { BlobSettingsContent.FileName, $"{{\n  \"blobSettings\": [\n    {Red},\n    {{\n      \"value\": \"5\",\n      \"color\": \"#00FF00\"\n    }}\n  ]\n}}", "blobSettings[1].value", "Int32", 5 },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_value_of_the_wrong_kind_names_its_field_kind_and_line(string fileName, string json, string field, string kind, int line)
    {
        var path = _files.Write(fileName, json);
        // The loader is only wrapped here, so that it throws inside Assert.Throws.
        Action load = fileName switch
        {
            ShopsContent.FileName => () => ShopsContent.Load(path),
            UpgradeContent.FileName => () => UpgradeContent.Load(path),
            _ => () => BlobSettingsContent.Load(path),
        };

        var error = Assert.Throws<ContentException>(load);

        Assert.Equal(field, error.Field);
        Assert.Contains($"System.{kind}", error.Problem);
        Assert.EndsWith($"(line {line})", error.Problem);
    }
}
