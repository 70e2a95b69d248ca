using System.Collections;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Quill.Scripts.Helpers;

namespace TransactionScripts;

/// <summary>
/// The wait between a reservation and its arrival, as a timed routine on the receiver: it waits the flight time
/// of game time and then counts the unit on its record, or hands the unit's blob type to a handler for a receiver
/// that keeps no record. Runs are reused once they end, so a steady stream of units allocates nothing; a run cut
/// short (its receiver switched off) is simply dropped.
/// </summary>
public sealed class DelayedArrival : IEnumerator
{
    // Each engine's runs apart, so that engines on other threads never take from the same stack.
    private static readonly EngineLocal<Stack<DelayedArrival>> PerEngine = new();
    private static Stack<DelayedArrival> Free =>
        Engine.Current is { } engine ? PerEngine.GetOrCreate(engine, static () => new Stack<DelayedArrival>()) : new Stack<DelayedArrival>();

    private TransactionData _record;
    private CoinTransactionData _coinRecord;
    private Action<int> _arrived;
    private int _type;
    private float _duration;
    private int _step;

    /// <summary>Makes runs until at least <paramref name="count"/> wait for reuse (a scene prepares for its busiest moment).</summary>
    public static void Reserve(int count)
    {
        while (Free.Count < count) Free.Push(new DelayedArrival());
    }

    /// <summary>Counts one blob on <paramref name="record"/> <paramref name="duration"/> seconds from now.</summary>
    public static void Start(Component owner, TransactionData record, float duration) =>
        owner.StartRoutine(Take(duration, record, null));

    /// <summary>Counts one coin on <paramref name="record"/> <paramref name="duration"/> seconds from now.</summary>
    public static void Start(Component owner, CoinTransactionData record, float duration) =>
        owner.StartRoutine(Take(duration, null, record));

    /// <summary>
    /// Calls <paramref name="arrived"/> with <paramref name="type"/> <paramref name="duration"/> seconds from now
    /// (keep the handler in a field, so no delegate is made per unit).
    /// </summary>
    public static void Start(Component owner, Action<int> arrived, int type, float duration)
    {
        var run = Take(duration, null, null);
        run._arrived = arrived;
        run._type = type;
        owner.StartRoutine(run);
    }

    private static DelayedArrival Take(float duration, TransactionData record, CoinTransactionData coinRecord)
    {
        var run = Free.Count > 0 ? Free.Pop() : new DelayedArrival();
        run._record = record;
        run._coinRecord = coinRecord;
        run._arrived = null;
        run._duration = duration;
        run._step = 0;
        return run;
    }

    public object Current { get; private set; }

    public bool MoveNext()
    {
        if (_step == 0)
        {
            _step = 1;
            Current = BetterWaitForSeconds.Wait(_duration);
            return true;
        }
        Current = null;
        if (_step != 1) return false;
        _step = 2;
        var record = _record;
        var coinRecord = _coinRecord;
        var arrived = _arrived;
        _record = null;
        _coinRecord = null;
        _arrived = null;
        record?.Received();
        coinRecord?.Received();
        arrived?.Invoke(_type);
        Free.Push(this);
        return false;
    }

    public void Reset() => _step = 0;
}
