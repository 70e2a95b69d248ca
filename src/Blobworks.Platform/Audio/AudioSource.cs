using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Blobworks.Platform.Audio;

/// <summary>
/// Plays a named sound. Without an audio device (headless) a play lasts <see cref="clipLength"/> on the game
/// clock, so is-playing answers the same way it would with sound.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>How long a clip whose length nobody gave plays.</summary>
    public const float DefaultClipLength = 0.3f;

    public string clip = "";
    /// <summary>The clip's length in seconds at pitch 1; whoever names the clip knows it.</summary>
    public float clipLength = DefaultClipLength;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;

    private double _playStarted = -1;

    public bool isPlaying => _playStarted >= 0 && (loop || Time.timeAsDouble - _playStarted < clipLength / Math.Max(0.01f, pitch));
    public int PlayCount { get; private set; }

    /// <summary>Raised on play and stop; the desktop audio back end listens.</summary>
    public static event Action<AudioSource, bool> PlayStateChanged;

    public void Play()
    {
        _playStarted = Time.timeAsDouble;
        PlayCount++;
        PlayStateChanged?.Invoke(this, true);
    }

    public void Stop()
    {
        if (_playStarted < 0) return;
        _playStarted = -1;
        PlayStateChanged?.Invoke(this, false);
    }
}
