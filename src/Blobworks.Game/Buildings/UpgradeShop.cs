using Blobworks.Platform.Scene;
using CharacterScripts;
using Managers;
using Quill.Helpers;

namespace BuildingScripts;

/// <summary>Opens the upgrade menu while the character stands in the open shop's area.</summary>
public class UpgradeShop : Building
{
    public override void CharacterEnteredArea(Character character)
    {
        base.CharacterEnteredArea(character);
        if (IsActive && UpgradeManager.Instance.IsAlive()) UpgradeManager.Instance.ShowUpgradeMenu();
    }

    public override void CharacterExitedArea(Character character)
    {
        base.CharacterExitedArea(character);
        if (IsActive && UpgradeManager.Instance.IsAlive()) UpgradeManager.Instance.HideUpgradeMenu();
    }
}
