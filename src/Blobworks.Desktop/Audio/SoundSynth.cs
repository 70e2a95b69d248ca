using Blobworks.Game.Scene;

namespace Blobworks.Desktop.Audio;

/// <summary>
/// Makes the game's sounds at start-up, so no sound files are needed: 16-bit mono samples at 44.1 kHz,
/// each as long as the game's sound table says.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The synthesized clips by name.</summary>
    public static IReadOnlyDictionary<string, short[]> All() => new Dictionary<string, short[]>
    {
        [GameSounds.Coin] = Coin(GameSounds.Length(GameSounds.Coin)),
        [GameSounds.Pop] = Pop(GameSounds.Length(GameSounds.Pop)),
        [GameSounds.Whoosh] = Whoosh(GameSounds.Length(GameSounds.Whoosh)),
        [GameSounds.Fanfare] = Fanfare(GameSounds.Length(GameSounds.Fanfare)),
    };

    /// <summary>A rising major arpeggio of bell tones, the last one held: the level's end.</summary>
    public static short[] Fanfare(float seconds) => Render(seconds, t =>
    {
        double v = 0;
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        for (int i = 0; i < notes.Length; i++)
        {
            var start = i * 0.13;
            if (t >= start) v += Bell(t - start, notes[i], i == notes.Length - 1 ? 3.5 : 8);
        }
        return 0.3 * v;
    });

    /// <summary>Two bright bell tones, the second a fourth above, each with a fast decay.</summary>
    public static short[] Coin(float seconds) => Render(seconds, t =>
    {
        var first = Bell(t, 1318.5, 9);
        var second = t > 0.07 ? Bell(t - 0.07, 1760, 7) : 0;
        return 0.45 * first + 0.5 * second;
    });

    /// <summary>A short downward pitch sweep with a soft attack.</summary>
    public static short[] Pop(float seconds) => Render(seconds, t =>
    {
        var freq = 620 - 2600 * t;
        var phase = 2 * Math.PI * (620 * t - 1300 * t * t);
        var env = Math.Min(1, t * 400) * Math.Exp(-t * 28);
        return freq > 0 ? 0.7 * env * Math.Sin(phase) : 0;
    });

    /// <summary>Filtered noise that swells and fades.</summary>
    public static short[] Whoosh(float seconds)
    {
        var rng = new Random(7);
        double low = 0;
        return Render(seconds, t =>
        {
            var x = rng.NextDouble() * 2 - 1;
            var cutoff = 0.02 + 0.18 * Math.Sin(Math.PI * t / seconds);
            low += (x - low) * cutoff;
            var env = Math.Sin(Math.PI * Math.Clamp(t / seconds, 0, 1));
            return 1.6 * env * low;
        });
    }

    private static double Bell(double t, double freq, double decay) =>
        Math.Exp(-t * decay) * (Math.Sin(2 * Math.PI * freq * t) + 0.3 * Math.Sin(2 * Math.PI * freq * 2.01 * t));

    private static short[] Render(float seconds, Func<double, double> wave)
    {
        var n = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new short[n];
        var fadeOut = Math.Min(n, SampleRate / 200); // 5 ms, so the end does not click
        for (int i = 0; i < n; i++)
        {
            var v = wave((double)i / SampleRate);
            if (i >= n - fadeOut) v *= (double)(n - i) / fadeOut;
            samples[i] = (short)Math.Clamp(v * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return samples;
    }
}
