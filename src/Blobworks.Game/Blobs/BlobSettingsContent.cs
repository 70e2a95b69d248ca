using Blobworks.Game.Content;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Loading;
using Blobworks.Platform.Rendering;

namespace BlobScripts;

/// <summary>
/// The blob settings library's content file: its format, its checks, and its registration in the named
/// resource store under <see cref="Blob.LibraryPath"/>.
/// </summary>
public static class BlobSettingsContent
{
    public const string FileName = "blob-settings.json";

    /// <summary>Blob types the library may define, gold included.</summary>
    public const int MAX_TYPES = 64;

    /// <summary>Coins one blob may be worth: a full holder of them still fits the coin counter.</summary>
    public const int MAX_VALUE = 100_000;

    /// <summary>Makes the library in <paramref name="contentDirectory"/> loadable by name; the file is read on first use.</summary>
    public static void Register(ResourceStore store, string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, FileName);
        store.Register(Blob.LibraryPath, () => Load(path));
        // Without this, a library cached earlier under the same engine would stay in use and the
        // newly registered file would not be read.
        Blob.ShouldUpdateLibrary = true;
    }

    /// <summary>Reads and checks the library file; every problem is in the <see cref="ContentException"/>.</summary>
    public static BlobSettingsLibrary Load(string path)
    {
        var problems = new ContentProblems();
        var library = Read(ContentDocument.Open(path, path, problems).Root);
        problems.ThrowIfAny();
        return library;
    }

    private static readonly IReadOnlyList<string> Modes = ["color", "twoColors", "gradient"];

    /// <summary>The library, or null when the file could not be read at all (already reported).</summary>
    internal static BlobSettingsLibrary Read(JsonFields f)
    {
        if (!f.IsObject) return null;
        int before = f.FileProblems;
        var entries = f.Objects("blobSettings", max: MAX_TYPES, what: "blob types");
        if (f.FileProblems == before && entries.Count <= BlobSettingsLibrary.FirstColouredType)
            f.Report("blobSettings", $"needs type 0 (the gold blob) and type 1 (the first coloured blob), but has {entries.Count} entries");
        var library = new BlobSettingsLibrary();
        var patternOwner = new Dictionary<SurfacePattern, int>();
        foreach (var entry in entries)
        {
            int type = library.blobSettings.Count;
            var settings = ToSettings(entry, type);
            entry.End();
            // Every type carries its own mark, so no two types differ by colour alone.
            if (patternOwner.TryGetValue(settings.pattern, out var owner))
                entry.Report(entry.FieldPath("pattern"), $"\"{PatternName(settings.pattern)}\" is already the pattern of type {owner}: every type needs its own, so no two differ by colour alone");
            else patternOwner[settings.pattern] = type;
            library.blobSettings.Add(settings);
        }
        f.End();
        return library;
    }

    private static BlobSettings ToSettings(JsonFields entry, int type)
    {
        var name = entry.String("name", "");
        var patternName = entry.Choice("pattern", Patterns.Keys.ToList(), "plain");
        var pattern = Patterns[patternName];
        var value = entry.Int("value", 1, min: 0, max: MAX_VALUE);
        var material = new Material(name.Length > 0 ? $"Blob {name}" : $"Blob type {type}", entry.Colour("color"));
        material.SetFloat(Shader.PatternId, (int)pattern);
        return new BlobSettings
        {
            name = name,
            material = material,
            pattern = pattern,
            value = value,
            particleReferenceColor = ToStartColor(entry.Object("particleReferenceColor")),
        };
    }

    private static StartColor ToStartColor(JsonFields f)
    {
        var modeName = f.Choice("mode", Modes);
        var (mode, count) = modeName switch
        {
            "twoColors" => (StartColorMode.RandomBetweenTwo, 2),
            "gradient" => (StartColorMode.Gradient, 2),
            _ => (StartColorMode.Color, 1),
        };
        var colors = f.Strings("colors");
        var parsed = new List<Color>();
        for (int i = 0; i < colors.Count; i++)
        {
            if (colors[i] == null) continue;
            if (JsonFields.IsColour(colors[i])) parsed.Add(Color.FromHex(colors[i]));
            else f.Report($"{f.FieldPath("colors")}[{i}]", $"must be a colour written \"#rrggbb\", got \"{colors[i]}\"");
        }
        if (modeName != null && f.Has("colors") && colors.Count != count)
            f.Report(f.FieldPath("colors"), $"needs {count} colour{(count == 1 ? "" : "s")} for mode \"{modeName}\", but has {colors.Count}");
        f.End();
        var first = parsed.Count > 0 ? parsed[0] : Color.White;
        var second = count == 2 && parsed.Count > 1 ? parsed[1] : first;
        return new StartColor { mode = mode, colorMin = first, colorMax = second };
    }

    private static string PatternName(SurfacePattern pattern) => Patterns.First(p => p.Value == pattern).Key;

    /// <summary>The pattern names a designer writes: "plain" (the default), "bands", "stripes", "dots", "checker", "cap", "half".</summary>
    public static readonly IReadOnlyDictionary<string, SurfacePattern> Patterns = new Dictionary<string, SurfacePattern>
    {
        ["plain"] = SurfacePattern.Plain, ["bands"] = SurfacePattern.Bands, ["stripes"] = SurfacePattern.Stripes,
        ["dots"] = SurfacePattern.Dots, ["checker"] = SurfacePattern.Checker, ["cap"] = SurfacePattern.Cap, ["half"] = SurfacePattern.Half,
    };
}
