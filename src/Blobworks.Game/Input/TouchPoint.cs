using System.Numerics;

namespace Managers;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame; <see cref="position"/> in pixels.</summary>
public readonly record struct TouchPoint(int fingerId, TouchPhase phase, Vector2 position);
