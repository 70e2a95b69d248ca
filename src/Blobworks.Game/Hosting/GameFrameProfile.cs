using Blobworks.Game.Scene;
using Blobworks.Platform;

namespace Blobworks.Game.Hosting;

/// <summary>
/// Frame statistics of the game scene: every frame stepped once the game scene is loaded is timed, the
/// first one (the scene's first-frame hooks) apart from the rest, so that a run can be checked for hitches
/// from outside.
/// </summary>
public static class GameFrameProfile
{
    /// <summary>Steps the host like <see cref="HeadlessHost.StepSeconds"/>, timing the game scene's frames.</summary>
    public static FrameProfile Run(HeadlessHost host, double seconds, Action beforeFrame = null)
    {
        var profile = new FrameProfile((int)Math.Min(1 << 20, seconds / host.FrameLength + 16));
        var engine = host.Engine;
        var end = host.Clock.Now + seconds - 1e-9;
        while (host.Clock.Now < end && !engine.App.QuitRequested)
        {
            beforeFrame?.Invoke();
            var measured = engine.ActiveSceneIndex == GameScenes.GAME_SCENE;
            if (measured) profile.Begin();
            host.Step();
            if (measured) profile.End();

        }
        return profile;
    }

    /// <summary>The statistics as the state line shows them, times in milliseconds to three places.</summary>
    public static Dictionary<string, object> Json(FrameStats stats) => new()
    {
        ["count"] = stats.Count,
        ["meanMs"] = Math.Round(stats.MeanMs, 3),
        ["p99Ms"] = Math.Round(stats.P99Ms, 3),
        ["maxMs"] = Math.Round(stats.MaxMs, 3),
        ["bytesPerFrame"] = Math.Round(stats.BytesPerFrame, 1),
        ["firstMs"] = Math.Round(stats.FirstMs, 3),
    };
}
