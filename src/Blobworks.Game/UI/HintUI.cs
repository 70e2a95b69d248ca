using Blobworks.Platform.UI;

namespace UIScripts;

/// <summary>The guide's short text for a new player: a line to read at a glance and a smaller one under it.</summary>
public class HintUI : InGameUIElement
{
    public Text title;
    public Text line;

    public bool IsShown => uIObject != null && uIObject.activeSelf;

    public void Show(string titleText, string lineText)
    {
        if (title != null) title.text = titleText;
        if (line != null) line.text = lineText;
        Show();
    }
}
