using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;
using Quill.Helpers;

namespace UIScripts;

/// <summary>One trophy's card in the level-end menu: the trophy's picture (or the sold one) and its keep, sell and exit buttons.</summary>
public class TrophyUI : InGameUIElement
{
    /// <summary>The card's trophy index, given by the menu.</summary>
    public int index;
    public Button keepButton;
    public Button sellButton;
    public Button exitButton;
    public SceneObject trophyImage;
    public SceneObject soldImage;

    /// <summary>
    /// The card's texts, which say what each button does where the card opens: at a level's end every button goes
    /// on to the next level (the exit keeping the trophy), while browsing the shelf the exit goes back.
    /// </summary>
    public Text titleText, hintText, exitCaption;
    public string levelEndTitle = "", levelEndHint = "", levelEndExit = "", browseTitle = "", browseHint = "", browseExit = "";

    /// <summary>Whether the card opened at a level's end (its buttons then start the next level).</summary>
    public bool AtLevelEnd { get; private set; }

    public event HelperFunctions.IntDelegate KeepButtonClicked;
    public event HelperFunctions.IntDelegate SellButtonClicked;
    public event HelperFunctions.IntDelegate ExitButtonClicked;

    private Action _onKeep, _onSell, _onExit;

    protected override void Start()
    {
        _onKeep = OnKeepButtonClicked;
        _onSell = OnSellButtonClicked;
        _onExit = OnExitButtonClicked;
        keepButton?.onClick.AddListener(_onKeep);
        sellButton?.onClick.AddListener(_onSell);
        exitButton?.onClick.AddListener(_onExit);
    }

    protected override void OnDestroy()
    {
        // Start sets the three delegates together, so one null check tells whether anything was
        // subscribed.
        if (_onKeep == null) return;
        keepButton?.onClick.RemoveListener(_onKeep);
        sellButton?.onClick.RemoveListener(_onSell);
        exitButton?.onClick.RemoveListener(_onExit);
    }

    public override void Show()
    {
        base.Show();
        ShowTrophy();
        AtLevelEnd = Managers.GameManager.Instance.IsAlive() && Managers.GameManager.Instance.LevelCompleted;
        if (titleText != null) titleText.text = AtLevelEnd ? levelEndTitle : browseTitle;
        if (hintText != null) hintText.text = AtLevelEnd ? levelEndHint : browseHint;
        if (exitCaption != null) exitCaption.text = AtLevelEnd ? levelEndExit : browseExit;
    }

    public void ShowTrophy()
    {
        if (trophyImage.IsAlive()) trophyImage.SetActive(true);
        if (soldImage.IsAlive()) soldImage.SetActive(false);
    }

    public void ShowSold()
    {
        if (trophyImage.IsAlive()) trophyImage.SetActive(false);
        if (soldImage.IsAlive()) soldImage.SetActive(true);
    }

    public virtual void OnKeepButtonClicked() => KeepButtonClicked?.Invoke(index);

    public virtual void OnSellButtonClicked()
    {
        // The picture changes before the event goes out, because MenuUI hides the card while
        // handling it.
        ShowSold();
        SellButtonClicked?.Invoke(index);
    }

    public virtual void OnExitButtonClicked() => ExitButtonClicked?.Invoke(index);
}
