using Blobworks.Platform;

namespace UIScripts;

/// <summary>
/// The pause menu: Escape or the gamepad's start button stops game time and shows three buttons, resume,
/// full screen and quit; the same keys resume. The buttons answer the mouse and touches, and the keyboard
/// or gamepad too: up and down move the focus, Return, Space or the gamepad's confirm button press it.
/// Quitting asks the application to quit, which raises the quitting notification that saves the game.
/// </summary>
public class PauseMenu : Component
{
    /// <summary>The overlay shown while paused.</summary>
    public SceneObject panel;
    public Button resumeButton;
    public Button fullScreenButton;
    public Button quitButton;
    /// <summary>The full screen button's label, which says what pressing it will do.</summary>
    public Text fullScreenLabel;

    public static readonly Color FocusTint = Color.White;
    public static readonly Color RestTint = new(0.78f, 0.8f, 0.86f);

    private float _timeScaleBefore = 1f;
    private int _focus;

    public bool IsPaused { get; private set; }
    public int Focus => _focus;

    private Button[] Buttons => new[] { resumeButton, fullScreenButton, quitButton };

    protected override void Awake()
    {
        resumeButton?.onClick.AddListener(Resume);
        fullScreenButton?.onClick.AddListener(ToggleFullScreen);
        quitButton?.onClick.AddListener(Quit);
        if (panel.IsAlive()) panel.SetActive(false);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.GamepadStart))
        {
            if (IsPaused) Resume();
            else Pause();
            return;
        }
        if (!IsPaused) return;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.W)) MoveFocus(-1);
        if (input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.S)) MoveFocus(1);
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCode.GamepadConfirm))
            Buttons[_focus]?.Press();
        UpdateLabels();
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        _focus = 0;
        if (panel.IsAlive()) panel.SetActive(true);
        UpdateLabels();
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.timeScale = _timeScaleBefore;
        if (panel.IsAlive()) panel.SetActive(false);
    }

    public void ToggleFullScreen()
    {
        Engine.App.fullScreen = !Engine.App.fullScreen;
        UpdateLabels();
    }

    public void Quit() => Engine.App.Quit();

    private void MoveFocus(int by)
    {
        var count = Buttons.Length;
        _focus = ((_focus + by) % count + count) % count;
    }

    private void UpdateLabels()
    {
        var buttons = Buttons;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] != null) buttons[i].normalColor = i == _focus ? FocusTint : RestTint;
        if (fullScreenLabel != null) fullScreenLabel.text = Engine.App.fullScreen ? "Windowed" : "Full screen";
    }
}
