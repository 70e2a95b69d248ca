/*
 * Checks how the game starts on broken save data by comparing the JSON state line of each trial
 * run with that of one good run. Run plays the good run first, then for each trial copies its
 * files, has Damage spoil one of them and asks SaveFiles whether the result still decodes, all
 * before the game starts. DefaultsFor and OthersChanged then read the new state line, each
 * returning null or a problem text that Run counts and prints.
 */
using System.Text;
using System.Text.Json;
using Blobworks.Game.Hosting;

namespace Blobworks.Bench.Faults;

/// <summary>
/// Damaged player files: from a data directory with progress (two levels played by the bot), one save or
/// the preference file at a time is damaged (bytes flipped, cut short, emptied, overwritten with noise,
/// grown past the size limit, replaced by other text or JSON of the wrong shape) and the game is started on
/// it. It must start without an error escaping; a file it cannot use gives that record's defaults and is
/// kept, byte for byte, where it was or beside it as &lt;name&gt;.corrupt; the other files' progress stays.
/// <code>dotnet run -c Release --project bench/Blobworks.Bench -- corrupt [trials] [seed]</code>
/// </summary>
public static class CorruptionTrials
{
    /// <summary>
    /// Each name needs a case of the same spelling in Damage, whose default branch hands the bytes
    /// back undamaged.
    /// </summary>
    private static readonly string[] Kinds = { "flip", "flips", "cut", "empty", "noise", "huge", "text", "json", "append" };

    public static int Run(int trials, int seed)
    {
        // The one generator is shared by the choice of kind and by Damage, so adding or removing a
        // draw changes all later trials for the same seed.
        var random = new Random(seed);
        var root = Path.Combine(Path.GetTempPath(), "blobworks-corrupt-" + Guid.NewGuid().ToString("N"));
        var good = Path.Combine(root, "good");
        Directory.CreateDirectory(good);
        var goodLine = JsonDocument.Parse(HeadlessRun.Run(new HeadlessOptions(1200, DataDirectory: good, ContentDirectory: BenchContent.Folder) { Autoplay = true, Levels = 2 })).RootElement;
        // Only files the good run wrote can be damaged.
        var targets = SaveFiles.Saves.Select(s => s.Name).Append(SaveFiles.Preferences).Where(n => File.Exists(Path.Combine(good, n))).ToArray();
        Console.WriteLine($"corruption trials: {trials} over {string.Join(", ", targets)}; progress: {goodLine.GetProperty("completedLevels")} levels, {goodLine.GetProperty("coins")} coins");
        int crashed = 0, notKept = 0, notDefaults = 0, othersChanged = 0, refused = 0, stillReadable = 0;
        var byKind = Kinds.ToDictionary(k => k, _ => 0);
        for (int trial = 1; trial <= trials; trial++)
        {
            var dir = Path.Combine(root, "t" + trial);
            Directory.CreateDirectory(dir);
            foreach (var f in Directory.GetFiles(good)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            // Targets go round in order whatever the seed: with 7 targets, trial 1 takes index 1
            // and trial 7 index 0.
            var target = targets[trial % targets.Length];
            var kind = Kinds[random.Next(Kinds.Length)];
            byKind[kind]++;
            var path = Path.Combine(dir, target);
            var bytes = Damage(File.ReadAllBytes(path), kind, random);
            File.WriteAllBytes(path, bytes);
            // Judged before the game runs, because the game may move or rewrite the file. Damage
            // can leave a file readable: {} still parses as preferences with no values, while
            // {"Level": 1e99} fails since the number is no int.
            var usable = target == SaveFiles.Preferences ? SaveFiles.ReadPreferences(path) != null : SaveFiles.Decode(path, SaveFiles.RecordOf(target)) != null;
            if (usable) stillReadable++; else refused++;

            JsonElement state;
            try
            {
                // Unlike the good run, this one does not ask for autoplay, so the state should
                // reflect what was loaded rather than new play.
                state = JsonDocument.Parse(HeadlessRun.Run(new HeadlessOptions(2.5, DataDirectory: dir, ContentDirectory: BenchContent.Folder))).RootElement;
            }
            catch (Exception e)
            {
                crashed++;
                Console.WriteLine($"trial {trial}: {target} {kind}: CRASH {e.GetType().Name}: {e.Message}");
                // With no state line there is nothing to compare, so a crash counts once and the
                // trial's directory stays until the root is deleted.
                continue;
            }
            var problems = new List<string>();
            if (!usable)
            {
                // Kept: where it was (nothing wrote over it) or moved aside.
                var kept = new[] { path, path + ".corrupt" }.Any(p => File.Exists(p) && File.ReadAllBytes(p).AsSpan().SequenceEqual(bytes));
                if (!kept) { notKept++; problems.Add("bad file not kept"); }
                var defaults = DefaultsFor(target, state);
                if (defaults != null) { notDefaults++; problems.Add(defaults); }
            }
            var changed = OthersChanged(target, goodLine, state);
            if (changed != null) { othersChanged++; problems.Add(changed); }
            if (problems.Count > 0 || trial % 250 == 0)
                Console.WriteLine($"trial {trial,4}: {target} {kind} ({bytes.Length} bytes, {(usable ? "still a readable file" : "unusable")}){(problems.Count > 0 ? "  PROBLEM: " + string.Join("; ", problems) : "")}");
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Console.WriteLine($"RESULT corruption trials {trials} ({string.Join(", ", byKind.Select(k => $"{k.Key} {k.Value}"))}): unusable {refused}, still readable {stillReadable}; crashed {crashed}, bad file not kept {notKept}, not defaults {notDefaults}, other progress changed {othersChanged}");
        try { Directory.Delete(root, true); } catch (IOException) { }
        // Only the four problem counts decide the exit code; unusable and still readable are just
        // reported.
        return crashed + notKept + notDefaults + othersChanged == 0 ? 0 : 1;
    }

    private static byte[] Damage(byte[] good, string kind, Random random)
    {
        // The edits below write in place, so the clone leaves the caller's array as it was.
        var b = (byte[])good.Clone();
        switch (kind)
        {
            // XOR with a single set bit always changes the chosen byte; an empty file stays empty.
            case "flip": if (b.Length > 0) b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8)); return b;
            case "flips": for (int i = 0; i < 1 + random.Next(16) && b.Length > 0; i++) b[random.Next(b.Length)] = (byte)random.Next(256); return b;
            // Keeps between 0 and length - 1 bytes, so 40 bytes become 0 to 39. Math.Max lets an
            // empty file through as an empty slice.
            case "cut": return b[..random.Next(Math.Max(1, b.Length))];
            case "empty": return [];
            case "noise": var n = new byte[1 + random.Next(Math.Max(2, b.Length * 2))]; random.NextBytes(n); return n;
            // The length runs from 1,048,577 to 1,114,112 bytes, always more than 1 MiB.
            case "huge": var h = new byte[(1 << 20) + 1 + random.Next(1 << 16)]; random.NextBytes(h); return h;
            // The number passed to Next must match the count of strings listed, here and in the
            // json case.
            case "text": return Encoding.UTF8.GetBytes(new[] { "hello", "{}", "[]", "null", "\u00ff\u00fe", "{\"Level\": \"x\"}", "{\"Level\": 1e99}" }[random.Next(7)]);
            case "json": return Encoding.UTF8.GetBytes(new[] { "{\"Level\": -5, \"CompletedLevels\": 2147483647}", "{\"Level\": [1,2]}", "{\"a\":{\"b\":{\"c\":1}}}", "[1,2,3]", "{\"Level\":3", "{\"Level\":3}{}" }[random.Next(6)]);
            case "append": var extra = new byte[1 + random.Next(64)]; random.NextBytes(extra); return [.. b, .. extra];
            default: return b;
        }
    }

    /// <summary>Null when the state line shows the defaults of the record in <paramref name="file"/>, else what differs.</summary>
    private static string DefaultsFor(string file, JsonElement s)
    {
        // A file with no arm here passes unchecked, and All is also true for an empty list, so a
        // state with no entries counts as defaults.
        bool ok = file switch
        {
            "Stats.dat" => s.GetProperty("coins").GetInt32() == 0,
            "CarriedBlobs.dat" => s.GetProperty("carried").EnumerateObject().All(e => e.Value.GetInt32() == 0),
            "UpgradeData.dat" => s.GetProperty("upgrades").GetProperty("capacity").GetInt32() == 0 && s.GetProperty("upgrades").GetProperty("gun").GetInt32() == 0,
            "BuildingData.dat" => s.GetProperty("buildings").EnumerateObject().All(b => b.Value.GetProperty("paid").GetInt32() == 0),
            "Trophies.dat" => s.GetProperty("trophies").EnumerateArray().All(t => t.GetInt32() == 0),
            "SkinData.dat" => s.GetProperty("skin").GetInt32() == 0,
            SaveFiles.Preferences => s.GetProperty("completedLevels").GetInt32() == 0 && s.GetProperty("level").GetInt32() == 0,
            _ => true,
        };
        return ok ? null : $"{file} unusable but its record is not at its defaults";
    }

    /// <summary>Null when every record but the one in <paramref name="file"/> kept the good run's progress.</summary>
    private static string OthersChanged(string file, JsonElement good, JsonElement s)
    {
        // Values are compared as text, so the order of buildings matters as well as the amounts.
        // Carried blobs and the skin are not compared.
        var checks = new (string file, Func<JsonElement, string> read)[]
        {
            ("Stats.dat", e => e.GetProperty("coins").ToString()),
            ("UpgradeData.dat", e => e.GetProperty("upgrades").ToString()),
            ("BuildingData.dat", e => string.Join(",", e.GetProperty("buildings").EnumerateObject().Select(b => b.Value.GetProperty("paid").ToString()))),
            ("Trophies.dat", e => e.GetProperty("trophies").ToString()),
            (SaveFiles.Preferences, e => e.GetProperty("completedLevels").ToString()),
        };
        // The damaged file's own record is skipped, and only the first difference is returned, so
        // a trial adds at most one to othersChanged.
        foreach (var (f, read) in checks)
            if (f != file && read(good) != read(s)) return $"{f}'s progress changed: {read(good)} -> {read(s)}";
        return null;
    }
}
