using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Settings;
using Raylib_cs;

namespace Blobworks.Desktop.Input;

/// <summary>
/// Feeds an engine's input from the window each frame: the mouse's left button as finger 0, further touch
/// points as fingers 1 and up, the mouse's position and buttons, the keys (through the player's key
/// bindings; the engine turns the direction keys into its stick), the first gamepad's start and confirm
/// buttons as keys, and its left stick as the axes "Horizontal" and "Vertical".
/// A press shorter than a frame is not lost: keys come from raylib's queue of pressed keys as well as from
/// their state, and mouse buttons from the window system's own button events (<see cref="PointerEvents"/>)
/// as well as from theirs; a key or button that went down and up again between two frames is fed as a
/// press and a release, which the engine keeps for one frame.
/// </summary>
internal static class RaylibInput
{
    private static readonly (KeyCode code, KeyboardKey key)[] Keys =
    {
        (KeyCode.Alpha0, KeyboardKey.Zero), (KeyCode.Alpha1, KeyboardKey.One), (KeyCode.Alpha2, KeyboardKey.Two),
        (KeyCode.Alpha3, KeyboardKey.Three), (KeyCode.Alpha4, KeyboardKey.Four), (KeyCode.Alpha5, KeyboardKey.Five),
        (KeyCode.Alpha6, KeyboardKey.Six), (KeyCode.Alpha7, KeyboardKey.Seven), (KeyCode.Alpha8, KeyboardKey.Eight),
        (KeyCode.Alpha9, KeyboardKey.Nine),
        (KeyCode.A, KeyboardKey.A), (KeyCode.B, KeyboardKey.B), (KeyCode.C, KeyboardKey.C), (KeyCode.D, KeyboardKey.D),
        (KeyCode.E, KeyboardKey.E), (KeyCode.F, KeyboardKey.F), (KeyCode.G, KeyboardKey.G), (KeyCode.H, KeyboardKey.H),
        (KeyCode.I, KeyboardKey.I), (KeyCode.J, KeyboardKey.J), (KeyCode.K, KeyboardKey.K), (KeyCode.L, KeyboardKey.L),
        (KeyCode.M, KeyboardKey.M), (KeyCode.N, KeyboardKey.N), (KeyCode.O, KeyboardKey.O), (KeyCode.P, KeyboardKey.P),
        (KeyCode.Q, KeyboardKey.Q), (KeyCode.R, KeyboardKey.R), (KeyCode.S, KeyboardKey.S), (KeyCode.T, KeyboardKey.T),
        (KeyCode.U, KeyboardKey.U), (KeyCode.V, KeyboardKey.V), (KeyCode.W, KeyboardKey.W), (KeyCode.X, KeyboardKey.X),
        (KeyCode.Y, KeyboardKey.Y), (KeyCode.Z, KeyboardKey.Z),
        (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
        (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace),
        (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
        (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
        (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equal, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
        (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
        (KeyCode.Apostrophe, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
        (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.Grave, KeyboardKey.Grave),
        (KeyCode.F1, KeyboardKey.F1), (KeyCode.F2, KeyboardKey.F2), (KeyCode.F3, KeyboardKey.F3), (KeyCode.F4, KeyboardKey.F4),
        (KeyCode.F5, KeyboardKey.F5), (KeyCode.F6, KeyboardKey.F6), (KeyCode.F7, KeyboardKey.F7), (KeyCode.F8, KeyboardKey.F8),
        (KeyCode.F9, KeyboardKey.F9), (KeyCode.F10, KeyboardKey.F10), (KeyCode.F11, KeyboardKey.F11), (KeyCode.F12, KeyboardKey.F12),
        (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Home, KeyboardKey.Home),
        (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
        (KeyCode.Keypad0, KeyboardKey.Kp0), (KeyCode.Keypad1, KeyboardKey.Kp1), (KeyCode.Keypad2, KeyboardKey.Kp2),
        (KeyCode.Keypad3, KeyboardKey.Kp3), (KeyCode.Keypad4, KeyboardKey.Kp4), (KeyCode.Keypad5, KeyboardKey.Kp5),
        (KeyCode.Keypad6, KeyboardKey.Kp6), (KeyCode.Keypad7, KeyboardKey.Kp7), (KeyCode.Keypad8, KeyboardKey.Kp8),
        (KeyCode.Keypad9, KeyboardKey.Kp9), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
    };

    private static readonly Dictionary<int, KeyCode> CodeOf = Keys.ToDictionary(k => (int)k.key, k => k.code);

    private static readonly (KeyCode code, KeyboardKey key, GamepadButton button)[] PadArrows =
    {
        (KeyCode.UpArrow, KeyboardKey.Up, GamepadButton.LeftFaceUp), (KeyCode.DownArrow, KeyboardKey.Down, GamepadButton.LeftFaceDown),
        (KeyCode.LeftArrow, KeyboardKey.Left, GamepadButton.LeftFaceLeft), (KeyCode.RightArrow, KeyboardKey.Right, GamepadButton.LeftFaceRight),
    };

    private const float GamepadDeadZone = 0.15f;
    private static int _extraTouchesLastFrame;
    private static readonly int GameKeyCount = (int)Enum.GetValues<KeyCode>().Max() + 1;
    private static readonly bool[] _pressedNow = new bool[GameKeyCount];
    private static readonly List<KeyCode> _pressedKeys = new();

    /// <summary>The window keys that went down since the last frame, short taps included (the statistics overlay reads F3 here).</summary>
    public static IReadOnlyList<KeyCode> PressedKeys => _pressedKeys;

    public static void Feed(InputState input, int height, PlayerSettings settings, PointerEvents pointer = null)
    {
        // Window pixels have a top-left origin; the game's have a bottom-left one.
        Vector2 ToGame(Vector2 p) => new(p.X, height - p.Y);

        var mouse = ToGame(Raylib.GetMousePosition());
        input.mousePosition = mouse;
        pointer?.Poll();
        for (int b = 0; b < 3; b++)
        {
            var down = Raylib.IsMouseButtonDown((MouseButton)b);
            // Down and up again since the last frame: a click the button's state alone would not show.
            if (!down && (pointer?.ClickedSinceLastPoll(b) ?? false)) input.SetMouseButton(b, true);
            input.SetMouseButton(b, down);
        }

        var leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var tapped = Raylib.IsMouseButtonPressed(MouseButton.Left) || (pointer?.ClickedSinceLastPoll(0) ?? false);
        if (leftDown) input.PressTouch(0, mouse);
        else if (tapped)
        {
            // Pressed and released between two frames: still a tap.
            input.PressTouch(0, mouse);
            input.ReleaseTouch(0);
        }
        else input.ReleaseTouch(0);

        // The platform's first touch point is the mouse on a desktop; the others are real extra fingers.
        var count = Raylib.GetTouchPointCount();
        for (int i = 1; i < count; i++) input.PressTouch(i, ToGame(Raylib.GetTouchPosition(i)));
        for (int i = Math.Max(1, count); i < _extraTouchesLastFrame; i++) input.ReleaseTouch(i);
        _extraTouchesLastFrame = count;

        var pad = Raylib.IsGamepadAvailable(0);
        FeedKeys(input, settings, pad);
        input.SetKey(KeyCode.GamepadStart, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
        input.SetKey(KeyCode.GamepadConfirm, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        var stick = pad
            ? GamepadStick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) // the stick's y grows downwards
            : Vector2.Zero;
        input.SetAxis(InputState.Horizontal, stick.X);
        input.SetAxis(InputState.Vertical, stick.Y);
    }

    /// <summary>
    /// Every key pressed since the last frame (raylib's queue) and every key held: each window key feeds
    /// the game key its binding names. While the settings page waits for a new key, keys go in as they are.
    /// </summary>
    private static void FeedKeys(InputState input, PlayerSettings settings, bool pad)
    {
        _pressedKeys.Clear();
        Array.Clear(_pressedNow);
        for (int raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
            if (CodeOf.TryGetValue(raw, out var code))
            {
                _pressedKeys.Add(code);
                _pressedNow[(int)GameKey(code, settings)] = true;
            }
        Span<bool> held = stackalloc bool[GameKeyCount];
        foreach (var (code, key) in Keys)
            if (Raylib.IsKeyDown(key)) held[(int)GameKey(code, settings)] = true;
        // The pad's cross works as the arrow keys: it steers, and moves the focus in menus.
        if (pad)
            foreach (var (code, _, button) in PadArrows)
                if (Raylib.IsGamepadButtonDown(0, button)) held[(int)code] = true;
        for (int k = 1; k < held.Length; k++)
        {
            var code = (KeyCode)k;
            if (code is KeyCode.GamepadStart or KeyCode.GamepadConfirm) continue;
            // Pressed and let go between two frames: a press, then a release, which the engine keeps for a frame.
            if (_pressedNow[k] && !held[k]) input.SetKey(code, true);
            input.SetKey(code, held[k]);
        }
    }

    /// <summary>The game key a window key stands for under the bindings; none for a key whose action moved to another key.</summary>
    internal static KeyCode GameKey(KeyCode windowKey, PlayerSettings settings)
    {
        if (settings == null || settings.capturing != null) return windowKey;
        // Escape always pauses and the arrows always steer, whatever else is bound.
        if (windowKey is KeyCode.Escape or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow) return windowKey;
        if (settings.ActionOf(windowKey) is { } action) return PlayerSettings.GameKey(action);
        foreach (var a in PlayerSettings.Actions)
            if (PlayerSettings.GameKey(a) == windowKey) return KeyCode.None;
        return windowKey;
    }

    /// <summary>
    /// A gamepad stick shaped like the on-screen one: a round dead zone, then the rest of the travel
    /// rescaled to reach 1, never longer than 1 (many sticks reach past the circle in their corners).
    /// </summary>
    public static Vector2 GamepadStick(float x, float y)
    {
        var v = new Vector2(x, y);
        var length = v.Length();
        if (length <= GamepadDeadZone) return Vector2.Zero;
        var scaled = MathF.Min(1f, (length - GamepadDeadZone) / (1f - GamepadDeadZone));
        return v / length * scaled;
    }
}
