using Blobworks.Platform.UI;

namespace Quill.UI
{
    /// <summary>The level-lost panel; its restart and skip buttons act only through the controller's lists.</summary>
    [Serializable]
    public class LosePanel : UIElement
    {
        public LosePanelType losePanelType;
        public Button skipLvlButton;
        public Button restartButton;
        public Text failedText;

        public LosePanelType LosePanelType { get => losePanelType; set => losePanelType = value; }

        public override void Initialize()
        {
            UIElementType = UIElementType.LosePanel;
            base.Initialize();
        }
    }

    /// <summary>A stand-alone restart button; it acts only through the controller's restart list.</summary>
    [Serializable]
    public class RestartButton : UIElement
    {
        public RestartButtonType restartButtonType;
        public Button restartButton;

        public RestartButtonType RestartButtonType { get => restartButtonType; set => restartButtonType = value; }

        public override void Initialize()
        {
            UIElementType = UIElementType.RestartButton;
            base.Initialize();
        }
    }
}
