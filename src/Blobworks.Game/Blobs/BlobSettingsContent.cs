/*
 * Turns a JSON list of blob types into the library that Blob.SettingsLibrary serves. Register
 * hands the store a loader that calls Load, which checks the number of entries and passes them in
 * file order to ToSettings; that in turn relies on ParsePattern, ParseColor and ToStartColor. Each
 * helper receives the file path and a field path such as "blobSettings[2].color", so an error can
 * point at the exact spot. The first problem throws and ends the load, so a half-built library is
 * never returned; Blob.UpdateLibrary catches the ContentException, reports it and tries again on
 * the next use.
 */
using Blobworks.Game.Content;
using Blobworks.Platform;
using System.Text.Json.Serialization;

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

    /// <summary>Reads and checks the library file; a problem is a <see cref="ContentException"/> naming the field.</summary>
    public static BlobSettingsLibrary Load(string path)
    {
        var file = ContentJson.Read<LibraryFile>(path);
        var entries = file.BlobSettings;
        // The bound is 1, so an empty list and a gold-only list both fail, and two entries are the
        // fewest accepted.
        if (entries == null || entries.Count <= BlobSettingsLibrary.FirstColouredType)
            throw new ContentException(path, "blobSettings",
                $"needs type 0 (the gold blob) and type 1 (the first coloured blob), but has {entries?.Count ?? 0} entries");

        if (entries.Count > MAX_TYPES)
            throw new ContentException(path, "blobSettings", $"defines {entries.Count} blob types, at most {MAX_TYPES} are allowed");

        var library = new BlobSettingsLibrary();
        // The position in the file becomes the type number: the third entry is type 2. Reordering
        // entries therefore changes what every stored type number shows.
        for (int i = 0; i < entries.Count; i++)
            library.blobSettings.Add(ToSettings(path, $"blobSettings[{i}]", entries[i]));
        return library;
    }

    private static BlobSettings ToSettings(string path, string field, TypeEntry entry)
    {
        if (entry == null) throw new ContentException(path, field, "is null instead of a blob type");
        // Both ends are allowed: 0 makes a worthless blob, while -1 and 100,001 are refused.
        if (entry.Value is < 0 or > MAX_VALUE)
            throw new ContentException(path, field + ".value", $"must be from 0 to {MAX_VALUE:N0}, but is {entry.Value}");
        var name = entry.Name ?? "";
        var pattern = ParsePattern(path, field + ".pattern", entry.Pattern);
        // A nameless type labels its material with the field path, for example "blobSettings[2]",
        // so it can still be traced to its entry.
        var material = new Material(name.Length > 0 ? $"Blob {name}" : field, ParseColor(path, field + ".color", entry.Color));
        material.SetFloat(Shader.PatternId, (int)pattern);
        return new BlobSettings
        {
            name = name,
            material = material,
            pattern = pattern,
            value = entry.Value,
            particleReferenceColor = ToStartColor(path, field + ".particleReferenceColor", entry.ParticleReferenceColor),
        };
    }

    private static StartColor ToStartColor(string path, string field, ParticleColorEntry entry)
    {
        if (entry == null) throw new ContentException(path, field, "is null instead of a particle colour");
        // The mode fixes how many colours must follow. Matching is case-sensitive, so "Gradient"
        // is refused, as is a null mode.
        var (mode, count) = entry.Mode switch
        {
            "color" => (StartColorMode.Color, 1),
            "twoColors" => (StartColorMode.RandomBetweenTwo, 2),
            "gradient" => (StartColorMode.Gradient, 2),
            _ => throw new ContentException(path, field + ".mode", $"must be \"color\", \"twoColors\" or \"gradient\", but is \"{entry.Mode}\""),
        };
        // The count must match exactly: "color" with two colours fails just as "twoColors" with
        // one does.
        if (entry.Colors == null || entry.Colors.Length != count)
            throw new ContentException(path, field + ".colors",
                $"needs {count} colour{(count == 1 ? "" : "s")} for mode \"{entry.Mode}\", but has {entry.Colors?.Length ?? 0}");
        var first = ParseColor(path, field + ".colors[0]", entry.Colors[0]);
        // A single colour fills both ends, so colorMin and colorMax are equal in "color" mode.
        var second = count == 2 ? ParseColor(path, field + ".colors[1]", entry.Colors[1]) : first;
        return new StartColor { mode = mode, colorMin = first, colorMax = second };
    }

    /// <summary>The pattern names a designer writes: "plain" (the default), "bands", "stripes", "dots", "checker", "cap", "half".</summary>
    public static readonly IReadOnlyDictionary<string, SurfacePattern> Patterns = new Dictionary<string, SurfacePattern>
    {
        ["plain"] = SurfacePattern.Plain, ["bands"] = SurfacePattern.Bands, ["stripes"] = SurfacePattern.Stripes,
        ["dots"] = SurfacePattern.Dots, ["checker"] = SurfacePattern.Checker, ["cap"] = SurfacePattern.Cap, ["half"] = SurfacePattern.Half,
    };

    private static SurfacePattern ParsePattern(string path, string field, string name)
    {
        // Leaving the pattern out is fine, but a misspelt or differently cased name such as "Dots"
        // throws instead of falling back to plain.
        if (name == null) return SurfacePattern.Plain;
        if (Patterns.TryGetValue(name, out var pattern)) return pattern;
        throw new ContentException(path, field, $"must be one of {string.Join(", ", Patterns.Keys.Select(k => $"\"{k}\""))}, but is \"{name}\"");
    }

    private static Color ParseColor(string path, string field, string hex)
    {
        try
        {
            return Color.FromHex(hex ?? "");
        }
        catch (FormatException e)
        {
            // Blob.UpdateLibrary catches only ContentException, so a bare FormatException would
            // escape to whoever asked for the library.
            throw new ContentException(path, field, e.Message);
        }
    }

    internal sealed class LibraryFile
    {
        /// <summary>
        /// JsonRequired insists that the key is present but lets an explicit null through, which is
        /// why Load still checks for null.
        /// </summary>
        [JsonRequired] public List<TypeEntry> BlobSettings { get; set; }
    }

    internal sealed class TypeEntry
    {
        public string Name { get; set; }
        [JsonRequired] public string Color { get; set; }
        public string Pattern { get; set; }
        /// <summary>
        /// The initializer survives when the key is absent, so such a type is worth 1 coin.
        /// </summary>
        public int Value { get; set; } = 1;
        [JsonRequired] public ParticleColorEntry ParticleReferenceColor { get; set; }
    }

    internal sealed class ParticleColorEntry
    {
        [JsonRequired] public string Mode { get; set; }
        [JsonRequired] public string[] Colors { get; set; }
    }
}
