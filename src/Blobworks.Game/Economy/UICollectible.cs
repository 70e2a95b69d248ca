using System.Numerics;
using Blobworks.Platform.Audio;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Tweening;
using Blobworks.Platform.UI;
using Managers;
using Quill;

/// <summary>
/// A coin flying over the screen from where it was earned to the coin counter; the coins are credited when it
/// arrives, so a coin switched off in flight credits nothing.
/// </summary>
public class UICollectible : Component
{
    public AudioSource coinSound;

    private PooledObject _pooledObject;
    private int _value = 1;
    private LocalMoveTween _flight;
    private Action _onReached;

    private event Action TargetReached;

    /// <summary>The value the coin credits when it lands.</summary>
    public int Value => _value;

    /// <summary>Between <see cref="SendToTarget"/> and its landing (or being switched off).</summary>
    public bool InFlight { get; private set; }

    protected override void Awake()
    {
        _pooledObject = GetComponent<PooledObject>();
        _onReached = OnTargetReached;
        // Made with the pooled coin, so that its first flight allocates nothing either.
        _flight = (LocalMoveTween)LocalMoveTween.Prepared(transform).SetEase(Ease.InOutQuad).OnComplete(_onReached);
    }

    protected override void OnDisable()
    {
        InFlight = false;
        transform.DoKill();
    }

    /// <summary>Credits the coin now instead of on landing (the game is closing); it then credits nothing more.</summary>
    public void CreditNow()
    {
        if (!InFlight) return;
        InFlight = false;
        transform.DoKill();
        if (StatsManager.Instance.IsAlive()) StatsManager.Instance.IncrementCoinAmount(_value, false);
    }

    /// <summary>
    /// Flies from the screen point of <paramref name="position"/> to <paramref name="target"/> over
    /// <paramref name="reachTime"/> seconds, under <paramref name="parent"/>'s canvas, then credits <paramref name="value"/>.
    /// </summary>
    public void SendToTarget(Transform parent, Transform target, Vector3 position, int value, float reachTime)
    {
        coinSound?.Play();
        transform.SetParent(parent, false);
        var canvas = parent.sceneObject.GetComponentInParent<Canvas>();
        var scale = canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        var cam = GameManager.Instance.IsAlive() ? GameManager.Instance.Cam : Camera.main;
        var screen = cam != null ? cam.WorldToScreenPoint(position) : Vector3.Zero;
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.anchorMin = rt.anchorMax = Vector2.Zero;
        transform.localPosition = new Vector3(screen.X / scale, screen.Y / scale, 0);
        var aim = AimOf(target, scale);
        _value = value;
        InFlight = true;
        _flight.Restart(aim, reachTime);
    }

    // The target's centre in the canvas units of a child anchored at the canvas's bottom-left corner.
    private static Vector3 AimOf(Transform target, float scale)
    {
        var rt = target.sceneObject.GetComponent<RectTransform>();
        if (rt == null) return target.localPosition;
        var c = rt.ScreenRectangle.center / scale;
        return new Vector3(c.X, c.Y, 0);
    }

    public void OnTargetReached()
    {
        InFlight = false;
        if (StatsManager.Instance.IsAlive()) StatsManager.Instance.IncrementCoinAmount(_value, true);
        TargetReached?.Invoke();
        // A coin that no pool made (a pick-up's) has nowhere to go back to and is discarded.
        if (_pooledObject != null && _pooledObject.PoolType != null) _pooledObject.ReturnToPool();
        else Destroy(sceneObject);
    }
}
