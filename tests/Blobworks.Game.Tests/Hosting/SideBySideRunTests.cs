using System.Threading;
using Blobworks.Game.Hosting;

namespace Blobworks.Game.Tests.Hosting;

public class SideBySideRunTests
{
    [Fact]
    public void Two_games_played_at_once_on_two_threads_end_as_the_same_game_played_alone()
    {
        var dirs = new[] { GameTestHost.TempDirectory(), GameTestHost.TempDirectory(), GameTestHost.TempDirectory() };
        try
        {
            string Play(string data) => HeadlessRun.Run(new HeadlessOptions(120, Seed: 3, DataDirectory: data, ContentDirectory: GameTestHost.RealContent) { Autoplay = true });
            var alone = Play(dirs[0]);
            var lines = new string[2];
            var games = Enumerable.Range(0, 2).Select(i => new Thread(() => lines[i] = Play(dirs[i + 1]))).ToArray();
            foreach (var g in games) g.Start();
            foreach (var g in games) g.Join();

            Assert.Equal(alone, lines[0]);
            Assert.Equal(alone, lines[1]);
            Assert.Contains("\"coins\"", alone);
        }
        finally
        {
            foreach (var d in dirs) GameTestHost.TryDelete(d);
        }
    }
}
