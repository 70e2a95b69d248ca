using Blobworks.Platform.UI;

namespace Quill.UI
{
    /// <summary>
    /// The level-end panel: a utility button that reports press and release (bash or hold it) and a fill bar,
    /// which starts empty whatever the scene stored.
    /// </summary>
    [Serializable]
    public class LevelEndPanel : UIElement
    {
        public LevelEndPanelType levelEndPanelType;
        public ButtonWithEvents finishUtilityButton;
        public Image fillBar;

        public LevelEndPanelType LevelEndPanelType { get => levelEndPanelType; set => levelEndPanelType = value; }
        public ButtonWithEvents FinishUtilityButton { get => finishUtilityButton; set => finishUtilityButton = value; }
        public Image FillBar { get => fillBar; set => fillBar = value; }

        /// <summary>The fill bar's amount; 0 without a bar.</summary>
        public float FillAmount => fillBar != null ? fillBar.fillAmount : 0f;

        public override void Initialize()
        {
            UIElementType = UIElementType.LevelEndPanel;
            if (fillBar != null) fillBar.fillAmount = 0f;
            base.Initialize();
        }
    }
}
