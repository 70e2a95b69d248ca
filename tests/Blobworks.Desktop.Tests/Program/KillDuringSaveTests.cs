using System.Diagnostics;
using System.Text.Json;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>A game killed outright (SIGKILL) at any moment, also while it writes a save, leaves every file whole.</summary>
public class KillDuringSaveTests : IDisposable
{
    private const int Kills = 6;
    private static readonly string[] Saves = ["Stats.dat", "CarriedBlobs.dat", "BuildingData.dat", "UpgradeData.dat", "preferences.json"];
    private readonly TemporaryDirectory _data = new("kill");

    public void Dispose()
    {
        _data.Dispose();
    }

    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Blobworks.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(_data);
        return Process.Start(psi)!;
    }

    [Fact]
    public async Task Killing_the_game_while_it_saves_never_tears_a_file_or_loses_what_was_saved()
    {
        var random = new Random(7);
        for (int i = 0; i < Kills; i++)
        {
            using var game = Start("--headless", "--seconds", "100000", "--walk", "0,0.3");
            // Once play is under way (the first stats save is made when the level starts; a loaded machine can take
            // seconds to get there), some time into play, then the first moment a temporary file shows a save under way.
            var stats = Path.Combine(_data, "Stats.dat");
            var started = DateTime.UtcNow;
            var before = File.Exists(stats) ? File.GetLastWriteTimeUtc(stats) : DateTime.MinValue;
            while (DateTime.UtcNow < started.AddSeconds(30) && !(File.Exists(stats) && File.GetLastWriteTimeUtc(stats) > before)) System.Threading.Thread.Sleep(5);
            System.Threading.Thread.Sleep(random.Next(700, 1500));
            var until = DateTime.UtcNow.AddSeconds(2);
            while (DateTime.UtcNow < until && !Saves.Any(s => File.Exists(Path.Combine(_data, s + ".tmp")))) { }
            game.Kill();
            Assert.True(game.WaitForExit(10_000));
            Assert.Empty(Directory.GetFiles(_data, "*.corrupt*"));
        }

        using var check = Start("--headless", "--seconds", "1");
        var stdout = check.StandardOutput.ReadToEndAsync();
        var stderr = check.StandardError.ReadToEndAsync();
        Assert.True(check.WaitForExit(60_000));
        Assert.Equal(0, check.ExitCode);
        Assert.DoesNotContain("could not be read", await stderr);
        using var state = JsonDocument.Parse((await stdout).Trim());
        // Files that were never written (nothing bought, no skin chosen) are new; all others load.
        var saves = state.RootElement.GetProperty("saves");
        Assert.All(saves.EnumerateObject(), save => Assert.Contains(save.Value.GetString(), new[] { "loaded", "new" }));
        Assert.Equal(("loaded", "loaded"), (saves.GetProperty("stats").GetString(), saves.GetProperty("carriedBlobs").GetString()));
        Assert.InRange(state.RootElement.GetProperty("energy").GetDouble(), 0, 99.99);
        Assert.Empty(Directory.GetFiles(_data, "*.corrupt*"));
    }
}
