using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Quill.UI
{
    /// <summary>
    /// A debug driver for trying out a UI scene by hand: logs every click routed through the controller's
    /// lists. Its fields only hold values to try from an editor; its own behaviour does not read them.
    /// </summary>
    public class QuillUITester : Component
    {
        public MainMenuType mainMenuType;
        public WinPanelType winPanelType;
        public LosePanelType losePanelType;
        public LevelEndPanelType levelEndPanelType;
        public TutorialType tutorialType;
        public ProgressBarType progressBarType;
        public CoinCounterType coinCounterType;
        public FeedbackType feedbackType;
        public float progressAmount;
        public int currentLevel;
        public float fadeTime = 2f;

        protected override void Start()
        {
            var ui = QuillUI.Instance;
            if (!ui.IsAlive()) return;
            ui.startButtonClicked.AddListener(static () => Log.Info("StartButtonClicked"));
            ui.restartButtonClicked.AddListener(static () => Log.Info("RestartButtonClicked"));
            ui.skipLevelButtonClicked.AddListener(static () => Log.Info("SkipButtonClicked"));
            ui.nextLevelButtonClicked.AddListener(static () => Log.Info("NextButtonClicked"));
            ui.levelEndUtilityButtonClicked.AddListener(static () => Log.Info("LevelEndUtilityButton Clicked"));
            ui.levelEndUtilityButtonDown.AddListener(static () => Log.Info("LevelEndUtilityButton Down"));
            ui.levelEndUtilityButtonUp.AddListener(static () => Log.Info("LevelEndUtilityButton Up"));
        }

        /// <summary>A fade callback that logs "faded".</summary>
        public void FadeCallback() => Log.Info("faded");
    }
}
