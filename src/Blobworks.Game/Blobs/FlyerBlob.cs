using System.Numerics;
using Blobworks.Platform.Tweening;
using Quill;

namespace BlobScripts;

/// <summary>A pooled, purely visual blob that flies along a curved path (from the holder to a building) and then goes back to its pool.</summary>
public class FlyerBlob : Blob
{
    public event BlobEventHandler FlyStarted;
    public event BlobEventHandler FlyEnded;

    public PooledObject pooledObject;

    private ReplayedPath _flight;

    protected override void Awake()
    {
        pooledObject = GetComponent<PooledObject>();
        _flight = new ReplayedPath(transform, () => OnFlyEnded(this));
    }

    // A flight cut short by deactivation ends without landing.
    protected override void OnDisable() => transform.DoKill();

    /// <summary>Puts the blob at <paramref name="startPos"/> and flies it through <paramref name="path"/> in <paramref name="duration"/> seconds.</summary>
    public void StartFly(Vector3 startPos, Vector3[] path, float duration)
    {
        transform.position = startPos;
        OnFlyStarted(this);
        _flight.Fly(startPos, path, duration);
    }

    protected virtual void OnFlyStarted(Blob blob) => FlyStarted?.Invoke(blob);

    protected virtual void OnFlyEnded(Blob blob)
    {
        FlyEnded?.Invoke(blob);
        pooledObject.ReturnToPool();
    }
}
