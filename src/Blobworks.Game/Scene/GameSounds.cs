using Blobworks.Platform.Audio;

namespace Blobworks.Game.Scene;

/// <summary>
/// The game's sounds by name, with their lengths in seconds: the desktop's synthesizer makes each this long,
/// and a source plays it for that long, also without an audio device.
/// </summary>
public static class GameSounds
{
    public const string Coin = "coin", Pop = "pop", Whoosh = "whoosh", Fanfare = "fanfare";

    public static float Length(string clip) => clip switch
    {
        Coin => 0.25f,
        Pop => 0.12f,
        Whoosh => 0.35f,
        Fanfare => 1.1f,
        _ => AudioSource.DefaultClipLength,
    };

    /// <summary>A source of <paramref name="clip"/> that knows the clip's length.</summary>
    public static AudioSource Source(string clip, float volume) => new() { clip = clip, clipLength = Length(clip), volume = volume };
}
