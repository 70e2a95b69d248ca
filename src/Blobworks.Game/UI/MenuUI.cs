using Quill.Helpers;

namespace UIScripts;

/// <summary>
/// The level-end menu: shows one trophy card and turns the card's keep, sell and exit buttons into its own
/// events, which carry the trophy index. Every tap closes the menu before the event goes out.
/// </summary>
public class MenuUI : InGameUIElement
{
    /// <summary>One card per trophy index.</summary>
    public TrophyUI[] trophies = [];

    public event HelperFunctions.IntDelegate SellButtonClicked;
    public event HelperFunctions.IntDelegate KeepButtonClicked;
    public event HelperFunctions.IntDelegate ExitButtonClicked;

    /// <summary>
    /// Raised on every tap before the keep, sell or exit event, so a listener can take note of the state the
    /// tap found before any answer to it changes that state.
    /// </summary>
    public event HelperFunctions.IntDelegate ButtonTapped;

    private HelperFunctions.IntDelegate _onSell, _onKeep, _onExit;

    /// <summary>The trophy index the menu was last opened for; -1 before.</summary>
    public int ShownTrophy { get; private set; } = -1;

    protected override void Start()
    {
        _onSell = OnSellButtonClicked;
        _onKeep = OnKeepButtonClicked;
        _onExit = OnExitButtonClicked;
        for (int i = 0; i < trophies.Length; i++)
        {
            var card = trophies[i];
            if (card == null) continue;
            card.index = i;
            card.SellButtonClicked += _onSell;
            card.KeepButtonClicked += _onKeep;
            card.ExitButtonClicked += _onExit;
        }
    }

    protected override void OnDestroy()
    {
        if (_onSell == null) return;
        foreach (var card in trophies)
        {
            if (card == null) continue;
            card.SellButtonClicked -= _onSell;
            card.KeepButtonClicked -= _onKeep;
            card.ExitButtonClicked -= _onExit;
        }
    }

    /// <summary>
    /// Shows the card of trophy <paramref name="i"/>, kept within the cards, and only that one: the menu may
    /// already be open on another card (opened from the selection screen, then by the gift); the menu itself is
    /// shown just before.
    /// </summary>
    public virtual void ShowTrophy(int i)
    {
        if (trophies.Length == 0)
        {
            ShownTrophy = i;
            return;
        }
        i = Math.Clamp(i, 0, trophies.Length - 1);
        ShownTrophy = i;
        for (int k = 0; k < trophies.Length; k++)
            if (k != i) trophies[k]?.Hide();
        trophies[i]?.Show();
    }

    public override void Hide()
    {
        foreach (var card in trophies) card?.Hide();
        base.Hide();
    }

    /// <summary>Whether the menu is open.</summary>
    public bool IsShown => uIObject != null && uIObject.activeSelf;

    public void OnSellButtonClicked(int i) => Answer(i, SellButtonClicked);
    public void OnKeepButtonClicked(int i) => Answer(i, KeepButtonClicked);
    public void OnExitButtonClicked(int i) => Answer(i, ExitButtonClicked);

    private void Answer(int i, HelperFunctions.IntDelegate answer)
    {
        ButtonTapped?.Invoke(i);
        Hide();
        answer?.Invoke(i);
    }
}
