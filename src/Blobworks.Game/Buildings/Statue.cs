using Blobworks.Platform;
using TransactionScripts;

/// <summary>
/// The level's goal: asks for the blob types of <see cref="transactionData"/> one after the other and reports
/// each switch, its completion and the collection of the gold blobs it throws.
/// </summary>
public class Statue : Component
{
    /// <summary>The request sequence, in order.</summary>
    public TransactionData[] transactionData = [];

    public event TransactionData.TransactionEventHandler TransactionSwitched;
    public event Action StatueCompleted;
    public event Action GoldBlobsCollected;

    protected void RaiseTransactionSwitched(TransactionEventArgs eventArgs) => TransactionSwitched?.Invoke(eventArgs);
    protected void RaiseStatueCompleted() => StatueCompleted?.Invoke();
    protected void RaiseGoldBlobsCollected() => GoldBlobsCollected?.Invoke();

    // The level flow's tests drive the statue's reports directly.
    internal void ReportTransactionSwitched(int type) => RaiseTransactionSwitched(new TransactionEventArgs(type));
    internal void ReportCompleted() => RaiseStatueCompleted();
    internal void ReportGoldBlobsCollected() => RaiseGoldBlobsCollected();
}
