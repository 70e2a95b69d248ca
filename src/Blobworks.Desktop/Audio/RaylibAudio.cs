using Blobworks.Platform.Audio;
using Blobworks.Platform.Simulation;
using Raylib_cs;

namespace Blobworks.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources on raylib's audio device. Every source gets its own voice of its clip,
/// so overlapping plays do not cut each other off. Without an audio device everything stays silent and the
/// sources keep answering is-playing from the game clock.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private readonly Dictionary<string, Sound> _clips = new();
    private readonly Dictionary<AudioSource, Sound> _voices = new();
    private readonly bool _ready;

    public bool Available => _ready;

    private float _volume = 1f;

    /// <summary>The master volume, 0 (silent) to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (value == _volume) return;
            _volume = value;
            if (_ready) Raylib.SetMasterVolume(value);
        }
    }

    /// <summary>The one line said when there is no sound device.</summary>
    public const string SilentNotice = "blobworks: no sound device was found; the game plays silent.";

    /// <param name="say">Where the one line about a missing sound device goes (standard error when null).</param>
    public RaylibAudio(TextWriter say = null)
    {
        // A machine without sound (a server, a test run) plays silent, with one line saying so: the sound
        // library's own complaints (dozens of lines from ALSA as it looks for a card) are kept quiet.
        AlsaErrors.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            try { (say ?? Console.Error).WriteLine(SilentNotice); }
            catch (IOException) { } // a closed standard error loses only the line
            return;
        }
        foreach (var (name, samples) in SoundSynth.All())
        {
            fixed (short* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = SoundSynth.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                _clips[name] = Raylib.LoadSoundFromWave(wave); // copies the samples
            }
        }
        AudioSource.PlayStateChanged += OnPlayStateChanged;
    }

    private void OnPlayStateChanged(AudioSource source, bool playing)
    {
        if (!_ready) return;
        if (!playing)
        {
            if (_voices.TryGetValue(source, out var v)) Raylib.StopSound(v);
            return;
        }
        if (source.clip == null || !_clips.TryGetValue(source.clip, out var clip)) return;
        if (!_voices.TryGetValue(source, out var voice))
        {
            voice = Raylib.LoadSoundAlias(clip);
            _voices[source] = voice;
        }
        Raylib.SetSoundVolume(voice, Math.Clamp(source.volume, 0, 1));
        Raylib.SetSoundPitch(voice, Math.Max(0.05f, source.pitch));
        Raylib.PlaySound(voice);
    }

    /// <summary>Restarts looping sources that ran out, and lets go of the voices of destroyed sources.</summary>
    public void Update()
    {
        if (!_ready || _voices.Count == 0) return;
        List<AudioSource> gone = null;
        foreach (var (source, voice) in _voices)
        {
            if (source.IsDestroyed) { (gone ??= new()).Add(source); continue; }
            if (source.loop && source.isPlaying && !Raylib.IsSoundPlaying(voice)) Raylib.PlaySound(voice);
        }
        if (gone == null) return;
        foreach (var s in gone)
        {
            Raylib.UnloadSoundAlias(_voices[s]);
            _voices.Remove(s);
        }
    }

    public void Dispose()
    {
        AudioSource.PlayStateChanged -= OnPlayStateChanged;
        if (!_ready) return;
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v);
        foreach (var c in _clips.Values) Raylib.UnloadSound(c);
        Raylib.CloseAudioDevice();
    }
}
