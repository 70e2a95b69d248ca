using System.Numerics;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Tweening;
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

    private ReplayedPath _flight;

    protected override void Awake()
    {
        pooledObject = GetComponent<PooledObject>();
        _flight = new ReplayedPath(transform, () => OnFlyEnded(this));
    }

    // A flight cut short (back to the pool, or torn down) ends without landing.
    protected override void OnDisable() => transform.DoKill();

    public void StartFly(Vector3 startPos, Vector3[] path, float duration)
    {
        transform.position = startPos;
        OnFlyStarted(this);
        _flight.Fly(startPos, path, duration);
    }

    protected virtual void OnFlyStarted(PaymentCoin coin) => FlyStarted?.Invoke(coin);

    protected virtual void OnFlyEnded(PaymentCoin coin)
    {
        FlyEnded?.Invoke(coin);
        if (pooledObject != null) pooledObject.ReturnToPool();
    }
}
