using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;

namespace UIScripts;

/// <summary>
/// The pause menu: Escape or the gamepad's start button stops game time and shows four buttons, resume,
/// settings, full screen and quit; the same keys resume. The buttons answer the mouse and touches, and the
/// keyboard or gamepad too: up and down move the focus, Return, Space or the gamepad's confirm button press
/// it. Quitting asks the application to quit, which raises the quitting notification that saves the game.
/// The game also pauses when the window loses the focus, and stays paused until the player resumes. M mutes
/// and F11 toggles full screen at any time (through the key bindings of the player's settings).
/// </summary>
public class PauseMenu : Component
{
    /// <summary>The overlay shown while paused.</summary>
    public SceneObject panel;
    public Button resumeButton;
    public Button fullScreenButton;
    public Button quitButton;
    public Button settingsButton;
    /// <summary>The settings page, shown in place of the buttons.</summary>
    public SettingsPanel settingsPanel;
    /// <summary>The box holding the menu's own buttons, hidden while the settings page is open.</summary>
    public SceneObject buttonBox;
    /// <summary>A short line that says what a key just did (the sound muted), for <see cref="NoticeTime"/> seconds of real time.</summary>
    public Text notice;
    public const float NoticeTime = 1.5f;
    private double _noticeUntil = double.NegativeInfinity;
    /// <summary>The full screen button's label, which says what pressing it will do.</summary>
    public Text fullScreenLabel;

    private float _timeScaleBefore = 1f;
    private int _focus;

    public bool IsPaused { get; private set; }
    public int Focus => _focus;

    private Button[] Buttons => settingsButton != null
        ? new[] { resumeButton, settingsButton, fullScreenButton, quitButton }
        : new[] { resumeButton, fullScreenButton, quitButton };

    protected override void Awake()
    {
        resumeButton?.onClick.AddListener(Resume);
        settingsButton?.onClick.AddListener(OpenSettings);
        if (settingsPanel != null) settingsPanel.Closed += OnSettingsClosed;
        fullScreenButton?.onClick.AddListener(ToggleFullScreen);
        quitButton?.onClick.AddListener(Quit);
        if (panel.IsAlive()) panel.SetActive(false);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        var settings = Engine.App.settings;
        // A key being bound is the settings page's alone.
        if (settings.capturing != null && settingsPanel != null && settingsPanel.IsOpen)
        {
            settingsPanel.HandleInput(input);
            return;
        }
        if (input.GetKeyDown(KeyCode.M))
        {
            settings.muted = !settings.muted;
            Say(settings.muted ? "Sound off (M)" : "Sound on (M)");
        }
        if (notice != null && notice.sceneObject.activeSelf && Engine.Clock.realtimeSinceStartupAsDouble >= _noticeUntil)
            notice.sceneObject.SetActive(false);
        if (input.GetKeyDown(KeyCode.F11)) ToggleFullScreen();
        if (!Engine.App.hasFocus && !IsPaused) Pause();
        if (settingsPanel != null && settingsPanel.IsOpen)
        {
            settingsPanel.HandleInput(input);
            return;
        }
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
        if (buttonBox.IsAlive()) buttonBox.SetActive(true);
        UpdateLabels();
    }

    public void Resume()
    {
        if (!IsPaused) return;
        if (settingsPanel != null && settingsPanel.IsOpen) settingsPanel.Close();
        IsPaused = false;
        Time.timeScale = _timeScaleBefore;
        if (panel.IsAlive()) panel.SetActive(false);
    }

    public void OpenSettings()
    {
        if (!IsPaused || settingsPanel == null) return;
        if (buttonBox.IsAlive()) buttonBox.SetActive(false);
        settingsPanel.Open();
    }

    private void OnSettingsClosed()
    {
        if (buttonBox.IsAlive()) buttonBox.SetActive(true);
        UpdateLabels();
    }

    public void ToggleFullScreen()
    {
        Engine.App.fullScreen = !Engine.App.fullScreen;
        UpdateLabels();
        if (settingsPanel != null && settingsPanel.IsOpen) settingsPanel.Refresh();
    }

    public void Quit() => Engine.App.Quit();

    private void Say(string text)
    {
        if (notice == null) return;
        notice.text = text;
        notice.sceneObject.SetActive(true);
        _noticeUntil = Engine.Clock.realtimeSinceStartupAsDouble + NoticeTime;
    }

    private void MoveFocus(int by)
    {
        var count = Buttons.Length;
        _focus = ((_focus + by) % count + count) % count;
    }

    private void UpdateLabels()
    {
        var buttons = Buttons;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] != null) buttons[i].focused = i == _focus;
        if (fullScreenLabel != null) fullScreenLabel.text = Engine.App.fullScreen ? "Windowed" : "Full screen";
    }
}
