/*
 * Runs the whole program in the test process through DesktopProgram.Run, with string writers in
 * place of the console, and judges it by its exit code and the JSON state line it prints. Each
 * test has its own scratch directory, disposed with the test.
 */
using Blobworks.Desktop;

namespace Blobworks.Desktop.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_steps_the_test_scene_for_the_given_seconds_and_prints_its_state_as_JSON()
    {
        using var scratch = new TemporaryDirectory("headless");
        var dir = scratch.File("run");
        var stdout = new StringWriter();
        var code = DesktopProgram.Run(new[] { "--headless", "--seconds", "0.5", "--scene", "test", "--data-dir", dir, "--seed", "3" }, stdout, new StringWriter());
        Assert.Equal(0, code);
        // Half a simulated second at 60 steps a second gives 30 frames; the comparison is exact,
        // so any further output fails it.
        Assert.Equal("{\"frames\":30}", stdout.ToString().Trim());
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public void Profile_puts_the_game_scene_frame_statistics_in_the_state_line()
    {
        using var scratch = new TemporaryDirectory("headless");
        var dir = scratch.File("run");
        var stdout = new StringWriter();
        var code = DesktopProgram.Run(new[] { "--headless", "--seconds", "1", "--profile", "--data-dir", dir }, stdout, new StringWriter());
        Assert.Equal(0, code);
        using var doc = System.Text.Json.JsonDocument.Parse(stdout.ToString());
        // In this state line `frames` is an object of statistics, where the test scene prints a
        // plain number under the same name.
        var frames = doc.RootElement.GetProperty("frames");
        foreach (var field in new[] { "count", "meanMs", "p99Ms", "maxMs", "bytesPerFrame" })
            Assert.True(frames.TryGetProperty(field, out _), field);
    }
}
