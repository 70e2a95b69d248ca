/*
 * Opens the real window on virtual screens of chosen sizes and compares the size it reports with
 * the one it stores. RunOn seeds an optional settings file, plays 20 frames, and returns both the
 * printed state line and the settings file as the run left it. The tests then read the window size
 * out of each through Size.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>The window opens at a size that fits the screen, and as the player left it: its size and full screen.</summary>
public class WindowSizeTests
{
    /// <summary>Runs a few frames on a virtual screen of the given size; the state line and the settings file after.</summary>
    private static (JsonElement state, JsonElement settings) RunOn(string screen, string settingsJson)
    {
        var xvfb = ChildProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (a virtual screen of a chosen size is needed)");
        using var dir = new TemporaryDirectory("size");
        var config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        // With null no file is written, so the program starts without stored settings and has to
        // create the file that is read back below.
        if (settingsJson != null) File.WriteAllText(Path.Combine(config, "settings.json"), settingsJson);
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
                 {
                     "-a", "-n", Random.Shared.Next(100, 30_000).ToString(), "-s", $"-screen 0 {screen}x24", "dotnet",
                     Path.Combine(AppContext.BaseDirectory, "Blobworks.Desktop.dll"), "--frames", "20", "--print-state",
                     "--data-dir", Path.Combine(dir, "data"), "--config-dir", config,
                 })
            psi.ArgumentList.Add(a);
        var (code, stdout, stderr) = ChildProcess.Run(psi, TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        // Other text may share standard output, so the last line that opens a JSON object is taken
        // as the state; with none, Last throws.
        var line = stdout.Split('\n').Last(l => l.StartsWith('{'));
        // Clone frees each element from its document, so it can be returned. The file has to be
        // read here, before the directory is disposed on return.
        return (JsonDocument.Parse(line).RootElement.Clone(),
            JsonDocument.Parse(File.ReadAllText(Path.Combine(config, "settings.json"))).RootElement.Clone());
    }

    private static (int, int) Size(JsonElement e) => (e[0].GetInt32(), e[1].GetInt32());

    [SkippableFact]
    public void On_a_small_screen_the_window_opens_within_nine_tenths_of_it_in_its_shape_and_is_remembered()
    {
        // Nine tenths of 800 x 600 is 720 x 540. A 1280 x 720 shape is held by the width: 720 /
        // 1280 = 0.5625, and 720 x 0.5625 = 405.
        var (state, settings) = RunOn("800x600", null);
        Assert.Equal((720, 405), Size(state.GetProperty("window")));
        Assert.False(state.GetProperty("fullscreen").GetBoolean());
        Assert.Equal((720, 405), Size(settings.GetProperty("window")));
    }

    [SkippableFact]
    public void The_window_opens_at_the_kept_size_or_full_screen()
    {
        // 900 x 500 is within nine tenths of this screen (1152 x 648), so it opens unchanged.
        var (state, _) = RunOn("1280x720", """{"window": [900, 500]}""");
        Assert.Equal((900, 500), Size(state.GetProperty("window")));

        // A 4:3 screen, full screen: the whole screen.
        (state, var settings) = RunOn("1024x768", """{"fullScreen": true, "window": [900, 500]}""");
        Assert.True(state.GetProperty("fullscreen").GetBoolean());
        Assert.Equal((1024, 768), Size(state.GetProperty("window")));
        Assert.Equal((900, 500), Size(settings.GetProperty("window"))); // the windowed size is kept for later
        // The settings spell this `fullScreen` and the state line `fullscreen`; GetProperty is
        // case-sensitive and throws on the wrong one.
        Assert.True(settings.GetProperty("fullScreen").GetBoolean());
    }
}
