using System.Text.Json;
using Blobworks.Game.Hosting;

namespace Blobworks.Game.Tests.Hosting;

// A profiled run counts the process's garbage collections, which tests beside it would add to.
[Collection(Blobworks.Tests.Shared.ProcessWide.Name)]
public class HeadlessRunTests
{
    [Theory]
    [InlineData(1.0, "initialised")]
    [InlineData(5.0, "started")]
    public void Run_plays_for_the_given_game_time_and_reports_the_state(double seconds, string phase)
    {
        using var data = new TemporaryDirectory();
        var line = HeadlessRun.Run(new HeadlessOptions(seconds, Seed: 7, DataDirectory: data, ContentDirectory: GameTestHost.RealContent));

        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        Assert.Equal(0, r.GetProperty("level").GetInt32());
        Assert.Equal(0, r.GetProperty("completedLevels").GetInt32());
        Assert.Equal(phase, r.GetProperty("phase").GetString());
        Assert.Equal(0, r.GetProperty("coins").GetInt32());
        Assert.Equal(100, r.GetProperty("energy").GetInt32());
        Assert.Equal(seconds, r.GetProperty("time").GetDouble(), 2);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void Profile_adds_the_frame_statistics_of_the_game_scene_after_its_first_frame()
    {
        using var data = new TemporaryDirectory();
        var plain = HeadlessRun.Run(new HeadlessOptions(1.0, DataDirectory: data, ContentDirectory: GameTestHost.RealContent));
        Assert.DoesNotContain("\"frames\"", plain);

        var line = HeadlessRun.Run(new HeadlessOptions(2.0, DataDirectory: data, ContentDirectory: GameTestHost.RealContent, Profile: true));
        using var doc = JsonDocument.Parse(line);
        var frames = doc.RootElement.GetProperty("frames");
        // 120 frames in all: the boot scene's frame and the game scene's first one are not among them.
        Assert.Equal(118, frames.GetProperty("count").GetInt32());
        var mean = frames.GetProperty("meanMs").GetDouble();
        var p99 = frames.GetProperty("p99Ms").GetDouble();
        var max = frames.GetProperty("maxMs").GetDouble();
        // One long frame (the machine busy elsewhere) can lift the mean above the 99th percentile of 118 frames.
        Assert.True(mean > 0 && mean <= max && p99 <= max, $"mean {mean}, p99 {p99}, max {max}");
        Assert.True(frames.GetProperty("bytesPerFrame").GetDouble() >= 0);
        Assert.True(frames.GetProperty("firstMs").GetDouble() > 0);
    }

    [Fact]
    public void A_profiled_level_of_play_collects_in_small_paced_steps_and_reports_them()
    {
        using var data = new TemporaryDirectory();
        // The bot plays a level through to the next one: rewards, the change, the new level's objects.
        var line = HeadlessRun.Run(new HeadlessOptions(600, DataDirectory: data, ContentDirectory: GameTestHost.RealContent, Profile: true) { Autoplay = true, Levels = 1 });
        using var doc = JsonDocument.Parse(line);
        Assert.Equal(1, doc.RootElement.GetProperty("completedLevels").GetInt32());
        var frames = doc.RootElement.GetProperty("frames");
        // A few over a level's thousands of frames: each waits for its budget.
        var paced = frames.GetProperty("pacedCollections").GetInt32();
        Assert.True(paced >= 1 && paced * 50 < frames.GetProperty("count").GetInt32(), line);
        Assert.True(frames.GetProperty("collections").GetInt32() >= 1, line);
        Assert.True(frames.GetProperty("maxPauseMs").GetDouble() > 0, line);
    }
}
