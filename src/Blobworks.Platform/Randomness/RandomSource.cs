using Blobworks.Platform.Runtime;

namespace Blobworks.Platform.Randomness;

/// <summary>
/// The one seedable random source (SplitMix64): the same seed gives the same sequence on every machine.
/// Ints are uniform in [min, max), floats in [min, max].
/// </summary>
public sealed class RandomSource
{
    private ulong _state;

    public RandomSource(ulong seed) => Seed(seed);

    public void Seed(ulong seed) => _state = seed;

    /// <summary>How many numbers were drawn since the last seeding (lets tests see that nothing was drawn).</summary>
    public long Draws { get; private set; }

    private ulong Next()
    {
        Draws++;
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform int in [min, max); min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Uniform float in [0, 1].</summary>
    public float value => (float)((Next() >> 40) / (double)((1UL << 24) - 1));
}

/// <summary>Static view of the current engine's random source.</summary>
public static class Rand
{
    public static int Range(int min, int max) => Engine.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);
    public static float value => Engine.Current.Random.value;
    public static void InitState(int seed) => Engine.Current.Random.Seed((ulong)seed);
}
