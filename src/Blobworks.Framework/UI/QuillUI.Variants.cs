namespace Quill.UI
{
    /// <summary>
    /// The type selections: one per kind, each naming the variant type that kind shows. At start-up the first
    /// variant of the selected type becomes the kind's active element; a new selection makes the first variant
    /// of that type active and hides the one before, and a selection no variant has is stored but changes
    /// nothing. Feedbacks and the fade image are never active elements.
    /// </summary>
    public partial class QuillUI
    {
        public MainMenuType mainMenuType;
        public WinPanelType winPanelType;
        public LosePanelType losePanelType;
        public LevelEndPanelType levelEndPanelType;
        public ProgressBarType progressBarType = ProgressBarType.BarOnly;
        public CoinCounterType coinCounterType;
        public TutorialType tutorialType;
        public RestartButtonType restartButtonType;

        private void SelectStartingVariants()
        {
            ActiveElementDictionary = new Dictionary<UIElementType, UIElement>();
            ChangeActiveElement(First(mainMenus, m => m.MainMenuType == mainMenuType));
            ChangeActiveElement(First(winPanels, p => p.WinPanelType == winPanelType));
            ChangeActiveElement(First(losePanels, p => p.LosePanelType == losePanelType));
            ChangeActiveElement(First(levelEndPanels, p => p.LevelEndPanelType == levelEndPanelType));
            // Staged bars are only searched when the selection changes later.
            ChangeActiveElement(First(progressBars, b => b.ProgressBarType == progressBarType));
            ChangeActiveElement(First(coinCounters, c => c.CoinCounterType == coinCounterType));
            ChangeActiveElement(First(tutorials, t => t.TutorialType == tutorialType));
            ChangeActiveElement(First(restartButtons, b => b.RestartButtonType == restartButtonType));
        }

        public MainMenuType MainMenuType
        {
            get => mainMenuType;
            set { if (Select(ref mainMenuType, value)) ChangeActiveElement(First(mainMenus, m => m.MainMenuType == value)); }
        }

        public WinPanelType WinPanelType
        {
            get => winPanelType;
            set { if (Select(ref winPanelType, value)) ChangeActiveElement(First(winPanels, p => p.WinPanelType == value)); }
        }

        public LosePanelType LosePanelType
        {
            get => losePanelType;
            set { if (Select(ref losePanelType, value)) ChangeActiveElement(First(losePanels, p => p.LosePanelType == value)); }
        }

        public LevelEndPanelType LevelEndPanelType
        {
            get => levelEndPanelType;
            set { if (Select(ref levelEndPanelType, value)) ChangeActiveElement(First(levelEndPanels, p => p.LevelEndPanelType == value)); }
        }

        /// <summary>Plain progress bars are searched first, then the staged ones.</summary>
        public ProgressBarType ProgressBarType
        {
            get => progressBarType;
            set
            {
                if (!Select(ref progressBarType, value)) return;
                ChangeActiveElement((ProgressBar)First(progressBars, b => b.ProgressBarType == value)
                                    ?? First(stagedProgressBars, b => b.ProgressBarType == value));
            }
        }

        public CoinCounterType CoinCounterType
        {
            get => coinCounterType;
            set { if (Select(ref coinCounterType, value)) ChangeActiveElement(First(coinCounters, c => c.CoinCounterType == value)); }
        }

        public TutorialType TutorialType
        {
            get => tutorialType;
            set { if (Select(ref tutorialType, value)) ChangeActiveElement(First(tutorials, t => t.TutorialType == value)); }
        }

        public RestartButtonType RestartButtonType
        {
            get => restartButtonType;
            set { if (Select(ref restartButtonType, value)) ChangeActiveElement(First(restartButtons, b => b.RestartButtonType == value)); }
        }

        /// <summary>
        /// Makes <paramref name="element"/> its kind's active element; the one before is hidden, even when it is
        /// the same element (which then stays active). No element changes nothing.
        /// </summary>
        public void ChangeActiveElement<T>(T element) where T : UIElement
        {
            if (element == null) return;
            if (ActiveElementDictionary.TryGetValue(element.UIElementType, out var current)) current.Hide();
            ActiveElementDictionary[element.UIElementType] = element;
        }

        private static bool Select<TEnum>(ref TEnum field, TEnum value) where TEnum : struct, Enum
        {
            if (EqualityComparer<TEnum>.Default.Equals(field, value)) return false;
            field = value;
            return true;
        }

        private static T First<T>(T[] variants, Func<T, bool> matches) where T : UIElement
        {
            if (variants == null) return null;
            foreach (var v in variants)
                if (v != null && matches(v)) return v;
            return null;
        }
    }
}
