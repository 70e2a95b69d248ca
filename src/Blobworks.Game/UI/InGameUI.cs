using Blobworks.Platform;

namespace UIScripts;

/// <summary>The HUD's hub: others reach its counters, joystick and menus through here.</summary>
public class InGameUI : Component
{
    public StatsUI statsUI;
    public InputUI inputUI;
    public MenuUI menuUI;

    public int Level
    {
        set => statsUI?.levelUI?.SetAmount(value);
    }

    /// <summary>Shows or hides the joystick.</summary>
    public void EnableInput(bool value)
    {
        if (inputUI.IsAlive()) inputUI.sceneObject.SetActive(value);
    }

    public void HideMenu() => menuUI?.Hide();
}
