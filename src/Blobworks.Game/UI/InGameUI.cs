using Blobworks.Platform.Scene;

namespace UIScripts;

/// <summary>The HUD's hub: others reach its counters, joystick, context buttons and menus through here.</summary>
public class InGameUI : Component
{
    public StatsUI statsUI;
    /// <summary>The chips of what the character carries.</summary>
    public CarriedUI carriedUI;
    /// <summary>The statue's request and progress, readable away from the statue.</summary>
    public GoalUI goalUI;
    public InputUI inputUI;
    public InGameUIElement tutorialUI;
    /// <summary>The guide's short texts for a new player.</summary>
    public HintUI hintUI;
    /// <summary>The banner of the level's end: the statue complete, the gift out.</summary>
    public BannerUI bannerUI;
    public ButtonUI capacityUpgradeButton;
    public ButtonUI speedUpgradeButton;
    public ButtonUI poolButton;
    public ButtonUI skinButton;
    public ButtonUI trophyButton;
    public MenuUI menuUI;
    public InGameUIElement trophySelectionUI;

    private Action _showTrophySelection;

    /// <summary>Where flying screen coins aim: the coin counter's icon.</summary>
    public Transform CoinTarget => statsUI?.coinUI?.image != null ? statsUI.coinUI.image.transform : transform;

    /// <summary>
    /// Goes through SetAmount alone, so the number changes without the feedback animation that
    /// StatsUI can add.
    /// </summary>
    public int CoinAmount { set => statsUI?.coinUI?.SetAmount(value); }
    public int EnergyAmount { set => statsUI?.energyUI?.SetAmount(value); }
    public int Level { set => statsUI?.levelUI?.SetAmount(value); }

    protected override void Start()
    {
        // Returning here leaves _showTrophySelection null, which tells OnDestroy there is no
        // listener to remove.
        if (trophyButton == null || trophySelectionUI == null) return;
        _showTrophySelection = ShowTrophySelectionUI;
        trophyButton.AddListener(_showTrophySelection);
    }

    protected override void OnDestroy()
    {
        if (_showTrophySelection != null) trophyButton?.RemoveListener(_showTrophySelection);
    }

    /// <summary>Shows or hides the joystick.</summary>
    public void EnableInput(bool value)
    {
        if (inputUI.IsAlive()) inputUI.sceneObject.SetActive(value);
    }

    public void ShowUpgradeMenu()
    {
        capacityUpgradeButton?.Show();
        speedUpgradeButton?.Show();
    }

    public void HideUpgradeMenu()
    {
        capacityUpgradeButton?.Hide();
        speedUpgradeButton?.Hide();
    }

    public void ShowPoolButton() => poolButton?.Show();
    public void HidePoolButton() => poolButton?.Hide();
    public void ShowSkinButton() => skinButton?.Show();
    public void HideSkinButton() => skinButton?.Hide();
    public void ShowTrophyButton() => trophyButton?.Show();
    public void HideTrophyButton() => trophyButton?.Hide();

    public void ShowMenu(int i)
    {
        if (menuUI == null) return;
        menuUI.Show();
        // MenuUI clamps the index to its cards, so with three cards ShowMenu(5) opens card 2; with
        // no cards it only records the index.
        menuUI.ShowTrophy(i);
    }

    public void HideMenu() => menuUI?.Hide();
    public void ShowTrophySelectionUI() => trophySelectionUI?.Show();
    public void HideTrophySelectionUI() => trophySelectionUI?.Hide();
}
