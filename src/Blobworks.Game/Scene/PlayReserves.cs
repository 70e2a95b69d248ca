using Quill.Scripts.Helpers;
using TransactionScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// Grows the shared pools of play to what a busy moment of the game uses (pulls, arrivals and flights under
/// way at once) when the game scene is built, so that the first heap, the first sale and the first payment
/// allocate nothing in play. Beyond these counts the pools still grow as they need.
/// </summary>
public static class PlayReserves
{
    /// <summary>About three seconds of the busiest beats: collecting, handing over and paying at once.</summary>
    public const int TIMED_WAITS = 96;

    public static void Make()
    {
        BetterWaitForSeconds.Reserve(TIMED_WAITS);
        DelayedArrival.Reserve(TIMED_WAITS);
    }
}
