using System.Globalization;

namespace UIScripts;

/// <summary>
/// Decimal texts of the counters' numbers, made once per number and kept, so a counter that ticks every frame
/// (coins pouring in, blobs leaving the holder) allocates nothing once its numbers have been seen.
/// </summary>
public static class NumberText
{
    private const int CACHED = 100_000;
    private static readonly string[] Texts = new string[CACHED];
    private static readonly Dictionary<long, string> Fractions = new();

    public static string Of(int value)
    {
        if (value < 0 || value >= CACHED) return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"<paramref name="part"/> / <paramref name="whole"/>".</summary>
    public static string Fraction(int part, int whole)
    {
        var key = ((long)part << 32) | (uint)whole;
        // Shared by the engines of every thread (tests side by side).
        lock (Fractions)
        {
            if (Fractions.TryGetValue(key, out var s)) return s;
            s = string.Create(CultureInfo.InvariantCulture, $"{part} / {whole}");
            if (Fractions.Count < CACHED) Fractions[key] = s;
            return s;
        }
    }
}
