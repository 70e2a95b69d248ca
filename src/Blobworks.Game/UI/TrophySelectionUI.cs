using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;
using Quill.Helpers;

namespace UIScripts;

/// <summary>The trophy selection screen: a button per trophy, taking taps only for trophies the player owns, and a back button.</summary>
public class TrophySelectionUI : InGameUIElement
{
    /// <summary>One per trophy index.</summary>
    public ButtonUI[] trophyButtons = [];
    public Button backButton;
    /// <summary>Per trophy, may be empty: how many copies the player owns.</summary>
    public Text[] countTexts = [];
    /// <summary>Per trophy, may be empty: a cover shown over the trophy while the player owns none.</summary>
    public SceneObject[] lockedCovers = [];

    public event HelperFunctions.IntDelegate TrophySelectionButtonClicked;

    private Action _onBack;
    private Action[] _onTrophy = [];

    protected override void Start()
    {
        _onBack = Hide;
        backButton?.onClick.AddListener(_onBack);
        _onTrophy = new Action[trophyButtons.Length];
        for (int i = 0; i < trophyButtons.Length; i++)
        {
            int index = i; // fixed when the handler is added
            _onTrophy[i] = () => TrophySelectionButtonClicked?.Invoke(index);
            trophyButtons[i]?.AddListener(_onTrophy[i]);
        }
    }

    protected override void OnDestroy()
    {
        if (_onBack != null) backButton?.onClick.RemoveListener(_onBack);
        for (int i = 0; i < _onTrophy.Length && i < trophyButtons.Length; i++) trophyButtons[i]?.RemoveListener(_onTrophy[i]);
    }

    /// <summary>Button i takes taps exactly while the player owns trophy i; buttons beyond the shorter array keep their state.</summary>
    public void ApplyToButtons(int[] ownedTrophies)
    {
        if (ownedTrophies == null) return;
        int n = Math.Min(ownedTrophies.Length, trophyButtons.Length);
        for (int i = 0; i < n; i++)
        {
            var owned = ownedTrophies[i];
            trophyButtons[i]?.Activate(owned > 0);
            if (i < countTexts.Length && countTexts[i] != null) countTexts[i].text = owned > 0 ? $"x{owned}" : "";
            if (i < lockedCovers.Length && lockedCovers[i].IsAlive()) lockedCovers[i].SetActive(owned <= 0);
        }
    }

    /// <summary>Whether the screen is open.</summary>
    public bool IsShown => uIObject != null && uIObject.activeSelf;
}
