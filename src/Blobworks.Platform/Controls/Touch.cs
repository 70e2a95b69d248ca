using System.Numerics;

namespace Blobworks.Platform.Controls;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen in this frame. Positions are pixels from the bottom-left corner, y up.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>Keys the game and the desktop host read.</summary>
public enum KeyCode
{
    None,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    W, A, S, D,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, Escape, Return,
    F3, F11,
    /// <summary>The gamepad's start button and its bottom face button (confirm).</summary>
    GamepadStart, GamepadConfirm,
    // Added later, so the numbers above (kept in recordings) stay what they were.
    B, C, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, T, U, V, X, Y, Z,
    Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    F1, F2, F4, F5, F6, F7, F8, F9, F10, F12,
    Insert, Delete, Home, End, PageUp, PageDown,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,
}
