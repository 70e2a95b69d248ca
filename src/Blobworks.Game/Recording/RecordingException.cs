namespace Blobworks.Game.Recording;

/// <summary>A recording that cannot be replayed (damaged, of another format, made on other content); the message says which and why.</summary>
public sealed class RecordingException(string message) : Exception(message);
