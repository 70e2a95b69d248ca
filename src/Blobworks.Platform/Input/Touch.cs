using System.Numerics;

namespace Blobworks.Platform;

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
}
