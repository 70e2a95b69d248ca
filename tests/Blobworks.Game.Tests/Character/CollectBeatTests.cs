/*
 * Boots the whole game headlessly and measures the character's collect timer in frames. One test
 * records the frame of each tick over a minute, late in a run; the other plays on into the next
 * level, where the handler holds a different timer and the one kept from the first level must stay
 * silent.
 */
using Blobworks.Platform.Runtime;

namespace Blobworks.Game.Tests.Character;

public class CollectBeatTests
{
    [Fact]
    public void In_the_game_the_collect_beat_of_a_third_of_a_second_falls_every_twenty_frames_180_times_a_minute()
    {
        using var game = new GameTestHost().Boot();
        game.StepUntilStarted();
        // Some way into the run, where single-precision clock readings would already be coarse.
        game.Host.StepSeconds(30);
        var beat = game.Game.Character.BlobHandler.CollectTimer;
        var ticks = new List<int>();
        beat.Tick += () => ticks.Add(Time.frameCount);

        game.Host.StepFrames(60 * 60);

        Assert.Equal([20], ticks.Zip(ticks.Skip(1), (a, b) => b - a).Distinct());
        // 3600 frames at 20 frames a tick give 180 ticks, with one fewer tolerated at the ends.
        Assert.InRange(ticks.Count, 179, 180);
    }

    [Fact]
    public void When_the_next_level_starts_the_earlier_levels_collect_beat_stops_so_one_beat_runs()
    {
        using var game = new GameTestHost().Boot();
        game.StepUntilStarted();
        var handler = game.Game.Character.BlobHandler;
        var first = handler.CollectTimer;

        game.FinishAndKeep();
        Assert.True(game.Host.StepUntil(() => handler.CollectTimer != first, 600), "the next level did not start");
        game.StepUntilStarted();

        Assert.False(first.IsRunning);
        var ticks = 0;
        first.Tick += () => ticks++;
        game.Host.StepSeconds(2);
        Assert.Equal(0, ticks);
        Assert.True(handler.CollectTimer.IsRunning);
    }
}
