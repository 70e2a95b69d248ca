using System.Numerics;
using Blobworks.Platform;
using Quill;

/// <summary>
/// The coin the character throws at an unlock pad: purely a visual along a curved path, back to its pool on
/// landing. The payment itself is counted by the pad's own wait.
/// </summary>
public class PaymentCoin : Component
{
    public delegate void PaymentCoinEventHandler(PaymentCoin coin);

    public PooledObject pooledObject;

    public event PaymentCoinEventHandler FlyStarted;
    public event PaymentCoinEventHandler FlyEnded;

    private PathTween _flight;
    private Action _onPathCompleted;

    protected override void Awake()
    {
        pooledObject = GetComponent<PooledObject>();
        _onPathCompleted = () => OnFlyEnded(this);
    }

    // A flight cut short (back to the pool, or torn down) ends without landing.
    protected override void OnDisable() => transform.DoKill();

    public void StartFly(Vector3 startPos, Vector3[] path, float duration)
    {
        transform.position = startPos;
        OnFlyStarted(this);
        if (_flight == null) _flight = (PathTween)transform.DoPath(path, duration).OnComplete(_onPathCompleted);
        else _flight.Restart(path, duration);
    }

    protected virtual void OnFlyStarted(PaymentCoin coin) => FlyStarted?.Invoke(coin);

    protected virtual void OnFlyEnded(PaymentCoin coin)
    {
        FlyEnded?.Invoke(coin);
        if (pooledObject != null) pooledObject.ReturnToPool();
    }
}
