using System.Numerics;
using Blobworks.Platform;
using Raylib_cs;

namespace Blobworks.Desktop.Input;

/// <summary>
/// Feeds an engine's input from the window each frame: the mouse's left button as finger 0, further touch
/// points as fingers 1 and up, the mouse's position and buttons, the keys the game reads (the engine turns
/// the direction keys into its stick), the first gamepad's start and confirm buttons as keys, and its left
/// stick as the axes "Horizontal" and "Vertical".
/// </summary>
internal static class RaylibInput
{
    private static readonly (KeyCode code, KeyboardKey key)[] Keys =
    {
        (KeyCode.Alpha0, KeyboardKey.Zero), (KeyCode.Alpha1, KeyboardKey.One), (KeyCode.Alpha2, KeyboardKey.Two),
        (KeyCode.Alpha3, KeyboardKey.Three), (KeyCode.Alpha4, KeyboardKey.Four), (KeyCode.Alpha5, KeyboardKey.Five),
        (KeyCode.Alpha6, KeyboardKey.Six), (KeyCode.Alpha7, KeyboardKey.Seven), (KeyCode.Alpha8, KeyboardKey.Eight),
        (KeyCode.Alpha9, KeyboardKey.Nine),
        (KeyCode.W, KeyboardKey.W), (KeyCode.A, KeyboardKey.A), (KeyCode.S, KeyboardKey.S), (KeyCode.D, KeyboardKey.D),
        (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
        (KeyCode.F3, KeyboardKey.F3), (KeyCode.F11, KeyboardKey.F11),
    };

    private static readonly (KeyCode code, KeyboardKey key, GamepadButton button)[] PadArrows =
    {
        (KeyCode.UpArrow, KeyboardKey.Up, GamepadButton.LeftFaceUp), (KeyCode.DownArrow, KeyboardKey.Down, GamepadButton.LeftFaceDown),
        (KeyCode.LeftArrow, KeyboardKey.Left, GamepadButton.LeftFaceLeft), (KeyCode.RightArrow, KeyboardKey.Right, GamepadButton.LeftFaceRight),
    };

    private const float GamepadDeadZone = 0.15f;
    private static int _extraTouchesLastFrame;

    public static void Feed(InputState input, int height)
    {
        // Window pixels have a top-left origin; the game's have a bottom-left one.
        Vector2 ToGame(Vector2 p) => new(p.X, height - p.Y);

        var mouse = ToGame(Raylib.GetMousePosition());
        input.mousePosition = mouse;
        for (int b = 0; b < 3; b++) input.SetMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));

        if (Raylib.IsMouseButtonDown(MouseButton.Left)) input.PressTouch(0, mouse);
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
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

        foreach (var (code, key) in Keys) input.SetKey(code, Raylib.IsKeyDown(key));

        var pad = Raylib.IsGamepadAvailable(0);
        // The pad's cross works as the arrow keys: it steers, and moves the focus in menus.
        if (pad)
        {
            foreach (var (code, key, button) in PadArrows)
                input.SetKey(code, Raylib.IsKeyDown(key) || Raylib.IsGamepadButtonDown(0, button));
        }
        input.SetKey(KeyCode.GamepadStart, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
        input.SetKey(KeyCode.GamepadConfirm, pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        var stick = pad
            ? GamepadStick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) // the stick's y grows downwards
            : Vector2.Zero;
        input.SetAxis(InputState.Horizontal, stick.X);
        input.SetAxis(InputState.Vertical, stick.Y);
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
