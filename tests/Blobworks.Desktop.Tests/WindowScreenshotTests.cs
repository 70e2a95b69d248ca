using System.Diagnostics;
using Raylib_cs;

namespace Blobworks.Desktop.Tests;

/// <summary>Opens the real window (under a virtual X screen when there is no display) and looks at what it drew.</summary>
public class WindowScreenshotTests
{
    /// <summary>How to start the program with a display, or null with the reason there is none.</summary>
    internal static (string file, List<string> args) Launcher(out string reason)
    {
        reason = null;
        var program = Path.Combine(AppContext.BaseDirectory, "Blobworks.Desktop.dll");
        var args = new List<string> { program };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return ("dotnet", args);
        var xvfb = ChildProcess.FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            reason = "no display: DISPLAY is not set and xvfb-run is not installed (install xvfb, xauth and Mesa's GL drivers)";
            return (null, null);
        }
        // A random first display number: several virtual screens started at once (other test runs on the same
        // machine) would otherwise all try :99 first and race for it.
        var first = Random.Shared.Next(100, 30_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        args.InsertRange(0, new[] { "-a", "-n", first, "-s", "-screen 0 1280x720x24", "dotnet" });
        return (xvfb, args);
    }

    internal static (int code, string output) Run(string file, IEnumerable<string> args)
    {
        // A virtual screen that lost the race for its display number is tried again; the program never ran.
        for (int attempt = 1; ; attempt++)
        {
            var result = RunOnce(file, args);
            // So is one whose virtual screen could not be cleaned up after it (its exit code is then xvfb-run's own).
            // (The game itself tries a refused display again and says so: a run that then succeeded is kept.)
            var lostRace = result.code != 0 && result.output.Contains("Failed to open display");
            if (attempt >= 3 || !(lostRace || result.output.Contains("xvfb-run: error:"))) return result;
        }
    }

    private static (int code, string output) RunOnce(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A window run reads and keeps the player's settings: never the real ones of whoever runs the tests.
        using var config = new TemporaryDirectory("config");
        psi.Environment["XDG_CONFIG_HOME"] = config;
        var (code, stdout, stderr) = ChildProcess.Run(psi, TimeSpan.FromMinutes(3));
        return (code, stdout + stderr);
    }

    [SkippableFact]
    public void The_window_draws_the_test_scene_and_writes_a_screenshot_that_is_not_blank()
    {
        var (file, args) = Launcher(out var reason);
        Skip.If(file == null, reason);

        using var scratch = new TemporaryDirectory("window");
        var dir = scratch.File("run");
        var shot = Path.Combine(dir, "shots", "frame.png");
        args.AddRange(new[] { "--scene", "test", "--screenshot", shot, "--frames", "40", "--data-dir", Path.Combine(dir, "data"), "--seed", "1" });
        var (code, output) = Run(file, args);
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.True(File.Exists(shot), "no screenshot was written");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var counts = new Dictionary<(byte, byte, byte), int>();
            int samples = 0;
            for (int y = 5; y < image.Height; y += 10)
            for (int x = 5; x < image.Width; x += 10)
            {
                var c = Raylib.GetImageColor(image, x, y);
                var key = ((byte)(c.R / 8), (byte)(c.G / 8), (byte)(c.B / 8));
                counts[key] = counts.GetValueOrDefault(key) + 1;
                samples++;
            }
            // A lit scene has many shades; a blank or single-colour frame has a handful.
            Assert.True(counts.Count > 40, $"only {counts.Count} colours in the frame");
            Assert.True(counts.Values.Max() < samples * 0.7, "one colour covers most of the frame");

            // The HUD is drawn over the scene: the green upgrade button sits in the bottom-right corner.
            var button = Raylib.GetImageColor(image, 1200, 682);
            Assert.True(button.G > button.R + 60 && button.G > button.B + 60, $"no upgrade button at the corner: {button.R},{button.G},{button.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
