namespace UIScripts;

/// <summary>The tutorial panel the guide shows the first few times the holder runs full.</summary>
public class TutorialUI : InGameUIElement
{
    /// <summary>Whether the panel is showing.</summary>
    public bool IsShown => uIObject != null && uIObject.activeSelf;
}
