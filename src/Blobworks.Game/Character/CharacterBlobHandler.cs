using Blobworks.Platform.Scene;
using BlobScripts;
using CharacterScripts;
using Quill.Helpers;
using Timer = Quill.Helpers.Timer;

/// <summary>
/// Decides on a fixed beat which blobs in the gun's reach are taken, refuses blobs of the wrong type or beyond
/// the capacity, adds each one taken to what the character carries (<see cref="CarriedBlobs"/>), and keeps the
/// holder's fill current. Gold blobs are always taken.
/// </summary>
public class CharacterBlobHandler : CharacterBehaviour
{
    /// <summary>The trigger volumes of the gun's reach.</summary>
    public BlobCollector[] blobCollectors = Array.Empty<BlobCollector>();
    /// <summary>The point in the gun that pulled blobs deform towards.</summary>
    public Transform pullTarget;
    public BlobHolder blobHolder;
    /// <summary>Shows the type of the latest collected blob.</summary>
    public Blob gunBlob;
    public GunController gunController;
    public int baseCapacity = 50;
    /// <summary>Collect ticks per second before the speed modifier.</summary>
    public float baseCollectSpeed = 3f;
    public int baseCollectCount = 1;
    /// <summary>Seconds a pulled blob takes to reach the gun.</summary>
    public float collectDuration = 0.5f;
    public MorphAction collectedMorph = new();

    private Timer _collectTimer;
    private List<CollectibleBlob> _blobsInRange;
    private float _collectSpeedModifier = 1f;
    private Timer.TickHandler _onCollectTimerTick;
    private CollectibleBlob.CollectibleBlobEventHandler _onBlobEntered, _onBlobExited;

    /// <summary>How many blobs of each type the character carries; changed only through its own operations.</summary>
    public CarriedBlobs CollectedBlobDictionary { get; private set; }

    /// <summary>The coloured type that may be collected and that the holder shows.</summary>
    public int ActiveCollectType { get; private set; } = 1;

    public int CollectCountAdder => Character?.UpgradeHandler?.CountAdder ?? 0;
    public int CollectCount => baseCollectCount + CollectCountAdder;
    public int CapacityAdder => Character?.UpgradeHandler?.CapacityAdder ?? 0;
    public int Capacity => baseCapacity + CapacityAdder;

    /// <summary>The blobs inside at least one collector, in the order they are examined from.</summary>
    public IReadOnlyList<CollectibleBlob> BlobsInRange => _blobsInRange;

    /// <summary>The running collect beat (none before the first level).</summary>
    public Timer CollectTimer => _collectTimer;

    public float CollectSpeedModifier
    {
        get => _collectSpeedModifier;
        set
        {
            _collectSpeedModifier = value;
            if (_collectTimer != null) _collectTimer.duration = CollectInterval;
        }
    }

    private float CollectInterval => 1f / (baseCollectSpeed * _collectSpeedModifier);

    /// <summary>Raised when the gun passes over a blob because its colour is not the one taken now; carries that colour.</summary>
    public event HelperFunctions.IntDelegate WrongTypeRefused;

    /// <summary>Carried blobs of <paramref name="type"/> (0 when none was ever taken).</summary>
    public int CarriedCount(int type) => CollectedBlobDictionary?.CountOf(type) ?? 0;

    protected override void Awake()
    {
        base.Awake();
        // Made here rather than on the first frame, so that carried blobs restored from the save before it are kept.
        CollectedBlobDictionary = new CarriedBlobs();
    }

    protected override void Start()
    {
        base.Start();
        // Room for a heap's worth of blobs in reach at once, so that walking into one does not grow the list.
        _blobsInRange = new List<CollectibleBlob>(256);
        // The list's searches set up the runtime's comparer for blobs at their first use: now, not at the first blob in reach.
        _ = EqualityComparer<CollectibleBlob>.Default;
        _onBlobEntered = OnBlobEntered;
        _onBlobExited = OnBlobExited;
        _onPullFinished = OnPullFinished;
        foreach (var collector in blobCollectors)
        {
            if (collector == null) continue;
            collector.BlobEntered += _onBlobEntered;
            collector.BlobExited += _onBlobExited;
        }
    }

    public override void Init(Level level)
    {
        _collectTimer?.StopTimer();
        _onCollectTimerTick ??= OnCollectTimerTick;
        _collectTimer = new Timer(CollectInterval, loop: true, _onCollectTimerTick);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Nothing else would stop the beat, which keeps itself alive.
        _collectTimer?.StopTimer();
        if (_onBlobEntered == null) return;
        foreach (var collector in blobCollectors)
        {
            if (!collector.IsAlive()) continue;
            collector.BlobEntered -= _onBlobEntered;
            collector.BlobExited -= _onBlobExited;
        }
    }

    private void OnBlobEntered(CollectibleBlob blob)
    {
        if (!_blobsInRange.Contains(blob)) _blobsInRange.Add(blob);
    }

    private void OnBlobExited(CollectibleBlob blob) => _blobsInRange.Remove(blob);

    /// <summary>One beat: examines at most <see cref="CollectCount"/> blobs; each examined blob leaves the list, taken or not.</summary>
    private void OnCollectTimerTick()
    {
        if (_blobsInRange == null) return;
        for (int i = 0; i < CollectCount && _blobsInRange.Count > 0; i++)
        {
            var blob = _blobsInRange[0];
            if (CanCollectBlob(blob)) CollectBlob(blob);
            HelperFunctions.RemoveAtFast(_blobsInRange, 0);
        }
    }

    private bool CanCollectBlob(CollectibleBlob blob)
    {
        // A blob gone with its level is no longer there to take.
        if (!blob.IsAlive() || !blob.CanBeCollected) return false;
        var type = blob.Type;
        if (type == BlobSettingsLibrary.GoldType) return true;
        if (type != ActiveCollectType)
        {
            WrongTypeRefused?.Invoke(type);
            return false;
        }
        if (CollectedBlobDictionary.TryGetValue(type, out var count) && count >= Capacity)
        {
            OnCapacityFull();
            return false;
        }
        return true;
    }

    private void OnCapacityFull()
    {
        if (blobHolder != null) blobHolder.OnCapacityFull();
        Character?.TutorialHandler?.OnCapacityFull();
    }

    private void CollectBlob(CollectibleBlob blob)
    {
        var type = blob.Type;
        gunBlob?.ApplySetting(type);
        var carried = CollectedBlobDictionary.TakeIn(type);
        blob.Pull(pullTarget, collectDuration);
        if (type == ActiveCollectType) blobHolder?.SetFill((float)carried / Capacity);
        // The shared pooled wait: several pulls are under way at once and collecting allocates nothing.
        TransactionScripts.DelayedArrival.Start(this, _onPullFinished, type, collectDuration);
    }

    private Action<int> _onPullFinished;

    /// <summary>The pulled blob has reached the muzzle: the gun shoots with its type and the collected feedback plays.</summary>
    private void OnPullFinished(int type)
    {
        gunController?.OnShoot(baseCollectSpeed * _collectSpeedModifier, type);
        collectedMorph?.Morph();
    }

    /// <summary>Puts back the blobs carried when the game was last saved; the holder shows the active type's share.</summary>
    public void RestoreCarried(IReadOnlyDictionary<int, int> carried)
    {
        CollectedBlobDictionary.Restore(carried);
        blobHolder?.SetFill((float)CarriedCount(ActiveCollectType) / Capacity);
    }

    /// <summary>Makes <paramref name="type"/> (clamped to the library's types) the one collected and shown.</summary>
    public void ChangeBlobType(int type)
    {
        var count = Blob.SettingsLibrary?.BlobSettings.Count ?? 0;
        var index = count > 0 ? Math.Clamp(type, 0, count - 1) : type;
        ActiveCollectType = index;
        blobHolder?.ApplySetting(index);
        gunBlob?.ApplySetting(index);
        blobHolder?.SetFill((float)CarriedCount(type) / Capacity);
    }
}
