/*
 * Plays one seeded game alone and then two at once on separate threads, and compares the reports:
 * any state shared between the engines would make them differ.
 */
using System.Threading;
using Blobworks.Game.Hosting;
using Blobworks.Tests.Shared;

namespace Blobworks.Game.Tests.Hosting;

public class SideBySideRunTests
{
    [Fact]
    public void Two_games_played_at_once_on_two_threads_end_as_the_same_game_played_alone()
    {
        using var aloneData = new TemporaryDirectory();
        using var firstData = new TemporaryDirectory();
        using var secondData = new TemporaryDirectory();
        // Seed and length are the same for all three; only the data directory differs, so no run
        // loads another's save.
        string Play(string data) => HeadlessRun.Run(new HeadlessOptions(120, Seed: 3, DataDirectory: data, ContentDirectory: GameTestHost.RealContent) { Autoplay = true });

        var alone = Play(aloneData);
        string first = null, second = null;
        var games = new[] { new Thread(() => first = Play(firstData)), new Thread(() => second = Play(secondData)) };
        foreach (var g in games) g.Start();
        foreach (var g in games) g.Join();

        Assert.Equal(alone, first);
        Assert.Equal(alone, second);
        Assert.Contains("\"coins\"", alone);
    }
}
