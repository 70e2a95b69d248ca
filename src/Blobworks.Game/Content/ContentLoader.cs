using System.Numerics;
using System.Text.Json;
using Blobworks.Platform;

namespace Blobworks.Game.Content;

/// <summary>
/// Loads and checks the content folder: <c>world.json</c>, <c>level-groups.json</c> and the level files in
/// <c>levels/</c> that the groups name. The first problem found stops loading with a
/// <see cref="ContentException"/> that names the file, the field and what is wrong.
/// </summary>
public static class ContentLoader
{
    public const string WorldFile = "world.json";
    public const string GroupsFile = "level-groups.json";
    public const string LevelsFolder = "levels";

    /// <summary>The building lots the world may place, one each.</summary>
    /// <summary>Highest price, coin amount or package size a designer may set.</summary>
    public const int MaxPrice = 1_000_000_000;

    public static readonly IReadOnlyList<string> BuildingIds =
        ["sellShop", "upgradeShop", "goldMaker", "pool", "skinShop", "trophyShop"];

    /// <summary>The pools the game spawns from, one each.</summary>
    public static readonly IReadOnlyList<string> PoolTags = ["flyerBlob", "PaymentCoin", "UICoin", "GoldBlob"];

    /// <summary>Blob type 0 is the gold blob, which levels neither ask for nor pile up.</summary>
    public const int FIRST_COLOURED_TYPE = 1;

    // The limits below keep every count, size and duration to what the game plays at full speed, with ample
    // room for a designer; content/README.md lists them.

    /// <summary>Blobs in all the heaps of one level: a frame with this many still takes a few milliseconds.</summary>
    public const int MAX_LEVEL_BLOBS = 2_000;
    public const int MAX_HEAPS = 100;
    public const int MAX_REQUESTS = 100;
    public const float MAX_HEAP_RADIUS = 50f;
    public const int MAX_TROPHY_INDEX = 999;
    /// <summary>Copies a pool makes at start-up: this many take about half a second.</summary>
    public const int MAX_POOL_SIZE = 5_000;
    public const int MAX_POOL_STEP = 1_000;
    /// <summary>Seconds a level may take to slide in or out.</summary>
    public const float MAX_MOVE_TIME = 60f;

    public static GameContent Load(string contentDirectory)
    {
        var display = Path.GetFileName(Path.TrimEndingDirectorySeparator(contentDirectory));
        var world = ReadWorld(Open(contentDirectory, display, WorldFile));
        // Checked now, so a broken blob library or upgrades file stops start-up with its message too; the
        // levels may use only the types it defines.
        var library = BlobScripts.BlobSettingsContent.Load(Path.Combine(contentDirectory, BlobScripts.BlobSettingsContent.FileName));
        var groups = ReadGroups(contentDirectory, display, Open(contentDirectory, display, GroupsFile), library.blobSettings.Count);
        WarnUnlisted(contentDirectory, display, groups);
        var upgrades = Managers.UpgradeContent.LoadFromDirectory(contentDirectory);
        var shops = ShopsContent.LoadFromDirectory(contentDirectory);
        return new GameContent(world, groups) { Upgrades = upgrades, Shops = shops };
    }

    private static JsonFields Open(string root, string display, string relative)
    {
        var shown = $"{display}/{relative}";
        var path = Path.Combine(root, relative);
        var bytes = ContentFile.Read(path, shown);
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return new JsonFields(shown, "", doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new ContentException(shown, null, $"malformed JSON{where}");
        }
    }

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
            var id = b.String("id");
            if (!BuildingIds.Contains(id))
                throw b.Fail(b.FieldPath("id"), $"must be one of {string.Join(", ", BuildingIds)}, got \"{id}\"");
            if (buildings.Any(x => x.Id == id)) throw b.Fail(b.FieldPath("id"), $"\"{id}\" is placed twice");
            var place = new BuildingPlace(id, b.Vector3("position"), b.Float("yaw", 0f, -360f, 360f),
                b.Int("price", 0, min: 0, max: MaxPrice), b.Bool("active", false));
            // A pad that asks for nothing takes no coin, so a building locked behind it could never open.
            if (!place.Active && place.Price == 0)
                throw b.Fail(b.FieldPath("price"), $"must be 1 or more for \"{id}\", which starts locked (or set \"active\": true)");
            buildings.Add(place);
            b.End();
        }
        var pools = new List<PoolContent>();
        foreach (var p in f.Objects("pools", optional: true))
        {
            var tag = p.String("tag");
            if (!PoolTags.Contains(tag))
                throw p.Fail(p.FieldPath("tag"), $"must be one of {string.Join(", ", PoolTags)}, got \"{tag}\"");
            if (pools.Any(x => x.Tag == tag)) throw p.Fail(p.FieldPath("tag"), $"\"{tag}\" is declared twice");
            pools.Add(new PoolContent(tag, p.Int("size", min: 0, max: MAX_POOL_SIZE),
                p.Int("addAmount", 20, min: 0, max: MAX_POOL_STEP), p.Int("addThreshold", 5, min: 0, max: MAX_POOL_STEP)));
            p.End();
        }
        var sellShop = new SellShopContent();
        if (f.Has("sellShop"))
        {
            var shop = f.Object("sellShop");
            sellShop = new SellShopContent(shop.Int("coinPackageSize", 30, min: 0, max: MaxPrice),
                shop.Float("coinSpawnDelay", 0.01f, min: 0.001f, max: 1f));
            shop.End();
        }
        var stats = new StatsContent();
        if (f.Has("stats"))
        {
            var st = f.Object("stats");
            stats = new StatsContent(st.Int("startingCoinAmount", 0, min: 0, max: MaxPrice), st.Int("maxEnergy", 100, min: 1, max: 100_000));
            st.End();
        }
        var payment = new PaymentContent();
        if (f.Has("payment"))
        {
            var pay = f.Object("payment");
            payment = new PaymentContent(pay.Float("delay", 0.1f, min: 0.001f, max: 10f), pay.Float("longestPayment", 0f, min: 0f, max: 3600f));
            pay.End();
        }
        var decor = DecorContentReader.ReadList(f);
        var coins = CoinPickupContentReader.ReadList(f, size);
        var effector = DecorContentReader.ReadEffector(f);
        f.End();
        return new WorldContent(size, moveTime, target, spawn, dispose, buildings, pools) { SellShop = sellShop, Stats = stats, Payment = payment, Decor = decor, Effector = effector };
    }

    private static List<LevelGroupContent> ReadGroups(string root, string display, JsonFields f, int blobTypes)
    {
        var groups = new List<LevelGroupContent>();
        var cache = new Dictionary<string, LevelContent>(StringComparer.Ordinal);
        foreach (var g in f.Objects("groups"))
        {
            var name = g.String("name");
            Color? sky = g.Has("sky") ? g.Colour("sky") : null;
            var names = g.Strings("levels");
            var levels = new List<LevelContent>();
            for (int i = 0; i < names.Count; i++)
            {
                var levelName = names[i];
                if (!IsPlainName(levelName))
                    throw g.Fail($"{g.FieldPath("levels")}[{i}]", $"must be the name of a file in {LevelsFolder}/ without folders or extension, got \"{levelName}\"");
                if (!cache.TryGetValue(levelName, out var level))
                {
                    var relative = $"{LevelsFolder}/{levelName}.json";
                    if (!File.Exists(Path.Combine(root, LevelsFolder, levelName + ".json")))
                        throw g.Fail($"{g.FieldPath("levels")}[{i}]", $"names {display}/{relative}, which does not exist");
                    level = ReadLevel(levelName, Open(root, display, relative), blobTypes);
                    cache[levelName] = level;
                }
                levels.Add(level);
            }
            g.End();
            groups.Add(new LevelGroupContent(name, sky, levels));
        }
        f.End();
        if (groups.Sum(x => x.Levels.Count) == 0)
            throw new ContentException($"{display}/{GroupsFile}", "groups", "no levels: at least one group must list a level");
        return groups;
    }

    private static bool IsPlainName(string name) =>
        name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != ".." && !name.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    private static LevelContent ReadLevel(string name, JsonFields f, int blobTypes)
    {
        var size = f.Size("size");
        var stitch = f.Vector3("levelStitchTarget");
        var trophy = f.Int("trophyIndex", min: 0, max: MAX_TROPHY_INDEX);
        int lastType = blobTypes - 1;

        var s = f.Object("statue");
        var statuePos = s.Vector3("position");
        var requests = new List<BlobRequest>();
        var requestList = s.Objects("requests");
        if (requestList.Count > MAX_REQUESTS) throw s.Fail(s.FieldPath("requests"), $"holds {requestList.Count} requests, at most {MAX_REQUESTS} are allowed");
        foreach (var r in requestList)
        {
            requests.Add(new BlobRequest(BlobType(r, lastType), r.Int("count", min: 1, max: MAX_LEVEL_BLOBS)));
            r.End();
        }
        if (requests.Count == 0) throw s.Fail(s.FieldPath("requests"), "must ask for at least one blob type");
        var goldField = s.Has("goldField") ? ReadGoldField(s.Object("goldField")) : new GoldFieldContent();
        s.End();

        var heaps = new List<BlobHeap>();
        var heapList = f.Objects("heaps");
        if (heapList.Count > MAX_HEAPS) throw f.Fail("heaps", $"holds {heapList.Count} heaps, at most {MAX_HEAPS} are allowed");
        foreach (var h in heapList)
        {
            heaps.Add(new BlobHeap(BlobType(h, lastType), h.Vector3("position"), h.Int("count", min: 1, max: MAX_LEVEL_BLOBS),
                h.Positive("radius", 2f, max: MAX_HEAP_RADIUS)));
            h.End();
        }
        var total = heaps.Sum(h => h.Count);
        if (total > MAX_LEVEL_BLOBS)
            throw f.Fail("heaps", $"hold {total} blobs in all, more than the {MAX_LEVEL_BLOBS} a level may have");
        var payment = new PaymentContent();
        if (f.Has("payment"))
        {
            var pay = f.Object("payment");
            payment = new PaymentContent(pay.Float("delay", 0.1f, min: 0.001f, max: 10f), pay.Float("longestPayment", 0f, min: 0f, max: 3600f));
            pay.End();
        }
        var decor = DecorContentReader.ReadList(f);
        var coins = CoinPickupContentReader.ReadList(f, size);
        f.End();

        // A statue that asks for more of a type than the heaps hold can never be completed.
        foreach (var type in requests.Select(r => r.Type).Distinct())
        {
            int asked = requests.Where(r => r.Type == type).Sum(r => r.Count);
            int piled = heaps.Where(h => h.Type == type).Sum(h => h.Count);
            if (piled < asked)
                throw f.Fail("heaps", $"hold {piled} blobs of type {type}, but the statue asks for {asked}");
        }
        return new LevelContent(name, size, stitch, trophy, new StatueContent(statuePos, requests) { GoldField = goldField }, heaps) { Decor = decor, Coins = coins };
    }

    /// <summary>A coloured type that the blob settings library defines.</summary>
    private static int BlobType(JsonFields f, int lastType)
    {
        var type = f.Int("type", min: FIRST_COLOURED_TYPE);
        if (type > lastType)
            throw f.Fail(f.FieldPath("type"), $"names blob type {type}, but {BlobScripts.BlobSettingsContent.FileName} defines only types {FIRST_COLOURED_TYPE} to {lastType}");
        return type;
    }

    /// <summary>More gold than this in one field would stall the throw and the frame.</summary>
    public const int MAX_GOLD_BLOBS = 1000;

    private static GoldFieldContent ReadGoldField(JsonFields g)
    {
        var start = g.Float("startRadius", 1f, min: 0f, max: 100f);
        var end = g.Float("endRadius", 10f, min: 0f, max: 100f);
        if (end < start) throw g.Fail(g.FieldPath("endRadius"), $"must be at least startRadius ({start}), got {end}");
        var from = g.Float("startAngle", 0f, -360f, 360f);
        var to = g.Float("endAngle", 180f, -360f, 360f);
        if (to < from) throw g.Fail(g.FieldPath("endAngle"), $"must be at least startAngle ({from}), got {to}");
        var spacing = g.Has("distance") ? g.Size("distance") : Vector2.One;
        var offset = g.Vector3("offset", Vector3.Zero);
        g.End();
        var field = new GoldFieldContent(start, end, from, to, spacing, offset);
        var count = RadialPositionGenerator.Count(start, end, from, to, spacing);
        if (count > MAX_GOLD_BLOBS)
            throw g.Fail(g.FieldPath("distance"), $"lays out {count} gold blobs, more than {MAX_GOLD_BLOBS}: space them wider or shrink the field");
        return field;
    }

    private static void WarnUnlisted(string root, string display, List<LevelGroupContent> groups)
    {
        var folder = Path.Combine(root, LevelsFolder);
        if (!Directory.Exists(folder)) return;
        var listed = groups.SelectMany(g => g.Levels).Select(l => l.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!listed.Contains(name))
                Log.Warning($"{display}/{LevelsFolder}/{Path.GetFileName(file)} is not listed in any group of {display}/{GroupsFile} and is not played.");
        }
    }
}
