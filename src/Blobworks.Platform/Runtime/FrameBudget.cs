using System.Diagnostics;

namespace Blobworks.Platform;

/// <summary>
/// A slice of wall time for work spread over frames (volumes joining the physics scene, a level being let
/// go): the work stops once the slice is spent, so a slow machine or a costly item makes the work take more
/// frames, not a longer frame. The clock is read every few items only.
/// </summary>
public readonly struct FrameBudget
{
    private const int ItemsPerLook = 8;
    private readonly long _deadline;

    /// <param name="milliseconds">the slice; infinity (or NaN) for no limit</param>
    public FrameBudget(double milliseconds)
    {
        _deadline = double.IsFinite(milliseconds)
            ? Stopwatch.GetTimestamp() + (long)(Math.Max(0, milliseconds) * Stopwatch.Frequency / 1000.0)
            : long.MaxValue;
    }

    /// <summary>Whether the slice is spent now.</summary>
    public bool Expired => _deadline != long.MaxValue && Stopwatch.GetTimestamp() >= _deadline;

    /// <summary>Whether the slice is spent, looked at when <paramref name="done"/> items of the work are done (the first item always goes).</summary>
    public bool Spent(int done) => done > 0 && done % ItemsPerLook == 0 && _deadline != long.MaxValue && Stopwatch.GetTimestamp() >= _deadline;
}
