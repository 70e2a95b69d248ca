using Raylib_cs;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>Opens the real window on the game scene and looks at what the two cameras of a level's start show.</summary>
public class GameWindowTests
{
    /// <summary>Shares of sky-blue and of grass-green pixels in a screenshot, sampled on a grid.</summary>
    private static (double sky, double grass) Shares(string shot)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            int sky = 0, grass = 0, samples = 0;
            for (int y = 5; y < image.Height; y += 10)
            for (int x = 5; x < image.Width; x += 10)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.B > 230 && c.B > c.R + 30) sky++;
                if (c.G > c.R + 20 && c.G > c.B + 20) grass++;
                samples++;
            }
            return (sky / (double)samples, grass / (double)samples);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The sky down the frame's left edge, beside the level: blue at the top, paler towards the horizon.</summary>
    private static void SkyFades(string shot)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            var top = Raylib.GetImageColor(image, 5, 5);
            var lower = Raylib.GetImageColor(image, 5, 400);
            Assert.True(top.B > 230 && top.B > top.R + 60, $"the sky's top is not blue: {top.R},{top.G},{top.B}");
            Assert.True(lower.B > 230 && lower.R > top.R + 10, $"the sky is not paler lower down: {top.R} then {lower.R}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void The_level_slides_in_under_the_level_end_camera_and_play_starts_under_the_follow_camera()
    {
        using var scratch = new TemporaryDirectory("game-window");
        var dir = scratch.File("run");
        var shares = new List<(double sky, double grass)>();
        // Frame 75 comes after the game has faded in from the boot screen (0.8 s) and before the level has docked.
        foreach (var frames in new[] { 75, 400 })
        {
            var (file, args) = WindowScreenshotTests.Launcher(out var reason);
            Skip.If(file == null, reason);
            var shot = Path.Combine(dir, $"frame-{frames}.png");
            args.AddRange(["--screenshot", shot, "--frames", frames.ToString(), "--data-dir", Path.Combine(dir, $"data-{frames}")]);
            var (code, output) = WindowScreenshotTests.Run(file, args);
            Assert.True(code == 0, $"exit code {code}: {output}");
            shares.Add(Shares(shot));
            if (frames == 75) SkyFades(shot);
        }

        // From high over the dock the sky fills the frame around the level sliding in; from behind the
        // character the camera looks down on the island's grass, with at most a little sky in the far corners.
        Assert.True(shares[0].sky > 0.3, $"level-end view: sky {shares[0].sky:P0}");
        Assert.True(shares[1].sky < 0.15, $"follow view: sky {shares[1].sky:P0}");
        Assert.True(shares[1].grass > 0.5, $"follow view: grass {shares[1].grass:P0}");
    }

    [SkippableFact]
    public void A_plain_window_run_starts_the_game_while_the_window_opens_then_plays_and_saves_in_it()
    {
        var (file, args) = WindowScreenshotTests.Launcher(out var reason);
        Skip.If(file == null, reason);
        using var scratch = new TemporaryDirectory("early");
        var dir = scratch.File("run");
        // No screenshot: the run takes the path a player's run takes, the window opening on its own thread.
        args.AddRange(["--frames", "90", "--walk", "0,0.3", "--profile", "--data-dir", dir]);
        var (code, output) = WindowScreenshotTests.Run(file, args);
        Assert.True(code == 0, $"exit code {code}: {output}");
        var report = output.Split('\n').Last(l => l.StartsWith("{\"window\""));
        using var doc = System.Text.Json.JsonDocument.Parse(report);
        var root = doc.RootElement;
        var startup = root.GetProperty("startup");
        // The first scene was loaded before the window was ready to draw, and the game went on drawing in it.
        Assert.True(startup.GetProperty("firstSceneLoaded").GetDouble() <= startup.GetProperty("windowOpen").GetDouble(), report);
        Assert.True(root.GetProperty("frames").GetProperty("count").GetInt32() > 60, report);
        Assert.True(root.GetProperty("drawCalls").GetInt32() > 0, report);
        // Texts are drawn with the font shipped beside the program, whatever the machine has; the window has the game's icon.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"), root.GetProperty("font").GetString());
        Assert.True(root.GetProperty("icon").GetBoolean(), report);
        // Quitting at the end saved as it does on the main thread.
        Assert.True(File.Exists(Path.Combine(dir, "Stats.dat")), output);
    }

    [SkippableFact]
    public void The_first_heaps_blobs_are_drawn_in_their_colour_with_their_bands_at_one_triangle_each()
    {
        var (file, args) = WindowScreenshotTests.Launcher(out var reason);
        Skip.If(file == null, reason);
        using var scratch = new TemporaryDirectory("blobs");
        var dir = scratch.File("run");
        var shot = Path.Combine(dir, "heap.png");
        // Walking up the level for 15 s brings the character to the first heap of red, banded blobs.
        args.AddRange(["--screenshot", shot, "--frames", "900", "--walk", "0,0.3", "--profile", "--seed", "3", "--data-dir", Path.Combine(dir, "data")]);
        var (code, output) = WindowScreenshotTests.Run(file, args);
        Assert.True(code == 0, $"exit code {code}: {output}");

        int lit = 0, band = 0;
        var image = Raylib.LoadImage(shot);
        try
        {
            // The heap below the character.
            for (int y = 375; y < 460; y++)
            for (int x = 560; x < 720; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // The red type's own colour, lit, and its bands' darker shade of it.
                if (c.R > 150 && c.R > c.G + 60 && c.G > c.B + 20) lit++;
                else if (c.R is > 35 and < 120 && c.R > c.G + 15 && c.B < 25) band++;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        // Drawn as meshes, they show about 2,900 and 2,400 of each.
        Assert.True(lit > 2000, $"{lit} pixels of the blobs' colour");
        Assert.True(band > 1500, $"{band} pixels of their bands");

        // Every blob on screen is one triangle: the scene's triangles are far fewer than a mesh per blob would make.
        var report = output.Split('\n').Last(l => l.StartsWith("{\"window\""));
        using var doc = System.Text.Json.JsonDocument.Parse(report);
        Assert.True(doc.RootElement.GetProperty("triangles").GetInt64() < 6000, report);
    }
}
