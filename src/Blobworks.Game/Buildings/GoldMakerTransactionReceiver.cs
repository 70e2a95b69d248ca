using System.Numerics;
using Blobworks.Platform.Scene;
using BlobScripts;
using BuildingScripts;
using Quill.Helpers;

namespace TransactionScripts;

/// <summary>
/// A blob receiver with input slots: it takes any blob but gold while a slot is free, promising the slot to
/// the blob on its way. The gold maker does not use it, and the game world places none: a world that had one
/// would take blobs from the character and give nothing back.
/// </summary>
public class GoldMakerTransactionReceiver : BuildingCharacterDetector, ITransactionReceiver
{
    public Transform transactionTarget;
    public float travelTime = 0.3f;
    public List<GoldMakerBlobLocator> blobLocators = new();

    private readonly List<GoldMakerBlobLocator> _availableLocators = new();
    private readonly List<GoldMakerBlobLocator> _reservedLocators = new();
    private GoldMakerBlobLocator.BlobLocatorEventHandler _onEmptied;
    private Action<int> _onArrived;

    public event TransactionData.TransactionEventHandler TransactionReceived;
    /// <summary>Never raised: the receiver has no count to fulfil.</summary>
    public event TransactionData.TransactionEventHandler TransactionFulfilled { add { } remove { } }

    public IReadOnlyList<GoldMakerBlobLocator> ReservedLocators => _reservedLocators;

    protected override void Start() => InitializeLocators();

    protected override void OnDestroy() => GoldMakerBlobLocator.Unwatch(blobLocators, _onEmptied);

    public void InitializeLocators()
    {
        _availableLocators.Clear();
        _reservedLocators.Clear();
        _onEmptied ??= OnEmptied;
        GoldMakerBlobLocator.Watch(blobLocators, _onEmptied);
        foreach (var locator in blobLocators)
        {
            if (locator == null) continue;
            if (locator.IsAvailable) _availableLocators.Add(locator);
            else if (locator.IsReserved) _reservedLocators.Add(locator);
        }
    }

    private void OnEmptied(GoldMakerBlobLocator locator) => _availableLocators.Add(locator);

    public bool CanReceive(int type) => type != BlobSettingsLibrary.GoldType && _availableLocators.Count > 0;

    public bool TrySend(int type, float duration)
    {
        if (!CanReceive(type)) return false;
        Send(type, duration);
        return true;
    }

    /// <summary>Promises the first free slot to a blob arriving in <paramref name="duration"/> seconds; needs <see cref="CanReceive"/>.</summary>
    public void Send(int type, float duration)
    {
        _reservedLocators.Add(_availableLocators[0]);
        HelperFunctions.RemoveAtFast(_availableLocators, 0);
        _onArrived ??= OnArrived;
        DelayedArrival.Start(this, _onArrived, type, duration);
    }

    private void OnArrived(int type) => TransactionReceived?.Invoke(new TransactionEventArgs(type));

    public Vector3 GetTransactionTarget(int type) => transactionTarget != null ? transactionTarget.position : transform.position;

    public void OnGoldBloCreated(CollectibleBlob blob)
    {
        if (_reservedLocators.Count == 0 || blob == null) return;
        _reservedLocators[0].Send(blob, travelTime);
        HelperFunctions.RemoveAtFast(_reservedLocators, 0);
    }
}
