using Blobworks.Platform.Effects;
using Blobworks.Platform.Simulation;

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

    public static ShopsContent Default { get; } = new(new GoldMakerContent(), new PoolContentSettings(), DefaultSkins);

    public static ShopsContent LoadFromDirectory(string contentDirectory) => Load(Path.Combine(contentDirectory, FileName));

    /// <summary>Reads and checks the file at <paramref name="path"/>; every problem is in the <see cref="ContentException"/>.</summary>
    public static ShopsContent Load(string path)
    {
        var problems = new ContentProblems();
        var shops = Read(ContentDocument.Open(path, path, problems).Root);
        problems.ThrowIfAny();
        return shops;
    }

    internal static ShopsContent Read(JsonFields f)
    {
        var maker = new GoldMakerContent();
        if (f.OptionalObject("goldMaker") is { } g)
        {
            maker = new GoldMakerContent(
                g.Int("locators", maker.Locators, 1, MAX_LOCATORS),
                g.Float("slimeMakeTime", maker.SlimeMakeTime, 0.01f, 60f),
                g.Float("delay", maker.Delay, 0f, 60f),
                g.Float("baseAnimTime", maker.BaseAnimTime, 0f, 10f),
                g.Float("travelTime", maker.TravelTime, 0f, 10f));
            g.End();
        }
        var pool = new PoolContentSettings();
        if (f.OptionalObject("pool") is { } p)
        {
            pool = new PoolContentSettings(p.Float("recoveryRate", pool.RecoveryRate, 0f, 1000f));
            p.End();
        }
        IReadOnlyList<SkinContent> skins = DefaultSkins;
        if (f.Has("skins"))
        {
            int before = f.FileProblems;
            var entries = f.Objects("skins", max: MAX_SKINS, what: "skins");
            if (entries.Count == 0 && f.FileProblems == before) f.Report("skins", $"needs 1 to {MAX_SKINS} skins, but has none");
            var list = new List<SkinContent>();
            foreach (var e in entries)
            {
                list.Add(new SkinContent(e.String("name", ""), e.Colour("body"), e.Choice("hat", Hats, "none"), e.Colour("hatColour", Color.White)));
                e.End();
            }
            if (list.Count > 0) skins = list;
        }
        f.End();
        return new ShopsContent(maker, pool, skins);
    }
}
