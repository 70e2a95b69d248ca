using Blobworks.Game.Scene;
using Blobworks.Platform.Runtime;

namespace Blobworks.Game.Hosting;

/// <summary>
/// Frame statistics of the game scene as the state line shows them: a headless run times every frame once
/// the game scene is loaded, the first one (the scene's first-frame hooks) apart from the rest, so that a run
/// can be checked for hitches from outside. "collections" counts every collection inside the measured frames,
/// paced ones included, with the longest pause one frame had from them; "pacedCollections" counts all the
/// engine's pacer made over the whole run, boot and first frames included (see CollectionPacer), so the two
/// cover different spans and neither is part of the other.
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
