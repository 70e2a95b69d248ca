using System.Collections;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;
using Quill.Helpers;
using Quill.Scripts.Helpers;

namespace Quill.UI
{
    /// <summary>
    /// The UI controller. A designer places several variants of each kind of element; the controller keeps
    /// one active variant per kind, chosen by the kind's type selection (see QuillUI.Variants.cs), and game
    /// code talks to it by kind, never to a variant. It also routes the elements' buttons to its click lists,
    /// keeps the coin amounts (the banked amount in the preference store, the level's own in memory) and
    /// forwards fades to the fade image. Its hierarchy outlives scene loads.
    /// </summary>
    public partial class QuillUI : SingletonBehaviour<QuillUI>
    {
        public const string COIN_AMOUNT_KEY = "coinAmount";

        public FadeImage fadeImage;
        public MainMenu[] mainMenus = Array.Empty<MainMenu>();
        public WinPanel[] winPanels = Array.Empty<WinPanel>();
        public LosePanel[] losePanels = Array.Empty<LosePanel>();
        public LevelEndPanel[] levelEndPanels = Array.Empty<LevelEndPanel>();
        public ProgressBar[] progressBars = Array.Empty<ProgressBar>();
        public StagedProgressBar[] stagedProgressBars = Array.Empty<StagedProgressBar>();
        public CoinCounter[] coinCounters = Array.Empty<CoinCounter>();
        public Tutorial[] tutorials = Array.Empty<Tutorial>();
        public Feedback[] feedbacks = Array.Empty<Feedback>();
        public RestartButton[] restartButtons = Array.Empty<RestartButton>();

        /// <summary>The camera that renders the finish particles; normally inactive.</summary>
        public SceneObject particleCamera;
        public ParticleSystem finishParticle;

        public Button.ButtonClickedEvent startButtonClicked = new();
        public Button.ButtonClickedEvent nextLevelButtonClicked = new();
        public Button.ButtonClickedEvent restartButtonClicked = new();
        public Button.ButtonClickedEvent skipLevelButtonClicked = new();
        public Button.ButtonClickedEvent levelEndUtilityButtonClicked = new();
        public UIEvent levelEndUtilityButtonDown = new();
        public UIEvent levelEndUtilityButtonUp = new();

        public Dictionary<FeedbackType, Feedback> FeedbackDictionary { get; private set; } = new();
        public Dictionary<UIElementType, UIElement> ActiveElementDictionary { get; private set; } = new();

        private readonly List<UIElement> _allUIs = new();
        private int _inLevelCoinAmount;
        private float _progressAmount;

        public FadeImage FadeImage => fadeImage;
        public IReadOnlyList<MainMenu> MainMenus => mainMenus;
        public IReadOnlyList<WinPanel> WinPanels => winPanels;
        public IReadOnlyList<LosePanel> LosePanels => losePanels;
        public IReadOnlyList<LevelEndPanel> LevelEndPanels => levelEndPanels;
        public IReadOnlyList<ProgressBar> ProgressBars => progressBars;
        public IReadOnlyList<StagedProgressBar> StagedProgressBars => stagedProgressBars;
        public IReadOnlyList<CoinCounter> CoinCounters => coinCounters;
        public IReadOnlyList<Feedback> Feedbacks => feedbacks;
        public IReadOnlyList<Tutorial> Tutorials => tutorials;
        public IReadOnlyList<RestartButton> RestartButtons => restartButtons;

        /// <summary>Every element, fade image first, in the order they were initialised.</summary>
        public IReadOnlyList<UIElement> AllUIs => _allUIs;

        protected override void Awake()
        {
            base.Awake();
            if (Instance == this) Initialize();
        }

        /// <summary>Start-up: survive scene loads, route the buttons, initialise every element, pick the active variants.</summary>
        private void Initialize()
        {
            transform.root.sceneObject.persistent = true;
            RouteButtons();
            CollectElements();
            foreach (var ui in _allUIs) ui.Initialize();
            FeedbackDictionary = new Dictionary<FeedbackType, Feedback>();
            // The scene is expected to have one popup per type; of duplicates the first is used.
            foreach (var feedback in feedbacks)
                if (feedback != null) FeedbackDictionary.TryAdd(feedback.FeedbackType, feedback);
            SelectStartingVariants();
        }

        /// <summary>Each routed button then shares the controller's list object; its former listeners are dropped.</summary>
        private void RouteButtons()
        {
            foreach (var menu in mainMenus)
                if (menu?.startButton != null) menu.startButton.onClick = startButtonClicked;
            foreach (var panel in winPanels)
                if (panel?.nextLevelButton != null) panel.nextLevelButton.onClick = nextLevelButtonClicked;
            foreach (var panel in losePanels)
            {
                if (panel?.restartButton != null) panel.restartButton.onClick = restartButtonClicked;
                if (panel?.skipLvlButton != null) panel.skipLvlButton.onClick = skipLevelButtonClicked;
            }
            foreach (var button in restartButtons)
                if (button?.restartButton != null) button.restartButton.onClick = restartButtonClicked;
            foreach (var panel in levelEndPanels)
            {
                var utility = panel?.finishUtilityButton;
                if (utility == null) continue;
                utility.onClick = levelEndUtilityButtonClicked;
                utility.onPointerDown = levelEndUtilityButtonDown;
                utility.onPointerUp = levelEndUtilityButtonUp;
            }
        }

        private void CollectElements()
        {
            _allUIs.Clear();
            if (fadeImage != null) _allUIs.Add(fadeImage);
            Add(mainMenus);
            Add(winPanels);
            Add(losePanels);
            Add(levelEndPanels);
            Add(progressBars);
            Add(stagedProgressBars);
            Add(coinCounters);
            Add(feedbacks);
            Add(tutorials);
            Add(restartButtons);
        }

        private void Add<T>(T[] elements) where T : UIElement
        {
            if (elements == null) return;
            foreach (var e in elements)
                if (e != null) _allUIs.Add(e);
        }

        // ---- showing and hiding ----

        /// <summary>Shows the active element of the kind; nothing when the kind has none.</summary>
        public void Show(UIElementType elementType)
        {
            if (ActiveElementDictionary.TryGetValue(elementType, out var ui)) ui.Show();
        }

        /// <summary>Shows the kind's element active now, <paramref name="duration"/> seconds of game time later; the kind must have one.</summary>
        public void ShowAfterSeconds(UIElementType elementType, float duration) => ShowAfter(ActiveElementDictionary[elementType], duration);

        public void ShowAfter(UIElement ui, float duration) => StartRoutine(ShowLater(ui, duration));

        private static IEnumerator ShowLater(UIElement ui, float duration)
        {
            yield return BetterWaitForSeconds.Wait(duration);
            ui.Show();
        }

        public void HideAll()
        {
            foreach (var ui in _allUIs) ui?.Hide();
        }

        public void ShowFeedback(FeedbackType type)
        {
            if (FeedbackDictionary.TryGetValue(type, out var feedback)) feedback.Show();
        }

        /// <summary>Shows the popup of the type and hides it after <paramref name="duration"/> seconds; nobody waits on the hide.</summary>
        public void ShowFeedbackForSeconds(FeedbackType type, float duration)
        {
            if (FeedbackDictionary.TryGetValue(type, out var feedback)) UILoops.Forget(feedback.ShowForSeconds(duration));
        }

        public void HideAllFeedbacks()
        {
            foreach (var feedback in FeedbackDictionary.Values) feedback.Hide();
        }

        // ---- coins and progress ----

        /// <summary>The banked coins, kept in the preference store; never below 0.</summary>
        public int PersistantCoinAmount
        {
            get => Preferences.GetInt(COIN_AMOUNT_KEY, 0);
            set => Preferences.SetInt(COIN_AMOUNT_KEY, Math.Max(0, value));
        }

        /// <summary>Coins earned in the level and not banked yet; every coin counter shows the banked amount plus these.</summary>
        public int InLevelCoinAmount
        {
            get => _inLevelCoinAmount;
            set
            {
                _inLevelCoinAmount = value;
                var shown = HelperFunctions.SaturatingAdd(PersistantCoinAmount, value);
                foreach (var counter in coinCounters)
                    if (counter != null) counter.CoinAmount = shown;
            }
        }

        /// <summary>Banks the level's coins.</summary>
        public void ApplyCoinAmount()
        {
            PersistantCoinAmount = HelperFunctions.SaturatingAdd(PersistantCoinAmount, InLevelCoinAmount);
            InLevelCoinAmount = 0;
        }

        public float ProgressAmount
        {
            get => _progressAmount;
            set
            {
                _progressAmount = value;
                foreach (var bar in progressBars) bar?.UpdateProgress(value);
                foreach (var bar in stagedProgressBars) bar?.UpdateProgress(value);
            }
        }

        /// <summary>
        /// Where flying coins land: the active coin counter's coin image, or null when the kind's active element
        /// is no coin counter. There must be an active coin counter.
        /// </summary>
        public Transform UICollectibleTarget =>
            ActiveElementDictionary[UIElementType.CoinCounter] is CoinCounter counter && counter.coinImage != null ? counter.coinImage.transform : null;

        // ---- texts ----

        public void UpdateLevelText(int levelNumber)
        {
            foreach (var bar in progressBars) bar?.SetCurrentLvlText(levelNumber);
            foreach (var bar in stagedProgressBars) bar?.SetCurrentLvlText(levelNumber);
        }

        /// <summary>Plain progress bars only: staged bars show no names.</summary>
        public void UpdateLevelText(string levelName)
        {
            foreach (var bar in progressBars) bar?.SetCurrentLvlText(levelName);
        }

        public void UpdateNextLevelText(int levelNumber)
        {
            foreach (var bar in progressBars) bar?.SetNextLvlText(levelNumber);
        }

        public void UpdateNextLevelText(string levelName)
        {
            foreach (var bar in progressBars) bar?.SetNextLvlText(levelName);
        }

        /// <summary>Updates every win panel; the star count is not shown.</summary>
        public void UpdateWinMenu(int totalCoin, float claim, int starCount)
        {
            foreach (var panel in winPanels) panel?.Update(totalCoin, claim);
        }

        public void UpdateWinMenu(string totalCoin, string claim, int starCount)
        {
            foreach (var panel in winPanels) panel?.Update(totalCoin, claim);
        }

        // ---- fades ----

        public void FadeAndAppear(float duration, FadeImage.FadeCallback fadedCallback, FadeImage.FadeCallback appearedCallback) =>
            fadeImage?.FadeAndAppear(duration, fadedCallback, appearedCallback);

        public void FadeToTransparent(float duration, FadeImage.FadeCallback callback) => fadeImage?.FadeToTransparent(duration, callback);
        public void FadeToBlack(float duration, FadeImage.FadeCallback callback) => fadeImage?.FadeToBlack(duration, callback);
        public void FadeFromTo(float from, float to, float duration, FadeImage.FadeCallback callback) => fadeImage?.FadeFromTo(from, to, duration, callback);
        public void SetFade(float value) => fadeImage?.SetFade(value);

        // ---- finish particles ----

        public void PlayFinishParticle()
        {
            if (particleCamera.IsAlive()) particleCamera.SetActive(true);
            if (finishParticle.IsAlive()) finishParticle.Play();
        }

        public void StopFinishParticle()
        {
            if (finishParticle.IsAlive()) finishParticle.Stop();
            if (particleCamera.IsAlive()) particleCamera.SetActive(false);
        }
    }
}
