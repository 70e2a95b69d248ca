using System.Numerics;

namespace Blobworks.Platform.Controls;

public enum InputFeedKind : byte { Press = 1, Move, Release, Cancel, Key, Axis, Mouse, MouseButton }

/// <summary>
/// One thing a host fed into <see cref="InputState"/> between two frames: a finger (<see cref="Id"/> is the
/// finger) pressed, moved, lifted or cancelled; a key (<see cref="Id"/> is its <see cref="KeyCode"/>) or mouse
/// button held or let go; a named axis set (its value in <see cref="Position"/>.X); the mouse moved.
/// </summary>
public readonly record struct InputFeed(InputFeedKind Kind, int Id = 0, Vector2 Position = default, bool Held = false, string Axis = null);

/// <summary>Hears what a host feeds into an engine's input (see <see cref="InputState.FeedListener"/>).</summary>
public interface IInputFeedListener
{
    void Fed(in InputFeed feed);
}
