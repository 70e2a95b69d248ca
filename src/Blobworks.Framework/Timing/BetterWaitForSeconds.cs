using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;

namespace Quill.Scripts.Helpers;

/// <summary>
/// Pools of reusable wait conditions for timed routines, so that a routine that pauses repeatedly does not
/// create a wait object each time. A wait object goes back to its pool the moment its wait ends.
/// </summary>
public static class BetterWaitForSeconds
{
    public const int POOL_INITIAL_SIZE = 4;

    // Each engine's pools apart, so that engines on other threads never take from the same stack.
    private sealed class Pools
    {
        public readonly Stack<WaitForSeconds> Game = Fill(() => new WaitForSeconds());
        public readonly Stack<WaitForSecondsRealtime> Realtime = Fill(() => new WaitForSecondsRealtime());
    }
    private static readonly EngineLocal<Pools> PerEngine = new();
    private static Pools Here => Engine.Current is { } engine ? PerEngine.GetOrCreate(engine, static () => new Pools()) : new Pools();
    private static Stack<WaitForSeconds> waitForSecondsPool => Here.Game;
    private static Stack<WaitForSecondsRealtime> waitForSecondsRealtimePool => Here.Realtime;

    /// <summary>How many game-clock waits sit in the pool (for tests and diagnostics).</summary>
    public static int PooledCount => waitForSecondsPool.Count;
    public static int PooledRealtimeCount => waitForSecondsRealtimePool.Count;

    private static Stack<T> Fill<T>(Func<T> make)
    {
        var stack = new Stack<T>(POOL_INITIAL_SIZE);
        for (int i = 0; i < POOL_INITIAL_SIZE; i++) stack.Push(make());
        return stack;
    }

    /// <summary>
    /// Makes game-clock waits until at least <paramref name="count"/> wait in the pool, so that a scene whose
    /// routines pause many at once grows the pool when it is built rather than in play.
    /// </summary>
    public static void Reserve(int count)
    {
        while (waitForSecondsPool.Count < count) waitForSecondsPool.Push(new WaitForSeconds());
    }

    /// <summary>A wait of <paramref name="seconds"/> on the game clock.</summary>
    public static WaitCondition Wait(float seconds)
    {
        var w = waitForSecondsPool.Count > 0 ? waitForSecondsPool.Pop() : new WaitForSeconds();
        w.waitUntil = Time.time + seconds;
        return w;
    }

    /// <summary>A wait of <paramref name="seconds"/> of real time.</summary>
    public static WaitCondition WaitRealtime(float seconds)
    {
        var w = waitForSecondsRealtimePool.Count > 0 ? waitForSecondsRealtimePool.Pop() : new WaitForSecondsRealtime();
        w.waitUntil = Time.realtimeSinceStartup + seconds;
        return w;
    }

    private static void Pool(WaitForSeconds instance) => waitForSecondsPool.Push(instance);
    private static void Pool(WaitForSecondsRealtime instance) => waitForSecondsRealtimePool.Push(instance);

    private sealed class WaitForSeconds : WaitCondition
    {
        public float waitUntil;

        public override bool keepWaiting
        {
            get
            {
                if (Time.time < waitUntil) return true;
                Pool(this);
                return false;
            }
        }
    }

    private sealed class WaitForSecondsRealtime : WaitCondition
    {
        public float waitUntil;

        public override bool keepWaiting
        {
            get
            {
                if (Time.realtimeSinceStartup < waitUntil) return true;
                Pool(this);
                return false;
            }
        }
    }
}
