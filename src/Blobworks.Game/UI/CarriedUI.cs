using Blobworks.Platform.Scene;
using System.Numerics;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Effects;
using Blobworks.Platform.UI;
using BlobScripts;
using CharacterScripts;
using Managers;

namespace UIScripts;

/// <summary>
/// Everything the character carries, one chip per blob type carried: the type's colour and pattern, and the
/// count against the capacity for that type (gold, which has no limit, just its count). The type the gun takes
/// now always has a chip, first and framed, even when none is carried; a full one turns red and says "FULL".
/// Blobs of a type the statue no longer wants stay in view, so nothing carried ever seems to vanish.
/// </summary>
public class CarriedUI : InGameUIElement
{
    public static readonly string FullText = "FULL";

    /// <summary>One type's chip: its panel, blob icon, count and frame.</summary>
    public sealed class Chip
    {
        public RectTransform rect;
        public Image panel;
        public Image icon;
        public Text count;
        public Text full;
        public Image frame;
        public Animator animator;
    }

    public Color normalColor = new(0.1f, 0.12f, 0.2f, 0.78f);
    public Color fullColor = new(0.85f, 0.16f, 0.14f, 0.85f);
    /// <summary>The chips by blob type.</summary>
    public Chip[] chips = [];
    /// <summary>Where the first chip sits, and how far below it each next one does.</summary>
    public Vector2 firstPosition;
    public float rowStep = 46f;

    private int[] _shownCounts = [];
    private int[] _rows = [];
    private int _shownCapacity = -1, _shownActive = -1;

    /// <summary>The type the gun takes now is full.</summary>
    public bool IsFull { get; private set; }

    /// <summary>The chips on screen, top to bottom, as blob type and the text shown (for the state line and tests).</summary>
    public IEnumerable<(int type, string text)> Shown()
    {
        var order = Enumerable.Range(0, _rows.Length).Where(t => _rows[t] >= 0).OrderBy(t => _rows[t]);
        foreach (var t in order) yield return (t, chips[t].count.text);
    }

    protected override void LateUpdate()
    {
        var character = GameManager.Instance.IsAlive() ? GameManager.Instance.Character : null;
        var blobs = character.IsAlive() ? character.BlobHandler : null;
        if (blobs == null || chips.Length == 0) return;
        if (_shownCounts.Length != chips.Length)
        {
            _shownCounts = Enumerable.Repeat(-1, chips.Length).ToArray();
            _rows = Enumerable.Repeat(-2, chips.Length).ToArray();
        }
        var capacity = blobs.Capacity;
        var active = blobs.ActiveCollectType;
        var changed = capacity != _shownCapacity || active != _shownActive;
        for (int t = 0; t < chips.Length && !changed; t++)
            if (blobs.CarriedCount(t) != _shownCounts[t]) changed = true;
        if (!changed) return;

        // Every count the chips can show at this capacity gets its text now, not one per blob picked up.
        if (capacity != _shownCapacity)
            for (int i = 0; i <= capacity && i < 10_000; i++) NumberText.Fraction(i, capacity);
        var wasFull = IsFull;
        int row = 0;
        // The wanted type first, then gold, then whatever else is carried, by type.
        if (active >= 0 && active < chips.Length) Place(active, row++, blobs, capacity, active);
        for (int t = 0; t < chips.Length; t++)
        {
            if (t == active) continue;
            if (blobs.CarriedCount(t) > 0) Place(t, row++, blobs, capacity, active);
            else Hide(t);
        }
        _shownCapacity = capacity;
        _shownActive = active;
        IsFull = active >= 0 && active < chips.Length && active != BlobSettingsLibrary.GoldType && blobs.CarriedCount(active) >= capacity;
        if (IsFull && !wasFull) chips[active].animator?.SetTrigger(StatUI.OnFeedback);
    }

    private void Place(int type, int row, CharacterBlobHandler blobs, int capacity, int active)
    {
        var chip = chips[type];
        var count = blobs.CarriedCount(type);
        var gold = type == BlobSettingsLibrary.GoldType;
        var full = !gold && count >= capacity;
        if (_rows[type] != row)
        {
            chip.rect.anchoredPosition = firstPosition - new Vector2(0, row * rowStep);
            // A chip that just appeared bounces once, so the eye finds it.
            if (_rows[type] < 0 && _shownCounts[type] >= 0) chip.animator?.SetTrigger(StatUI.OnFeedback);
            _rows[type] = row;
        }
        var appearing = !chip.rect.sceneObject.activeSelf;
        if (appearing) chip.rect.sceneObject.SetActive(true);
        if (appearing || count != _shownCounts[type] || capacity != _shownCapacity)
            chip.count.text = gold ? NumberText.Of(count) : NumberText.Fraction(count, capacity);
        _shownCounts[type] = count;
        chip.panel.color = full ? fullColor : normalColor;
        if (chip.full != null) chip.full.text = full ? FullText : "";
        if (chip.frame != null) chip.frame.sceneObject.SetActive(type == active);
    }

    private void Hide(int type)
    {
        var chip = chips[type];
        if (chip.rect.sceneObject.activeSelf) chip.rect.sceneObject.SetActive(false);
        _rows[type] = -1;
        _shownCounts[type] = 0;
    }
}
