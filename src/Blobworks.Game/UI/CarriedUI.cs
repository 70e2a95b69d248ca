using Blobworks.Platform;
using CharacterScripts;
using Managers;

namespace UIScripts;

/// <summary>
/// The HUD counter of what the holder carries of the active type against its capacity ("23 / 50"), turning red
/// and saying "FULL" when nothing more fits, since the holder alone is hard to read at a glance.
/// </summary>
public class CarriedUI : StatUI
{
    public static readonly string FullText = "FULL";

    public Color normalColor = new(0.1f, 0.12f, 0.2f, 0.78f);
    public Color fullColor = new(0.85f, 0.16f, 0.14f, 0.85f);
    public Text stateText;

    private int _shownCarried = -1, _shownCapacity = -1;

    public bool IsFull { get; private set; }

    protected override void LateUpdate()
    {
        var character = GameManager.Instance.IsAlive() ? GameManager.Instance.Character : null;
        var blobs = character.IsAlive() ? character.BlobHandler : null;
        if (blobs == null) return;
        var carried = blobs.CarriedCount(blobs.ActiveCollectType);
        var capacity = blobs.Capacity;
        if (carried == _shownCarried && capacity == _shownCapacity) return;
        var wasFull = IsFull;
        // Every count the holder can show at this capacity gets its text now, not one per blob picked up.
        if (capacity != _shownCapacity)
            for (int i = 0; i <= capacity && i < 10_000; i++) NumberText.Fraction(i, capacity);
        _shownCarried = carried;
        _shownCapacity = capacity;
        IsFull = carried >= capacity;
        SetText(NumberText.Fraction(carried, capacity));
        if (image != null) image.color = IsFull ? fullColor : normalColor;
        if (stateText != null) stateText.text = IsFull ? FullText : "";
        if (IsFull && !wasFull) PlayFeedback();
    }
}
