using BlobScripts;
using Blobworks.Game.Content;
using Managers;

namespace Blobworks.Game.Tests.Content;

/// <summary>A value of the wrong kind in the shops, upgrades or blob settings file is named by its line, column, field and the kind it must be.</summary>
public class ContentJsonTests : IDisposable
{
    private readonly ContentFiles _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// A valid entry on a single line, put before the faulty one so that the reported index must be
    /// 1, not 0.
    /// </summary>
    private const string Red = """{ "color": "#FF0000", "particleReferenceColor": { "mode": "color", "colors": ["#FF0000"] } }""";

    public static TheoryData<string, string, string> WrongKinds => new()
    {
        { ShopsContent.FileName, "{\n  \"goldMaker\": {\n    \"locators\": \"four\"\n  }\n}",
            "3:17: `goldMaker.locators`: must be a whole number, got \"four\"" },
        { ShopsContent.FileName, "{\n  \"skins\": [\n    {\n      \"name\": 5, \"body\": \"#ffffff\"\n    }\n  ]\n}",
            "4:15: `skins[0].name`: must be a text, got 5" },
        { UpgradeContent.FileName, "{\n  \"gunUpgradeData\": {\n    \"maxUpgradeLevel\": 2.5\n  }\n}",
            "3:24: `gunUpgradeData.maxUpgradeLevel`: must be a whole number, got 2.5" },
        { BlobSettingsContent.FileName, $"{{\n  \"blobSettings\": [\n    {Red},\n    {{\n      \"value\": \"5\", \"pattern\": \"dots\",\n      \"color\": \"#00FF00\", \"particleReferenceColor\": {{ \"mode\": \"color\", \"colors\": [\"#00FF00\"] }}\n    }}\n  ]\n}}",
            "5:16: `blobSettings[1].value`: must be a whole number, got \"5\"" },
        // A lone surrogate escape is no text at all; it is named like any other problem, in every file.
        { ShopsContent.FileName, "{\n  \"skins\": [ { \"name\": \"\\ud800\", \"body\": \"#ffffff\" } ]\n}",
            "2:24: `skins[0].name`: a text that is not valid Unicode: a \\u escape of half a surrogate pair (\\ud800 to \\udfff) stands without its other half" },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_value_of_the_wrong_kind_names_its_line_column_field_and_kind(string fileName, string json, string line)
    {
        var path = _files.Write(fileName, json);
        Action load = fileName switch
        {
            ShopsContent.FileName => () => ShopsContent.Load(path),
            UpgradeContent.FileName => () => UpgradeContent.Load(path),
            _ => () => BlobSettingsContent.Load(path),
        };

        var error = Assert.Throws<ContentException>(load);

        Assert.Equal($"{path}:{line}", error.Message);
    }
}
