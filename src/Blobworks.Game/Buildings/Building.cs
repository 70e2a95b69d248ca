using Blobworks.Platform.Scene;
using CharacterScripts;
using Quill.Helpers;

/// <summary>
/// Base of every building: active (its working part shown, serving the character) or locked (its unlock pad
/// shown instead). The pad's payment turns it active; the building registry restores and saves both.
/// </summary>
public class Building : Component
{
    public delegate void BuildingEventHandler(Building sender);

    public bool isActive;
    public SceneObject shopObject;
    public BuildingUnlockArea buildingUnlockArea;
    public MorphAction activationMorph = new();
    public MorphAction deactivationMorph = new();

    public bool IsActive
    {
        get => isActive;
        private set => isActive = value;
    }

    public event BuildingEventHandler BuildingAreaEntered;
    public event BuildingEventHandler BuildingAreaExited;
    public event BuildingEventHandler Activated;
    public event BuildingEventHandler Deactivated;

    private CoinTransactionHandlers _padHandlers;

    protected override void Start()
    {
        if (buildingUnlockArea == null) return;
        // Dispatched virtually, so a subclass's override is what runs.
        _padHandlers ??= new CoinTransactionHandlers(OnPaymentReceived, OnPaymentFulfilled);
        buildingUnlockArea.PaymentReceived += _padHandlers.Received;
        buildingUnlockArea.PaymentFulfilled += _padHandlers.Fulfilled;
    }

    protected override void OnDestroy()
    {
        if (buildingUnlockArea == null || _padHandlers == null) return;
        buildingUnlockArea.PaymentReceived -= _padHandlers.Received;
        buildingUnlockArea.PaymentFulfilled -= _padHandlers.Fulfilled;
    }

    /// <summary>Shows or hides the working part and the pad; raises its event on every call, also when nothing changes.</summary>
    public virtual void Activate(bool value, bool withAnim)
    {
        if (shopObject.IsAlive()) shopObject.SetActive(value);
        IsActive = value;
        buildingUnlockArea?.BuildingActivated(value);
        if (value)
        {
            Activated?.Invoke(this);
            if (withAnim) activationMorph?.Morph();
        }
        else
        {
            Deactivated?.Invoke(this);
            if (withAnim) deactivationMorph?.Morph();
        }
    }

    public virtual void SetReceivedAmount(int receivedAmount) => buildingUnlockArea?.SetReceivedAmount(receivedAmount);

    public virtual void OnPaymentReceived() { }

    public virtual void OnPaymentFulfilled() => Activate(true, true);

    public virtual void CharacterEnteredArea(Character character) => BuildingAreaEntered?.Invoke(this);

    public virtual void CharacterExitedArea(Character character) => BuildingAreaExited?.Invoke(this);

    /// <summary>The two pad handlers as delegates made once, so unsubscribing removes exactly what was added.</summary>
    private sealed class CoinTransactionHandlers
    {
        public readonly TransactionScripts.CoinTransactionData.CoinTransactionEventHandler Received;
        public readonly TransactionScripts.CoinTransactionData.CoinTransactionEventHandler Fulfilled;

        public CoinTransactionHandlers(Action received, Action fulfilled)
        {
            Received = () => received();
            Fulfilled = () => fulfilled();
        }
    }
}
