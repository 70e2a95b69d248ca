using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Runtime;

namespace Blobworks.Game.Content;

/// <summary>
/// Loads and checks the content folder: <c>world.json</c>, <c>level-groups.json</c>, the level files in
/// <c>levels/</c> that the groups name, the blob settings, the upgrades and the shops. Every file is read to
/// its end whatever it holds, so one check names every problem; any problem stops loading with a
/// <see cref="ContentException"/> that lists them all.
/// </summary>
public static class ContentLoader
{
    public const string WorldFile = "world.json";
    public const string GroupsFile = "level-groups.json";
    public const string LevelsFolder = "levels";

    /// <summary>Highest price, coin amount or package size a designer may set.</summary>
    public const int MaxPrice = 1_000_000_000;

    /// <summary>The building lots the world may place, one each.</summary>
    public static readonly IReadOnlyList<string> BuildingIds =
        ["sellShop", "upgradeShop", "goldMaker", "pool", "skinShop", "trophyShop"];

    /// <summary>The pools the game spawns from, one each.</summary>
    public static readonly IReadOnlyList<string> PoolTags = ["flyerBlob", "PaymentCoin", "UICoin", "GoldBlob"];

    /// <summary>Blob type 0 is the gold blob, which levels neither ask for nor pile up.</summary>
    public const int FIRST_COLOURED_TYPE = 1;

    // The limits below keep every count, size and duration to what the game plays at full speed, with ample
    // room for a designer; content/README.md lists them.

    /// <summary>Blobs in all the heaps of one level: a frame with this many still takes a few milliseconds.</summary>
    public const int MAX_LEVEL_BLOBS = 10_000;
    public const int MAX_HEAPS = 100;
    public const int MAX_REQUESTS = 100;
    public const float MAX_HEAP_RADIUS = 50f;
    /// <summary>The last trophy a level may award: there are <see cref="Managers.TrophyManager.TROPHIES"/>.</summary>
    public const int MAX_TROPHY_INDEX = Managers.TrophyManager.TROPHIES - 1;
    /// <summary>Copies a pool makes at start-up: this many take about half a second.</summary>
    public const int MAX_POOL_SIZE = 5_000;
    public const int MAX_POOL_STEP = 1_000;
    /// <summary>Seconds a level may take to slide in or out.</summary>
    public const float MAX_MOVE_TIME = 60f;
    /// <summary>More gold than this in one field would stall the throw and the frame.</summary>
    public const int MAX_GOLD_BLOBS = 1000;

    /// <summary>The checked content of <paramref name="contentDirectory"/>; any problem throws a <see cref="ContentException"/> naming them all.</summary>
    public static GameContent Load(string contentDirectory)
    {
        var problems = new ContentProblems();
        var content = Read(contentDirectory, problems);
        problems.ThrowIfAny();
        return content;
    }

    /// <summary>Reads every content file, reporting each problem to <paramref name="problems"/>; the result is only playable when none was found.</summary>
    public static GameContent Read(string contentDirectory, ContentProblems problems)
    {
        var display = Path.GetFileName(Path.TrimEndingDirectorySeparator(contentDirectory));
        string Shown(string relative) => $"{display}/{relative}";
        var world = ReadWorld(Open(contentDirectory, Shown(WorldFile), WorldFile, problems));
        // The levels may use only the types the blob library defines.
        var library = BlobScripts.BlobSettingsContent.Read(Open(contentDirectory, Shown(BlobScripts.BlobSettingsContent.FileName), BlobScripts.BlobSettingsContent.FileName, problems));
        var groups = ReadGroups(contentDirectory, display, Open(contentDirectory, Shown(GroupsFile), GroupsFile, problems), library?.blobSettings.Count, problems);
        WarnUnlisted(contentDirectory, display, groups);
        var upgrades = Managers.UpgradeContent.Read(Open(contentDirectory, Shown(Managers.UpgradeContent.FileName), Managers.UpgradeContent.FileName, problems));
        var shops = ShopsContent.Read(Open(contentDirectory, Shown(ShopsContent.FileName), ShopsContent.FileName, problems));
        return new GameContent(world, groups) { Upgrades = upgrades, Shops = shops };
    }

    /// <summary>The line a check of sound content ends with: what it read, and that nothing is wrong.</summary>
    public static string Summary(GameContent content)
    {
        var levels = content.Groups.SelectMany(g => g.Levels).ToList();
        int files = 5 + levels.Count;
        return $"content OK: {files} files, {levels.Count} levels in {content.Groups.Count} groups, " +
               $"{levels.Sum(l => l.Heaps.Sum(h => h.Count))} blobs in {levels.Sum(l => l.Heaps.Count)} heaps, no problems";
    }

    /// <summary>The file's top-level fields; those of a file that cannot be read (already reported) read as defaults.</summary>
    private static JsonFields Open(string root, string shown, string relative, ContentProblems problems) =>
        ContentDocument.Open(Path.Combine(root, relative), shown, problems).Root;

    private static WorldContent ReadWorld(JsonFields f)
    {
        var ground = f.Object("ground");
        var size = ground.Size("size");
        ground.End();
        var moveTime = f.Positive("moveTime", 2f, max: MAX_MOVE_TIME);
        var target = f.Vector3("levelTarget");
        var spawn = f.Vector3("levelSpawnPoint");
        var dispose = f.Vector3("levelDisposePoint");
        var buildings = new List<BuildingPlace>();
        foreach (var b in f.Objects("buildings", optional: true))
        {
            var id = b.Choice("id", BuildingIds);
            var place = new BuildingPlace(id, b.Vector3("position"), b.Float("yaw", 0f, -360f, 360f),
                b.Int("price", 0, min: 0, max: MaxPrice), b.Bool("active", false));
            b.End();
            if (id == null) continue;
            if (buildings.Any(x => x.Id == id)) b.Report(b.FieldPath("id"), $"\"{id}\" is placed twice");
            // A pad that asks for nothing takes no coin, so a building locked behind it could never open.
            else if (!place.Active && place.Price == 0)
                b.Report(b.FieldPath("price"), $"must be 1 or more for \"{id}\", which starts locked (or set \"active\": true)");
            buildings.Add(place);
        }
        var pools = new List<PoolContent>();
        foreach (var p in f.Objects("pools", optional: true))
        {
            var tag = p.Choice("tag", PoolTags);
            var pool = new PoolContent(tag, p.Int("size", min: 0, max: MAX_POOL_SIZE),
                p.Int("addAmount", 20, min: 0, max: MAX_POOL_STEP), p.Int("addThreshold", 5, min: 0, max: MAX_POOL_STEP));
            p.End();
            if (tag == null) continue;
            if (pools.Any(x => x.Tag == tag)) p.Report(p.FieldPath("tag"), $"\"{tag}\" is declared twice");
            else pools.Add(pool);
        }
        var sellShop = new SellShopContent();
        if (f.OptionalObject("sellShop") is { } shop)
        {
            sellShop = new SellShopContent(shop.Int("coinPackageSize", 30, min: 0, max: MaxPrice),
                shop.Float("coinSpawnDelay", 0.01f, min: 0.001f, max: 1f));
            shop.End();
        }
        var stats = new StatsContent();
        if (f.OptionalObject("stats") is { } st)
        {
            stats = new StatsContent(st.Int("startingCoinAmount", 0, min: 0, max: MaxPrice), st.Int("maxEnergy", 100, min: 1, max: 100_000));
            st.End();
        }
        var payment = new PaymentContent();
        if (f.OptionalObject("payment") is { } pay)
        {
            payment = new PaymentContent(pay.Float("delay", 0.1f, min: 0.001f, max: 10f), pay.Float("longestPayment", 0f, min: 0f, max: 3600f));
            pay.End();
        }
        var decor = DecorContentReader.ReadList(f);
        var effector = DecorContentReader.ReadEffector(f);
        f.End();
        return new WorldContent(size, moveTime, target, spawn, dispose, buildings, pools) { SellShop = sellShop, Stats = stats, Payment = payment, Decor = decor, Effector = effector };
    }

    private static List<LevelGroupContent> ReadGroups(string root, string display, JsonFields f, int? blobTypes, ContentProblems problems)
    {
        var groups = new List<LevelGroupContent>();
        var listedAt = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var g in f.Objects("groups"))
        {
            var name = g.String("name");
            Color? sky = g.Has("sky") ? g.Colour("sky") : null;
            var names = g.Strings("levels");
            g.End();
            var levels = new List<LevelContent>();
            for (int i = 0; i < names.Count; i++)
            {
                var levelName = names[i];
                var field = $"{g.FieldPath("levels")}[{i}]";
                if (levelName == null) continue;
                if (!IsPlainName(levelName))
                {
                    g.Report(field, $"must be the name of a file in {LevelsFolder}/ without folders or extension, got \"{levelName}\"");
                    continue;
                }
                if (listedAt.TryGetValue(levelName, out var first))
                {
                    g.Report(field, $"\"{levelName}\" is listed twice (first at `{first}`): a level is played once a round");
                    continue;
                }
                listedAt[levelName] = field;
                var relative = $"{LevelsFolder}/{levelName}.json";
                if (!File.Exists(Path.Combine(root, LevelsFolder, levelName + ".json")))
                {
                    g.Report(field, $"names {display}/{relative}, which does not exist");
                    continue;
                }
                var level = ReadLevel(levelName, Open(root, $"{display}/{relative}", relative, problems), blobTypes);
                levels.Add(level);
            }
            groups.Add(new LevelGroupContent(name, sky, levels));
        }
        f.End();
        if (f.FileProblems == 0 && listedAt.Count == 0)
            f.Report("groups", "no levels: at least one group must list a level");
        return groups;
    }

    private static bool IsPlainName(string name) =>
        name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != ".." && !name.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    private static LevelContent ReadLevel(string name, JsonFields f, int? blobTypes)
    {
        var size = f.Size("size");
        var stitch = f.Vector3("levelStitchTarget");
        int beforeTrophy = f.FileProblems;
        var trophy = f.Int("trophyIndex");
        if (f.FileProblems == beforeTrophy && trophy is < 0 or > MAX_TROPHY_INDEX)
        {
            f.Report("trophyIndex", $"must be between 0 and {MAX_TROPHY_INDEX}, one of the {Managers.TrophyManager.TROPHIES} trophies, got {trophy}");
            trophy = 0;
        }

        var s = f.Object("statue");
        var statuePos = s.Vector3("position");
        var requests = new List<BlobRequest>();
        int beforeRequests = s.FileProblems;
        var requestList = s.Objects("requests", max: MAX_REQUESTS, what: "requests");
        if (s.IsObject && s.Has("requests") && requestList.Count == 0 && s.FileProblems == beforeRequests)
            s.Report(s.FieldPath("requests"), "must ask for at least one blob type");
        foreach (var r in requestList)
        {
            requests.Add(new BlobRequest(BlobType(r, blobTypes), r.Int("count", min: 1, max: MAX_LEVEL_BLOBS)));
            r.End();
        }
        var goldField = s.OptionalObject("goldField") is { } gold ? ReadGoldField(gold) : new GoldFieldContent();
        s.End();

        var heaps = new List<BlobHeap>();
        foreach (var h in f.Objects("heaps", max: MAX_HEAPS, what: "heaps"))
        {
            heaps.Add(new BlobHeap(BlobType(h, blobTypes), h.Vector3("position"), h.Int("count", min: 1, max: MAX_LEVEL_BLOBS),
                h.Positive("radius", 2f, max: MAX_HEAP_RADIUS)));
            h.End();
        }
        var decor = DecorContentReader.ReadList(f);
        var coins = CoinPickupContentReader.ReadList(f, size);
        f.End();

        // Sums over several entries are checked only on a file whose entries are all sound.
        if (f.FileProblems == 0)
        {
            var total = heaps.Sum(h => (long)h.Count);
            if (total > MAX_LEVEL_BLOBS)
                f.Report("heaps", $"hold {total} blobs in all, more than the {MAX_LEVEL_BLOBS} a level may have");
            // A statue that asks for more of a type than the heaps hold can never be completed.
            foreach (var type in requests.Select(r => r.Type).Distinct())
            {
                long asked = requests.Where(r => r.Type == type).Sum(r => (long)r.Count);
                long piled = heaps.Where(h => h.Type == type).Sum(h => (long)h.Count);
                if (piled < asked)
                    f.Report("heaps", $"hold {piled} blobs of type {type}, but the statue asks for {asked}");
            }
        }
        return new LevelContent(name, size, stitch, trophy, new StatueContent(statuePos, requests) { GoldField = goldField }, heaps) { Decor = decor, Coins = coins };
    }

    /// <summary>A coloured type that the blob settings library defines (any coloured type when the library itself is broken).</summary>
    private static int BlobType(JsonFields f, int? blobTypes)
    {
        int before = f.FileProblems;
        var type = f.Int("type", min: 0);
        if (f.FileProblems > before) return FIRST_COLOURED_TYPE;
        if (type < FIRST_COLOURED_TYPE)
        {
            f.Report(f.FieldPath("type"), $"is {type}, the gold blob, which no heap holds and no statue asks for: coloured types start at {FIRST_COLOURED_TYPE}");
            return FIRST_COLOURED_TYPE;
        }
        int lastType = (blobTypes ?? int.MaxValue) - 1;
        if (type > lastType)
        {
            f.Report(f.FieldPath("type"), $"names blob type {type}, but {BlobScripts.BlobSettingsContent.FileName} defines only types {FIRST_COLOURED_TYPE} to {lastType}");
            return FIRST_COLOURED_TYPE;
        }
        return type;
    }

    private static GoldFieldContent ReadGoldField(JsonFields g)
    {
        var start = g.Float("startRadius", 1f, min: 0f, max: 100f);
        var end = g.Float("endRadius", 10f, min: 0f, max: 100f);
        if (end < start) g.Report(g.FieldPath("endRadius"), $"must be at least startRadius ({JsonFields.Num(start)}), got {JsonFields.Num(end)}");
        var from = g.Float("startAngle", 0f, -360f, 360f);
        var to = g.Float("endAngle", 180f, -360f, 360f);
        if (to < from) g.Report(g.FieldPath("endAngle"), $"must be at least startAngle ({JsonFields.Num(from)}), got {JsonFields.Num(to)}");
        var spacing = g.Has("distance") ? g.Size("distance") : Vector2.One;
        var offset = g.Vector3("offset", Vector3.Zero);
        g.End();
        var count = RadialPositionGenerator.Count(start, end, from, to, spacing, limit: MAX_GOLD_BLOBS);
        if (count > MAX_GOLD_BLOBS)
            g.Report(g.FieldPath("distance"), $"lays out more than {MAX_GOLD_BLOBS} gold blobs: space them wider or shrink the field");
        return new GoldFieldContent(start, end, from, to, spacing, offset);
    }

    /// <summary>
    /// Compares file names with the levels actually loaded. Unlisted files are never opened, so a
    /// broken or half-written one does not stop loading.
    /// </summary>
    private static void WarnUnlisted(string root, string display, List<LevelGroupContent> groups)
    {
        var folder = Path.Combine(root, LevelsFolder);
        if (!Directory.Exists(folder)) return;
        var listed = groups.SelectMany(g => g.Levels).Select(l => l.Name).ToHashSet(StringComparer.Ordinal);
        // Sorted because the file system promises no order; the warnings then come out in the same
        // sequence on every machine.
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!listed.Contains(name))
                Log.Warning($"{display}/{LevelsFolder}/{Path.GetFileName(file)} is not listed in any group of {display}/{GroupsFile} and is not played.");
        }
    }
}
