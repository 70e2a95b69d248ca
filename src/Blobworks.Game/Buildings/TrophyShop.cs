using Blobworks.Platform.Scene;
using CharacterScripts;
using Managers;
using Quill.Helpers;

namespace BuildingScripts;

/// <summary>Shows the trophies the player owns on its shelves, and the trophy button while the character is in the open shop.</summary>
public class TrophyShop : Building
{
    /// <summary>One shelf object per trophy, in trophy order.</summary>
    public SceneObject[] trophies = Array.Empty<SceneObject>();

    public override void CharacterEnteredArea(Character character)
    {
        base.CharacterEnteredArea(character);
        if (IsActive) GameManager.Instance?.InGameUI?.ShowTrophyButton();
    }

    public override void CharacterExitedArea(Character character)
    {
        base.CharacterExitedArea(character);
        if (IsActive) GameManager.Instance?.InGameUI?.HideTrophyButton();
    }

    /// <summary>Shows trophy i exactly when its count is above 0; only the prefix both arrays share is touched.</summary>
    public void ApplyTrophies(int[] trophyData)
    {
        if (trophyData == null) return;
        var n = Math.Min(trophies.Length, trophyData.Length);
        for (int i = 0; i < n; i++)
            if (trophies[i].IsAlive()) trophies[i].SetActive(trophyData[i] > 0);
    }
}
