using System.Numerics;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using BuildingScripts;
using TransactionScripts;

/// <summary>
/// A locked building's pad: takes coins one at a time towards its price and shows, over the pad, how much is
/// still to pay. Coins on the way do not lower the shown price until they land.
/// </summary>
public class BuildingUnlockArea : BuildingCharacterDetector, ICoinReceiver
{
    public SceneObject unlockArea;
    public CoinTransactionData priceData = new();
    public Transform paymentTarget;
    public TextLabel targetText;

    public event CoinTransactionData.CoinTransactionEventHandler PaymentReceived;
    public event CoinTransactionData.CoinTransactionEventHandler PaymentFulfilled;

    private CoinTransactionData.CoinTransactionEventHandler _onReceived, _onFulfilled;

    protected override void Start()
    {
        UpdateText(priceData.price - priceData.ReceivedAmount);
        _onReceived ??= OnPaymentReceived;
        _onFulfilled ??= OnPaymentFulfilled;
        priceData.PaymentReceived += _onReceived;
        priceData.PaymentFulfilled += _onFulfilled;
    }

    protected override void OnDestroy()
    {
        if (_onReceived == null) return;
        priceData.PaymentReceived -= _onReceived;
        priceData.PaymentFulfilled -= _onFulfilled;
    }

    private void OnPaymentReceived()
    {
        PaymentReceived?.Invoke();
        UpdateText(priceData.price - priceData.ReceivedAmount);
    }

    private void OnPaymentFulfilled() => PaymentFulfilled?.Invoke();

    public bool CanReceive() => priceData.CanReceive();

    public bool TrySend(float duration)
    {
        if (priceData.price >= 0 && priceData.NeededAmount <= 0) return false;
        Send(duration);
        return true;
    }

    public void Send(float duration)
    {
        priceData.Sent();
        DelayedArrival.Start(this, priceData, duration);
    }

    public int Price => priceData.price;

    public Vector3 GetTransactionTarget() => paymentTarget != null ? paymentTarget.position : transform.position;

    /// <summary>Restores the paid amount (from the save); never activates the building, whatever the amount.</summary>
    public void SetReceivedAmount(int receivedAmount)
    {
        priceData.ReceivedAmount = receivedAmount;
        UpdateText(priceData.price - priceData.ReceivedAmount);
    }

    public void Apply(int price, int receivedAmount, int inTransactionAmount)
    {
        priceData.Apply(price, receivedAmount, inTransactionAmount);
        UpdateText(priceData.price - priceData.ReceivedAmount);
    }

    public void UpdateText(int amount)
    {
        targetText?.SetNumber(amount);
    }

    /// <summary>The pad shows exactly while its building is locked.</summary>
    public void BuildingActivated(bool value)
    {
        if (unlockArea.IsAlive()) unlockArea.SetActive(!value);
    }
}
