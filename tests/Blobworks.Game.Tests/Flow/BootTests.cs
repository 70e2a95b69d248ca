using Blobworks.Game.Scene;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Sdk;

namespace Blobworks.Game.Tests.Flow;

public class BootTests
{
    // Readiness is checked once, then after every 0.3 s wait; after the eighth wait the game scene loads anyway.
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(1.0, 1.2)]
    [InlineData(double.PositiveInfinity, 2.4)]
    public void Boot_loads_the_game_scene_once_the_sdks_are_ready_or_after_eight_waits(double socialReadyAfter, double expectedLoad)
    {
        using var game = new GameTestHost(configureSdks: s => s.Social.ReadyDelay = socialReadyAfter);
        var host = game.Host;
        Assert.Equal(GameScenes.BOOT_SCENE, host.Engine.ActiveSceneIndex);

        Assert.True(host.StepUntil(() => host.Engine.ActiveSceneIndex == GameScenes.GAME_SCENE, 1000));
        var loadedAt = host.Engine.Clock.realtimeSinceStartupAsDouble;

        // The boot starts on the first frame; the load lands at the end of the frame whose wait ran out.
        Assert.InRange(loadedAt, expectedLoad, expectedLoad + 3.0 / 60);
        var sdks = OutsideSdks.For(host.Engine);
        Assert.True(sdks.Analytics.IsStarted);
        Assert.True(sdks.Social.IsStarted);
        Assert.Null(SceneObject.Find("Bootstrap"));
    }
}
