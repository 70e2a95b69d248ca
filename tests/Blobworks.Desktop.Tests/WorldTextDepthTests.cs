using Raylib_cs;

namespace Blobworks.Desktop.Tests;

/// <summary>World text in the real window is tested against the depth of what stands in front of it.</summary>
public class WorldTextDepthTests
{
    [SkippableFact]
    public void A_label_behind_a_wall_is_hidden_and_one_in_the_open_is_seen()
    {
        var (file, args) = WindowScreenshotTests.Launcher(out var reason);
        Skip.If(file == null, reason);
        using var scratch = new TemporaryDirectory("text-depth");
        var dir = scratch.File("run");
        var shot = Path.Combine(dir, "frame.png");
        // Three frames in, the test scene's follow camera looks at the wall with the magenta label behind it.
        args.AddRange(["--scene", "test", "--screenshot", shot, "--frames", "3", "--data-dir", Path.Combine(dir, "data"), "--blobs", "1"]);
        var (code, output) = WindowScreenshotTests.Run(file, args);
        Assert.True(code == 0, $"exit code {code}: {output}");

        var image = Raylib.LoadImage(shot);
        int magenta = 0, cyan = 0;
        try
        {
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 220 && c.G < 50 && c.B > 220) magenta++;
                if (c.R < 50 && c.G > 220 && c.B > 220) cyan++;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Assert.True(cyan > 200, $"the label in the open shows {cyan} pixels");
        Assert.True(magenta < 10, $"the label behind the wall shows {magenta} pixels");
    }
}
