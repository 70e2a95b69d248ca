using System.Threading;

namespace Blobworks.Platform.Runtime;

/// <summary>
/// A value that each engine keeps apart, read through a static facade (a singleton's instance, a registry):
/// the facade stays static for its callers, and engines in one process (tests run side by side, a rehearsal
/// on its own thread) never see each other's. Read by index in an array on the engine, as cheap as a static field
/// and a bounds check, so that it can stand behind members read every frame.
/// </summary>
public sealed class EngineLocal<T> where T : class
{
    private readonly int _slot = EngineLocalSlots.Next();

    /// <summary>The value of <paramref name="engine"/>, or null when it has none (or there is no engine).</summary>
    public T Of(Engine engine) => engine?.LocalSlot(_slot) as T;

    /// <summary>The value of the engine of the calling thread (see <see cref="Engine.Current"/>).</summary>
    public T Current => Of(Engine.Current);

    public void Set(Engine engine, T value) => engine.SetLocalSlot(_slot, value);

    /// <summary>The value of <paramref name="engine"/>, made with <paramref name="create"/> on first use.</summary>
    public T GetOrCreate(Engine engine, Func<T> create)
    {
        var value = Of(engine);
        if (value != null) return value;
        // Made once even when another thread asks at the same moment (a token read off the main thread).
        lock (engine.LocalSlotsGate)
        {
            value = Of(engine);
            if (value != null) return value;
            value = create();
            Set(engine, value);
            return value;
        }
    }
}

internal static class EngineLocalSlots
{
    private static int _count;

    internal static int Next() => Interlocked.Increment(ref _count) - 1;
}
