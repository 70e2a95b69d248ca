using System.Diagnostics;
using System.Text.Json;
using Blobworks.Game.Hosting;

namespace Blobworks.Bench.Faults;

/// <summary>
/// The process killed at random moments: the game plays headless by itself (the bot) in one data directory,
/// is killed with SIGKILL after a random while (during start-up, play or a save), and the directory is then
/// checked. Every save file must still decode (none torn), none that existed may be gone, and a restart
/// must load exactly what the files hold (no older progress) without calling any of them unreadable;
/// the levels completed and the coins paid into pads never go back from one trial to the next.
/// <code>dotnet run -c Release --project bench/Blobworks.Bench -- kill [trials] [seed]</code>
/// </summary>
public static class KillTrials
{
    public static int Run(int trials, int seed)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Blobworks.Desktop.dll");
        var data = Path.Combine(Path.GetTempPath(), "blobworks-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var random = new Random(seed);
        int torn = 0, lost = 0, unreadable = 0, mismatched = 0, regressed = 0, asideFiles = 0, leftoverTemps = 0;
        var present = new HashSet<string>();
        int lastLevels = 0, lastPaid = 0;
        var killedAfter = new List<double>();
        Console.WriteLine($"kill trials: {trials}, data {data}");
        for (int trial = 1; trial <= trials; trial++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { game, "--headless", "--autoplay", "--seconds", "100000", "--data-dir", data, "--content-dir", BenchContent.Folder, "--seed", trial.ToString() })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Most kills land in play (the bot saves as it goes), some in the start-up.
            var wait = random.NextDouble() < 0.15 ? random.NextDouble() * 0.8 : 0.8 + random.NextDouble() * 9;
            System.Threading.Thread.Sleep(TimeSpan.FromSeconds(wait));
            killedAfter.Add(wait);
            if (!p.HasExited) p.Kill(); // SIGKILL
            p.WaitForExit();

            var problems = new List<string>();
            // The files as the kill left them: each must be a whole save.
            var decoded = new Dictionary<string, object>();
            foreach (var (name, record) in SaveFiles.Saves)
            {
                var path = Path.Combine(data, name);
                if (!File.Exists(path))
                {
                    if (present.Contains(name)) { lost++; problems.Add($"{name} lost"); }
                    continue;
                }
                present.Add(name);
                var value = SaveFiles.Decode(path, record);
                if (value == null) { torn++; problems.Add($"{name} torn"); }
                decoded[name] = value;
            }
            var prefsPath = Path.Combine(data, SaveFiles.Preferences);
            var prefs = File.Exists(prefsPath) ? SaveFiles.ReadPreferences(prefsPath) : new Dictionary<string, int>();
            if (File.Exists(prefsPath)) present.Add(SaveFiles.Preferences);
            else if (present.Contains(SaveFiles.Preferences)) { lost++; problems.Add("preferences lost"); }
            if (prefs == null) { torn++; problems.Add("preferences torn"); prefs = new(); }
            leftoverTemps += Directory.GetFiles(data, "*.tmp").Length;

            // A restart loads exactly that.
            var before = Directory.GetFiles(data, "*.corrupt").Length;
            var line = HeadlessRun.Run(new HeadlessOptions(3, DataDirectory: data, ContentDirectory: BenchContent.Folder));
            var state = JsonDocument.Parse(line).RootElement;
            var aside = Directory.GetFiles(data, "*.corrupt").Length - before;
            asideFiles += aside;
            foreach (var s in state.GetProperty("saves").EnumerateObject())
                if (s.Value.GetString() is "unreadable" or "not loaded") { unreadable++; problems.Add($"{s.Name} {s.Value.GetString()}"); }
            if (decoded.GetValueOrDefault("Stats.dat") is Managers.StatsManager.StatsSaveData stats && stats.coinAmount != state.GetProperty("coins").GetInt32())
            { mismatched++; problems.Add($"coins {state.GetProperty("coins")} != saved {stats.coinAmount}"); }
            var levels = state.GetProperty("completedLevels").GetInt32();
            if (levels != prefs.GetValueOrDefault("CompletedLevels")) { mismatched++; problems.Add($"levels {levels} != saved {prefs.GetValueOrDefault("CompletedLevels")}"); }
            var paid = state.GetProperty("buildings").EnumerateObject().Sum(b => b.Value.GetProperty("paid").GetInt32());
            if (decoded.GetValueOrDefault("BuildingData.dat") is List<Managers.BuildingSaveData> buildings && buildings.Sum(b => b.receivedAmount) != paid)
            { mismatched++; problems.Add($"paid {paid} != saved {buildings.Sum(b => b.receivedAmount)}"); }
            if (levels < lastLevels || paid < lastPaid) { regressed++; problems.Add($"progress went back: levels {lastLevels}->{levels}, paid {lastPaid}->{paid}"); }
            lastLevels = levels;
            lastPaid = paid;
            Console.WriteLine($"trial {trial,3}: killed after {wait:F2} s; levels {levels}, coins {state.GetProperty("coins")}, paid {paid}, files {decoded.Count + (prefs.Count > 0 ? 1 : 0)}{(problems.Count > 0 ? "  PROBLEM: " + string.Join("; ", problems) : "")}");
        }
        Console.WriteLine($"RESULT kill trials {trials}: torn {torn}, lost {lost}, unreadable on restart {unreadable}, restart differs from files {mismatched}, progress went back {regressed}, files moved aside {asideFiles}, leftover temporaries seen {leftoverTemps}; final progress: {lastLevels} levels completed, {lastPaid} coins paid into pads; kills after {killedAfter.Min():F2}..{killedAfter.Max():F2} s");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return torn + lost + unreadable + mismatched + regressed + asideFiles == 0 ? 0 : 1;
    }
}
