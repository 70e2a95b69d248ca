using System.Numerics;
using Blobworks.Platform.Randomness;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using BlobScripts;
using Quill;
using Quill.Helpers;
using TransactionScripts;


namespace CharacterScripts;

/// <summary>
/// Hands carried blobs to the buildings whose areas the character stands in: on each beat, one gold blob and
/// one blob of the active type to every listed receiver, in the order the character entered their areas.
/// Each blob handed over leaves the holder at once and flies to the receiver, which counts it on arrival.
/// </summary>
public class CharacterTransactionHandler : CharacterBehaviour
{
    public string poolTag = "flyerBlob";
    public float delay = 0.1f;
    public float reachTime = 1f;
    public float pathRandomStrength = 0.5f;
    public Vector3 pathOffset = new(0, 2.5f, 0);

    /// <summary>Raised with the blob type after each flying blob is launched.</summary>
    public event HelperFunctions.IntDelegate FlyerSend;

    private Timer _transactionTimer;
    private readonly List<ITransactionReceiver> _transactionReceiversInRange = new(8); // room for the areas in reach without growing in play
    private Timer.TickHandler _onTick;
    private readonly Vector3[] _path = new Vector3[2];

    public CharacterTransactionHandler() => _receiveCollisionEvents = true;

    private CarriedBlobs BlobDictionary => Character.BlobHandler.CollectedBlobDictionary;
    private int ActiveType => Character.BlobHandler.ActiveCollectType;
    private BlobHolder BlobHolder => Character.BlobHandler.blobHolder;
    private Transform SpawnPoint => BlobHolder != null && BlobHolder.flyerStartPoint != null ? BlobHolder.flyerStartPoint : transform;
    private int Capacity => Character.BlobHandler.Capacity;

    /// <summary>The receivers in range, in order of entry.</summary>
    public IReadOnlyList<ITransactionReceiver> ReceiversInRange => _transactionReceiversInRange;
    public bool IsHandingOver => _transactionTimer is { IsRunning: true };

    public override void Init(Level level)
    {
        // One beat for the whole run, and the areas in reach stay listed across a level change: the island's
        // buildings stay where the character stands, so a hand-over under way carries on, while the leaving
        // level's areas report their exit as it slides out of the physics scene.
        _onTick ??= OnTransactionTick;
        _transactionTimer ??= new Timer(delay, loop: true, _onTick, autoStart: false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _transactionTimer?.StopTimer();
    }

    public override void TriggerEnter(Volume other)
    {
        var receiver = other.sceneObject.GetComponent<ITransactionReceiver>();
        if (receiver == null || _transactionTimer == null || _transactionReceiversInRange.Contains(receiver)) return;
        _transactionReceiversInRange.Add(receiver);
        if (!_transactionTimer.IsRunning) _transactionTimer.StarTimer();
    }

    public override void TriggerExit(Volume other)
    {
        var receiver = other.sceneObject.GetComponent<ITransactionReceiver>();
        if (receiver != null) _transactionReceiversInRange.Remove(receiver);
    }

    private void OnTransactionTick()
    {
        if (_transactionReceiversInRange.Count == 0)
        {
            _transactionTimer.StopTimer();
            return;
        }
        if (Carried(BlobSettingsLibrary.GoldType) <= 0 && Carried(ActiveType) <= 0) return;
        for (int i = 0; i < _transactionReceiversInRange.Count; i++)
        {
            var receiver = _transactionReceiversInRange[i];
            HandleBlobTransaction(receiver, BlobSettingsLibrary.GoldType);
            HandleBlobTransaction(receiver, ActiveType);
        }
    }

    private int Carried(int type) => BlobDictionary?.CountOf(type) ?? 0;

    private void HandleBlobTransaction(ITransactionReceiver receiver, int type)
    {
        if (Carried(type) <= 0) return;
        if (!receiver.TrySend(type, reachTime)) return;
        BlobDictionary.HandOver(type);
        SendFlyer(receiver, type);
    }

    private void SendFlyer(ITransactionReceiver receiver, int type)
    {
        var p = SpawnPoint.position;
        var q = receiver.GetTransactionTarget(type);
        if (type == ActiveType) BlobHolder?.SetFill((float)Carried(type) / Capacity);
        var flyer = ObjectPooler.Instance.IsAlive()
            ? ObjectPooler.Instance.SpawnFromPool(poolTag, p, Quaternion.Identity, null)?.GetComponent<FlyerBlob>()
            : null;
        if (flyer != null)
        {
            flyer.ApplySetting(type);
            _path[0] = (p + q) / 2f + pathOffset + RandomUnitCube() * pathRandomStrength;
            _path[1] = q;
            flyer.StartFly(p, _path, reachTime);
        }
        FlyerSend?.Invoke(type);
    }

    internal static Vector3 RandomUnitCube() => new(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), Rand.Range(-1f, 1f));
}
