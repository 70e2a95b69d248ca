using System.Numerics;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Managers;
using Quill;
using Quill.Helpers;
using TransactionScripts;

namespace CharacterScripts;

/// <summary>
/// Pays the player's coins into the unlock pads the character stands on: one coin per beat to each listed
/// pad while coins last. A coin leaves the purse at once and flies to the pad, which counts it on arrival.
/// The beat quickens for a dear pad, so that standing on one never takes longer than <see cref="longestPayment"/>.
/// </summary>
public class CharacterPaymentHandler : CharacterBehaviour
{
    public string poolTag = "PaymentCoin";
    public float delay = 0.1f;
    /// <summary>Seconds the dearest pad in reach may take to pay for at most (0: the beat stays at <see cref="delay"/>); one coin a frame is the quickest.</summary>
    public float longestPayment;
    public float reachTime = 1f;
    public Vector3 pathOffset = new(0, 2f, 0);
    public float randomStrength = 0.5f;
    public Transform spawnPoint;

    private Timer _transactionTimer;
    private readonly List<ICoinReceiver> _coinReceiversInRange = new(8); // room for the pads in reach without growing in play
    private Timer.TickHandler _onTick;
    private readonly Vector3[] _path = new Vector3[2];

    public CharacterPaymentHandler() => _receiveCollisionEvents = true;

    /// <summary>
    /// Zero without a living manager keeps the tick's loop from running, so the charge there can
    /// use the instance unchecked.
    /// </summary>
    private static int CoinAmount => StatsManager.Instance.IsAlive() ? StatsManager.Instance.CoinAmount : 0;

    public IReadOnlyList<ICoinReceiver> ReceiversInRange => _coinReceiversInRange;

    public override void Init(Level level)
    {
        // As for the hand-over: one beat for the whole run, and a pad of the island stood on as the next level
        // comes keeps taking coins.
        _onTick ??= OnPaymentTick;
        _transactionTimer ??= new Timer(delay, loop: true, _onTick, autoStart: false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _transactionTimer?.StopTimer();
    }

    public override void TriggerEnter(Volume other)
    {
        var receiver = other.sceneObject.GetComponent<ICoinReceiver>();
        if (receiver == null || _transactionTimer == null || _coinReceiversInRange.Contains(receiver)) return;
        _coinReceiversInRange.Add(receiver);
        _transactionTimer.duration = Beat();
        if (!_transactionTimer.IsRunning) _transactionTimer.StarTimer();
    }

    public override void TriggerExit(Volume other)
    {
        var receiver = other.sceneObject.GetComponent<ICoinReceiver>();
        if (receiver != null) _coinReceiversInRange.Remove(receiver);
    }

    private void OnPaymentTick()
    {
        if (_coinReceiversInRange.Count == 0)
        {
            _transactionTimer.StopTimer();
            return;
        }
        _transactionTimer.duration = Beat();
        for (int i = 0; i < _coinReceiversInRange.Count && CoinAmount > 0; i++)
        {
            var receiver = _coinReceiversInRange[i];
            if (!receiver.TrySend(reachTime)) continue;
            SendPaymentCoin(receiver);
            StatsManager.Instance.IncrementCoinAmount(-1, true);
        }
    }

    /// <summary>The beat for the pads in reach: <see cref="delay"/>, or quicker so the dearest is paid for within <see cref="longestPayment"/>.</summary>
    public float Beat()
    {
        if (longestPayment <= 0) return delay;
        int price = 0;
        for (int i = 0; i < _coinReceiversInRange.Count; i++) price = Math.Max(price, _coinReceiversInRange[i].Price);
        return price > 0 ? Math.Min(delay, longestPayment / price) : delay;
    }

    private void SendPaymentCoin(ICoinReceiver receiver)
    {
        var p = spawnPoint != null ? spawnPoint.position : transform.position + Vector3.UnitY;
        var q = receiver.GetTransactionTarget();
        var coin = ObjectPooler.Instance.IsAlive()
            ? ObjectPooler.Instance.SpawnFromPool(poolTag, p, Quaternion.Identity, null)?.GetComponent<PaymentCoin>()
            : null;
        // Without a pooled coin only the flight is missing: the receiver has already accepted and
        // the caller still charges the purse.
        if (coin == null) return;
        // The midpoint is lifted and jittered on each axis: from (0, 1, 0) to (4, 0, 0) it is (2,
        // 0.5, 0), raised to (2, 2.5, 0), give or take 0.5.
        _path[0] = (p + q) / 2f + pathOffset + CharacterTransactionHandler.RandomUnitCube() * randomStrength;
        _path[1] = q;
        coin.StartFly(p, _path, reachTime);
    }
}
