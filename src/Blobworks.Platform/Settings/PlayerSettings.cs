using Blobworks.Platform.Controls;

namespace Blobworks.Platform.Settings;

/// <summary>What a rebindable key does. Each action stands for one of the keys the game reads (<see cref="PlayerSettings.GameKey"/>).</summary>
public enum KeyAction { Up, Down, Left, Right, Pause, Mute, FullScreen }

/// <summary>
/// The player's settings, apart from progress: full screen, window size, master volume, mute, frame cap and
/// key bindings. One per engine (<see cref="ApplicationState.settings"/>): the pause menu changes it, the
/// desktop host applies it to the window and keeps it in the settings file. <see cref="Version"/> moves on
/// every change, so the host knows when to write.
/// </summary>
public sealed class PlayerSettings
{
    public const int MinWindowSide = 320;
    public const int MaxWindowSide = 16384;
    /// <summary>The highest frame cap; 0 is no cap.</summary>
    public const int MaxFrameCap = 1000;
    public const int DefaultFrameCap = 60;

    public static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();

    /// <summary>The key the game reads for an action; the host feeds it when the action's bound key is pressed.</summary>
    public static KeyCode GameKey(KeyAction action) => action switch
    {
        KeyAction.Up => KeyCode.W,
        KeyAction.Down => KeyCode.S,
        KeyAction.Left => KeyCode.A,
        KeyAction.Right => KeyCode.D,
        KeyAction.Pause => KeyCode.Escape,
        KeyAction.Mute => KeyCode.M,
        KeyAction.FullScreen => KeyCode.F11,
        _ => KeyCode.None,
    };

    /// <summary>The action's name as the settings file and the settings panel write it.</summary>
    public static string Name(KeyAction action) => action switch
    {
        KeyAction.Up => "up",
        KeyAction.Down => "down",
        KeyAction.Left => "left",
        KeyAction.Right => "right",
        KeyAction.Pause => "pause",
        KeyAction.Mute => "mute",
        KeyAction.FullScreen => "fullScreen",
        _ => action.ToString(),
    };

    private readonly KeyCode[] _bindings = Actions.Select(GameKey).ToArray();
    private float _volume = 1f;
    private bool _muted;
    private int _frameCap = DefaultFrameCap;

    public int Version { get; private set; }

    /// <summary>The master volume, 0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set { var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; if (v != _volume) { _volume = v; Version++; } }
    }

    public bool muted
    {
        get => _muted;
        set { if (value != _muted) { _muted = value; Version++; } }
    }

    /// <summary>What the sound is played at: the volume, or nothing while muted.</summary>
    public float EffectiveVolume => _muted ? 0f : _volume;

    /// <summary>Frames per second the window is held to; 0 is no cap.</summary>
    public int frameCap
    {
        get => _frameCap;
        set { var v = Math.Clamp(value, 0, MaxFrameCap); if (v != _frameCap) { _frameCap = v; Version++; } }
    }

    /// <summary>The window's size when not full screen, or (0, 0) when it was never kept (it then fits the screen).</summary>
    public (int width, int height) windowSize { get; private set; }

    public void SetWindowSize(int width, int height)
    {
        var size = width <= 0 || height <= 0 ? (0, 0)
            : (Math.Clamp(width, MinWindowSide, MaxWindowSide), Math.Clamp(height, MinWindowSide * 3 / 4, MaxWindowSide));
        if (size == windowSize) return;
        windowSize = size;
        Version++;
    }

    /// <summary>Full screen as last kept; the engine's wish (<see cref="ApplicationState.fullScreen"/>) starts from it.</summary>
    public bool fullScreen
    {
        get => _fullScreen;
        set { if (value != _fullScreen) { _fullScreen = value; Version++; } }
    }
    private bool _fullScreen;

    public KeyCode Binding(KeyAction action) => _bindings[(int)action];

    /// <summary>
    /// Binds a key to an action. An action that had the key already takes this action's old key, so no two
    /// actions share a key and none is left without one. Escape stays the pause key's fallback and cannot be bound elsewhere.
    /// </summary>
    public void Bind(KeyAction action, KeyCode key)
    {
        if (!IsBindable(key) || (key == KeyCode.Escape && action != KeyAction.Pause)) return;
        var old = _bindings[(int)action];
        if (old == key) return;
        for (int i = 0; i < _bindings.Length; i++)
            if (_bindings[i] == key) _bindings[i] = old;
        _bindings[(int)action] = key;
        Version++;
    }

    /// <summary>The action a physical key is bound to, or null.</summary>
    public KeyAction? ActionOf(KeyCode key)
    {
        for (int i = 0; i < _bindings.Length; i++)
            if (_bindings[i] == key) return (KeyAction)i;
        return null;
    }

    /// <summary>Keys that can be bound: any key but none and the gamepad's buttons (and the arrows, which always steer).</summary>
    public static bool IsBindable(KeyCode key) => key is not (KeyCode.None or KeyCode.GamepadStart or KeyCode.GamepadConfirm
        or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow) && Enum.IsDefined(key);

    /// <summary>
    /// The action waiting for its new key (the settings panel said "press a key"), or null. While one waits
    /// the host feeds keys as they are, not through the bindings, so the panel sees the key pressed.
    /// </summary>
    public KeyAction? capturing;

    /// <summary>A key's name as the player reads it.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Pad " + (char)('0' + (key - KeyCode.Keypad0)),
        KeyCode.UpArrow => "Up", KeyCode.DownArrow => "Down", KeyCode.LeftArrow => "Left", KeyCode.RightArrow => "Right",
        KeyCode.Return => "Enter", KeyCode.Escape => "Esc",
        _ => key.ToString(),
    };

    /// <summary>An action's name as the settings panel shows it.</summary>
    public static string Label(KeyAction action) => action switch
    {
        KeyAction.FullScreen => "Full screen",
        _ => action.ToString(),
    };

    public void ResetBindings()
    {
        bool changed = false;
        foreach (var a in Actions)
        {
            changed |= _bindings[(int)a] != GameKey(a);
            _bindings[(int)a] = GameKey(a);
        }
        if (changed) Version++;
    }
}
