/*
 * Numbers the kinds of UI element and the variants within a kind; elements such as WinPanel and
 * Tutorial hold both in public fields of serializable classes.
 */
namespace Quill.UI
{
    /// <summary>The kind of a UI element; the values are fixed, so stored selections keep their meaning.</summary>
    public enum UIElementType
    {
        /// <summary>
        /// Zero is the enum default, so an element reads as this kind until its kind is set, which
        /// WinPanel and Tutorial do in Initialize.
        /// </summary>
        MainMenu = 0,
        WinPanel = 1,
        LosePanel = 2,
        LevelEndPanel = 3,
        ProgressBar = 100,
        CoinCounter = 101,
        Feedback = 102,
        Tutorial = 103,
        RestartButton = 104,
        FadeImage = 1000,
    }

    public enum MainMenuType { TapToPlayNormal = 0, TapToPlayJoystick = 1, TapToPlaySwipe = 2 }

    /// <summary>
    /// WinPanel.IsStarVersion compares against WithStars, so a panel left at the default counts as
    /// Basic.
    /// </summary>
    public enum WinPanelType { Basic = 0, WithStars = 1 }

    public enum LosePanelType { Basic = 0 }

    public enum LevelEndPanelType { ButtonBash = 0, ButtonHold = 1 }

    public enum ProgressBarType { LevelText = 0, BarOnly = 1, BarWithLevelText = 2, StagedBar = 3 }

    /// <summary>There is no value 2.</summary>
    public enum CoinCounterType { Type1 = 0, Type2 = 1, Type3 = 3, Type4 = 4 }

    /// <summary>
    /// The sign separates negative from positive, but the range is uneven: negating
    /// PositiveFeedback4 gives -4, which has no member.
    /// </summary>
    public enum FeedbackType
    {
        NegativeFeedback3 = -3,
        NegativeFeedback2 = -2,
        NegativeFeedback1 = -1,
        NeutralFeedback = 0,
        PositiveFeedback1 = 1,
        PositiveFeedback2 = 2,
        PositiveFeedback3 = 3,
        PositiveFeedback4 = 4,
        PositiveFeedback5 = 5,
        PositiveFeedback6 = 6,
    }

    public enum TutorialType { Hold = 0, Tab = 1, HoldAndRelease = 2, Swipe = 3, Joystick = 4 }

    public enum RestartButtonType { Type1 = 0, Type2 = 1 }
}
