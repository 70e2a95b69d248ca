namespace Blobworks.Platform;

/// <summary>
/// Plays a named sound. Without an audio device (headless) a play lasts the clip's length on the game clock,
/// so is-playing answers the same way it would with sound.
/// </summary>
public sealed class AudioSource : Component
{
    public string clip = "";
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;

    private double _playStarted = -1;

    public bool isPlaying => _playStarted >= 0 && (loop || Time.timeAsDouble - _playStarted < AudioClips.Length(clip) / Math.Max(0.01f, pitch));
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

/// <summary>Lengths of the game's named sounds, in seconds (the synthesizer makes them with these lengths).</summary>
public static class AudioClips
{
    private static readonly Dictionary<string, float> Lengths = new() { ["coin"] = 0.25f, ["pop"] = 0.12f, ["whoosh"] = 0.35f, ["fanfare"] = 1.1f };
    public static float Length(string clip) => clip != null && Lengths.TryGetValue(clip, out var l) ? l : 0.3f;
    public static void Register(string clip, float seconds) => Lengths[clip] = seconds;
}
