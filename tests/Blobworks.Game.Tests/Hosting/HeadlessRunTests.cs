using System.Text.Json;
using Blobworks.Game.Hosting;

namespace Blobworks.Game.Tests.Hosting;

public class HeadlessRunTests
{
    [Theory]
    [InlineData(1.0, "initialised")]
    [InlineData(5.0, "started")]
    public void Run_plays_for_the_given_game_time_and_reports_the_state(double seconds, string phase)
    {
        var data = GameTestHost.TempDirectory();
        try
        {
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
        finally
        {
            GameTestHost.TryDelete(data);
        }
    }
}
