
namespace TransactionScripts;

/// <summary>
/// The counting record for blobs of one type: how many are wanted (<see cref="count"/>, negative for no limit),
/// how many have arrived and how many are on the way. The counters are updated before any event is raised, so
/// a subscriber always reads the new values.
/// </summary>
[Serializable]
public class TransactionData
{
    public delegate void TransactionEventHandler(TransactionEventArgs eventArgs);

    public int type;
    public int count;

    public int ReceivedAmount { get; set; }
    public int InTransactionAmount { get; set; }
    public int RemainingAmount => count - ReceivedAmount;
    public int NeededAmount => count - ReceivedAmount - InTransactionAmount;

    public event TransactionEventHandler TransactionReceived;
    public event TransactionEventHandler TransactionFulfilled;

    // One argument object per record, reset to the record's type before every raise: a stream of arrivals
    // allocates nothing, and a subscriber that changed the type cannot pass that on to the next raise.
    // Made with the record, not at its first arrival in play.
    private readonly TransactionEventArgs _eventArgs = new(0);

    private TransactionEventArgs EventArgsForRaise()
    {
        _eventArgs.Type = type;
        return _eventArgs;
    }

    public TransactionData() { }

    public bool CanReceive(int type) => type == this.type && (count < 0 || NeededAmount > 0);

    public void Sent() => InTransactionAmount += 1;

    public void Received()
    {
        ReceivedAmount += 1;
        InTransactionAmount -= 1;
        TransactionReceived?.Invoke(EventArgsForRaise());
        // A subscriber may have changed the count of arrivals; read it again.
        if (count >= 1 && count - ReceivedAmount <= 0) TransactionFulfilled?.Invoke(EventArgsForRaise());
    }

    public void Reset()
    {
        ReceivedAmount = 0;
        InTransactionAmount = 0;
    }
}

/// <summary>Names the blob type of a transaction event; every subscriber of one raise sees the same object.</summary>
public class TransactionEventArgs : EventArgs
{
    public int Type;

    public TransactionEventArgs(int type) => Type = type;
    public TransactionEventArgs(TransactionData data) => Type = data.type;
}
