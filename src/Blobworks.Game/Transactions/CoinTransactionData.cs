namespace TransactionScripts;

/// <summary>
/// The coin counterpart of <see cref="TransactionData"/>: coins towards a <see cref="price"/> (negative for no
/// limit). Unlike the blob record, an unlimited price reports itself fulfilled on every arrival.
/// </summary>
[Serializable]
public class CoinTransactionData
{
    public delegate void CoinTransactionEventHandler();

    public int price;

    public int ReceivedAmount { get; set; }
    public int InTransactionAmount { get; set; }
    public int NeededAmount => price - ReceivedAmount - InTransactionAmount;

    public event CoinTransactionEventHandler PaymentReceived;
    public event CoinTransactionEventHandler PaymentFulfilled;

    public CoinTransactionData() { }

    public CoinTransactionData(int price) => this.price = price;

    public bool CanReceive() => price < 0 || NeededAmount > 0;

    /// <summary>One coin is on its way: it counts towards the price from now, and is received when it lands.</summary>
    public void Sent() => InTransactionAmount += 1;

    public void Received()
    {
        ReceivedAmount += 1;
        InTransactionAmount -= 1;
        PaymentReceived?.Invoke();
        if (price - ReceivedAmount <= 0) PaymentFulfilled?.Invoke();
    }

    public void Apply(int price, int receivedAmount, int inTransactionAmount)
    {
        this.price = price;
        ReceivedAmount = receivedAmount;
        InTransactionAmount = inTransactionAmount;
    }
}
