using Blobworks.Platform.Tweening;
using System.Collections;
using System.Numerics;
using Blobworks.Platform.Scene;
using BlobScripts;
using Quill.Helpers;
using Quill.Scripts.Helpers;

/// <summary>
/// Throws a field of gold blobs, ring by ring, from its own position onto the layout of the
/// <see cref="RadialPositionGenerator"/> beside it; each blob can be collected once it lands. Reports how many
/// it throws and each one the gun starts pulling.
/// </summary>
public class GoldBlobDistributor : Component
{
    public string poolTag = GoldBlob.POOL_TAG;
    /// <summary>Flight time of each gold blob; also when it becomes collectable.</summary>
    public float reachTime = 2f;
    /// <summary>Pause between rings.</summary>
    public float delay = 0.3f;
    /// <summary>Height of the flight arc's middle point.</summary>
    public float verticalDistance = 2f;

    /// <summary>Carries the number of gold blobs about to be thrown.</summary>
    public event HelperFunctions.IntDelegate SpawnersCounted;
    /// <summary>One thrown gold blob has started being pulled into the gun.</summary>
    public event Action SpawnerCollected;

    private RadialPositionGenerator _radialPositionGenerator;
    private CollectibleBlob.CollectibleBlobEventHandler _onBlobCollected;

    /// <summary>Gold blobs thrown so far (for the report and tests).</summary>
    public int ThrownCount { get; private set; }

    // Where each thrown blob lies in the layout, by its place's number, until the gun takes it.
    private readonly Dictionary<CollectibleBlob, int> _places = new();
    // The places from _nextPlace up to _placeCount are still to be thrown at them.
    private int _nextPlace, _placeCount;

    /// <summary>Thrown gold blobs still lying there.</summary>
    public int LyingCount => _places.Count;

    /// <summary>Marks in <paramref name="lying"/> (one flag per layout place, numbered ring by ring) where thrown gold still lies.</summary>
    /// Places whose blob is still to be thrown count as lying: the field is the player's as soon as it is due.
    public void MarkLying(bool[] lying)
    {
        Array.Clear(lying);
        foreach (var (_, place) in _places)
            if (place < lying.Length) lying[place] = true;
        for (int place = _nextPlace; place < _placeCount && place < lying.Length; place++) lying[place] = true;
    }

    /// <summary>
    /// Lays gold on the layout places flagged in <paramref name="lying"/> (as <see cref="MarkLying"/> gives them)
    /// straight onto the ground, collectable, and counts it as thrown: a field put back as a player left it.
    /// </summary>
    public void Restore(bool[] lying)
    {
        _radialPositionGenerator ??= GetComponent<RadialPositionGenerator>();
        var positions = _radialPositionGenerator != null ? _radialPositionGenerator.GeneratePositions() : new List<List<Vector3>>();
        var flat = positions.SelectMany(r => r).ToList();
        int count = 0;
        for (int i = 0; i < flat.Count && i < lying.Length; i++)
            if (lying[i]) count++;
        SpawnersCounted?.Invoke(count);
        for (int i = 0; i < flat.Count && i < lying.Length; i++)
        {
            if (!lying[i]) continue;
            var blob = GoldBlob.Spawn(poolTag, flat[i], transform);
            if (blob == null) continue;
            ThrownCount++;
            _places[blob] = i;
            _onBlobCollected ??= OnBlobCollected;
            blob.BlobCollected += _onBlobCollected;
            blob.CanBeCollected = true;
            if (blob.Collider != null) blob.Collider.enabled = true;
        }
    }

    protected override void Awake() => _radialPositionGenerator = GetComponent<RadialPositionGenerator>();

    public void DistributeGoldBlobs()
    {
        _radialPositionGenerator ??= GetComponent<RadialPositionGenerator>();
        var positions = _radialPositionGenerator != null ? _radialPositionGenerator.GeneratePositions() : new List<List<Vector3>>();
        _nextPlace = 0;
        _placeCount = HelperFunctions.GetTotalCount(positions);
        SpawnersCounted?.Invoke(_placeCount);
        StartRoutine(Throw(positions, reachTime, delay));
    }

    private IEnumerator Throw(List<List<Vector3>> rings, float flightTime, float ringDelay)
    {
        int place = 0;
        foreach (var ring in rings)
        {
            foreach (var p in ring) ThrowOne(p, flightTime, place++);
            _nextPlace = place;
            yield return BetterWaitForSeconds.Wait(ringDelay);
        }
    }

    private void ThrowOne(Vector3 p, float flightTime, int place)
    {
        var from = transform.position;
        var blob = GoldBlob.Spawn(poolTag, from, transform);
        if (blob == null) return;
        ThrownCount++;
        _places[blob] = place;
        _onBlobCollected ??= OnBlobCollected;
        blob.BlobCollected += _onBlobCollected;
        blob.CanBeCollected = false;
        blob.MakeCollectibleAfterSeconds(flightTime);
        // In flight the blob has no volume: a gun it passed would look at it once, find it not yet collectable
        // and never look again while it lay within reach. Landing switches the volume on, so the gun notices it then.
        if (blob.Collider != null) blob.Collider.enabled = false;
        var middle = (from + p) * 0.5f + Vector3.UnitY * verticalDistance;
        blob.transform.DoPath([middle, p], flightTime).OnComplete(() => Land(blob));
    }

    private static void Land(GoldBlob blob)
    {
        if (blob.IsAlive() && blob.Collider != null) blob.Collider.enabled = true;
    }

    private void OnBlobCollected(CollectibleBlob blob)
    {
        blob.BlobCollected -= _onBlobCollected;
        _places.Remove(blob);
        SpawnerCollected?.Invoke();
    }
}
