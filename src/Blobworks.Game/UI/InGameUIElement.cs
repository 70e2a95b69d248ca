using Blobworks.Platform.Animation;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;
using Managers;
using Quill.Helpers;

namespace UIScripts;

/// <summary>Base of the HUD elements: shows and hides one scene object.</summary>
public class InGameUIElement : Component
{
    public SceneObject uIObject;

    public virtual void Show()
    {
        if (uIObject.IsAlive()) uIObject.SetActive(true);
    }

    public virtual void Hide()
    {
        if (uIObject.IsAlive()) uIObject.SetActive(false);
    }
}

/// <summary>Holds the on-screen joystick.</summary>
public class InputUI : InGameUIElement { }

/// <summary>One counter of the HUD.</summary>
public class StatUI : InGameUIElement
{
    public static readonly string OnFeedback = "OnFeedback";

    public Image image;
    public Text text;
    public Animator animator;

    /// <summary>What the counter's label shows.</summary>
    public string Text => text != null ? text.text : _shown ?? NumberText.Of(_amount);
    private string _shown = "";
    private int _amount;

    /// <summary>Shows a number: the label draws its digits, so a counter ticking through new numbers makes no text for them.</summary>
    public void SetAmount(int value)
    {
        _amount = value;
        _shown = null;
        text?.SetNumber(value);
    }

    public void SetText(string value)
    {
        _shown = value ?? "";
        if (text != null) text.text = _shown;
    }

    public void PlayFeedback() => animator?.SetTrigger(OnFeedback);
}

/// <summary>The coin, energy and level counters.</summary>
public class StatsUI : InGameUIElement, IStatsDisplay
{
    public StatUI coinUI;
    public StatUI energyUI;
    public StatUI levelUI;

    public void SetCoinAmount(int value, bool feedback) => Set(coinUI, value, feedback);
    public void SetEnergyAmount(int value, bool feedback) => Set(energyUI, value, feedback);
    public void SetLevelNumber(int value, bool feedback) => Set(levelUI, value, feedback);
    public void SetCoinText(string value, bool feedback) => Set(coinUI, value, feedback);
    public void SetEnergyText(string value, bool feedback) => Set(energyUI, value, feedback);
    public void SetLevelText(string value, bool feedback) => Set(levelUI, value, feedback);

    private static void Set(StatUI counter, int value, bool feedback)
    {
        if (counter == null) return;
        counter.SetAmount(value);
        if (feedback) counter.PlayFeedback();
    }

    private static void Set(StatUI counter, string value, bool feedback)
    {
        if (counter == null) return;
        counter.SetText(value);
        if (feedback) counter.PlayFeedback();
    }
}
