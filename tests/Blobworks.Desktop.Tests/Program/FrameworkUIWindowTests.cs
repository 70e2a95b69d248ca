/*
 * Compares screenshots from three runs of the real program: an early frame that must be almost
 * black, and a later frame taken with and without the debug option. Shot runs the program and
 * loads its picture, Differs compares one pixel of two pictures, and the test counts pixels
 * against thresholds, so small rendering differences do not fail it.
 */
using Raylib_cs;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>Opens the real window on the game and looks at the UI framework's part: the boot fade and the debug drivers' key hint.</summary>
public class FrameworkUIWindowTests
{
    /// <summary>
    /// The caller owns the returned image and must unload it. Where the window cannot be launched,
    /// the calling test is skipped with the launcher's reason.
    /// </summary>
    private static Image Shot(string dir, int frames, params string[] extra)
    {
        var (file, args) = WindowScreenshotTests.Launcher(out var reason);
        Skip.If(file == null, reason);
        // The extra arguments are part of the name, so the two 75-frame runs get separate pictures
        // and data directories, such as "frame-75" and "frame-75--debug-ui".
        var name = $"frame-{frames}{string.Concat(extra)}";
        var shot = Path.Combine(dir, name + ".png");
        args.AddRange(["--screenshot", shot, "--frames", frames.ToString(), "--data-dir", Path.Combine(dir, "data-" + name)]);
        args.AddRange(extra);
        var (code, output) = WindowScreenshotTests.Run(file, args);
        Assert.True(code == 0, $"exit code {code}: {output}");
        return Raylib.LoadImage(shot);
    }

    private static bool Differs(Image a, Image b, int x, int y)
    {
        var p = Raylib.GetImageColor(a, x, y);
        var q = Raylib.GetImageColor(b, x, y);
        // The channel differences are summed: 8 in each channel makes 24 and still counts as
        // equal, 9 in each makes 27 and differs.
        return Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24;
    }

    [SkippableFact]
    public void The_game_appears_from_under_a_black_boot_screen_and_the_debug_option_adds_its_key_hint()
    {
        using var scratch = new TemporaryDirectory("ui-window");
        var dir = scratch.File("run");
        var shots = new List<Image>();
        try
        {
            shots.Add(Shot(dir, 2));
            shots.Add(Shot(dir, 75));
            shots.Add(Shot(dir, 75, "--debug-ui"));
            var (black, plain, debug) = (shots[0], shots[1], shots[2]);

            int dark = 0, samples = 0;
            for (int y = 5; y < black.Height; y += 10)
            for (int x = 5; x < black.Width; x += 10, samples++)
            {
                var c = Raylib.GetImageColor(black, x, y);
                // The sum of the channels decides, so (9, 10, 10) is dark and (10, 10, 10) is not.
                if (c.R + c.G + c.B < 30) dark++;
            }
            Assert.True(dark > samples * 0.98, $"the start is not covered: {dark} of {samples} samples dark");

            // The hint is a line of text along the bottom left; the rest of the frame is the same game.
            int inHint = 0, elsewhere = 0, outside = 0;
            for (int y = 0; y < debug.Height; y += 2)
            for (int x = 0; x < debug.Width; x += 2)
            {
                var hintArea = x < 900 && y > debug.Height - 45;
                if (!hintArea) outside++;
                if (!Differs(plain, debug, x, y)) continue;
                if (hintArea) inHint++;
                else elsewhere++;
            }
            Assert.True(inHint > 300, $"no key hint drawn: {inHint} pixels differ along the bottom");
            // Integer division makes the limit just under one percent of the pixels sampled
            // outside the hint area.
            Assert.True(elsewhere < outside / 100, $"the debug run differs elsewhere in {elsewhere} of {outside} pixels");
        }
        finally
        {
            // The list holds only the pictures loaded so far, so a failure in a later run still
            // unloads the earlier ones.
            foreach (var s in shots) Raylib.UnloadImage(s);
        }
    }
}
