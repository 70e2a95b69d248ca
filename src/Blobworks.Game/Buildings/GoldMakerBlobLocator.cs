using Blobworks.Platform.Scene;
using BlobScripts;

namespace BuildingScripts;

/// <summary>
/// One of the gold maker's output slots: free, or full with the blob sent to it. The blob glides in and can be
/// collected only once it has arrived; when the gun starts pulling it, the slot is free again.
/// </summary>
public class GoldMakerBlobLocator : Component
{
    public delegate void BlobLocatorEventHandler(GoldMakerBlobLocator locator);

    public bool IsFull { get; private set; }
    public bool IsReserved { get; private set; }
    public bool IsAvailable => !IsFull && !IsReserved;

    /// <summary>Raised when the blob here has started being collected.</summary>
    public event BlobLocatorEventHandler Emptied;

    private CollectibleBlob _collectibleBlob;
    private CollectibleBlob.CollectibleBlobEventHandler _onBlobCollected;
    private Action _onBlobReached;

    /// <summary>The blob lying here or on its way (none while free).</summary>
    public CollectibleBlob Blob => _collectibleBlob;

    public void Send(CollectibleBlob collectibleBlob, float time)
    {
        IsFull = true;
        collectibleBlob.CanBeCollected = false;
        _collectibleBlob = collectibleBlob;
        _onBlobCollected ??= OnBlobCollected;
        _onBlobReached ??= OnBlobReached;
        collectibleBlob.BlobCollected += _onBlobCollected;
        collectibleBlob.GlideTo(transform.position, time, _onBlobReached);
    }

    private void OnBlobReached()
    {
        if (_collectibleBlob.IsAlive()) _collectibleBlob.CanBeCollected = true;
    }

    private void OnBlobCollected(CollectibleBlob blob)
    {
        if (_collectibleBlob != null) _collectibleBlob.BlobCollected -= _onBlobCollected;
        IsFull = false;
        IsReserved = false;
        _collectibleBlob = null;
        Emptied?.Invoke(this);
    }

    public void Reserve() => IsReserved = true;

    /// <summary>Hears <paramref name="onEmptied"/> from every slot of <paramref name="locators"/>, once each however often it is called.</summary>
    public static void Watch(List<GoldMakerBlobLocator> locators, BlobLocatorEventHandler onEmptied)
    {
        foreach (var locator in locators)
        {
            if (locator == null) continue;
            locator.Emptied -= onEmptied;
            locator.Emptied += onEmptied;
        }
    }

    public static void Unwatch(List<GoldMakerBlobLocator> locators, BlobLocatorEventHandler onEmptied)
    {
        if (onEmptied == null) return;
        foreach (var locator in locators)
            if (locator != null) locator.Emptied -= onEmptied;
    }
}
