/*
 * Loads the shop settings from JSON into immutable records, filling gaps with defaults. Load has
 * ContentJson read the file into entry classes whose null properties mean "left out", replaces
 * those nulls, and passes the numbers through Range and each skin through ToSkin. The first bad
 * value ends the load with a ContentException carrying the path and field, so a returned
 * ShopsContent has passed these checks. Default offers the same records without a file.
 */
using Blobworks.Platform;

namespace Blobworks.Game.Content;

/// <summary>The gold maker's slots and timings.</summary>
public sealed record GoldMakerContent(int Locators = 4, float SlimeMakeTime = 1f, float Delay = 0.1f, float BaseAnimTime = 1.35f, float TravelTime = 0.3f);

/// <summary>The pool's energy regained per second of rest.</summary>
public sealed record PoolContentSettings(float RecoveryRate = 3f);

/// <summary>One skin of the character: the body's colour and a hat.</summary>
public sealed record SkinContent(string Name, Color Body, string Hat, Color HatColour);

/// <summary>
/// The designer values of the gold maker, the pool and the skins, from <c>shops.json</c>. Every field may be
/// left out and keeps its default; a value out of range stops start-up with a message naming the field.
/// </summary>
public sealed record ShopsContent(GoldMakerContent GoldMaker, PoolContentSettings Pool, IReadOnlyList<SkinContent> Skins)
{
    public const string FileName = "shops.json";
    /// <summary>As many slots as fit in a row across the maker's lot.</summary>
    public const int MAX_LOCATORS = 5;
    public const int MAX_SKINS = 16;

    /// <summary>The hats a skin may wear.</summary>
    public static readonly IReadOnlyList<string> Hats = ["none", "cap", "crown", "ears", "tophat"];

    public static readonly IReadOnlyList<SkinContent> DefaultSkins =
    [
        new("Classic", Color.FromHex("#f98c33"), "none", Color.White),
        new("Skipper", Color.FromHex("#3a86d9"), "cap", Color.FromHex("#e63946")),
        new("Royal", Color.FromHex("#7b4fc9"), "crown", Color.FromHex("#ffcc33")),
    ];

    /// <summary>
    /// Must stay below DefaultSkins: static initialisers run in textual order, so placed above it
    /// this would capture a null skin list.
    /// </summary>
    public static ShopsContent Default { get; } = new(new GoldMakerContent(), new PoolContentSettings(), DefaultSkins);

    public static ShopsContent LoadFromDirectory(string contentDirectory) => Load(Path.Combine(contentDirectory, FileName));

    public static ShopsContent Load(string path)
    {
        // The file itself is required, although the sections in it are optional.
        if (!File.Exists(path)) throw new ContentException(path, null, "file not found");
        var file = ContentJson.Read<ShopsFile>(path);

        // An absent section becomes an empty entry, so each value below falls back on its own.
        // Defaults pass through Range too and must stay inside the limits given here.
        var g = file.GoldMaker ?? new GoldMakerEntry();
        var defaults = new GoldMakerContent();
        var maker = new GoldMakerContent(
            Range(path, "goldMaker.locators", g.Locators ?? defaults.Locators, 1, MAX_LOCATORS),
            Range(path, "goldMaker.slimeMakeTime", g.SlimeMakeTime ?? defaults.SlimeMakeTime, 0.01f, 60f),
            Range(path, "goldMaker.delay", g.Delay ?? defaults.Delay, 0f, 60f),
            Range(path, "goldMaker.baseAnimTime", g.BaseAnimTime ?? defaults.BaseAnimTime, 0f, 10f),
            Range(path, "goldMaker.travelTime", g.TravelTime ?? defaults.TravelTime, 0f, 10f));

        // The 3 repeats the default of PoolContentSettings, which Default uses; change both
        // together.
        var pool = new PoolContentSettings(Range(path, "pool.recoveryRate", file.Pool?.RecoveryRate ?? 3f, 0f, 1000f));

        IReadOnlyList<SkinContent> skins = DefaultSkins;
        if (file.Skins != null)
        {
            // A given list replaces the default skins entirely, with no merging. Leaving skins out
            // keeps the defaults, but an empty list is an error; 16 skins pass and 17 fail.
            if (file.Skins.Count is 0 or > MAX_SKINS)
                throw new ContentException(path, "skins", $"needs 1 to {MAX_SKINS} skins, but has {file.Skins.Count}");
            skins = file.Skins.Select((s, i) => ToSkin(path, $"skins[{i}]", s)).ToList();
        }
        return new ShopsContent(maker, pool, skins);
    }

    /// <summary>
    /// Only the body colour is required. A missing name becomes empty text, a missing hat "none"
    /// and a missing hat colour white. Hat names match by exact case, so "Cap" is refused. A null
    /// list item gets its own error before its properties are touched.
    /// </summary>
    private static SkinContent ToSkin(string path, string field, SkinEntry entry)
    {
        if (entry == null) throw new ContentException(path, field, "must be an object");
        var hat = entry.Hat ?? "none";
        if (!Hats.Contains(hat))
            throw new ContentException(path, field + ".hat", $"must be one of {string.Join(", ", Hats)}, but is \"{hat}\"");
        return new SkinContent(
            entry.Name ?? "",
            ColourOf(path, field + ".body", entry.Body ?? throw new ContentException(path, field + ".body", "is missing")),
            hat,
            entry.HatColour != null ? ColourOf(path, field + ".hatColour", entry.HatColour) : Color.White);
    }

    /// <summary>
    /// Turns the parser's format and argument errors into one that names the field; other
    /// exceptions pass through.
    /// </summary>
    private static Color ColourOf(string path, string field, string hex)
    {
        try { return Color.FromHex(hex); }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            throw new ContentException(path, field, $"must be a colour \"#rrggbb\", but is \"{hex}\"");
        }
    }

    /// <summary>
    /// Both limits are allowed, and the value is returned so that the check can sit inside a
    /// constructor call.
    /// </summary>
    private static int Range(string path, string field, int value, int min, int max) =>
        value >= min && value <= max ? value : throw new ContentException(path, field, $"must be from {min} to {max}, but is {value}");

    /// <summary>
    /// NaN and infinities get the same error as a value outside the limits.
    /// </summary>
    private static float Range(string path, string field, float value, float min, float max) =>
        float.IsFinite(value) && value >= min && value <= max ? value
            : throw new ContentException(path, field, $"must be from {min} to {max}, but is {value}");

    internal sealed class ShopsFile
    {
        public GoldMakerEntry GoldMaker { get; set; }
        public PoolEntry Pool { get; set; }
        public List<SkinEntry> Skins { get; set; }
    }

    /// <summary>
    /// Nullable numbers keep "left out" apart from zero: a delay of 0 stays 0, while an absent one
    /// becomes 0.1.
    /// </summary>
    internal sealed class GoldMakerEntry
    {
        public int? Locators { get; set; }
        public float? SlimeMakeTime { get; set; }
        public float? Delay { get; set; }
        public float? BaseAnimTime { get; set; }
        public float? TravelTime { get; set; }
    }

    internal sealed class PoolEntry
    {
        public float? RecoveryRate { get; set; }
    }

    /// <summary>
    /// Absent texts stay null here; ToSkin decides which get a default.
    /// </summary>
    internal sealed class SkinEntry
    {
        public string Name { get; set; }
        public string Body { get; set; }
        public string Hat { get; set; }
        public string HatColour { get; set; }
    }
}
