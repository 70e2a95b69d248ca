/*
 * Routes each blob sent to the shop to one record of a list and passes that record's events on as
 * its own. Every send looks up the first record that can take the type, marks the blob as sent on
 * it, then starts a delayed arrival for the flight time. Forwarding runs from Start until
 * OnDestroy.
 */
using System.Numerics;
using Blobworks.Platform.Scene;
using BlobScripts;
using BuildingScripts;

namespace TransactionScripts;

/// <summary>
/// The sell shop's counter: the first of its records, in priority order, that still takes a blob's type counts
/// it. Standing in its volume counts as being at the shop.
/// </summary>
public class SellShopTransactionReceiver : BuildingCharacterDetector, ITransactionReceiver
{
    public List<TransactionData> receivableTransactions = new();
    public Transform goldTarget;
    public Transform normalTarget;

    public event TransactionData.TransactionEventHandler TransactionFulfilled;
    public event TransactionData.TransactionEventHandler TransactionReceived;

    /// <summary>
    /// Held in fields because OnDestroy must unsubscribe the same delegate instances that Start
    /// added.
    /// </summary>
    private TransactionData.TransactionEventHandler _onReceived, _onFulfilled;

    protected override void Start()
    {
        _onReceived ??= e => TransactionReceived?.Invoke(e);
        _onFulfilled ??= e => TransactionFulfilled?.Invoke(e);
        foreach (var record in receivableTransactions)
        {
            record.TransactionReceived += _onReceived;
            record.TransactionFulfilled += _onFulfilled;
        }
    }

    protected override void OnDestroy()
    {
        // Still null if Start never ran, so nothing was subscribed.
        if (_onReceived == null) return;
        foreach (var record in receivableTransactions)
        {
            record.TransactionReceived -= _onReceived;
            record.TransactionFulfilled -= _onFulfilled;
        }
    }

    public bool CanReceive(int type) => FirstTaking(type) != null;

    /// <summary>
    /// With no record taking the type, this does nothing; TrySend reports that case as false.
    /// </summary>
    public void Send(int type, float duration) => Reserve(FirstTaking(type), duration);

    public bool TrySend(int type, float duration)
    {
        var record = FirstTaking(type);
        if (record == null) return false;
        Reserve(record, duration);
        return true;
    }

    public Vector3 GetTransactionTarget(int type)
    {
        var target = type == BlobSettingsLibrary.GoldType ? goldTarget : normalTarget;
        return target != null ? target.position : transform.position;
    }

    private TransactionData FirstTaking(int type)
    {
        // List order is the priority: if records 0 and 2 both take type 3, record 2 gets it only
        // once record 0 refuses.
        for (int i = 0; i < receivableTransactions.Count; i++)
            if (receivableTransactions[i].CanReceive(type)) return receivableTransactions[i];
        return null;
    }

    private void Reserve(TransactionData record, float duration)
    {
        if (record == null) return;
        record.Sent();
        DelayedArrival.Start(this, record, duration);
    }
}
