using Quill.Helpers;

namespace BuildingScripts;

/// <summary>
/// The gold maker's output slots: keeps the free ones in hand-out order and reports how many are free whenever
/// that changes. The free list is used from the front and each removal moves the last free slot to the front,
/// so four free slots A, B, C, D are filled A, D, C, B; an emptied slot joins at the back.
/// </summary>
public class BlobLocatorHandler : BuildingCharacterDetector
{
    public float travelTime = 0.3f;
    public List<GoldMakerBlobLocator> blobLocators = new();

    private readonly List<GoldMakerBlobLocator> _availableLocators = new();
    private GoldMakerBlobLocator.BlobLocatorEventHandler _onEmptied;

    /// <summary>Raised with the number of free slots: once at start (also when none is free) and after each emptying.</summary>
    public event HelperFunctions.IntDelegate LocatorsBecomeAvailable;

    public IReadOnlyList<GoldMakerBlobLocator> AvailableLocators => _availableLocators;

    protected override void Start() => InitializeLocators();

    protected override void OnDestroy() => GoldMakerBlobLocator.Unwatch(blobLocators, _onEmptied);

    public void InitializeLocators()
    {
        _availableLocators.Clear();
        _onEmptied ??= OnEmptied;
        GoldMakerBlobLocator.Watch(blobLocators, _onEmptied);
        foreach (var locator in blobLocators)
        {
            if (locator == null) continue;
            if (locator.IsAvailable) _availableLocators.Add(locator);
        }
        LocatorsBecomeAvailable?.Invoke(_availableLocators.Count);
    }

    private void OnEmptied(GoldMakerBlobLocator locator)
    {
        _availableLocators.Add(locator);
        LocatorsBecomeAvailable?.Invoke(_availableLocators.Count);
    }

    /// <summary>Sends a new blob to the first free slot; with none free the blob stays where it was made.</summary>
    public void OnGoldBloCreated(BlobScripts.CollectibleBlob blob)
    {
        if (_availableLocators.Count == 0 || blob == null) return;
        _availableLocators[0].Send(blob, travelTime);
        HelperFunctions.RemoveAtFast(_availableLocators, 0);
    }
}
