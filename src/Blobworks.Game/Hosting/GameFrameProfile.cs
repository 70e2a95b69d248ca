using Blobworks.Game.Scene;
using Blobworks.Platform;

namespace Blobworks.Game.Hosting;

/// <summary>
/// Frame statistics of the game scene as the state line shows them: a headless run times every frame once
/// the game scene is loaded, the first one (the scene's first-frame hooks) apart from the rest, so that a run
/// can be checked for hitches from outside. The collections counted are those inside the measured frames
/// (the longest pause any frame had from them too); the paced ones are all the engine made (see CollectionPacer).
/// </summary>
public static class GameFrameProfile
{
    /// <summary>The statistics as the state line shows them, times in milliseconds to three places.</summary>
    public static Dictionary<string, object> Json(FrameStats stats, int pacedCollections) => new()
    {
        ["count"] = stats.Count,
        ["meanMs"] = Math.Round(stats.MeanMs, 3),
        ["p99Ms"] = Math.Round(stats.P99Ms, 3),
        ["maxMs"] = Math.Round(stats.MaxMs, 3),
        ["bytesPerFrame"] = Math.Round(stats.BytesPerFrame, 1),
        ["firstMs"] = Math.Round(stats.FirstMs, 3),
        ["collections"] = stats.Collections,
        ["maxPauseMs"] = Math.Round(stats.MaxPauseMs, 3),
        ["pacedCollections"] = pacedCollections,
    };
}
