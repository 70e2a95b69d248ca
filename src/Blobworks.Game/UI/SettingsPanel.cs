using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Settings;
using Blobworks.Platform.Simulation;
using Blobworks.Platform.UI;

namespace UIScripts;

/// <summary>
/// The pause menu's settings page: master volume, mute, full screen and the keys. A key's button waits for
/// the next key pressed and binds it (Escape gives up, except for the pause key itself). Every change goes
/// into the engine's <see cref="PlayerSettings"/>, which the host applies and keeps. The page answers the
/// pointer and the keyboard: up and down move the focus, left and right turn the volume, Return presses,
/// Escape goes back.
/// </summary>
public class SettingsPanel : Component
{
    public const float VolumeStep = 0.1f;

    public SceneObject panel;
    public Button volumeDownButton, volumeUpButton, muteButton, fullScreenButton, resetKeysButton, backButton;
    public Text volumeLabel, muteLabel, fullScreenLabel, hintLabel;
    /// <summary>One button and label per <see cref="KeyAction"/>, in its order.</summary>
    public Button[] keyButtons;
    public Text[] keyLabels;

    /// <summary>Raised when the page closes (Back or Escape), so the menu under it shows again.</summary>
    public event Action Closed;

    private int _focus;

    public bool IsOpen => panel.IsAlive() && panel.activeSelf;
    public int Focus => _focus;
    private PlayerSettings Settings => Engine.App.settings;

    private Button[] Focusable
    {
        get
        {
            var list = new List<Button> { volumeDownButton, volumeUpButton, muteButton, fullScreenButton };
            if (keyButtons != null) list.AddRange(keyButtons);
            list.Add(resetKeysButton);
            list.Add(backButton);
            return list.ToArray();
        }
    }

    protected override void Awake()
    {
        volumeDownButton?.onClick.AddListener(() => Act(() => Settings.volume = Step(-1)));
        volumeUpButton?.onClick.AddListener(() => Act(() => Settings.volume = Step(1)));
        muteButton?.onClick.AddListener(() => Act(() => Settings.muted = !Settings.muted));
        fullScreenButton?.onClick.AddListener(() => Act(() => Engine.App.fullScreen = !Engine.App.fullScreen));
        resetKeysButton?.onClick.AddListener(() => Act(Settings.ResetBindings));
        backButton?.onClick.AddListener(Close);
        if (keyButtons != null)
            for (int i = 0; i < keyButtons.Length; i++)
            {
                var action = (KeyAction)i;
                keyButtons[i]?.onClick.AddListener(() => Act(() => Settings.capturing = action));
            }
        if (panel.IsAlive()) panel.SetActive(false);
    }

    /// <summary>A press ends any wait for a key first, so a click elsewhere gives the wait up.</summary>
    private void Act(Action change)
    {
        Settings.capturing = null;
        change();
        Refresh();
    }

    // Whole steps of a tenth, so ten presses go from silence to full and back without drift.
    private float Step(int by) => Math.Clamp(MathF.Round(Settings.volume / VolumeStep) + by, 0, 1 / VolumeStep) * VolumeStep;

    public void Open()
    {
        if (!panel.IsAlive()) return;
        panel.SetActive(true);
        _focus = 0;
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Settings.capturing = null;
        panel.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>Reads this frame's keys while the page is open (called by the pause menu).</summary>
    public void HandleInput(InputState input)
    {
        if (Settings.capturing is { } action)
        {
            var key = input.FirstKeyDown();
            if (key == KeyCode.None) return;
            if (key != KeyCode.Escape || action == KeyAction.Pause) Settings.Bind(action, key);
            Settings.capturing = null;
            Refresh();
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.GamepadStart))
        {
            Close();
            return;
        }
        var buttons = Focusable;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.W)) _focus = (_focus + buttons.Length - 1) % buttons.Length;
        if (input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.S)) _focus = (_focus + 1) % buttons.Length;
        if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCode.A)) Act(() => Settings.volume = Step(-1));
        if (input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.D)) Act(() => Settings.volume = Step(1));
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCode.GamepadConfirm))
            buttons[_focus]?.Press();
        Refresh();
    }

    /// <summary>Says the current settings on the page's labels and marks the focused button.</summary>
    public void Refresh()
    {
        var s = Settings;
        if (volumeLabel != null) volumeLabel.text = $"Volume {MathF.Round(s.volume * 100):0}%";
        if (muteLabel != null) muteLabel.text = s.muted ? "Sound: off (M)" : "Sound: on (M)";
        if (fullScreenLabel != null) fullScreenLabel.text = Engine.App.fullScreen ? "Full screen: on" : "Full screen: off";
        if (keyLabels != null)
            for (int i = 0; i < keyLabels.Length; i++)
                if (keyLabels[i] != null)
                    keyLabels[i].text = s.capturing == (KeyAction)i
                        ? $"{PlayerSettings.Label((KeyAction)i)}: press a key"
                        : $"{PlayerSettings.Label((KeyAction)i)}: {PlayerSettings.KeyName(s.Binding((KeyAction)i))}";
        if (hintLabel != null)
            hintLabel.text = s.capturing != null ? "Press the new key (Esc gives up)" : "Click a key to change it; the arrows always steer";
        var buttons = Focusable;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] != null) buttons[i].focused = i == _focus;
    }
}
