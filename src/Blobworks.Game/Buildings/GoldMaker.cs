using Blobworks.Platform.Animation;
using Blobworks.Platform.Scene;
using BlobScripts;
using Quill.Helpers;
using TransactionScripts;

namespace BuildingScripts;

/// <summary>
/// Keeps its output slots topped up with gold blobs: while a slot is free it runs a making cycle of
/// <see cref="slimeMakeTime"/> + <see cref="delay"/> seconds and drops a gold blob that glides into the next
/// free slot. A slot emptied by the gun starts a new cycle at once if the maker is idle; a working maker just
/// carries on with the new count.
/// </summary>
public class GoldMaker : Building
{
    public const string OnGoldMake = "OnGoldMake";
    public const string GoldMakeSpeed = "GoldMakeSpeed";

    public Animator animator;
    public BlobLocatorHandler blobLocatorHandler;
    /// <summary>The blob shown in the maker's vat; no code reads it.</summary>
    public Blob squashedBlob;
    public Transform goldBlobSpawnPoint;
    public string poolTag = GoldBlob.POOL_TAG;
    public float slimeMakeTime = 1f;
    public float baseAnimTime = 1.35f;
    public float delay = 0.1f;

    public bool IsWorking { get; private set; }

    /// <summary>Free slots still to be filled.</summary>
    public int PendingCount => count;

    private int count;
    private HelperFunctions.IntDelegate _onLocatorsBecomeAvailable;
    private Action<int> _onGoldBlobCreated;

    private float AnimSpeed { set => animator?.SetFloat(GoldMakeSpeed, baseAnimTime * value); }

    protected override void Awake()
    {
        _onLocatorsBecomeAvailable = OnLocatorsBecomeAvailable;
        _onGoldBlobCreated = _ => OnGoldBlobCreated();
        if (blobLocatorHandler != null) blobLocatorHandler.LocatorsBecomeAvailable += _onLocatorsBecomeAvailable;
    }

    protected override void OnDestroy()
    {
        if (blobLocatorHandler != null) blobLocatorHandler.LocatorsBecomeAvailable -= _onLocatorsBecomeAvailable;
        base.OnDestroy();
    }

    public void OnLocatorsBecomeAvailable(int count)
    {
        this.count = count;
        if (!IsWorking) HandleAnimation();
    }

    private void HandleAnimation()
    {
        if (count > 0)
        {
            IsWorking = true;
            AnimSpeed = slimeMakeTime;
            animator?.SetTrigger(OnGoldMake);
            DelayedArrival.Start(this, _onGoldBlobCreated, BlobSettingsLibrary.GoldType, slimeMakeTime + delay);
        }
        else IsWorking = false;
    }

    private void OnGoldBlobCreated()
    {
        var at = goldBlobSpawnPoint != null ? goldBlobSpawnPoint.position : transform.position;
        var blob = GoldBlob.Spawn(poolTag, at, transform);
        if (blob != null) blobLocatorHandler?.OnGoldBloCreated(blob);
        count -= 1;
        HandleAnimation();
    }
}
