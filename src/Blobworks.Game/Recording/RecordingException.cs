namespace Blobworks.Game.Recording;

/// <summary>A recording that cannot be replayed (damaged, of another format, made on other content); the message says which and why.</summary>
public sealed class RecordingException(string message, bool unreadable = false) : Exception(message)
{
    /// <summary>No recording could be read at the path: it is not there, or reading it failed.</summary>
    public bool Unreadable { get; } = unreadable;
}
