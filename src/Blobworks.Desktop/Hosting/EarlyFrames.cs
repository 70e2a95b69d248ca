using Blobworks.Game.Scene;
using Blobworks.Platform.Runtime;

namespace Blobworks.Desktop.Hosting;

/// <summary>
/// Steps a freshly started game through its first frames while its window opens, undrawn: the boot
/// screen's frame, at whose end the game scene is loaded, and the game scene's first frame, in which its
/// components do their first-frame work and the level is made. It stops as soon as the window is open, at
/// a frame's end, and after those frames at the latest, so the game is never further ahead of its window.
/// </summary>
internal static class EarlyFrames
{
    /// <summary>The boot screen may wait for its SDKs; the game goes on in the window then.</summary>
    private const int MaxFrames = 3;

    public static void Run(Engine engine, Func<bool> windowOpen)
    {
        int frames = 0;
        while (frames < MaxFrames && !windowOpen())
        {
            var inGame = engine.ActiveSceneIndex == GameScenes.GAME_SCENE;
            engine.Step();
            frames++;
            StartupTimeline.Mark("earlyFrame" + frames);
            if (inGame) return;
        }
    }
}
