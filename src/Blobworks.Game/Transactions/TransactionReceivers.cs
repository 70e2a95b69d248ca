using System.Numerics;

namespace TransactionScripts;

/// <summary>
/// A building part that takes blobs one at a time: it reserves a unit when asked, counts it as arrived after
/// the sender's flight time, and re-raises its record's events as its own.
/// </summary>
public interface ITransactionReceiver
{
    event TransactionData.TransactionEventHandler TransactionFulfilled;
    event TransactionData.TransactionEventHandler TransactionReceived;
    bool CanReceive(int type);
    /// <summary>Reserves one blob without checking; call only right after <see cref="CanReceive"/> said yes.</summary>
    void Send(int type, float duration);
    bool TrySend(int type, float duration);
    Vector3 GetTransactionTarget(int type);
}

/// <summary>The coin counterpart of <see cref="ITransactionReceiver"/>: an unlock pad.</summary>
public interface ICoinReceiver
{
    event CoinTransactionData.CoinTransactionEventHandler PaymentFulfilled;
    event CoinTransactionData.CoinTransactionEventHandler PaymentReceived;
    bool CanReceive();
    void Send(float duration);
    bool TrySend(float duration);
    Vector3 GetTransactionTarget();
    /// <summary>What the receiver asks for in all (negative for no limit).</summary>
    int Price { get; }
}
