using System.Numerics;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using CharacterScripts;
using TransactionScripts;

/// <summary>
/// The statue's receiver: takes blobs for the statue's active request only, one at a time, counting each as
/// arrived after the sender's flight time. The statue hands it each new request. Its trigger volume is the
/// area from which the character hands blobs over.
/// </summary>
public class StatueTransactionReceiver : Component, ITransactionReceiver
{
    /// <summary>The active request; the statue replaces it at start and at each switch.</summary>
    public TransactionData transactionData;

    /// <summary>Where flying blobs aim.</summary>
    public Transform transactionTarget;

    public event TransactionData.TransactionEventHandler TransactionReceived;
    public event TransactionData.TransactionEventHandler TransactionFulfilled;

    private TransactionData.TransactionEventHandler _onReceived, _onFulfilled;
    private TransactionData _subscribed;

    /// <summary>The character while its body is inside the receiver's volume.</summary>
    public Character CharacterInArea { get; private set; }

    public bool CanReceive(int type) => transactionData != null && transactionData.CanReceive(type);

    public bool TrySend(int type, float duration)
    {
        if (!CanReceive(type)) return false;
        Send(type, duration);
        return true;
    }

    public void Send(int type, float duration)
    {
        transactionData.InTransactionAmount += 1;
        StartArrival(duration);
    }

    /// <summary>The wait between the reservation and the arrival on the active request.</summary>
    protected virtual void StartArrival(float duration) => DelayedArrival.Start(this, transactionData, duration);

    public Vector3 GetTransactionTarget(int type) => transactionTarget != null ? transactionTarget.position : transform.position;

    /// <summary>Makes <paramref name="data"/> the active request; with <paramref name="reset"/> pending arrivals are dropped and its counters zeroed.</summary>
    public void ApplyTransactionData(TransactionData data, bool reset)
    {
        if (_subscribed != null)
        {
            _subscribed.TransactionReceived -= _onReceived;
            _subscribed.TransactionFulfilled -= _onFulfilled;
        }
        _onReceived ??= OnTransactionReceived;
        _onFulfilled ??= OnTransactionFulfilled;
        transactionData = data;
        _subscribed = data;
        if (data != null)
        {
            data.TransactionReceived += _onReceived;
            data.TransactionFulfilled += _onFulfilled;
        }
        if (!reset) return;
        StopAllRoutines();
        if (data == null) return;
        data.ReceivedAmount = 0;
        data.InTransactionAmount = 0;
    }

    protected virtual void OnTransactionFulfilled(TransactionEventArgs eventArgs) => TransactionFulfilled?.Invoke(eventArgs);

    protected virtual void OnTransactionReceived(TransactionEventArgs eventArgs) => TransactionReceived?.Invoke(eventArgs);

    protected override void OnDestroy() => ApplyTransactionData(null, false);

    protected override void OnTriggerEnter(Volume other)
    {
        var character = other.sceneObject.GetComponent<Character>();
        if (character != null) CharacterInArea = character;
    }

    protected override void OnTriggerExit(Volume other)
    {
        var character = other.sceneObject.GetComponent<Character>();
        if (character != null && character == CharacterInArea) CharacterInArea = null;
    }
}
